using BrickVolley.Engine.Hosting;
using BrickVolley.Game.Play.Record;
using BrickVolley.Game.Shell;

namespace BrickVolley.Game.Play.Autoplay;

/// <summary>
/// One autoplayed game on a seed chosen elsewhere (a server's game ticket), for what needs real records of given
/// seeds: the server's tests and benchmarks of verified games.
/// </summary>
public static class AutoPlayRecords
{
    /// <summary>
    /// Plays one game whose field follows <paramref name="gameSeed"/>, the bot choosing its aims from
    /// <paramref name="options"/>' seed, on a headless host of its own; the encoded record, or null when the game
    /// was capped (it has none). Safe on many threads at once.
    /// </summary>
    public static byte[]? Play(int gameSeed, AutoPlayOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        using var host = new HeadlessHost();
        GameScenes.Register(host.Context);
        using var current = host.Context.MakeCurrent();
        var player = new AutoPlayer(host, options);
        GameRandom.SetNextGameSeed(gameSeed);
        var game = player.PlayGame();
        return game.Record is { } record ? GameRecordWriter.Encode(record) : null;
    }
}
