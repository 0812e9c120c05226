/*
 * Builds a still scene that shows the play-scene art side by side, for a test to draw and inspect.
 * Build places the camera and the field, then calls one method per section; most sections go
 * through the helpers Look, Label and Effect, which each make one object at a world position,
 * while the characters sit on a canvas. Sorting orders decide what covers what, so overlapping
 * pictures depend on their numbers. Effect also records its emitter in the static Effects list,
 * which the test reads after the scene has loaded to start the particles.
 */
using System.Globalization;
using System.Numerics;
using BrickVolley.Engine.Animation;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Look;
using BrickVolley.Game.PlayUi.Art;

namespace BrickVolley.Desktop.Tests.Art;

/// <summary>
/// A scene that lays out every play-scene picture on the play background: bricks with shadows and numbers,
/// pickups, icons on buttons, the combo pictures at brick size and larger, banners, a popup, the characters
/// in both skins at several moments of their clip, and every particle effect.
/// </summary>
internal static class ArtGallery
{
    public const string SceneName = "art_gallery";

    /// <summary>Half the view height in world units; the window is 1000x1150, so 100 px per unit.</summary>
    public const float ViewHalfHeight = 5.75f;

    /// <summary>
    /// Holds the emitters of the latest Build in the order they were placed. They are only
    /// configured there; whoever loads the scene has to play them and emit.
    /// </summary>
    public static readonly List<ParticleEmitter> Effects = [];

    public static void Build()
    {
        // The list is static and outlives a scene, so without this a second build would leave the
        // previous scene's emitters in it.
        Effects.Clear();
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = PlayPalette.Background;
        camera.OrthographicSize = ViewHalfHeight;

        // The view is 10 by 11.5 units in a 1000x1150 window, so this leaves a margin of 0.2 on
        // each side. Order -30 keeps the field under the brick shadows at -2.
        Look("Field", new Vector2(0f, 0f), new Vector2(9.6f, 11.1f), Sprite.Square, PlayPalette.Field, -30);
        Bricks();
        Pickups(2.85f);
        Combos(1.75f);
        Banners();
        Particles(-1.45f);
        Popup(new Vector2(-2.45f, -3.95f));
        Characters();
    }

    /// <summary>
    /// Lays the bricks out in columns of ten, 0.95 apart and centred on x = 0. Index 11 gives
    /// column 1 of the second row: x = -4.275 + 0.95 = -3.325, y = 3.95. Indexes from 20 up would
    /// land on the second row again.
    /// </summary>
    private static void Bricks()
    {
        for (var i = 0; i < PlayPalette.BlockStepCount; i++)
        {
            var at = new Vector2(-4.275f + ((i % 10) * 0.95f), i < 10 ? 4.9f : 3.95f);
            // The shadow is larger than the brick and sits slightly lower, so its rim shows around
            // it. Orders -2, 0 and the label's default 2 stack shadow, brick and number.
            Look("Shadow " + i, at + new Vector2(0f, -0.07f), new Vector2(0.98f), PlayArt.BlockShadow, Color.White, -2);
            Look("Brick " + i, at, new Vector2(0.82f), PlayArt.BlockSprites()[i], Color.White, 0);
            Label(at + new Vector2(0f, 0.03f), (i + 1).ToString(CultureInfo.InvariantCulture), 0.34f);
        }
    }

