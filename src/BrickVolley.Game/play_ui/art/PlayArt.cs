using System.Numerics;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Look;

namespace BrickVolley.Game.PlayUi.Art;

/// <summary>
/// The sprites of the play scene, built once and shared by every object that shows them. Pictures that need
/// lettering or soft detail are textures under assets/Images/Play (made by tools/BrickVolley.ArtForge and
/// already coloured: draw them with a white tint); plain shapes are generated and take their renderer's colour.
/// Native sizes are one world unit (the renderer's Size decides how big they show) unless noted.
/// </summary>
public static class PlayArt
{
    private static readonly Sprite[] Blocks = BuildBlocks();
    private static readonly Sprite[] Combos = BuildCombos();

    /// <summary>Soft dark tile to draw a little below and behind a brick, untinted.</summary>
    public static readonly Sprite BlockShadow = Sprite.FromTexture("block_shadow", PlayTextures.BlockShadow, Vector2.One);

    /// <summary>A crisp white disc; tint with <see cref="PlayPalette.BallWhite"/>.</summary>
    public static readonly Sprite Ball = new("ball", SpriteShape.Circle);

    /// <summary>A thin white ring around a pickup; scale and fade it up for the waiting pulse.</summary>
    public static readonly Sprite PickupRing = new("pickup_ring", SpriteShape.Ring, ringThickness: 0.06f);

    /// <summary>The extra-ball pickup: a white ring holding a plus (tint with <see cref="PlayPalette.Pickup"/>).</summary>
    public static readonly Sprite PickupPlus = Sprite.FromTexture("pickup_plus", PlayTextures.PickupPlus, Vector2.One);

    /// <summary>"LUCKY!" on a violet-to-pink ribbon, 512:192 (native size 2.67 x 1 units).</summary>
    public static readonly Sprite BannerLucky = Sprite.FromTexture("banner_lucky", PlayTextures.BannerLucky, new Vector2(512f / 192f, 1f));

    /// <summary>"ALL CLEAR!" on a teal-to-blue ribbon, 512:192.</summary>
    public static readonly Sprite BannerAllClear = Sprite.FromTexture("banner_allclear", PlayTextures.BannerAllClear, new Vector2(512f / 192f, 1f));

    /// <summary>Pink "×2" badge, 160:112.</summary>
    public static readonly Sprite BadgeX2 = Sprite.FromTexture("badge_x2", PlayTextures.BadgeX2, new Vector2(160f / 112f, 1f));

    /// <summary>White five-pointed star (tint it).</summary>
    public static readonly Sprite Star = Sprite.FromTexture("star", PlayTextures.Star, Vector2.One);

    // Button icons: white on transparent, tint with the text colour.
    public static readonly Sprite IconPause = Sprite.FromTexture("icon_pause", PlayTextures.IconPause, Vector2.One);
    public static readonly Sprite IconReturnAll = Sprite.FromTexture("icon_return_all", PlayTextures.IconReturnAll, Vector2.One);
    public static readonly Sprite IconSoundOn = Sprite.FromTexture("icon_sound_on", PlayTextures.IconSoundOn, Vector2.One);
    public static readonly Sprite IconSoundOff = Sprite.FromTexture("icon_sound_off", PlayTextures.IconSoundOff, Vector2.One);

    /// <summary>Popup background: a rounded panel (tint <see cref="PlayPalette.PopupPanel"/>; a copy 8 px larger in <see cref="PlayPalette.PopupEdge"/> behind it makes the rim).</summary>
    public static readonly Sprite PopupPanel = new("popup_panel", SpriteShape.RoundedRect, roundness: 0.16f);

    /// <summary>Pill-shaped button background (tint <see cref="PlayPalette.ButtonGreen"/>, <see cref="PlayPalette.Accent"/> or <see cref="PlayPalette.ButtonQuiet"/>).</summary>
    public static readonly Sprite ButtonPill = new("button_pill", SpriteShape.RoundedRect, roundness: 1f);

    /// <summary>Round-cornered square button background, for icon buttons (pause, return-all, sound).</summary>
    public static readonly Sprite ButtonSquare = new("button_square", SpriteShape.RoundedRect, roundness: 0.4f);

    /// <summary>Full-screen dimmer behind popups (tint <see cref="PlayPalette.Dimmer"/>).</summary>
    public static readonly Sprite Dimmer = new("dimmer", SpriteShape.Rect);

    private static readonly Sprite[] Everything = BuildEverything();

    /// <summary>About 20 brick sprites, named "block_00".., whose colour steps from the first turns (0) to late game.</summary>
    public static Sprite[] BlockSprites() => (Sprite[])Blocks.Clone();

    /// <summary>The ten combo pictures: entry n-1 is for combo n. Square, native size one unit (about one brick).</summary>
    public static Sprite[] ComboSprites() => (Sprite[])Combos.Clone();

    /// <summary>The sound toggle's pictures: [0] sound on, [1] sound off.</summary>
    public static Sprite[] SoundIcons() => [IconSoundOn, IconSoundOff];

    /// <summary>Every sprite above, in a stable order (galleries, checks, registration).</summary>
    public static IReadOnlyList<Sprite> All => Everything;

    /// <summary>Adds every sprite to the library under its own name.</summary>
    public static void Register(SpriteLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (var sprite in Everything)
        {
            library.Register(sprite);
        }
    }

    private static Sprite[] BuildBlocks()
    {
        var sprites = new Sprite[PlayPalette.BlockStepCount];
        for (var i = 0; i < sprites.Length; i++)
        {
            sprites[i] = Sprite.FromTexture(PlayTextures.BlockName(i), PlayTextures.Block(i), Vector2.One);
        }

        return sprites;
    }

    private static Sprite[] BuildCombos()
    {
        var sprites = new Sprite[10];
        for (var i = 0; i < sprites.Length; i++)
        {
            sprites[i] = Sprite.FromTexture(PlayTextures.ComboName(i + 1), PlayTextures.Combo(i + 1), Vector2.One);
        }

        return sprites;
    }

    private static Sprite[] BuildEverything() =>
    [
        .. Blocks,
        BlockShadow,
        Ball,
        PickupRing,
        PickupPlus,
        .. Combos,
        BannerLucky,
        BannerAllClear,
        BadgeX2,
        Star,
        IconPause,
        IconReturnAll,
        IconSoundOn,
        IconSoundOff,
        PopupPanel,
        ButtonPill,
        ButtonSquare,
        Dimmer,
    ];
}
