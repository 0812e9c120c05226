using System.Numerics;

namespace BrickVolley.Engine.Rendering;

/// <summary>
/// The frame's primitives in draw order. Reused every frame: <see cref="Clear"/> keeps the buffer, so
/// steady frames allocate nothing; the buffer grows only when a frame needs more commands than before.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[1024];

    public int Count { get; private set; }

    /// <summary>Background colour the frame is cleared to.</summary>
    public Color Background { get; set; } = Color.Black;

    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
        }

        ref var command = ref commands[Count++];
        command = default;
        command.Kind = kind;
        return ref command;
    }

    public void Rect(Vector2 center, Vector2 size, Color color, float rotation = 0f, float roundness = 0f)
    {
        ref var c = ref Add(DrawKind.Rect);
        c.Position = center;
        c.Size = size;
        c.Color = color;
        c.Rotation = rotation;
        c.Roundness = roundness;
    }

    public void Circle(Vector2 center, float diameter, Color color)
    {
        ref var c = ref Add(DrawKind.Circle);
        c.Position = center;
        c.Size = new Vector2(diameter, diameter);
        c.Color = color;
    }

    public void Ring(Vector2 center, float diameter, float thickness, Color color)
    {
        ref var c = ref Add(DrawKind.Ring);
        c.Position = center;
        c.Size = new Vector2(diameter, diameter);
        c.Thickness = thickness;
        c.Color = color;
    }

    public void Line(Vector2 start, Vector2 end, float thickness, Color startColor, Color endColor)
    {
        ref var c = ref Add(DrawKind.Line);
        c.Position = start;
        c.End = end;
        c.Thickness = thickness;
        c.Color = startColor;
        c.Color2 = endColor;
    }

    public void Text(string text, Vector2 topLeft, float fontSize, Color color, bool bold = false)
    {
        ref var c = ref Add(DrawKind.Text);
        c.Text = text;
        c.Position = topLeft;
        c.FontSize = fontSize;
        c.Color = color;
        c.Bold = bold;
    }

    public void Texture(string texture, Vector2 center, Vector2 size, Color tint, float rotation = 0f)
    {
        ref var c = ref Add(DrawKind.Texture);
        c.Texture = texture;
        c.Position = center;
        c.Size = size;
        c.Color = tint;
        c.Rotation = rotation;
    }

    /// <summary>
    /// An unrotated texture of which the part from <paramref name="coveredTopLeft"/> to
    /// <paramref name="coveredBottomRight"/> is hidden under an opaque picture drawn later, so a backend may
    /// leave that part out.
    /// </summary>
    public void Texture(string texture, Vector2 center, Vector2 size, Color tint, Vector2 coveredTopLeft, Vector2 coveredBottomRight)
    {
        Texture(texture, center, size, tint);
        ref var c = ref commands[Count - 1];
        c.End = coveredTopLeft;
        c.Extra = coveredBottomRight;
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c3, Color color)
    {
        ref var c = ref Add(DrawKind.Triangle);
        c.Position = a;
        c.End = b;
        c.Extra = c3;
        c.Color = color;
    }

    /// <summary>Only the rectangle at <paramref name="topLeft"/> of <paramref name="size"/> (pixels) shows of what follows, until the next clip command.</summary>
    public void ClipBegin(Vector2 topLeft, Vector2 size)
    {
        ref var c = ref Add(DrawKind.ClipBegin);
        c.Position = topLeft;
        c.Size = Vector2.Max(size, Vector2.Zero);
    }

    public void ClipEnd() => Add(DrawKind.ClipEnd);
}
