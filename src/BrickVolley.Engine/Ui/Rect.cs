using System.Numerics;

namespace BrickVolley.Engine.Ui;

/// <summary>An axis-aligned rectangle from its minimum corner (<see cref="X"/>, <see cref="Y"/>) and size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Rect(Vector2 min, Vector2 size)
        : this(min.X, min.Y, size.X, size.Y)
    {
    }

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public float XMax => X + Width;

    public float YMax => Y + Height;

    /// <summary>Inside or on the edge (a zero-size rect contains nothing).</summary>
    public bool Contains(Vector2 point) =>
        Width > 0f && Height > 0f && point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    /// <summary>The smallest rect holding both points.</summary>
    public static Rect FromCorners(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rect(min, max - min);
    }

    public static Rect Encapsulate(Rect rect, Vector2 point)
    {
        var min = Vector2.Min(rect.Min, point);
        var max = Vector2.Max(rect.Max, point);
        return new Rect(min, max - min);
    }
}
