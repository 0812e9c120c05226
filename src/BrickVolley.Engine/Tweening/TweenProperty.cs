namespace BrickVolley.Engine.Tweening;

/// <summary>The value a tween drives on its target.</summary>
internal enum TweenProperty
{
    Position,
    LocalPosition,
    Scale,
    Rotation,
    LocalRotation,
    Alpha,
    Color,
    AnchoredPosition,
    Float,
    Int,
}

/// <summary>Which components of a vector value a tween writes; the others keep their current values.</summary>
[Flags]
internal enum TweenAxes
{
    X = 1,
    Y = 2,
    Z = 4,
    XY = X | Y,
    All = X | Y | Z,
}
