using System.Globalization;

namespace BrickVolley.Game.PlayUi;

/// <summary>The ball-count label's texts ("x{0}"), made once per count, since the label changes after every ball that leaves.</summary>
internal static class BallCountText
{
    private const int Cached = 1000;
    private static readonly string?[] Texts = new string?[Cached];

    public static string Of(int count)
    {
        if (count < 0 || count >= Cached)
        {
            return string.Format(CultureInfo.InvariantCulture, "x{0}", count);
        }

        return Texts[count] ??= string.Format(CultureInfo.InvariantCulture, "x{0}", count);
    }
}
