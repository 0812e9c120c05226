using System.Numerics;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Tweening;

/// <summary>Something whose opacity a tween can fade: sprites, texts, images, alpha groups.</summary>
public interface IAlphaTarget
{
    /// <summary>Opacity from 0 (invisible) to 1.</summary>
    float Alpha { get; set; }
}

/// <summary>Something whose colour a tween can change.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>An interface element placed by an anchored position (interface units, relative to its anchors).</summary>
public interface IAnchoredPositionTarget
{
    Vector2 AnchoredPosition { get; set; }
}
