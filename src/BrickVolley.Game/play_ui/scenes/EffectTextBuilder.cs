/*
 * Creates the lucky and all-clear effects once and hands their parts to a ComboEffectText, which
 * the caller keeps. Build lays the banners out on the canvas, calls Character for each skeleton
 * figure and places the particle burst in the world, outside the canvas. Later code reaches the
 * parts through the component's fields, so a new part needs a field there as well as an object
 * here.
 */
using System.Numerics;
using BrickVolley.Engine.Animation;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Look;
using BrickVolley.Game.Play;
using BrickVolley.Game.PlayUi.Art;
using static BrickVolley.Game.Look.HudWidgets;

namespace BrickVolley.Game.PlayUi.Scenes;

/// <summary>Builds the lucky and all-clear presentations: a banner over the field and a character below it, each hidden until used.</summary>
internal static class EffectTextBuilder
{
    /// <summary>Banners sit a little above the field's middle, characters stand below them (canvas units from the centre).</summary>
    private const float BannerY = 190f;
    /// <summary>
    /// A character 200 units tall reaches from -130 up to 70, which leaves 30 units below the lucky
    /// banner's lower edge at 190 - 90 = 100.
    /// </summary>
    private const float CharacterFeetY = -130f;

    public static ComboEffectText Build(Transform canvas)
    {
        var root = Filling("ComboEffectText", canvas);
        var effects = root.AddComponent<ComboEffectText>();
        var banner = new Vector2(480f, 180f);

        var lucky = Element("Lucky banner", root.Transform, Centre, new Vector2(0f, BannerY), banner);
        Picture(lucky, PlayArt.BannerLucky, Color.White);
        effects.imageLucky = lucky.AddComponent<CanvasGroup>();
        lucky.SetActive(false);
        effects.animLucky = Character("Lucky character", root.Transform, PlayCharacters.Lucky());

        var points = Element("All clear", root.Transform, Centre, new Vector2(0f, BannerY), new Vector2(480f, 280f));
        Picture(Element("All clear banner", points.Transform, Centre, new Vector2(0f, 30f), banner), PlayArt.BannerAllClear, Color.White);
        var text = Label("All clear points", points.Transform, new Vector2(0f, -92f), 400f, 66f, PlayPalette.Accent, "+100");
        text.Shadow = true;
        text.GameObject.SetActive(false);
        effects.textAllClear = text;
        effects.animAllClear = Character("All clear character", root.Transform, PlayCharacters.AllClear());

        var burst = new GameObject("Lucky burst");
        // The burst has no canvas parent, so the banner's height is divided by UnitsPerWorld to
        // give a world position. The two line up only while the canvas centre shows the world
        // origin.
        burst.Transform.Position = new Vector3(0f, BannerY / HudLayout.UnitsPerWorld, 0f);
        var emitter = PlayEffects.LuckyBurst(burst.AddComponent<ParticleEmitter>());
        emitter.SortingOrder = PlayLook.OrderLuckyBurst;
        effects.fxShot = emitter;
        return effects;
    }

    private static SkeletonGraphic Character(string name, Transform parent, SkeletonData data)
    {
        // The skeleton's origin, between the feet, sits at the element's pivot.
        var go = Element(name, parent, Centre, new Vector2(0f, CharacterFeetY), new Vector2(200f, 200f));
        // With the pivot at the bottom middle, CharacterFeetY sets the height of the feet; a
        // centred pivot would sink the figure by half its height, 100 units.
        go.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
        var graphic = go.AddComponent<SkeletonGraphic>();
        graphic.SkeletonData = data;
        graphic.InitialSkin = PlayCharacters.SkinNone;
        graphic.Initialize(PlayCharacters.SkinNone);
        go.SetActive(false);
        return graphic;
    }
}
