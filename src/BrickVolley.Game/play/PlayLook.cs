using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Look;
using BrickVolley.Game.PlayUi.Art;

namespace BrickVolley.Game.Play;

/// <summary>
/// How the play scene looks, in one table: the drawn sizes of its pieces, every draw order, the colour each
/// piece takes and how the particle effects are set up. Colour values come from the art set's
/// <see cref="PlayPalette"/> (which the other scenes share) and effect settings from <see cref="PlayEffects"/>;
/// where the pieces stand is <see cref="PlayLayout"/>'s business.
/// </summary>
internal static class PlayLook
{
    /// <summary>Width of the bottom line, world units (about two pixels at the usual camera size).</summary>
    public const float BottomLineWidth = 0.035f;

    /// <summary>Drawn side of a brick picture, world units: a 0.1 gap to the neighbour in the 1.1 pitch.</summary>
    public const float BrickSide = PlayLayout.BrickSize - 0.04f;

    /// <summary>
    /// How far in from each edge the brick picture may be see-through, as a fraction of its side: 2 of its 128
    /// texels of margin, 7 where the 24-texel corner rounding cuts into the largest square inside, and 3 spare
    /// for filtering between its smaller copies. Inside that the picture is opaque.
    /// </summary>
    public const float BrickOpaqueInset = 12f / 128f;

    /// <summary>The soft shadow tile is a little larger than the brick and sits just below it.</summary>
    public const float ShadowSide = BrickSide + 0.1f;
    public static readonly Vector3 ShadowOffset = new(0f, -0.07f, 0f);

    /// <summary>Height of a brick's number, world units, at the label's rest scale.</summary>
    public const float NumberHeight = 0.4f;

    /// <summary>Diameter of the pickup picture and of its pulsing ring, world units.</summary>
    public const float PickupSide = 0.56f;

    /// <summary>Width of the guide's lines, world units.</summary>
    public const float GuideLineWidth = 0.06f;

    /// <summary>Diameter of a bounce marker, world units.</summary>
    public const float GuideDotSize = 0.16f;

    // Draw orders of the pieces in the world, back to front. The world is drawn before every canvas; pieces
    // of equal order draw in the order they were made.
    public const int OrderField = -20;
    public const int OrderWall = -10;
    public const int OrderLine = -5;

    /// <summary>A waiting pickup's motes drift under the bricks, so a pickup below a brick never speckles its number.</summary>
    public const int OrderWaitingMotes = -1;
    public const int OrderShadow = 0;
    public const int OrderBrick = 1;

    /// <summary>Hit sparkles, break chips, collect sparks and the crossing flash: over every brick, under every number, so a spark never splits a digit.</summary>
    public const int OrderBrickEffect = 2;

    /// <summary>The combo picture is drawn over the bricks and their effects but under every number; its overlay copy (made later) over the picture.</summary>
    public const int OrderComboPicture = 3;
    public const int OrderComboOverlay = OrderComboPicture;

    /// <summary>A pickup's pulsing ring sits just behind its picture.</summary>
    public const int OrderPickupRing = OrderPickup - 1;
    public const int OrderPickup = 4;

    /// <summary>The guide's lines draw above the field and bricks and below the balls; its bounce markers sit on the lines.</summary>
    public const int OrderGuideLine = 6;
    public const int OrderGuideDot = 7;

    public const int OrderBall = OrderGuideDot + 1;
    public const int OrderLauncher = OrderBall;
    public const int OrderLauncherLabel = OrderBall + 1;

    /// <summary>The bricks' numbers are drawn over the balls, the guide and the combo picture, so a number always reads.</summary>
    public const int OrderNumber = OrderBall + 1;

    /// <summary>The ball-count label under the launcher is drawn over it and over the balls.</summary>
    public const int OrderBallCount = 12;

    /// <summary>The lucky confetti bursts from the banner in the world, drawn over balls and bricks.</summary>
    public const int OrderLuckyBurst = 20;

    /// <summary>The aiming surface's canvas is below every other canvas, so the HUD's buttons take their presses first.</summary>
    public const int OrderAimSurfaceCanvas = -100;

    /// <summary>The HUD's canvas (with its popups) is drawn over the world and over the aiming surface's canvas.</summary>
    public const int OrderHudCanvas = 10;

    /// <summary>The red of the crossing bricks' flash: the warm end of the palette pushed to a plain alarm red.</summary>
    public static readonly Color CrossingFlash = Color.FromRgba32(0xFF2A3AFF);

    /// <summary>The triple-damage ball stands out in the warm accent gold.</summary>
    public static Color HeavyBall => PlayPalette.Accent;

    /// <summary>
    /// The tint a brick sprite is drawn with: the brick pictures carry their own colour and draw untinted (so
    /// does a missing sprite); a plain shape (a scene built without pictures) takes the first step's colour, so
    /// its white number still reads.
    /// </summary>
    public static Color BrickTint(Sprite? sprite) => sprite is null || sprite.Shape == SpriteShape.Texture ? Color.White : PlayPalette.BlockColor(0);

    /// <summary>
    /// Colour of the chips when a brick showing colour step <paramref name="step"/> breaks: the step's colour
    /// lifted a little towards white, since the chips fade out over the dark field and would otherwise read
    /// darker than the brick.
    /// </summary>
    public static Color BreakColor(int step) => Color.Lerp(PlayPalette.BlockColor(step), Color.White, 0.2f);

    /// <summary>A tiny white flick where a ball strikes a brick.</summary>
    public static void HitEffect(ParticleEmitter e) => UnderNumbers(PlayEffects.BrickHit(e));

    /// <summary>The break: chips in the brick's colour (recoloured by the brick as it breaks) thrown out and falling.</summary>
    public static void BreakEffect(ParticleEmitter e) => UnderNumbers(PlayEffects.BrickBreak(e, PlayPalette.BlockColor(0)));

    /// <summary>A ring of mint sparks when a pickup is collected; plays as soon as it is taken from its pool.</summary>
    public static void CollectEffect(ParticleEmitter e)
    {
        UnderNumbers(PlayEffects.PickupCollect(e));
        e.PlayOnEnable = true;
    }

    /// <summary>Soft motes drifting up from a pickup while it waits on the field.</summary>
    public static void WaitingEffect(ParticleEmitter e) => PlayEffects.PickupWaiting(e).SortingOrder = OrderWaitingMotes;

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

    /// <summary>Drawn under the numbers, and kept between the walls and under the top wall (inset by half a chip so none overlaps them).</summary>
    private static void UnderNumbers(ParticleEmitter e)
    {
        e.SortingOrder = OrderBrickEffect;
        var inset = e.StartSize / 2f;
        e.BoundsMin = new Vector2(-PlayLayout.HalfWidth + inset, float.NegativeInfinity);
        e.BoundsMax = new Vector2(PlayLayout.HalfWidth - inset, PlayLayout.TopWall - inset);
    }
}
