using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Content;
using BrickVolley.Engine.Raylib.Text;

namespace BrickVolley.Desktop.Tests.Rendering;

/// <summary>Font sizes are rasterised when text first asks for them, once each, and measure the same either way.</summary>
[Collection(RaylibCollection.Name)]
public sealed class FontAtlasLoadingTests(WindowFixture fixture)
{
    [SkippableFact]
    public void Each_atlas_is_rasterised_on_first_use_only()
    {
        _ = fixture.Platform;
        using var fonts = FontSet.Load(AssetLocator.Default);
        Assert.True(fonts.IsBundledFont && fonts.HasBoldFace);

        // Only the smallest size of each face is made at start, to prove the files good.
        Assert.Equal(2, fonts.AtlasCount);

        var width = fonts.Measure("Score 1234", 100f).X;
        Assert.Equal(3, fonts.AtlasCount);
        Assert.Equal(112, fonts.Pick(100f).BaseSize);
        fonts.Measure("Score 1234", 100f, bold: true);
        Assert.Equal(4, fonts.AtlasCount);

        // Asking again, or for a size the same atlas serves, makes nothing new.
        Assert.Equal(width, fonts.Measure("Score 1234", 100f).X);
        fonts.Measure("x", 90f);
        fonts.Measure("x", 12f);
        Assert.Equal(4, fonts.AtlasCount);

        // Beyond the largest size the largest atlas serves.
        Assert.Equal(160, fonts.Pick(400f).BaseSize);
    }

    [SkippableFact]
    public void The_keys_hint_has_every_character_in_the_font()
    {
        _ = fixture.Platform;
        using var fonts = FontSet.Load(AssetLocator.Default);
        var atlas = fonts.Pick(14f);
        foreach (var c in BrickVolley.Game.Play.KeyboardPlay.KeysHint)
        {
            Assert.True(atlas.HasGlyph(c), $"'{c}' (U+{(int)c:X4}) is not in the font's atlases");
        }
    }
}
