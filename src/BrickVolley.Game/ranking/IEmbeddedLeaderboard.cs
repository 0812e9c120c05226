namespace BrickVolley.Game.Ranking;

/// <summary>
/// A leaderboard server running inside the game, as <see cref="OnlineBoards"/> needs it. The executable supplies
/// the real one, so the game itself does not depend on the server library.
/// </summary>
public interface IEmbeddedLeaderboard
{
    /// <summary>Root address ending with "/", e.g. "http://127.0.0.1:40123/".</summary>
    string BaseAddress { get; }

    /// <summary>The leaderboard application key (16 letters and digits).</summary>
    string AppKey { get; }

    /// <summary>The launching service's application key.</summary>
    string LaunchingAppKey { get; }

    /// <summary>Full address of the geo-location answer.</summary>
    string GeoLocationAddress { get; }

    /// <summary>Full address of the UTC time answer.</summary>
    string ServerTimeAddress { get; }

    /// <summary>Stops taking requests and closes the boards' storage.</summary>
    Task StopAsync();
}
