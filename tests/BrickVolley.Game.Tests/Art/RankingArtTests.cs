/*
 * Checks the art lists against what they must match: flag names against the codes World gives for
 * each SystemLanguage, and texture names against .png files that AssetLocator can resolve. Both
 * tests work from static lists, so neither needs an engine host or a scene.
 */
using BrickVolley.Engine.Content;
using BrickVolley.Engine.Device;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.PlayUi.Art;
using BrickVolley.Game.Ranking.Art;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Tests.Art;

/// <summary>The ranking panel's and result screen's pictures exist, and every country code the game can send has a flag.</summary>
public sealed class RankingArtTests
{
    private static readonly string[] ImageExtensions = [".png"];

    [Fact]
    public void Every_code_of_the_system_language_table_has_a_flag_in_lower_case()
    {
        var flags = RankingArt.FlagSprites().Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var language in Enum.GetValues<SystemLanguage>())
        {
            // The set compares ordinally, so a code such as "KR" must become "kr" before the
            // lookup.
            var code = World.GetSystemLanguageLetter(language).ToLowerInvariant();
            Assert.True(flags.Contains(code), $"no flag for {code} ({language})");
        }

        Assert.Contains("us", flags);
        Assert.Contains("kr", flags);
        Assert.Contains("un", flags);
        Assert.Contains(RankingArt.DefaultFlag, flags);
        // The set drops repeats, so equal counts prove that no two flag sprites share a name.
        Assert.Equal(flags.Count, RankingArt.FlagSprites().Length);
    }

    [Fact]
    public void Every_picture_is_a_file_under_assets()
    {
        var assets = AssetLocator.Default;
        var textures = RankingArt.All.Concat(ResultArt.All).Where(s => s.Shape == SpriteShape.Texture).Select(s => s.Texture!).ToList();
        // An empty list would let the check for missing files pass without testing anything.
        Assert.NotEmpty(textures);
        var missing = textures.Where(t => assets.Resolve(t, ImageExtensions) is null).ToList();
        Assert.True(missing.Count == 0, $"missing under {assets.Root}: {string.Join(", ", missing)}");
    }
}
