using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Play.Scene;
using BrickVolley.Game.PlayUi.Art;

namespace BrickVolley.Game.Play;

/// <summary>Colours, draw order and small drawing helpers of the play scene's own pieces (field, walls, launcher, templates).</summary>
internal static class PlayLook
{
    public static Color Background => PlayPalette.Background;
    public static Color Field => PlayPalette.Field;
    public static Color Wall => PlayPalette.Wall;
    public static Color Line => PlayPalette.Line;
    public static Color Ball => PlayPalette.BallWhite;

    /// <summary>The triple-damage ball stands out in the warm accent gold.</summary>
    public static Color HeavyBall => PlayPalette.Accent;
    public static Color Pickup => PlayPalette.Pickup;

    /// <summary>Width of the bottom line, world units (about two pixels at the usual camera size).</summary>
    public const float BottomLineWidth = 0.035f;

    /// <summary>Drawn side of a brick picture, world units: a 0.1 gap to the neighbour in the 1.1 pitch.</summary>
    public const float BrickSide = PlayLayout.BrickSize - 0.04f;

    /// <summary>The soft shadow tile is a little larger than the brick and sits just below it.</summary>
    public const float ShadowSide = BrickSide + 0.1f;
    public static readonly Vector3 ShadowOffset = new(0f, -0.07f, 0f);

    /// <summary>Height of a brick's number, world units, at the label's rest scale.</summary>
    public const float NumberHeight = 0.4f;

    /// <summary>Diameter of the pickup picture and of its pulsing ring, world units.</summary>
    public const float PickupSide = 0.56f;

    /// <summary>Draw order, back to front; the guide's lines (6) and markers (7) come from <see cref="AimBuilder"/>.</summary>
    public const int OrderField = -20;
    public const int OrderWall = -10;
    public const int OrderLine = -5;
    public const int OrderWaitingMotes = -1;
    public const int OrderShadow = 0;
    public const int OrderBrick = 1;

    /// <summary>Hit sparkles, break chips and collect sparks: over every brick, under every number, so a spark never splits a digit.</summary>
    public const int OrderBrickEffect = 2;
    public const int OrderNumber = 3;
    public const int OrderPickup = 4;
    public const int OrderBall = AimBuilder.DotSortingOrder + 1;
    public const int OrderLauncher = OrderBall;
    public const int OrderLauncherLabel = OrderBall + 1;

    public static GameObject Child(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, keepWorld: false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    public static SpriteRenderer Picture(GameObject go, Sprite sprite, Vector2 size, Color color, int order)
    {
        var look = go.AddComponent<SpriteRenderer>();
        look.Sprite = sprite;
        look.Size = size;
        look.Color = color;
        look.SortingOrder = order;
        return look;
    }
}
