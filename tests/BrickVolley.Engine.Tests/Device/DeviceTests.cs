/*
 * Checks what the engine reports about the device and asks of it: the language, a stable
 * identifier, opening web addresses and quitting. Language tests pass locale names or a fake
 * environment to LocaleLanguage. The identifier test works on real files in a temporary folder,
 * and the last test replaces the host's URL opener with one that only records.
 */
using BrickVolley.Engine.Device;
using BrickVolley.Engine.Hosting;

namespace BrickVolley.Engine.Tests.Device;

public sealed class DeviceTests
{
    /// <summary>
    /// The cases cover '_' and '-' as separators, ignored suffixes such as ".UTF-8@euro", and
    /// Chinese, where the region or script picks the variant and a bare "zh" stays general.
    /// Unsupported, empty or malformed names give Unknown instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("de_AT.UTF-8@euro", SystemLanguage.German)]
    [InlineData("ko_KR", SystemLanguage.Korean)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("he_IL", SystemLanguage.Hebrew)]
    [InlineData("sr_RS", SystemLanguage.SerboCroatian)]
    [InlineData("hi_IN", SystemLanguage.Unknown)]
    [InlineData("C", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    [InlineData("_", SystemLanguage.Unknown)]
    public void Locale_names_map_to_languages(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, LocaleLanguage.Parse(locale));

    [Fact]
    public void Environment_follows_the_posix_order_and_skips_the_plain_c_locale()
    {
        // LC_ALL is the plain "C" and LC_MESSAGES is unset, so both are passed over and LANG
        // decides, ahead of LANGUAGE.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = "C", ["LC_MESSAGES"] = null, ["LANG"] = "fr_FR.UTF-8", ["LANGUAGE"] = "ja:en" };
        // The lookup is passed in as a delegate, so the test doesn't change the real process
        // environment.
        Assert.Equal(SystemLanguage.French, LocaleLanguage.FromEnvironment(k => env.GetValueOrDefault(k)));
        env["LANG"] = null;
        // With LANG gone, LANGUAGE is used. It is a colon-separated list, and the first entry,
        // "ja", wins.
        Assert.Equal(SystemLanguage.Japanese, LocaleLanguage.FromEnvironment(k => env.GetValueOrDefault(k)));
        // A real locale in LC_ALL overrides the LANGUAGE value that is still set.
        env["LC_ALL"] = "pt_BR";
        Assert.Equal(SystemLanguage.Portuguese, LocaleLanguage.FromEnvironment(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void The_identifier_is_stable_and_does_not_reveal_the_machine_id()
    {
        var folder = Directory.CreateTempSubdirectory("bv-device-");
        try
        {
            var machineId = Path.Combine(folder.FullName, "machine-id");
            File.WriteAllText(machineId, "0123456789abcdef0123456789abcdef\n");
            // Only the path is built here; the folder isn't created, so ComputeIdentifier has to
            // create it before it can store an identifier.
            var data = Path.Combine(folder.FullName, "data");
            var first = DeviceInfo.ComputeIdentifier(data, machineId);
            Assert.Equal(first, DeviceInfo.ComputeIdentifier(data, machineId));
            Assert.Matches("^[0-9a-f]{32}$", first);
            // Looks for half of the machine id, so even a partial copy in the result would fail.
            Assert.DoesNotContain("0123456789abcdef", first, StringComparison.Ordinal);

            // Without a machine id a random one is kept in the data folder and read back next run.
            var missing = Path.Combine(folder.FullName, "none");
            var stored = DeviceInfo.ComputeIdentifier(data, missing);
            Assert.NotEqual(first, stored);
            Assert.Equal(stored, DeviceInfo.ComputeIdentifier(data, missing));
            // The file holds exactly the identifier, with no trailing newline.
            Assert.Equal(stored, File.ReadAllText(Path.Combine(data, "device-id")));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf /", false)]
    [InlineData("", false)]
    public void Only_web_addresses_reach_the_opener_and_quit_is_a_request(string url, bool opened)
    {
        using var host = new HeadlessHost();
        var seen = new List<Uri>();
        // Stands in for the host's opener, so no browser starts. Its true result is what OpenUrl
        // returns for an accepted address; for the others it must not be called at all.
        host.Context.UrlOpener = uri =>
        {
            seen.Add(uri);
            return true;
        };
        Assert.Equal(opened, Application.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, seen.Count);

        Assert.False(host.Context.QuitRequested);
        // Only sets a flag on the host's context and returns, so the test process carries on.
        Application.Quit();
        Assert.True(host.Context.QuitRequested);
    }
}
