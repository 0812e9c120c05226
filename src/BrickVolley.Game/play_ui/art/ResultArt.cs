using System.Numerics;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Game.PlayUi.Art;

/// <summary>The result screen's pictures, textures under assets/Images/Result made by tools/BrickVolley.ArtForge.</summary>
public static class ResultArt
{
    public const string Folder = "Images/Result/";

    public const string RibbonTexture = Folder + "ribbon_record";
    public const string GlowTexture = Folder + "replay_glow";
    public const string ReplayIconTexture = Folder + "icon_replay";
    public const string HomeIconTexture = Folder + "icon_home";

    /// <summary>"NEW RECORD!" on a gold ribbon with folded ends, 640:200.</summary>
    public static readonly Sprite Ribbon = Sprite.FromTexture("ribbon_record", RibbonTexture, new Vector2(640f / 200f, 1f));

    /// <summary>A soft round light, white in the middle fading to nothing (tint it).</summary>
    public static readonly Sprite Glow = Sprite.FromTexture("replay_glow", GlowTexture, Vector2.One);

    /// <summary>A circular arrow (white on transparent).</summary>
    public static readonly Sprite ReplayIcon = Sprite.FromTexture("icon_replay", ReplayIconTexture, Vector2.One);

    /// <summary>A small house (white on transparent).</summary>
    public static readonly Sprite HomeIcon = Sprite.FromTexture("icon_home", HomeIconTexture, Vector2.One);

    public static IReadOnlyList<Sprite> All => [Ribbon, Glow, ReplayIcon, HomeIcon];
}
