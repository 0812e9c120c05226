using BrickVolley.Engine.Hosting;
using BrickVolley.Game.Play.Record;
using BrickVolley.Game.Shell;

namespace BrickVolley.Game.Tests.Play.Record;

/// <summary>
/// A game is a function of its seed and decisions: the same record played on hosts whose frames last 1/30, 1/60 or
/// 1/144 s, or vary at random with hitches, reaches the same score, turns and state at the same tick, and any
/// number of presentation draws leaves it unchanged.
/// </summary>
public sealed class ReplayTimingTests
{
    public static TheoryData<string> FrameKinds => ["1/30", "1/60", "1/144", "hitches"];

    [Theory]
    [MemberData(nameof(FrameKinds))]
    public void The_same_decisions_give_the_same_game_at_any_frame_length(string frames)
    {
        var record = RecordedGames.First;
        var reference = Replay(record, "plain");
        Assert.Equal((record.FinalScore, record.FinalTurns, record.EndTick), (reference.Score, reference.Turns, reference.Ticks));
        Assert.Equal(reference, Replay(record, frames));
    }

    [Fact]
    public void Sound_and_effect_draws_in_any_number_leave_the_game_unchanged()
    {
        var record = RecordedGames.All[1];
        var quiet = Replay(record, "plain");
        var noisy = Replay(record, "plain", presentationDrawsPerFrame: 37);
        Assert.Equal(quiet, noisy);
    }

    private static Ending Replay(GameRecord record, string frames, int presentationDrawsPerFrame = 0)
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.Context);
        var random = new Random(99);
        if (frames != "plain")
        {
            host.Ticks = new TickPacer();
            host.FrameSeconds = frames switch
            {
                "1/30" => 1f / 30f,
                "1/144" => 1f / 144f,
                _ => 1f / 60f,
            };
        }

        var request = GameReplayer.Begin(host.Context, record);
        var hash = 0UL;
        request.Ended = () => hash = RecordedGames.StateHash();
        Assert.True(host.StepUntil(
            () =>
            {
                if (frames == "hitches")
                {
                    // Mostly short frames, now and then one of up to 130 ms (8 ticks).
                    host.FrameSeconds = random.Next(20) == 0 ? 0.02f + (random.NextSingle() * 0.11f) : (1f / 240f) + (random.NextSingle() * 0.03f);
                }

                for (var i = 0; i < presentationDrawsPerFrame; i++)
                {
                    GameRandom.Presentation.Next();
                }

                return GameReplayer.IsOver(request);
            },
            record.EndTick * 4));
        var outcome = GameReplayer.Judge(request);
        Assert.True(outcome.Verdict == ReplayVerdict.Match, outcome.Message);
        return new Ending(outcome.Score, outcome.Turns, outcome.Ticks, hash);
    }

    private sealed record Ending(int Score, int Turns, int Ticks, ulong Hash);
}
