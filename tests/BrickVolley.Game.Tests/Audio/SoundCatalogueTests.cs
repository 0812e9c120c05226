/*
 * Reads Sound by reflection and checks the names it hands out. Constants collects the fixed names,
 * and ReadComputedNames reads each property many times to gather its variants; the tests compare
 * both with the clip files and the expected sets. Reading sound_play_bgm moves a stored counter
 * on, so the tests that read it create an AppHost first.
 */
using System.Reflection;
using BrickVolley.Engine.Content;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.Support;

namespace BrickVolley.Game.Tests.Audio;

public sealed class SoundCatalogueTests
{
    /// <summary>
    /// If five variants are equally likely, a given one stays unseen with a chance of 0.8^300,
    /// about 1e-29, so a complete set does not hang on luck.
    /// </summary>
    private const int Reads = 300;

    /// <summary>Every name each computed property gave over many reads, by property.</summary>
    private static Dictionary<string, HashSet<string>> ReadComputedNames()
    {
        var names = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var property in typeof(Sound).GetProperties(BindingFlags.Public | BindingFlags.Static))
        {
            // A public static property of another type fails here, before the string cast in the
            // loop.
            Assert.Equal(typeof(string), property.PropertyType);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (var i = 0; i < Reads; i++)
            {
                seen.Add((string)property.GetValue(null)!);
            }

            names[property.Name] = seen;
        }

        return names;
    }

    private static List<string> Constants()
    {
        var constants = new List<string>();
        foreach (var field in typeof(Sound).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // IsLiteral keeps only const fields; GetRawConstantValue would throw on a static
            // readonly one.
            if (field is { IsLiteral: true } && field.FieldType == typeof(string))
            {
                var value = (string)field.GetRawConstantValue()!;
                // Each constant must spell its own name, so a slip in either shows up here.
                Assert.Equal(field.Name, value);
                constants.Add(value);
            }
        }

        return constants;
    }

    [Fact]
    public void Every_name_the_catalogue_gives_has_a_clip_in_the_sound_folder()
    {
        using var app = new AppHost();
        var all = new List<string>(Constants());
        Assert.Equal(26, all.Count);
        foreach (var (_, names) in ReadComputedNames())
        {
            all.AddRange(names);
        }

        var missing = new List<string>();
        foreach (var name in all)
        {
            if (AssetLocator.Default.Resolve(World.path_sound + name, [".wav"]) is null)
            {
                missing.Add(name);
            }
        }

        Assert.Empty(missing);
        // The sum is 26 constants, 10 music tracks, 5 blocks with 3 variants each and 5 camera
        // flashes, 56 in all. Block 6 adds nothing because it gives block 5's names.
        Assert.Equal(26 + 10 + 15 + 5, new HashSet<string>(all, StringComparer.Ordinal).Count);
    }

    [Fact]
    public void Computed_names_pick_uniformly_among_their_numbered_variants()
    {
        using var app = new AppHost();
        var names = ReadComputedNames();

        for (var block = 1; block <= 5; block++)
        {
            var prefix = $"sound_play_sfx_block{block}_destory";
            Assert.Equal([prefix + "0", prefix + "1", prefix + "2"], names[prefix].Order(StringComparer.Ordinal));
        }

        Assert.Equal(names["sound_play_sfx_block5_destory"], names["sound_play_sfx_block6_dsstory"]);
        Assert.DoesNotContain(names["sound_play_sfx_block6_dsstory"], n => n.Contains("block6", StringComparison.Ordinal));
        Assert.Equal(5, names["sound_gameover_sfx_cameraflash"].Count);
        Assert.All(names["sound_gameover_sfx_cameraflash"], n => Assert.Matches("^sound_gameover_sfx_cameraflash[0-4]$", n));
        Assert.Equal(10, names["sound_play_bgm"].Count);
    }

    [Theory]
    [InlineData(-3)]
    [InlineData(10)]
    [InlineData(1000)]
    public void A_stored_music_counter_out_of_range_starts_again_from_the_first_track(int stored)
    {
        using var app = new AppHost();
        Engine.Storage.Settings.SetInt("BgmCount", stored);
        using var log = Engine.Diagnostics.Log.Capture();

        // The first read turns the bad counter down, gives track 0 and stores 1; the second read
        // then goes on to track 1.
        Assert.Equal("sound_play_bgm0", Sound.sound_play_bgm);
        Assert.Equal(1, Data.BgmCount);
        Assert.Equal("sound_play_bgm1", Sound.sound_play_bgm);
        Assert.Contains(log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Warning);
    }

    [Fact]
    public void The_break_sound_variants_come_up_about_equally_often()
    {
        // With this many draws the accepted 600 either side is over seven spreads, so a fair pick
        // hardly ever fails, while a variant with a 36 percent share (about 10,800) would.
        const int Draws = 30_000;
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < Draws; i++)
        {
            var name = Sound.sound_play_sfx_block6_dsstory;
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }

        Assert.Equal(3, counts.Count);

        // Expected 10,000 each with a spread of about 82.
        Assert.All(counts.Values, count => Assert.InRange(count, 9_400, 10_600));
    }
}
