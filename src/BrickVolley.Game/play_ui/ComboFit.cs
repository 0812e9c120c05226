using System.Numerics;
using BrickVolley.Game.Play;

namespace BrickVolley.Game.PlayUi;

/// <summary>
/// Where a combo picture may be drawn: wholly between the side walls and under the top wall. A picture scaled
/// wider than the field is drawn at the field's width; one that would cross a wall is slid back inside.
/// </summary>
public static class ComboFit
{
    /// <summary>
    /// The centre and scale to draw a square picture of <paramref name="side"/> world units at, wanted at
    /// <paramref name="centre"/> and <paramref name="scale"/>.
    /// </summary>
    public static (Vector2 Centre, float Scale) Inside(Vector2 centre, float scale, float side)
    {
        const float left = -PlayLayout.HalfWidth;
        const float right = PlayLayout.HalfWidth;
        const float top = PlayLayout.TopWall;
        var fitted = MathF.Min(scale, (right - left) / side);
        var half = fitted * side / 2f;
        var x = Math.Clamp(centre.X, left + half, right - half);
        var y = MathF.Min(centre.Y, top - half);
        return (new Vector2(x, y), fitted);
    }
}
