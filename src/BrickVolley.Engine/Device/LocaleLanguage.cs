/*
 * Turns locale names into SystemLanguage values by keeping only the part that names the language.
 * FromEnvironment picks a locale string from the environment and hands it to Parse, which strips
 * the encoding and modifier, splits the rest and looks the first part up in a fixed table. Chinese
 * takes a separate path through ChineseForm, because its result depends on the script or region as
 * well. Input that matches nothing ends as Unknown rather than an exception.
 */
namespace BrickVolley.Engine.Device;

/// <summary>Reads the user-interface language from a POSIX locale name such as "de_AT.UTF-8" or "zh-Hant-TW".</summary>
public static class LocaleLanguage
{
    /// <summary>
    /// Keys match in any letter case, so "DE" finds German. Several codes may share one value, as
    /// "nb", "nn" and "no" do. "zh" has no entry because Parse branches off before the lookup.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["no"] = SystemLanguage.Norwegian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sh"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>The language of a locale name; <see cref="SystemLanguage.Unknown"/> for "C", "POSIX", empty or unlisted ones.</summary>
    public static SystemLanguage Parse(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return SystemLanguage.Unknown;
        }

        // Drop the encoding and modifier ("de_DE.UTF-8@euro"), then split language, script and region.
        var name = locale.Trim();
        // The cut falls at whichever mark comes first: in "de_DE.UTF-8@euro" that is index 5,
        // which leaves "de_DE".
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            name = name[..cut];
        }

        var parts = name.Split(['_', '-'], StringSplitOptions.RemoveEmptyEntries);
        // Reached when nothing but separators or an encoding was given: ".UTF-8" is cut to an
        // empty name, and the split drops empty parts, so parts[0] would throw.
        if (parts.Length == 0)
        {
            return SystemLanguage.Unknown;
        }

        var language = parts[0];
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            return ChineseForm(parts);
        }

        return ByCode.TryGetValue(language, out var found) ? found : SystemLanguage.Unknown;
    }

    /// <summary>
    /// The language the process runs in: the first of LC_ALL, LC_MESSAGES and LANG that is set (the POSIX
    /// order for messages), else the first entry of LANGUAGE, else Unknown.
    /// </summary>
    public static SystemLanguage FromEnvironment(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        foreach (var variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = read(variable);
            if (!string.IsNullOrWhiteSpace(value))
            {
                var parsed = Parse(value);
                // Only an exact "C" or "POSIX" lets the search go on: LC_ALL=C with
                // LANG=de_DE.UTF-8 gives German. Any other unlisted value, "C.UTF-8" included,
                // ends it with Unknown, and LANGUAGE is not read.
                if (parsed != SystemLanguage.Unknown || (value != "C" && value != "POSIX"))
                {
                    return parsed;
                }
            }
        }

        var list = read("LANGUAGE");
        // LANGUAGE is a colon-separated list; "de:en" gives German, and later entries are not
        // tried even if the first is unlisted.
        return string.IsNullOrWhiteSpace(list) ? SystemLanguage.Unknown : Parse(list.Split(':')[0]);
    }

    private static SystemLanguage ChineseForm(string[] parts)
    {
        // Starts after the "zh" part and stops at the first part it recognises, so in "zh-Hant-CN"
        // the script wins over the region.
        for (var i = 1; i < parts.Length; i++)
        {
            switch (parts[i].ToUpperInvariant())
            {
                case "HANS":
                case "CN":
                case "SG":
                    return SystemLanguage.ChineseSimplified;
                case "HANT":
                case "TW":
                case "HK":
                case "MO":
                    return SystemLanguage.ChineseTraditional;
            }
        }

        // No listed script or region, as in plain "zh".
        return SystemLanguage.Chinese;
    }
}
