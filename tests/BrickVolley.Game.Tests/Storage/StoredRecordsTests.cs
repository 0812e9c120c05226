/*
 * Checks the values the game keeps between runs, and the language codes and number texts World
 * derives. Most storage tests start from a fresh AppHost, write on one side (the raw Settings keys
 * or the typed properties of Data, World and BoolPrefs) and read on the other, so key names,
 * defaults and range rules are all pinned down. The language tests are plain mappings and need no
 * host.
 */
using System.Globalization;
using BrickVolley.Engine.Device;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Storage;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.Support;

namespace BrickVolley.Game.Tests.Storage;

public sealed class StoredRecordsTests
{
    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        using var app = new AppHost();

        Assert.Equal(
            [0, 0, 0, 0, 0, 0],
            new[] { Data.BestScore, Data.BestTurn, Data.Save_Turn, Data.Save_Score, Data.BgmCount, Data.ReviewCount });
        // Volumes default to full and not to 0, so a missing key must be told apart from a stored
        // zero.
        Assert.Equal(1f, World.VolumeEffect);
        Assert.Equal(1f, World.VolumeMusic);
        Assert.Equal("us", Data.CountryCode);
        Assert.Equal(string.Empty, Data.NickName);
        Assert.False(Data.ReviewSuccess);
        Assert.False(World.EULA);
    }

    [Fact]
    public void Records_are_written_to_their_keys_at_once()
    {
        using var app = new AppHost();
        Data.BestScore = 1200;
        Data.BestTurn = 87;
        Data.Save_Turn = 43;
        Data.Save_Score = 600;
        Data.CountryCode = "kr";
        Data.NickName = "Ann";
        World.VolumeEffect = 0.25f;
        World.VolumeMusic = 0.5f;

        // Reads the raw store and not the properties, so a value held only in a property would
        // fail. It also fixes the key names: renaming one would cut players off from records
        // already saved under it.
        var stored = Settings.Store;
        Assert.Equal((1200, 87, 43, 600), (stored.GetInt("BestScore"), stored.GetInt("BestTurn"), stored.GetInt("Save_Turn"), stored.GetInt("Save_Score")));
        Assert.Equal(("kr", "Ann"), (stored.GetString("CountryCode"), stored.GetString("NickName")));
        Assert.Equal((0.25f, 0.5f), (stored.GetFloat("VolumeEffect"), stored.GetFloat("VolumeMusic")));
    }

    [Fact]
    public void A_volume_beyond_float_range_loses_only_itself_and_the_records_survive()
    {
        using var app = new AppHost();
        var path = Path.Combine(app.Folder, "records.json");
        // 1e39 is valid JSON but above the largest float, about 3.4e38, so this one entry cannot
        // be held while its neighbours can.
        File.WriteAllText(path, """{"version":1,"ints":{"BestScore":5000,"BestTurn":120},"floats":{"VolumeMusic":1e39,"VolumeEffect":0.5}}""");
        // Started before UseFile so that a warning given while the file is being read is caught.
        using var capture = Log.Capture();

        Settings.UseFile(path);

        Assert.Equal((5000, 120), (Data.BestScore, Data.BestTurn));
        Assert.Equal((1f, 0.5f), (World.VolumeMusic, World.VolumeEffect));
        Assert.True(capture.Contains(LogLevel.Warning, "'VolumeMusic'"), "the dropped volume was not named");
        // No copy marked corrupt may appear, because the file as a whole is still accepted.
        Assert.Empty(Directory.GetFiles(app.Folder, "records.json.corrupt-*"));
    }

    /// <summary>
    /// The columns are the key, the integer to store and the value the game must then show. Volume
    /// rows ignore the integer, and the test picks the stored float from the expected value.
    /// </summary>
    public static TheoryData<string, int, float> OutOfRangeStoredValues => new()
    {
        { "BestScore", int.MinValue, 0f },
        { "BestTurn", -1, 0f },
        { "Save_Turn", -40, 0f },
        { "Save_Score", -5, 0f },
        { "ReviewCount", -2, 0f },
        { "VolumeMusic", 0, 1f },
        { "VolumeEffect", 0, 0f },
    };

    [Theory]
    [MemberData(nameof(OutOfRangeStoredValues))]
    public void Out_of_range_stored_values_read_as_what_the_game_can_show_with_one_warning(string key, int storedInt, float shownFloat)
    {
        using var app = new AppHost();
        var isVolume = key.StartsWith("Volume", StringComparison.Ordinal);
        if (isVolume)
        {
            // An expected 0 stores -0.5, which must be raised to 0; an expected 1 stores 7, which
            // must be lowered to 1.
            Settings.SetFloat(key, shownFloat == 0f ? -0.5f : 7f);
        }
        else
        {
            Settings.SetInt(key, storedInt);
        }

        // Starts after the bad value is stored, so only the reads are observed. Three reads must
        // leave a single log entry, which means the warning is given once and not on each read.
        using var capture = Log.Capture();
        var reads = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            reads.Add(key switch
            {
                "BestScore" => Data.BestScore,
                "BestTurn" => Data.BestTurn,
                "Save_Turn" => Data.Save_Turn,
                "Save_Score" => Data.Save_Score,
                "ReviewCount" => Data.ReviewCount,
                "VolumeMusic" => World.VolumeMusic,
                _ => World.VolumeEffect,
            });
        }

        Assert.All(reads, value => Assert.Equal(shownFloat, value));
        var warning = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(key, warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The setter decides by the count already stored, not by the one being written: stored 8 and
    /// written 9 gives 9, but stored 9 gives 0 whether 10 or 3 is written.
    /// </summary>
    [Theory]
    [InlineData(9, 10, 0)]
    [InlineData(3, 5, 5)]
    [InlineData(8, 9, 9)]
    [InlineData(9, 3, 0)]
    [InlineData(0, 1, 1)]
    public void The_music_counter_stores_the_value_only_while_the_stored_count_is_below_nine(int stored, int written, int expected)
    {
        using var app = new AppHost();
        Settings.SetInt("BgmCount", stored);
        Data.BgmCount = written;
        Assert.Equal(expected, Settings.GetInt("BgmCount"));
    }

    /// <summary>
    /// Reading sound_play_bgm has a side effect: it returns the track for the current count and
    /// then moves the count on. At 9 it gives track 9 and leaves 0; the next read gives track 0 and
    /// leaves 1, which is why the walk below starts at track 1. Eleven reads pass the wrap once
    /// more and end on track 1 again.
    /// </summary>
    [Fact]
    public void Reading_the_play_music_walks_the_ten_tracks_and_wraps_from_nine_to_zero()
    {
        using var app = new AppHost();
        Settings.SetInt("BgmCount", 9);
        Assert.Equal("sound_play_bgm9", Sound.sound_play_bgm);
        Assert.Equal(0, Data.BgmCount);
        Assert.Equal("sound_play_bgm0", Sound.sound_play_bgm);

        var walk = new List<string>();
        for (var i = 0; i < 11; i++)
        {
            walk.Add(Sound.sound_play_bgm);
        }

        Assert.Equal(
            ["sound_play_bgm1", "sound_play_bgm2", "sound_play_bgm3", "sound_play_bgm4", "sound_play_bgm5", "sound_play_bgm6",
             "sound_play_bgm7", "sound_play_bgm8", "sound_play_bgm9", "sound_play_bgm0", "sound_play_bgm1"],
            walk);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_boolean_is_true_only_when_its_integer_is_exactly_one(int stored, bool expected)
    {
        using var app = new AppHost();
        // Read before anything is stored, so a missing key must count as false.
        Assert.False(BoolPrefs.GetBool("EULA"));
        Settings.SetInt("EULA", stored);
        Settings.SetInt("ReviewSuccess", stored);
        Assert.Equal(expected, World.EULA);
        Assert.Equal(expected, Data.ReviewSuccess);

        // Writes the opposite of what was read, so both directions are covered: a stored 1 reads
        // true and is replaced by 0, while a stored 2 reads false and is replaced by 1.
        BoolPrefs.SetBool("EULA", !expected);
        Assert.Equal(expected ? 0 : 1, Settings.GetInt("EULA"));
    }

    /// <summary>
    /// The comparison is case-sensitive, and that matters here: English gives "us", while "US" is
    /// the answer for the two specific Chinese variants and for numbers cast from outside the
    /// mapping. Unknown has a code of its own, "un", and does not fall back to "US".
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, "US")]
    [InlineData(SystemLanguage.ChineseTraditional, "US")]
    [InlineData(SystemLanguage.Chinese, "zh")]
    [InlineData(SystemLanguage.Korean, "kr")]
    [InlineData(SystemLanguage.English, "us")]
    [InlineData(SystemLanguage.Japanese, "jp")]
    [InlineData(SystemLanguage.Hebrew, "iw")]
    [InlineData(SystemLanguage.Indonesian, "in")]
    [InlineData(SystemLanguage.Belarusian, "by")]
    [InlineData(SystemLanguage.SerboCroatian, "sh")]
    [InlineData(SystemLanguage.Afrikaans, "af")]
    [InlineData(SystemLanguage.Vietnamese, "vi")]
    [InlineData(SystemLanguage.Unknown, "un")]
    [InlineData((SystemLanguage)43, "US")]
    [InlineData((SystemLanguage)1000, "US")]
    [InlineData((SystemLanguage)(-1), "US")]
    public void Language_numbers_map_to_country_codes(SystemLanguage language, string expected)
    {
        Assert.Equal(expected, World.GetSystemLanguageLetter(language));
    }

    /// <summary>
    /// Two steps are chained: Parse turns the locale name into a SystemLanguage, which is then
    /// mapped to a code. For Chinese the region or script matters, so zh_CN gives "US" but a bare
    /// zh gives "zh"; en_GB and de_AT simply follow their language. Encoding and modifier suffixes
    /// have no effect.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", "US")]
    [InlineData("zh_TW.UTF-8", "US")]
    [InlineData("zh-Hant-HK", "US")]
    [InlineData("zh", "zh")]
    [InlineData("ko_KR.UTF-8", "kr")]
    [InlineData("en_GB.UTF-8", "us")]
    [InlineData("de_AT.UTF-8@euro", "de")]
    [InlineData("C", "un")]
    public void A_desktop_locale_name_gives_the_code_through_its_language_number(string locale, string expected)
    {
        Assert.Equal(expected, World.GetSystemLanguageLetter(LocaleLanguage.Parse(locale)));
    }

    [Theory]
    [InlineData(",", 0, "0")]
    [InlineData(",", -5, "-5")]
    [InlineData(",", 1234567, "1,234,567")]
    [InlineData(",", 9999, "9,999")]
    [InlineData(",", int.MinValue, "-2,147,483,648")]
    [InlineData(".", 1234567, "1.234.567")]
    [InlineData(".", 9999, "9.999")]
    public void Counts_show_group_separators_of_the_current_culture_and_no_decimals(string separator, int number, string expected)
    {
        // The remembered texts belong to the running engine.
        using var app = new AppHost();
        // The current culture belongs to the thread, so it is put back in the finally block;
        // otherwise later tests on this thread would format with the separator set here.
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // Two cultures in turn on one thread: remembered texts must follow the culture.
            CultureInfo.CurrentCulture = Grouped(separator == "," ? "." : ",");
            // Formats the same number under the other separator first. A text remembered without
            // regard to culture would then come back as 1.234.567 where 1,234,567 is expected.
            _ = World.ChangeCountFormat(number);
            CultureInfo.CurrentCulture = Grouped(separator);
            Assert.Equal(expected, World.ChangeCountFormat(number));
            // From 0 to 9,999 two calls must return the very same string object, which shows that
            // the text is remembered. Negative and larger numbers are checked by value alone.
            if (number is >= 0 and < 10_000)
            {
                Assert.Same(World.ChangeCountFormat(number), World.ChangeCountFormat(number));
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>The invariant culture with another group separator (the test host has no culture data).</summary>
    private static CultureInfo Grouped(string separator)
    {
        // InvariantCulture is read-only and would throw if its separator were set. Clone gives a
        // writable copy, so the shared culture stays unchanged.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberGroupSeparator = separator;
        return culture;
    }
}
