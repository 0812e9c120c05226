/*
 * Exercises SettingsStore mostly against real files: a test sets typed values, writes them with
 * Flush or Save, then loads the same path into a second store, so its asserts see what reached the
 * disk and not the first store's memory. Damage is expected at two levels: a file that is bad as a
 * whole is moved aside and the store starts empty, while a single bad entry is dropped and its
 * neighbours kept. Tests that check warnings open Log.Capture before the call that should log.
 */
using System.Text.Json;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Storage;
using BrickVolley.TestKit;

namespace BrickVolley.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Keys that strain JSON escaping, UTF-8 and length. The round trip test prefixes them, so the
    /// empty key is stored there as "i:", "f:" and "s:", not bare.
    /// </summary>
    private static readonly string[] OddKeys =
    [
        "", " ", "best_score", "quote\"key", "back\\slash", "line\nbreak\ttab", "\u0001control", "<script>&amp;",
        "ключ", "键", "emoji 😀", "{\"json\":1}", "settings.json", new string('k', 2000),
    ];

    /// <summary>
    /// Values that a careless conversion to text would change: negative zero, the extremes, and
    /// subnormals such as float.Epsilon and 3.4e-39f. 16777217 is 2^24 + 1, which a float cannot
    /// hold, so that literal is already 16777216 before it is stored.
    /// </summary>
    private static readonly float[] ExactFloats =
    [
        0f, -0f, 0.1f, 1f / 3f, -2.5f, float.MaxValue, float.MinValue, float.Epsilon, 1.17549435E-38f, 123456.789f,
        16777217f, 3.4e-39f,
    ];

    private static readonly string[] OddTexts =
    [
        "", "plain", "multi\nline\r\n", "quote \" and \\ backslash", "\u0000nul", "日本語 ✓ 😀", new string('v', 100_000),
    ];

    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so no case sees
    /// another's files.
    /// </summary>
    private readonly TempFolder _folder = new();

    private string SettingsPath => _folder.File("settings.json");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_of_all_types_with_odd_keys_survive_a_real_file_exactly()
    {
        var store = SettingsStore.Load(SettingsPath);
        for (var i = 0; i < OddKeys.Length; i++)
        {
            // A key holds one type at a time, so the prefixes keep the three entries for one odd
            // key from replacing each other. Even indexes count up from int.MinValue and odd ones
            // down from int.MaxValue: 0 gives -2147483648, 1 gives 2147483646.
            store.SetInt("i:" + OddKeys[i], i % 2 == 0 ? int.MinValue + i : int.MaxValue - i);
            // The arrays differ in length (14 keys, 12 floats, 7 texts), so the remainder wraps
            // round: key 12 takes float 0 and text 5.
            store.SetFloat("f:" + OddKeys[i], ExactFloats[i % ExactFloats.Length]);
            store.SetString("s:" + OddKeys[i], OddTexts[i % OddTexts.Length]);
        }

        for (var i = 0; i < ExactFloats.Length; i++)
        {
            store.SetFloat("exact " + i, ExactFloats[i]);
        }

        Assert.True(store.Flush());

        var reloaded = SettingsStore.Load(SettingsPath);
        // 14 keys times 3 types plus 12 exact floats makes 54 entries; a lost or merged key would
        // show here.
        Assert.Equal(store.Count, reloaded.Count);
        for (var i = 0; i < OddKeys.Length; i++)
        {
            Assert.Equal(store.GetInt("i:" + OddKeys[i]), reloaded.GetInt("i:" + OddKeys[i]));
            // Compared as bits because 0f equals -0f as a float, so a lost sign would otherwise
            // pass.
            Assert.Equal(Bits(store.GetFloat("f:" + OddKeys[i])), Bits(reloaded.GetFloat("f:" + OddKeys[i])));
            Assert.Equal(store.GetString("s:" + OddKeys[i]), reloaded.GetString("s:" + OddKeys[i]));
        }

        for (var i = 0; i < ExactFloats.Length; i++)
        {
            // The 99f default keeps a missing entry from passing for the stored 0f.
            Assert.Equal(Bits(ExactFloats[i]), Bits(reloaded.GetFloat("exact " + i, 99f)));
        }
    }

    [Fact]
    public void File_is_readable_versioned_json_with_one_section_per_type()
    {
        var store = SettingsStore.Load(SettingsPath);
        store.SetInt("bestScore", 1200);
        store.SetFloat("volume", 0.75f);
        store.SetString("name", "Zoë");
        store.Flush();

        var text = File.ReadAllText(SettingsPath);
        Assert.Contains('\n', text);
        Assert.Contains("Zoë", text, StringComparison.Ordinal);
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        Assert.Equal(1200, root.GetProperty("ints").GetProperty("bestScore").GetInt32());
        Assert.Equal(0.75f, root.GetProperty("floats").GetProperty("volume").GetSingle());
        Assert.Equal("Zoë", root.GetProperty("strings").GetProperty("name").GetString());
    }

    [Fact]
    public void Absent_keys_and_keys_of_another_type_read_as_the_default()
    {
        var store = SettingsStore.InMemory();
        store.SetInt("count", 3);
        store.SetString("label", "x");

        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(0f, store.GetFloat("missing"));
        Assert.Equal(2.5f, store.GetFloat("missing", 2.5f));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal("dflt", store.GetString("missing", "dflt"));

        // There is no conversion between types: the int 3 does not read as 3f or "3", and the
        // caller's default comes back instead.
        Assert.Equal(1.5f, store.GetFloat("count", 1.5f));
        Assert.Equal("dflt", store.GetString("count", "dflt"));
        Assert.Equal(-1, store.GetInt("label", -1));
    }

    [Fact]
    public void Setting_a_key_with_another_type_replaces_it_on_disk_too()
    {
        var store = SettingsStore.Load(SettingsPath);
        store.SetInt("level", 4);
        store.Flush();
        store.SetString("level", "four");
        store.Flush();

        var reloaded = SettingsStore.Load(SettingsPath);
        Assert.Equal(SettingKind.String, reloaded.KindOf("level"));
        Assert.Equal("four", reloaded.GetString("level"));
        Assert.Equal(-1, reloaded.GetInt("level", -1));
        // A count of 1 shows that the int entry left the file when the string took its key, so
        // "level" does not stand in two sections.
        Assert.Equal(1, reloaded.Count);
    }

    [Fact]
    public void Deleting_keys_persists()
    {
        var store = SettingsStore.Load(SettingsPath);
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");
        store.Flush();

        store.DeleteKey("b");
        store.DeleteKey("never there");
        store.Flush();
        var afterDelete = SettingsStore.Load(SettingsPath);
        Assert.True(afterDelete.HasKey("a"));
        Assert.False(afterDelete.HasKey("b"));
        Assert.True(afterDelete.HasKey("c"));

        afterDelete.DeleteAll();
        afterDelete.Flush();
        Assert.Equal(0, SettingsStore.Load(SettingsPath).Count);
    }

    [Fact]
    public void Flush_writes_only_real_changes_and_Save_writes_regardless()
    {
        var store = SettingsStore.Load(SettingsPath);
        store.SetInt("score", 10);
        Assert.True(store.IsDirty);
        Assert.True(store.Flush());
        Assert.False(store.IsDirty);

        // Remove the file behind the store's back: only a write can bring it back.
        File.Delete(SettingsPath);
        // Setting the value already held and deleting an absent key both leave the store clean.
        // Flush then reports success without writing, so the deleted file stays away.
        store.SetInt("score", 10);
        store.DeleteKey("absent");
        Assert.False(store.IsDirty);
        Assert.True(store.Flush());
        Assert.False(File.Exists(SettingsPath));

        store.SetFloat("zero", 0f);
        store.Flush();
        // 0f == -0f is true in C#, so a store that compared values with == would miss this change;
        // the sign counts as a difference.
        store.SetFloat("zero", -0f);
        Assert.True(store.IsDirty);

        File.Delete(SettingsPath);
        Assert.True(store.Save());
        // The file was gone, so finding the score again shows that Save writes the whole contents
        // and not just the latest change.
        Assert.Equal(10, SettingsStore.Load(SettingsPath).GetInt("score"));
    }

    [Fact]
    public void Saves_leave_no_temp_file_and_a_stale_one_from_a_killed_run_does_no_harm()
    {
        // The stale temp file stands where there is no settings file yet; Load must not take it
        // for the settings, and the saves must still get through.
        File.WriteAllText(SettingsPath + ".tmp", "{ half writ");
        var store = SettingsStore.Load(SettingsPath);
        for (var i = 0; i < 5; i++)
        {
            store.SetInt("round", i);
            Assert.True(store.Flush());
        }

        // The listing covers the whole folder, so the stale temp file has to be gone as well as
        // those of the five saves.
        Assert.Equal(["settings.json"], _folder.List());
        Assert.Equal(4, SettingsStore.Load(SettingsPath).GetInt("round"));
    }

    [Fact]
    public void Missing_folder_is_created_on_first_save()
    {
        var path = _folder.File("deep", "er", "settings.json");
        var store = SettingsStore.Load(path);
        store.SetString("k", "v");

        Assert.True(store.Flush());
        Assert.Equal("v", SettingsStore.Load(path).GetString("k"));
    }

    /// <summary>
    /// Contents that condemn the whole file: broken syntax, a wrong root or section type, a version
    /// other than the number 1, or text that is not valid Unicode. In the UTF-8 row, 0xC3 opens a
    /// two-byte sequence that 0x28 cannot continue. The "too deep" row nests 101 levels, the object
    /// and 100 arrays, under a key that means nothing to the store.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "empty", [] },
        { "bad JSON", "{ \"version\": 1, "u8.ToArray() },
        { "truncated", "{\n  \"version\": 1,\n  \"ints\": {\n    \"best\": 12"u8.ToArray() },
        { "array root", "[1, 2, 3]"u8.ToArray() },
        { "number root", "42"u8.ToArray() },
        { "null root", "null"u8.ToArray() },
        { "section is an array", "{\"version\":1,\"ints\":[1,2]}"u8.ToArray() },
        { "section is a string", "{\"version\":1,\"strings\":\"abc\"}"u8.ToArray() },
        { "version is text", "{\"version\":\"1\",\"ints\":{}}"u8.ToArray() },
        { "no version", "{\"ints\":{\"a\":1}}"u8.ToArray() },
        { "future version", "{\"version\":2,\"ints\":{\"a\":1}}"u8.ToArray() },
        { "bare NaN", "{\"version\":1,\"floats\":{\"x\":NaN}}"u8.ToArray() },
        { "invalid UTF-8", [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}'] },
        { "lone surrogate key", "{\"version\":1,\"ints\":{\"\\uD800\":1}}"u8.ToArray() },
        { "binary noise", [0x00, 0xFF, 0x13, 0x37, 0x00, 0x01] },
        { "too deep", System.Text.Encoding.UTF8.GetBytes("{\"version\":1,\"x\":" + new string('[', 100) + new string(']', 100) + "}") },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void Corrupt_file_is_kept_aside_logged_and_replaced_by_defaults(string what, byte[] content)
    {
        File.WriteAllBytes(SettingsPath, content);
        using var capture = Log.Capture();

        var store = SettingsStore.Load(SettingsPath);

        Assert.True(store.Count == 0, what);
        Assert.True(capture.Contains(LogLevel.Warning, SettingsPath), what + ": no warning naming the file");
        var keptAside = Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(keptAside));
        // The bad file is moved, not copied, so the next save starts from a free path and cannot
        // overwrite the evidence.
        Assert.False(File.Exists(SettingsPath));

        store.SetInt("fresh", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, SettingsStore.Load(SettingsPath).GetInt("fresh"));
        Assert.Equal(content, File.ReadAllBytes(keptAside));
    }

    [Fact]
    public void Second_corruption_in_the_same_second_gets_its_own_kept_copy()
    {
        File.WriteAllText(SettingsPath, "first");
        // This Load moves the first bad file away, so the write below creates a new file and the
        // second Load needs another name to keep it under.
        SettingsStore.Load(SettingsPath);
        File.WriteAllText(SettingsPath, "second");
        SettingsStore.Load(SettingsPath);

        // Directory.GetFiles promises no order, so the contents are sorted before they are
        // compared.
        var kept = Directory.GetFiles(_folder.Path, "settings.json.corrupt-*").Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void Oversized_file_is_kept_aside_without_being_parsed()
    {
        using (var stream = File.Create(SettingsPath))
        {
            // One byte over 16 MiB, that is 16777217 bytes. The block closes the stream before
            // Load opens the file.
            stream.SetLength(16 * 1024 * 1024 + 1);
        }

        using var capture = Log.Capture();
        var store = SettingsStore.Load(SettingsPath);

        Assert.Equal(0, store.Count);
        // Zero bytes would fail as JSON too, so only the wording of the warning shows that the
        // size was the reason.
        Assert.True(capture.Contains(LogLevel.Warning, "more than a settings file can be"));
        Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.corrupt-*"));
    }

    [Fact]
    public void Bad_entries_are_dropped_with_a_warning_and_the_rest_kept()
    {
        // The comment and the trailing commas must be accepted, as strict JSON would reject the
        // whole file. 10000000000 is above int.MaxValue (2147483647), and -1e39 lies beyond the
        // float range of about ±3.4e38.
        File.WriteAllText(SettingsPath, """
            {
              // players edit this file by hand
              "version": 1,
              "ints": { "good": 5, "text": "x", "fraction": 1.5, "huge": 10000000000, "none": null, "shared": 1 },
              "floats": { "volume": 0.25, "word": "NaN", "object": {}, "whole": 3, "shared": 2.0, "beyond": -1e39 },
              "strings": { "name": "Ann", "number": 7, "list": ["a"], "shared": "three" },
              "extra": "ignored",
            }
            """);
        using var capture = Log.Capture();

        var store = SettingsStore.Load(SettingsPath);

        Assert.Equal(5, store.GetInt("good"));
        Assert.Equal(0.25f, store.GetFloat("volume"));
        Assert.Equal(3f, store.GetFloat("whole"));
        Assert.Equal("Ann", store.GetString("name"));
        // "shared" stands in all three sections; one entry survives, the float, and the clash is
        // warned about. With good, volume, whole and name that makes the 5 counted below.
        Assert.Equal(SettingKind.Float, store.KindOf("shared"));
        Assert.Equal(5, store.Count);
        // The quotes are part of the search, so a key such as 'text' is not found by chance in the
        // wording of another warning.
        foreach (var key in new[] { "'text'", "'fraction'", "'huge'", "'none'", "'word'", "'object'", "'beyond'", "'number'", "'list'", "'shared'" })
        {
            Assert.True(capture.Contains(LogLevel.Warning, key), "no warning for " + key);
        }

        Assert.Empty(Directory.GetFiles(_folder.Path, "settings.json.corrupt-*"));
    }

    [Fact]
    public void A_flood_of_bad_entries_is_summarised_rather_than_logged_one_by_one()
    {
        var ints = string.Join(",", Enumerable.Range(0, 500).Select(i => "\"k" + i + "\":\"bad\""));
        File.WriteAllText(SettingsPath, "{\"version\":1,\"ints\":{" + ints + ",\"ok\":1}}");
        using var capture = Log.Capture();

        var store = SettingsStore.Load(SettingsPath);

        Assert.Equal(1, store.GetInt("ok"));
        Assert.InRange(capture.Entries.Count, 2, 20);
        // 500 bad entries less the 490 summed up leaves ten reported singly. "ok" comes after them
        // all and is still read, so the limit applies to the logging and not to the parsing.
        Assert.True(capture.Contains(LogLevel.Warning, "490 more bad entries"));
    }

    /// <summary>
    /// The float is used only by the "float" rows; the 0f in the others just fills the parameter.
    /// </summary>
    [Theory]
    [InlineData("float", float.NaN)]
    [InlineData("float", float.PositiveInfinity)]
    [InlineData("float", float.NegativeInfinity)]
    [InlineData("text", 0f)]
    [InlineData("key", 0f)]
    public void Values_the_file_cannot_hold_are_refused_with_a_warning(string what, float badFloat)
    {
        var store = SettingsStore.Load(SettingsPath);
        store.SetFloat("speed", 1.5f);
        store.SetString("name", "Ann");
        // Flushing first leaves the store clean, so IsDirty staying false below proves that the
        // refused value changed nothing.
        store.Flush();
        using var capture = Log.Capture();

        switch (what)
        {
            case "float":
                store.SetFloat("speed", badFloat);
                break;
            case "text":
                // Half of a surrogate pair has no UTF-8 form, just as NaN and the infinities have
                // no JSON number; the key below has the same flaw with the other half.
                store.SetString("name", "broken \uD800 text");
                break;
            default:
                store.SetInt("key \uDC00", 1);
                break;
        }

        Assert.Equal(LogLevel.Warning, Assert.Single(capture.Entries).Level);
        Assert.False(store.IsDirty);
        Assert.Equal(1.5f, store.GetFloat("speed"));
        Assert.Equal("Ann", store.GetString("name"));
        // Still two entries, so the refused key was not added either.
        Assert.Equal(2, store.Count);
    }

    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);
}
