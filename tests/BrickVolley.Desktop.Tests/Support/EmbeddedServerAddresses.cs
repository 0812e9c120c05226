using BrickVolley.Game.Ranking;
using BrickVolley.Leaderboard;

namespace BrickVolley.Desktop.Tests.Support;

/// <summary>The game's online addresses pointed at every service of one embedded server, as the executable points them.</summary>
internal static class EmbeddedServerAddresses
{
    public static OnlineAddresses Of(EmbeddedLeaderboardServer server) => new()
    {
        LeaderboardHost = server.BaseAddress,
        LeaderboardAppKey = server.AppKey,
        LaunchingHost = server.BaseAddress,
        LaunchingAppKey = server.LaunchingAppKey,
        GeoLocationUrl = server.GeoLocationAddress,
        ServerTimeUrl = server.ServerTimeAddress,
    };
}
