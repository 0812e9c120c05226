using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace BrickVolley.Engine.Rendering;

/// <summary>What a <see cref="DrawCommand"/> draws.</summary>
public enum DrawKind
{
    /// <summary>Filled rectangle, optionally with rounded corners (<see cref="DrawCommand.Roundness"/>).</summary>
    Rect,

    /// <summary>Filled circle of diameter <see cref="DrawCommand.Size"/>.X.</summary>
    Circle,

    /// <summary>Ring (circle outline) of diameter Size.X and line width <see cref="DrawCommand.Thickness"/>.</summary>
    Ring,

    /// <summary>Segment from <see cref="DrawCommand.Position"/> to <see cref="DrawCommand.End"/>, colour blended from Color to Color2.</summary>
    Line,

    /// <summary>One run of text (single font size and colour) with its top-left at Position.</summary>
    Text,

    /// <summary>A texture named by <see cref="DrawCommand.Texture"/>, stretched over the rectangle.</summary>
    Texture,

    /// <summary>Filled triangle with its corners at Position, End and Extra.</summary>
    Triangle,

    /// <summary>
    /// From here on only the rectangle with its top-left at Position and of Size shows (whole pixels, rounded
    /// outward); it replaces any clip before it. Lists that clip always end it with <see cref="ClipEnd"/>.
    /// </summary>
    ClipBegin,

    /// <summary>Ends clipping: everything after it shows again.</summary>
    ClipEnd,
}

/// <summary>
/// One primitive to draw, already in window pixels (origin top-left, y down). The engine turns world
/// and interface objects into these each frame; backends draw them in list order and know nothing else.
/// </summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields",
    Justification = "Filled in place through the draw list's ref returns and read by the backends every frame; plain fields keep that copy-free.")]
public struct DrawCommand
{
    public DrawKind Kind;

    /// <summary>Centre of a rect, circle, ring or texture; start of a line; top-left of a text run (pixels).</summary>
    public Vector2 Position;

    /// <summary>Width and height (pixels). For circles and rings only X (the diameter) is used.</summary>
    public Vector2 Size;

    /// <summary>
    /// End point of a line, second corner of a triangle; for a texture, the top-left of a part that an opaque
    /// picture drawn later covers, which need not be drawn (pixels; equal to <see cref="Extra"/> when none).
    /// </summary>
    public Vector2 End;

    /// <summary>Third corner of a triangle; for a texture, the bottom-right of its covered part (pixels).</summary>
    public Vector2 Extra;

    /// <summary>Clockwise rotation on screen about <see cref="Position"/>, degrees (rects and textures).</summary>
    public float Rotation;

    /// <summary>Fill colour; for lines the colour at the start.</summary>
    public Color Color;

    /// <summary>Colour at the end of a line.</summary>
    public Color Color2;

    /// <summary>Corner radius as a fraction of half the shorter side, 0 (square) to 1 (pill).</summary>
    public float Roundness;

    /// <summary>Line or ring width (pixels).</summary>
    public float Thickness;

    /// <summary>Text of a text run; it is owned by the label and stays unchanged while drawn.</summary>
    public string? Text;

    /// <summary>Font size of a text run (pixels, line height).</summary>
    public float FontSize;

    /// <summary>Whether a text run is drawn in the bold face.</summary>
    public bool Bold;

    /// <summary>Resource name of a texture (for example "Images/logo").</summary>
    public string? Texture;
}
