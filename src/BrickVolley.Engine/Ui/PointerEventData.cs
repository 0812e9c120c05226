using System.Numerics;
using BrickVolley.Engine.Core;

namespace BrickVolley.Engine.Ui;

/// <summary>
/// What a pointer event says: positions in window pixels (origin top-left, y down). One instance is reused
/// for every event, so handlers read it during the call and do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous pointer event of this press.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element hit when the press began (the graphic's object), or null.</summary>
    public GameObject? PressedObject { get; internal set; }

    /// <summary>The element under the pointer when this event was sent (down and up events), or null.</summary>
    public GameObject? CurrentObject { get; internal set; }

    /// <summary>Game time when the press began, seconds.</summary>
    public float PressTime { get; internal set; }

    /// <summary>Wheel movement of a scroll event, in notches; positive scrolls up.</summary>
    public float ScrollDelta { get; internal set; }
}

/// <summary>Receives the mouse wheel turned over its element (or a child element without its own handler).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>Receives the start of a press on its element (or a child element without its own handler).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Receives the end of a press that began on its element, wherever the pointer is released.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Receives a press that began and ended over its element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Receives each movement of a held press that began on its element.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>Receives the end of a press that began on its element when the press is taken back (right-click, Escape) instead of released.</summary>
public interface IPointerCancelHandler
{
    void OnPointerCancel(PointerEventData eventData);
}
