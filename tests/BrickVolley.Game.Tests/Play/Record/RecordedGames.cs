using BrickVolley.Engine.Hosting;
using BrickVolley.Game.Play;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Play.Record;
using BrickVolley.Game.Shell;

namespace BrickVolley.Game.Tests.Play.Record;

/// <summary>Autoplayed games and their records, made once per test run and shared (a game takes a second or so).</summary>
public static class RecordedGames
{
    private static readonly Lazy<IReadOnlyList<GameRecord>> Games = new(() => Play(3, seed: 4242));

    /// <summary>Three whole autoplayed games: the first two take the continue, the third declines it.</summary>
    public static IReadOnlyList<GameRecord> All => Games.Value;

    public static GameRecord First => All[0];

    /// <summary>Plays <paramref name="count"/> games on one host and returns their records.</summary>
    public static IReadOnlyList<GameRecord> Play(int count, int seed, int declineFrom = 2)
    {
        var records = new List<GameRecord>();
        using var host = new HeadlessHost();
        GameScenes.Register(host.Context);
        using var current = host.Context.MakeCurrent();
        GameRecordLog.Of(host.Context).Added = records.Add;
        for (var i = 0; i < count; i++)
        {
            var player = new AutoPlayer(host, new AutoPlayOptions(seed + i, TakeContinue: i < declineFrom));
            player.PlayGame();
        }

        return records;
    }

    /// <summary>
    /// The game's state where a replay stands: turn, score, balls, launcher, every cell and its number, and the tick.
    /// </summary>
    public static ulong StateHash()
    {
        var hash = 14695981039346656037UL;
        void Add(int value)
        {
            for (var i = 0; i < 4; i++)
            {
                hash = (hash ^ (byte)(value >> (8 * i))) * 1099511628211UL;
            }
        }

        var game = CtrGame.instance!;
        var player = Player.instance!;
        Add(GameRecorder.instance!.Tick);
        Add(game.turnCount);
        Add(PlayManager.Instance!.score);
        Add(player.ballMaxCount);
        Add(BitConverter.SingleToInt32Bits(player.guideLine!.Transform.Position.X));
        foreach (var group in CtrBlock.instance!.blockGroups)
        {
            foreach (var cell in group.blockBases)
            {
                if (!cell.isDestory)
                {
                    var p = cell.Transform.Position;
                    Add(BitConverter.SingleToInt32Bits(p.X));
                    Add(BitConverter.SingleToInt32Bits(p.Y));
                    Add(cell.isBall ? -1 : cell.blockHealth);
                }
            }
        }

        return hash;
    }
}