    private static void Pickups(float y)
    {
        Look("Ball a", new Vector2(-4.5f, y), new Vector2(0.22f), PlayArt.Ball, PlayPalette.BallWhite, 0);
        Look("Ball b", new Vector2(-4.1f, y + 0.2f), new Vector2(0.22f), PlayArt.Ball, PlayPalette.BallWhite, 0);
        Look("Ring", new Vector2(-3.2f, y), new Vector2(0.9f), PlayArt.PickupRing, PlayPalette.Pickup.WithAlpha(0.6f), 0);
        // Shares its centre with the ring, so it needs the higher order to be drawn on top.
        Look("Plus", new Vector2(-3.2f, y), new Vector2(0.6f), PlayArt.PickupPlus, PlayPalette.Pickup, 1);
        Look("Plus small", new Vector2(-2.3f, y), new Vector2(0.5f), PlayArt.PickupPlus, PlayPalette.Pickup, 1);
        Sprite[] icons = [PlayArt.IconPause, PlayArt.IconReturnAll, PlayArt.IconSoundOn, PlayArt.IconSoundOff];
        for (var i = 0; i < icons.Length; i++)
        {
            // The four buttons stand at x = -1.3, -0.35, 0.6 and 1.55, which leaves the star at
            // 2.7 clear of the last one.
            var at = new Vector2(-1.3f + (i * 0.95f), y);
            Look("Button " + i, at, new Vector2(0.8f), PlayArt.ButtonSquare, PlayPalette.ButtonQuiet, 0);
            Look("Icon " + i, at, new Vector2(0.5f), icons[i], PlayPalette.TextWhite, 1);
        }

        Look("Star", new Vector2(2.7f, y), new Vector2(0.6f), PlayArt.Star, PlayPalette.Accent, 0);
        Look("Badge", new Vector2(3.7f, y), new Vector2(0.86f, 0.6f), PlayArt.BadgeX2, Color.White, 0);
    }

    private static void Combos(float y)
    {
        var combos = PlayArt.ComboSprites();
        for (var i = 0; i < combos.Length; i++)
        {
            // Uses the bricks' column spacing, so ten pictures fill the row from -4.275 to 4.275.
            // Names count from 1, one ahead of the array index.
            Look("Combo " + (i + 1), new Vector2(-4.275f + (i * 0.95f), y), new Vector2(0.9f), combos[i], Color.White, 3);
        }
    }

    private static void Banners()
    {
        // Index 9 is combo 10 and index 5 is combo 6, so the sprite array must hold at least ten
        // entries.
        Look("Combo 10 big", new Vector2(-3.75f, 0.25f), new Vector2(2.1f), PlayArt.ComboSprites()[9], Color.White, 3);
        Look("Combo 6 big", new Vector2(-1.85f, 0.3f), new Vector2(1.5f), PlayArt.ComboSprites()[5], Color.White, 3);
        // The width is derived from the height to keep a 2.67 to 1 shape: 2.67 * 1.1 is about 2.94
        // units. Change both factors of 1.1 together.
        Look("Lucky", new Vector2(1.95f, 0.75f), new Vector2(2.67f * 1.1f, 1.1f), PlayArt.BannerLucky, Color.White, 3);
        Look("All clear", new Vector2(1.95f, -0.3f), new Vector2(2.67f * 1.1f, 1.1f), PlayArt.BannerAllClear, Color.White, 3);
    }

    private static void Particles(float y)
    {
        // BrickBreak also takes a colour, so a lambda adapts it to the one-argument shape that
        // Effect expects.
        Effect(new Vector2(-3.8f, y), e => PlayEffects.BrickBreak(e, PlayPalette.BlockColor(12)));
        Effect(new Vector2(-2.1f, y), PlayEffects.BrickHit);
        Effect(new Vector2(-0.5f, y), PlayEffects.PickupCollect);
        Effect(new Vector2(1.0f, y), PlayEffects.PickupWaiting);
        Effect(new Vector2(3.4f, y + 0.3f), PlayEffects.LuckyBurst);
    }

    /// <summary>
    /// Everything is placed relative to the given centre, so the popup moves as a whole. Orders 5
    /// to 8 stack edge, panel, buttons and text.
    /// </summary>
    private static void Popup(Vector2 at)
    {
        // The same panel sprite, 0.08 larger each way and one order lower, leaves a rim of 0.04
        // around the panel.
        Look("Panel edge", at, new Vector2(4.18f, 3.08f), PlayArt.PopupPanel, PlayPalette.PopupEdge, 5);
        Look("Panel", at, new Vector2(4.1f, 3f), PlayArt.PopupPanel, PlayPalette.PopupPanel, 6);
        Label(at + new Vector2(0f, 1.05f), "PAUSED", 0.4f, PlayPalette.TextWhite, 8);
        Label(at + new Vector2(0f, 0.55f), "BEST 12,345", 0.26f, PlayPalette.Accent, 8);
        Color[] colors = [PlayPalette.ButtonGreen, PlayPalette.Accent, PlayPalette.ButtonQuiet];
        string[] words = ["RESUME", "REPLAY", "HOME"];
        for (var i = 0; i < colors.Length; i++)
        {
            // Rows are 0.58 apart and the pills 0.48 high, leaving a gap of 0.1; the offsets are
            // -0.05, -0.63 and -1.21.
            var button = at + new Vector2(0f, -0.05f - (i * 0.58f));
            Look("Pill " + i, button, new Vector2(2.6f, 0.48f), PlayArt.ButtonPill, colors[i], 7);
            Label(button, words[i], 0.24f, i == 1 ? PlayPalette.PopupPanel : PlayPalette.TextWhite, 8);
        }
    }

