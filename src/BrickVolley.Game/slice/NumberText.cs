using System.Globalization;

namespace BrickVolley.Game.Slice;

/// <summary>Cached texts of small numbers, so relabelling a box on every hit allocates nothing.</summary>
internal static class NumberText
{
    private static readonly string[] Cache = CreateCache(1000);

    public static string Of(int value) =>
        value >= 0 && value < Cache.Length ? Cache[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] CreateCache(int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
