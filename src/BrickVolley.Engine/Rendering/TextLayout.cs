using System.Numerics;

namespace BrickVolley.Engine.Rendering;

/// <summary>
/// The parsed runs of one label and where each one sits in window pixels relative to the label's box.
/// Parsing happens when the text changes and measuring when the text, pixel size, box, alignment or
/// measurer changes; drawing an unchanged label only copies the placed runs into the frame.
/// Lines are stacked top to bottom and aligned one by one; runs of different sizes share the line's bottom.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<RichTextRun> runs = [];
    private readonly List<PlacedRun> placed = [];
    private float[] lineWidths = new float[1];
    private float[] lineHeights = new float[1];
    private float[] lineLefts = new float[1];
    private int lineCount = 1;
    private bool valid;
    private float laidOutSize;
    private Vector2 laidOutBox;
    private HorizontalAlignment laidOutHorizontal;
    private VerticalAlignment laidOutVertical;
    private bool laidOutBold;
    private ITextMeasurer? laidOutMeasurer;
    private float laidOutMinRun;

    public IReadOnlyList<RichTextRun> Runs => runs;

    public int LineCount => lineCount;

    /// <summary>Width of the widest line and height of all lines, pixels.</summary>
    public Vector2 BlockSize { get; private set; }

    /// <summary>Top of the point just after the last character, pixels from the box's top-left.</summary>
    public Vector2 EndOfText { get; private set; }

    /// <summary>Height of the last line, pixels (a caret's height).</summary>
    public float LastLineHeight { get; private set; }

    /// <summary>Top of the point just before the first character, pixels from the box's top-left.</summary>
    public Vector2 StartOfText { get; private set; }

    /// <summary>Height of the first line, pixels.</summary>
    public float FirstLineHeight { get; private set; }

    /// <summary>The label's text, tags included.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>Whether size and colour tags are read (else they show as typed).</summary>
    public bool Rich { get; private set; } = true;

    /// <summary>Whether every run is measured and drawn in the bold face; the next layout measures again when it changes.</summary>
    public bool Bold { get; set; }

    /// <summary>Parses the text again only when it or the tag setting changed; the next layout then measures again.</summary>
    public void SetText(string? text, bool rich)
    {
        text ??= string.Empty;
        if (rich == Rich && string.Equals(text, Text, StringComparison.Ordinal))
        {
            return;
        }

        Text = text;
        Rich = rich;
        lineCount = rich ? RichText.Parse(text, runs) : RichText.ParsePlain(text, runs);
        if (lineWidths.Length < lineCount)
        {
            lineWidths = new float[lineCount];
            lineHeights = new float[lineCount];
            lineLefts = new float[lineCount];
        }

        valid = false;
    }

    /// <summary>A fresh layout of the same text, for a copied label (layouts are never shared).</summary>
    public TextLayout Copy()
    {
        var copy = new TextLayout();
        copy.SetText(Text, Rich);
        copy.Bold = Bold;
        return copy;
    }

    /// <summary>
    /// Measures and places the runs unless nothing that affects them changed since the last call. No run is
    /// drawn smaller than <paramref name="minRunPixels"/> (a size tag cannot undercut the label's floor).
    /// </summary>
    public void Layout(float sizePixels, Vector2 boxPixels, HorizontalAlignment horizontal, VerticalAlignment vertical, ITextMeasurer measurer, float minRunPixels = 0f)
    {
        if (valid && sizePixels == laidOutSize && boxPixels == laidOutBox && horizontal == laidOutHorizontal
            && vertical == laidOutVertical && Bold == laidOutBold && ReferenceEquals(measurer, laidOutMeasurer)
            && minRunPixels == laidOutMinRun)
        {
            return;
        }

        laidOutMinRun = minRunPixels;

        valid = true;
        laidOutSize = sizePixels;
        laidOutBox = boxPixels;
        laidOutHorizontal = horizontal;
        laidOutVertical = vertical;
        laidOutBold = Bold;
        laidOutMeasurer = measurer;
        Place(sizePixels, boxPixels, horizontal, vertical, measurer, minRunPixels);
    }

    /// <summary>
    /// Adds the placed runs with the box's top-left at <paramref name="boxTopLeft"/>. Runs without a colour tag take
    /// <paramref name="labelColor"/>; every run's alpha is multiplied by the label's alpha and <paramref name="alpha"/>.
    /// A <paramref name="solidColor"/> replaces every run's colour (shadows).
    /// </summary>
    public void Draw(DrawList frame, Vector2 boxTopLeft, Color labelColor, float alpha, Color? solidColor = null)
    {
        for (var i = 0; i < placed.Count; i++)
        {
            var p = placed[i];
            var run = runs[p.RunIndex];
            Color color;
            if (solidColor is { } solid)
            {
                color = solid.WithAlpha(solid.A * labelColor.A * alpha);
            }
            else if (run.Color is { } tagged)
            {
                color = tagged.WithAlpha(tagged.A * labelColor.A * alpha);
            }
            else
            {
                color = labelColor.WithAlpha(labelColor.A * alpha);
            }

            if (color.A > 0f)
            {
                frame.Text(run.Text, boxTopLeft + p.Offset, p.SizePixels, color, Bold);
            }
        }
    }

    private void Place(float sizePixels, Vector2 box, HorizontalAlignment horizontal, VerticalAlignment vertical, ITextMeasurer measurer, float minRunPixels)
    {
        placed.Clear();
        Array.Clear(lineWidths, 0, lineCount);
        Array.Clear(lineHeights, 0, lineCount);
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var size = MathF.Max(run.Size.Resolve(sizePixels), minRunPixels);
            var measured = measurer.Measure(run.Text, size, Bold);
            placed.Add(new PlacedRun(i, new Vector2(lineWidths[run.Line], 0f), size, measured));
            lineWidths[run.Line] += measured.X;
            lineHeights[run.Line] = MathF.Max(lineHeights[run.Line], measured.Y);
        }

        var total = 0f;
        var widest = 0f;
        for (var line = 0; line < lineCount; line++)
        {
            if (lineHeights[line] <= 0f)
            {
                lineHeights[line] = sizePixels;
            }

            total += lineHeights[line];
            widest = MathF.Max(widest, lineWidths[line]);
            lineLefts[line] = horizontal switch
            {
                HorizontalAlignment.Left => 0f,
                HorizontalAlignment.Right => box.X - lineWidths[line],
                _ => (box.X - lineWidths[line]) * 0.5f,
            };
        }

        var top = vertical switch
        {
            VerticalAlignment.Top => 0f,
            VerticalAlignment.Bottom => box.Y - total,
            _ => (box.Y - total) * 0.5f,
        };

        StartOfText = new Vector2(lineLefts[0], top);
        FirstLineHeight = lineHeights[0];
        var run0 = 0;
        var lineTop = top;
        for (var line = 0; line < lineCount; line++)
        {
            var height = lineHeights[line];
            for (; run0 < placed.Count && runs[placed[run0].RunIndex].Line == line; run0++)
            {
                var p = placed[run0];
                p.Offset = new Vector2(lineLefts[line] + p.Offset.X, lineTop + height - p.Measured.Y);
                placed[run0] = p;
            }

            if (line == lineCount - 1)
            {
                EndOfText = new Vector2(lineLefts[line] + lineWidths[line], lineTop);
                LastLineHeight = height;
            }

            lineTop += height;
        }

        BlockSize = new Vector2(widest, total);
    }

    private struct PlacedRun(int runIndex, Vector2 offset, float sizePixels, Vector2 measured)
    {
        public int RunIndex = runIndex;
        public Vector2 Offset = offset;
        public float SizePixels = sizePixels;
        public Vector2 Measured = measured;
    }
}
