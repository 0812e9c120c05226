using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Raylib;
using BrickVolley.Engine.Storage;
using BrickVolley.Game.Play;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Play.Record;
using BrickVolley.Game.Shell;

namespace BrickVolley.Desktop.Tests.Play;

/// <summary>
/// The real window runs the game in ticks: a record played in it at frame-rate targets of 30, 60 and 144 and
/// uncapped ends with the score, turns, tick and state it ends with on the headless host.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class ReplayWindowTests(WindowFixture window)
{
    private static readonly Lazy<(GameRecord Record, Ending Headless)> Short = new(() =>
    {
        // A short whole game (the continue declined), so four window runs stay quick.
        for (var seed = 1; ; seed++)
        {
            if (AutoPlayReport.Run(1, seed, takeContinue: false) is [{ Record: { EndTick: < 2_400 } record }])
            {
                using var host = new HeadlessHost();
                return (record, Play(host, record, () => host.Step()));
            }
        }
    });

    [SkippableTheory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(0)]
    public void A_record_ends_the_same_in_the_window_at_any_frame_rate(int targetFps)
    {
        var platform = window.Platform;
        var (record, headless) = Short.Value;
        Assert.Equal((record.FinalScore, record.FinalTurns, record.EndTick), (headless.Score, headless.Turns, headless.Ticks));
        using var host = new DesktopHost(platform);
        try
        {
            host.Context.Settings = SettingsStore.InMemory();
            host.Clock.TargetFrameRate = targetFps;

            // Six ticks per real second's sixtieth keeps the run short; the ticks are the same ones.
            host.Ticks = new TickPacer(maxTicksPerFrame: 32) { Speed = 6f };
            var quiet = default(InputFrame);
            var seen = Play(host, record, () => host.RunFrame(quiet));

            // Slow frames in the window (the scene's first, the software renderer's) drop real time, never ticks of play.
            Assert.Equal(headless, seen);
        }
        finally
        {
            host.Clock.TargetFrameRate = 60;
            host.Ticks = null;
            host.Step();
        }
    }

    private static Ending Play<TPlatform>(EngineHost<TPlatform> host, GameRecord record, Action frame)
        where TPlatform : IPlatform
    {
        GameScenes.Register(host.Context);
        var request = GameReplayer.Begin(host.Context, record);
        var hash = 0UL;
        request.Ended = () => hash = StateHash();
        for (var i = 0; i < record.EndTick * 8; i++)
        {
            bool over;
            using (host.Context.MakeCurrent())
            {
                over = GameReplayer.IsOver(request);
            }

            if (over)
            {
                break;
            }

            frame();
        }

        using var current = host.Context.MakeCurrent();
        var outcome = GameReplayer.Judge(request);
        Assert.True(outcome.Verdict == ReplayVerdict.Match, outcome.Message);
        return new Ending(outcome.Score, outcome.Turns, outcome.Ticks, hash);
    }

    /// <summary>Turn, score, balls, launcher and every cell with its number, at the end of the game.</summary>
    private static ulong StateHash()
    {
        var hash = 14695981039346656037UL;
        void Add(float value)
        {
            var bits = BitConverter.SingleToInt32Bits(value);
            for (var i = 0; i < 4; i++)
            {
                hash = (hash ^ (byte)(bits >> (8 * i))) * 1099511628211UL;
            }
        }

        Add(CtrGame.instance!.turnCount);
        Add(PlayManager.Instance!.score);
        Add(Player.instance!.ballMaxCount);
        Add(Player.instance.guideLine!.Transform.Position.X);
        foreach (var group in CtrBlock.instance!.blockGroups)
        {
            foreach (var cell in group.blockBases)
            {
                if (!cell.isDestory)
                {
                    Add(cell.Transform.Position.X);
                    Add(cell.Transform.Position.Y);
                    Add(cell.isBall ? -1 : cell.blockHealth);
                }
            }
        }

        return hash;
    }

    private sealed record Ending(int Score, int Turns, int Ticks, ulong Hash);
}
