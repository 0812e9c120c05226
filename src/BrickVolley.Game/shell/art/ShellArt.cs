using System.Numerics;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.PlayUi.Art;

namespace BrickVolley.Game.Shell.Art;

/// <summary>
/// The sprites of the splash, home screen and overlay. Textures are white or already coloured (see each); icons
/// are white on transparent, tinted by their image. Shapes shared with the play scene come from <see cref="PlayArt"/>.
/// </summary>
public static class ShellArt
{
    /// <summary>The maker's mark, coloured: draw with a white tint.</summary>
    public static readonly Sprite MakerMark = Sprite.FromTexture("maker_mark", ShellTextures.MakerMark, Vector2.One);

    /// <summary>"BRICK VOLLEY" lettering, coloured, 640:256.</summary>
    public static readonly Sprite Title = Sprite.FromTexture("title", ShellTextures.Title, new Vector2(640f / 256f, 1f));

    public static readonly Sprite IconRanking = Sprite.FromTexture("icon_ranking", ShellTextures.IconRanking, Vector2.One);
    public static readonly Sprite IconSettings = Sprite.FromTexture("icon_settings", ShellTextures.IconSettings, Vector2.One);
    public static readonly Sprite IconReview = Sprite.FromTexture("icon_review", ShellTextures.IconReview, Vector2.One);
    public static readonly Sprite IconOtherGames = Sprite.FromTexture("icon_other_games", ShellTextures.IconOtherGames, Vector2.One);
    public static readonly Sprite IconSocial = Sprite.FromTexture("icon_social", ShellTextures.IconSocial, Vector2.One);
    public static readonly Sprite IconClose = Sprite.FromTexture("icon_close", ShellTextures.IconClose, Vector2.One);

    /// <summary>A speaker with a note: the music bar's icon.</summary>
    public static readonly Sprite IconMusic = Sprite.FromTexture("icon_music", ShellTextures.IconMusic, Vector2.One);

    /// <summary>A slanted bar laid over a speaker icon when its volume is 0.</summary>
    public static readonly Sprite IconMute = Sprite.FromTexture("icon_mute", ShellTextures.IconMute, Vector2.One);

    /// <summary>A right-pointing triangle with round corners: the PLAY button's icon.</summary>
    public static readonly Sprite IconPlay = Sprite.FromTexture("icon_play", ShellTextures.IconPlay, Vector2.One);

    /// <summary>A ring of short dashes, white: the turning decoration round the PLAY button.</summary>
    public static readonly Sprite DottedRing = Sprite.FromTexture("dotted_ring", ShellTextures.DottedRing, Vector2.One);

    /// <summary>The loading mark, white: tint it.</summary>
    public static readonly Sprite LoadingMark = Sprite.FromTexture("loading_mark", ShellTextures.LoadingMark, Vector2.One);

    /// <summary>Round button background (tint it).</summary>
    public static readonly Sprite RoundButton = new("round_button", SpriteShape.Circle);

    /// <summary>The toast's and input field's pill.</summary>
    public static readonly Sprite Pill = PlayArt.ButtonPill;

    /// <summary>Settings panel: a sheet with round top corners (its bottom runs off the screen).</summary>
    public static readonly Sprite Sheet = new("sheet", SpriteShape.RoundedRect, roundness: 0.12f);

    /// <summary>Every sprite above, in a stable order (galleries, checks).</summary>
    public static IReadOnlyList<Sprite> All { get; } =
    [
        MakerMark, Title, IconRanking, IconSettings, IconReview, IconOtherGames, IconSocial, IconClose, IconMusic, IconMute, IconPlay, DottedRing, LoadingMark, RoundButton, Sheet,
    ];
}
