using System.Globalization;

namespace BrickVolley.Leaderboard.Web;

/// <summary>
/// Where the pages link a verified row's game record: "/records/{factor}/{publicId}" (and "?cycle=previous"), the
/// same bytes as the protocol's record route, under the pages' own address with no app key in it.
/// </summary>
public static class RecordPages
{
    public const string Route = "/records/{factor}/{publicId}";

    public static string PathOf(int factor, string publicId, CycleChoice cycle) =>
        "/records/" + factor.ToString(CultureInfo.InvariantCulture) + "/" + publicId + (cycle == CycleChoice.Previous ? "?cycle=previous" : "");
}
