namespace BrickVolley.Engine.Rendering;

/// <summary>Where lines of text sit across their box (or, for a box of no width, relative to the anchor point).</summary>
public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>Where the block of lines sits within its box's height (or relative to the anchor point).</summary>
public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
