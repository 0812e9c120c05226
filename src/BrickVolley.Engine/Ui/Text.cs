using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Ui;

/// <summary>
/// An interface label laid out inside the element's rect by its alignment, with the tags of
/// <see cref="Rendering.RichText"/>. Font size is in canvas units (line height) and follows the element's scale;
/// text is not rotated and not wrapped. An optional shadow (the same text in <see cref="ShadowColor"/>, offset
/// by <see cref="ShadowOffset"/> canvas units) is drawn first for readability on busy backgrounds.
/// Does not catch the pointer unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    private const float CaretWidth = 3f;

    private const string Ellipsis = "\u2026";

    private TextLayout layout = new();

    // The shortened form of a label too wide for its rect, kept until its text, size or rect width changes.
    private TextLayout? shortened;
    private string? shortenedFrom;
    private float shortenedSize;
    private float shortenedWidth;

    public Text() => RaycastTarget = false;

    /// <summary>The text shown, tags included.</summary>
    public string Content
    {
        get => layout.Text;
        set => layout.SetText(value, layout.Rich);
    }

    /// <summary>Whether size and colour tags are read (else they show as typed).</summary>
    public bool RichText
    {
        get => layout.Rich;
        set => layout.SetText(layout.Text, value);
    }

    /// <summary>Draws the whole label in the bold face.</summary>
    public bool Bold
    {
        get => layout.Bold;
        set => layout.Bold = value;
    }

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 36f;

    public HorizontalAlignment HorizontalAlignment { get; set; } = HorizontalAlignment.Center;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;

    public bool Shadow { get; set; }

    /// <summary>
    /// A one-line label wider than its rect is cut short with an ellipsis (a player's name in a narrow column);
    /// labels with tags are left whole.
    /// </summary>
    public bool Ellipsize { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    /// <summary>Shadow offset in canvas units (y up: negative is below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    /// <summary>Size of the laid-out text in pixels as last drawn (zero before the first frame).</summary>
    public Vector2 RenderedSize => layout.BlockSize;

    /// <summary>Set by a focused input field: draw a caret after the last character.</summary>
    internal bool ShowCaret { get; set; }

    /// <summary>The caret stands before the first character instead (an empty field's placeholder).</summary>
    internal bool CaretBeforeText { get; set; }

    public void SetText(string text) => Content = text;

    internal override void Draw(DrawList frame, in UiNode node, ITextMeasurer measurer)
    {
        var color = DrawColor(node);
        if (color.A <= 0f)
        {
            return;
        }

        var scale = node.VerticalScale;
        var sizePixels = MathF.Max(FontSize, node.TextFloor) * scale;
        if (sizePixels <= 0f)
        {
            return;
        }

        var rect = node.Rect;
        var box = new Vector2(rect.Width, rect.Height) * scale;
        layout.Layout(sizePixels, box, HorizontalAlignment, VerticalAlignment, measurer, node.TextFloor * scale);
        var shown = Fitted(sizePixels, box, measurer, node.TextFloor * scale);
        var topLeft = node.TopLeftPixel(rect);
        if (Shadow)
        {
            var offset = new Vector2(ShadowOffset.X, -ShadowOffset.Y) * scale;
            shown.Draw(frame, topLeft + offset, color, 1f, ShadowColor);
        }

        shown.Draw(frame, topLeft, color, 1f);
        if (ShowCaret)
        {
            var width = CaretWidth * scale;
            if (CaretBeforeText)
            {
                var height = layout.FirstLineHeight;
                var top = topLeft + layout.StartOfText;
                frame.Rect(top + new Vector2(-2f * width, height * 0.5f), new Vector2(width, height), color);
            }
            else
            {
                var caretHeight = layout.LastLineHeight;
                var caretTop = topLeft + layout.EndOfText;
                frame.Rect(caretTop + new Vector2(width, caretHeight * 0.5f), new Vector2(width, caretHeight), color);
            }
        }
    }

    /// <summary>The layout to draw: the label's own, or its shortened form when it is too wide and may be cut.</summary>
    private TextLayout Fitted(float sizePixels, Vector2 box, ITextMeasurer measurer, float minRunPixels)
    {
        var text = layout.Text;
        if (!Ellipsize || box.X <= 0f || layout.BlockSize.X <= box.X + 0.5f || layout.LineCount != 1 || (layout.Rich && text.Contains('<', StringComparison.Ordinal)))
        {
            return layout;
        }

        if (shortened is null || !string.Equals(shortenedFrom, text, StringComparison.Ordinal) || shortenedSize != sizePixels || shortenedWidth != box.X)
        {
            // The longest start of the text that fits with the ellipsis after it.
            var fits = 0;
            var high = text.Length - 1;
            while (fits < high)
            {
                var length = (fits + high + 1) / 2;
                if (measurer.Measure(string.Concat(text.AsSpan(0, length), Ellipsis), sizePixels, Bold).X <= box.X)
                {
                    fits = length;
                }
                else
                {
                    high = length - 1;
                }
            }

            shortened ??= new TextLayout();
            shortened.Bold = Bold;
            shortened.SetText(string.Concat(text.AsSpan(0, fits).TrimEnd(), Ellipsis), rich: false);
            (shortenedFrom, shortenedSize, shortenedWidth) = (text, sizePixels, box.X);
        }

        shortened.Bold = Bold;
        shortened.Layout(sizePixels, box, HorizontalAlignment, VerticalAlignment, measurer, minRunPixels);
        return shortened;
    }

    protected internal override void OnCloned(Component original)
    {
        layout = layout.Copy();
        shortened = null;
        shortenedFrom = null;
        ShowCaret = false;
        CaretBeforeText = false;
    }
}
