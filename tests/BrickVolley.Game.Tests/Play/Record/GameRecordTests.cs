/*
 * Plays whole games with the autoplayer, collects the records they leave and replays them through
 * GameReplayer, which must reach the same score and turns. The tests that run their own games
 * register the scenes on a headless host, make its context current and hook the record log's Added
 * callback before the first game, so that finished games land in a local list. They differ in what
 * happens around the play: a given seed, many games on one host, a start from saved progress, or
 * pauses at awkward moments.
 */
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Timing;
using BrickVolley.Game.Play;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Play.Record;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Tests.Play.Record;

public sealed class GameRecordTests
{
    /// <summary>
    /// The decoded copy is what gets replayed, not the record in memory, so anything the encoding
    /// loses shows up as a changed decision or a failed verdict.
    /// </summary>
    [Fact]
    public void Autoplayed_games_records_verify_and_stay_small()
    {
        Assert.Equal(3, RecordedGames.All.Count);
        foreach (var record in RecordedGames.All)
        {
            var bytes = GameRecordWriter.Encode(record);
            var read = GameRecordReader.Decode(bytes, out var problem, out var message);
            Assert.True(read is not null, message);
            Assert.Equal(RecordProblem.None, problem);
            Assert.Equal(record.Decisions, read.Decisions);
            // The size limit binds only games of up to 60 turns; a longer one may exceed 2048
            // bytes, since its decisions grow with its turns.
            Assert.True(bytes.Length <= 2048 || record.FinalTurns > 60, $"{bytes.Length} bytes for {record.FinalTurns} turns");

            var outcome = GameReplayer.Verify(read);
            Assert.True(outcome.Verdict == ReplayVerdict.Match, outcome.Message);
            Assert.Equal((record.FinalScore, record.FinalTurns), (outcome.Score, outcome.Turns));
        }
    }

    /// <summary>A game played on a seed handed out elsewhere (a server's ticket) carries that seed and verifies.</summary>
    [Fact]
    public void A_game_autoplayed_on_a_given_seed_records_that_seed_and_verifies()
    {
        // The game's seed and the autoplayer's own seed, 77, are separate inputs, and the record
        // must carry the first. A negative value also shows that the sign survives encoding.
        var bytes = AutoPlayRecords.Play(gameSeed: -123_456_789, new AutoPlayOptions(Seed: 77));
        Assert.NotNull(bytes);
        var record = GameRecordReader.Decode(bytes, out _, out var message);
        Assert.True(record is not null, message);
        Assert.Equal(-123_456_789, record.Seed);
        var outcome = GameReplayer.Verify(record);
        Assert.True(outcome.Verdict == ReplayVerdict.Match, outcome.Message);
    }

    /// <summary>
    /// A player's later games in one run verify on a fresh checker too: nothing an earlier scene left behind (freed
    /// physics slots, a game abandoned for a new one through the pause popup) may change how a game plays.
    /// </summary>
    [Fact]
    public void Games_played_one_after_another_in_one_run_verify_on_their_own()
    {
        var records = new List<GameRecord>();
        using var host = new HeadlessHost();
        GameScenes.Register(host.Context);
        using var current = host.Context.MakeCurrent();
        GameRecordLog.Of(host.Context).Added = records.Add;
        var player = new AutoPlayer(host, new AutoPlayOptions(7));
        for (var i = 0; i < 12; i++)
        {
            // Six games have been recorded by now. The wait for an unlocked field matters because
            // the shot must really leave, and 90 frames later the volley is abandoned by the next
            // PlayGame.
            if (i == 6)
            {
                // A game left mid-volley for a new one, as the pause popup's replay does.
                PlayManager.Instance!.LoadScene(World.scene_play, false);
                Assert.True(host.StepUntil(() => CtrGame.instance is { isStart: true, IsLock: false }, 600));
                PlayDecisions.Fire();
                host.Step(90);
            }

            player.PlayGame();
        }

        // Twelve full games give twelve records, so the abandoned one must not have added a
        // thirteenth.
        Assert.Equal(12, records.Count);
        foreach (var record in records)
        {
            var outcome = GameReplayer.Verify(record);
            Assert.True(outcome.Verdict == ReplayVerdict.Match, outcome.Message);
        }
    }

    [Fact]
    public void A_game_from_the_replay_offer_has_a_new_seed_its_start_and_the_game_it_came_from()
    {
        var records = new List<GameRecord>();
        using var host = new HeadlessHost();
        GameScenes.Register(host.Context);
        using var current = host.Context.MakeCurrent();
        GameRecordLog.Of(host.Context).Added = records.Add;
        var player = new AutoPlayer(host, new AutoPlayOptions(31, TakeContinue: false));
        player.PlayGame();

        // What the result panel's replay offer does for a long game.
        Data.Save_Turn = 25;
        Data.Save_Score = 600;
        // With this flag set, the next game starts from the saved turn and score instead of from
        // nothing, as the start values checked below show.
        PlayManager.Instance!.isSaveGameStart = true;
        player.PlayGame();

        Assert.Equal(2, records.Count);
        var (source, resumed) = (records[0], records[1]);
        Assert.Equal((25, 600, source.Id), (resumed.StartTurn, resumed.StartScore, resumed.SourceGame));
        Assert.NotEqual(source.Seed, resumed.Seed);
        // Zero marks a game that did not come from another one.
        Assert.Equal(0UL, source.SourceGame);
        var outcome = GameReplayer.Verify(resumed);
        Assert.True(outcome.Verdict == ReplayVerdict.Match, outcome.Message);
        // The final figures are totals that include the start, so they can't fall below 25 turns
        // and 600 points.
        Assert.True(resumed.FinalTurns >= 25 && resumed.FinalScore >= 600);
    }

    [Fact]
    public void Pauses_mid_volley_and_mid_turn_change_leave_the_record_replaying_the_same_game()
    {
        var records = new List<GameRecord>();
        using var host = new HeadlessHost();
        GameScenes.Register(host.Context);
        using var current = host.Context.MakeCurrent();
        GameRecordLog.Of(host.Context).Added = records.Add;
        var player = new AutoPlayer(host, new AutoPlayOptions(77, TakeContinue: false));
        var frame = 0;
        var paused = 0;
        // The counter goes up on every call, even outside play. A 97th frame that falls where no
        // pause is possible is skipped, not made up for later.
        player.FrameStepped = () =>
        {
            // Every 97th frame in play, a pause of 40 frames: in a volley, a row move, the game-over beat alike.
            if (++frame % 97 != 0 || CtrUI.instance is not { _PopupPause: { } pause } ui || CtrGame.instance is not { isGameOver: false })
            {
                return;
            }

            ui.Click_Pause();
            host.Step(40);
            // Time scale is read before the popup closes, so only a pause that really stopped time
            // is counted.
            paused += Time.TimeScale == 0f ? 1 : 0;
            pause.Close();
        };
        player.PlayGame();
        // Without this minimum the test could pass on a game that was never paused.
        Assert.True(paused >= 5, paused + " pauses");

        var record = Assert.Single(records);
        var outcome = GameReplayer.Verify(record);
        Assert.True(outcome.Verdict == ReplayVerdict.Match, outcome.Message);
    }
}
