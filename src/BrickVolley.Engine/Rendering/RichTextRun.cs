namespace BrickVolley.Engine.Rendering;

/// <summary>A font size from a size tag: an absolute size in the label's units, or a factor of the label's size.</summary>
public readonly record struct RichTextSize(float Value, bool IsRelative)
{
    /// <summary>The label's own size.</summary>
    public static readonly RichTextSize Inherit = new(1f, true);

    public static RichTextSize Absolute(float size) => new(size, false);

    public static RichTextSize Relative(float factor) => new(factor, true);

    public float Resolve(float labelSize) => IsRelative ? labelSize * Value : Value;

    /// <summary>This size nested inside <paramref name="outer"/> (a factor scales the outer size).</summary>
    public RichTextSize Within(RichTextSize outer) => IsRelative ? outer with { Value = outer.Value * Value } : this;
}

/// <summary>
/// A stretch of text on one line with one size and colour. <see cref="Color"/> is null where the label's
/// own colour applies, so changing the label's colour needs no new parse.
/// </summary>
public readonly record struct RichTextRun(string Text, int Line, RichTextSize Size, Color? Color);