    /// <summary>Both characters in both skins: mid-jump, waving, and at the end of the clip (the rest pose).</summary>
    private static void Characters()
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var lucky = PlayCharacters.Lucky();
        var allClear = PlayCharacters.AllClear();
        (SkeletonData Data, string Skin, float Time)[] poses =
        [
            (lucky, PlayCharacters.SkinNone, 0.55f),
            (lucky, PlayCharacters.SkinNone, 1.0f),
            (lucky, PlayCharacters.SkinX2, 1.1f),
            (lucky, PlayCharacters.SkinX2, 1.5f),
            (allClear, PlayCharacters.SkinNone, 0.55f),
            (allClear, PlayCharacters.SkinNone, 1.0f),
            (allClear, PlayCharacters.SkinX2, 1.1f),
            (allClear, PlayCharacters.SkinX2, 1.5f),
        ];
        for (var i = 0; i < poses.Length; i++)
        {
            var go = new GameObject("Character " + i);
            go.Transform.SetParent(canvasObject.Transform, keepWorld: false);
            var rect = go.AddComponent<RectTransform>();
            // Four poses to a row, the first character above the second. Index 5 gives column 1 of
            // the lower row: (0.555 + 0.115, 0.03) = (0.67, 0.03). Using one point for both
            // anchors pins the rect there instead of stretching it.
            var anchor = new Vector2(0.555f + ((i % 4) * 0.115f), i < 4 ? 0.205f : 0.03f);
            rect.SetAnchors(anchor, anchor);
            var graphic = go.AddComponent<SkeletonGraphic>();
            graphic.Scale = 0.5f;
            graphic.InitialSkin = poses[i].Skin;
            graphic.SkeletonData = poses[i].Data;
            // AnimationState is touched only after SkeletonData has been assigned, which the
            // null-forgiving mark relies on.
            graphic.AnimationState!.SetAnimation(0, PlayCharacters.ClipName, loop: false);
            // The clip is moved to the wanted moment by hand and the display refreshed from it;
            // freezing comes last, so that the pose is held while the test runs its frames.
            graphic.AnimationState.Update(poses[i].Time);
            graphic.UpdateDisplay();
            graphic.Freeze = true;
        }
    }

    /// <summary>
    /// The emitter that configure returns is the one used from here on. A fixed seed makes the
    /// particles repeatable, and order 10 puts them above the other world pictures, which go no
    /// higher than 8.
    /// </summary>
    private static void Effect(Vector2 at, Func<ParticleEmitter, ParticleEmitter> configure)
    {
        var go = new GameObject("Effect");
        go.Transform.Position = new Vector3(at, 0f);
        var emitter = configure(go.AddComponent<ParticleEmitter>());
        emitter.Seed = 1234u;
        emitter.SortingOrder = 10;
        Effects.Add(emitter);
    }

    /// <summary>
    /// With no colour given the text is TextWhite; the default order 2 lies above the bricks, and
    /// callers on higher layers must pass their own.
    /// </summary>
    private static void Label(Vector2 at, string text, float size, Color? color = null, int order = 2)
    {
        var go = new GameObject("Label " + text);
        go.Transform.Position = new Vector3(at, 0f);
        var label = go.AddComponent<TextRenderer>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? PlayPalette.TextWhite;
        label.SortingOrder = order;
    }

    private static void Look(string name, Vector2 at, Vector2 size, Sprite sprite, Color color, int order)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        var look = go.AddComponent<SpriteRenderer>();
        look.Sprite = sprite;
        look.Size = size;
        look.Color = color;
        look.SortingOrder = order;
    }
}
