/*
 * Checks how decisions made through input or PlayDecisions reach the GameRecorder, how
 * GameRecordStore keeps finished games on disk, and how play behaves when a TickPacer separates
 * display frames from game ticks. The recorder and tick tests run on a started PlayFixture,
 * because nothing can be aimed or fired until the start routine has released the lock. The store
 * tests need no scene: they save altered copies of one shared autoplayed record into a temporary
 * folder and read the files back.
 */
using System.Numerics;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Play.Record;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Storage;
using BrickVolley.TestKit;

namespace BrickVolley.Game.Tests.Play.Record;

public sealed class RecorderTests
{
    [Theory]
    [InlineData("release")]
    [InlineData("space")]
    public void A_release_or_a_key_fires_in_the_same_frame_and_is_recorded_with_its_tick_and_exact_aim(string how)
    {
        using var play = PlayFixture.Load().Started();
        var recorder = play.Find<GameRecorder>();
        if (how == "release")
        {
            var origin = play.Player.guideLine!.Transform.Position;
            // Pressing 1.3 left of and 2.1 above the launcher asks for an aim of about 31.8
            // degrees to the left. A step must run before the release so that the drag has turned
            // the guide.
            play.Host.PointerDown(Camera.Main!.WorldToScreenPoint(new Vector2(origin.X - 1.3f, origin.Y + 2.1f)));
            play.Host.Step();
            play.Host.PointerUp();
        }
        else
        {
            play.Host.TapKey(Key.Left);
            play.Host.Step();
            play.Host.TapKey(Key.Space);
        }

        // Aim and tick are read after the input is queued but before the step that handles it,
        // because the decision must carry the tick at which that step began.
        var aim = play.Player.guideLine!.Transform.Rotation;
        var tick = recorder.Tick;
        play.Host.Step();
        Assert.True(play.Game.IsLock, "the volley was not fired in the frame of the decision");
        var fire = Assert.Single(recorder.Decisions);
        Assert.Equal(new Decision(tick, DecisionKind.Fire, aim), fire);
        // Comparing bits demands the exact float: a replay started from an aim that is off by a
        // rounding could play differently.
        Assert.Equal(BitConverter.SingleToUInt32Bits(aim), BitConverter.SingleToUInt32Bits(play.Player.shotRot!.Transform.Rotation));
    }

    [Fact]
    public void A_recall_is_recorded_only_while_the_volley_is_out_and_only_once()
    {
        using var play = PlayFixture.Load().Started();
        var recorder = play.Find<GameRecorder>();
        // No balls are out yet, so this recall must leave no trace.
        PlayDecisions.Recall();
        play.Host.Step();
        Assert.Empty(recorder.Decisions);

        PlayDecisions.Fire();
        play.Host.Step(3);
        PlayDecisions.Recall();
        // The second recall comes before any step, so the pair must collapse into a single
        // decision.
        PlayDecisions.Recall();
        play.Host.Step();
        Assert.Equal([DecisionKind.Fire, DecisionKind.Recall], recorder.Decisions.Select(d => d.Kind));
    }

    [Fact]
    public void The_store_keeps_the_last_20_games_and_the_best_of_each_board()
    {
        using var folder = new TempFolder();
        var store = GameRecordStore.InDataFolder(folder.Path);
        var baseRecord = RecordedGames.First;
        for (var i = 0; i < 22; i++)
        {
            // Seeds 0 to 21 tell the games apart. Seed 5 alone has the high score and seed 7 alone
            // the many turns, so the two boards must end up with different games.
            store.Save(baseRecord with { Seed = i, FinalScore = i == 5 ? 9_000 : i, FinalTurns = i == 7 ? 400 : 2 });
        }

        var recent = store.RecentFiles();
        Assert.Equal(GameRecordStore.RecentCount, recent.Count);
        Assert.DoesNotContain(recent, f => f.EndsWith(".tmp", StringComparison.Ordinal));
        // Sorting makes the check independent of the listing order. Of 22 games the first two,
        // seeds 0 and 1, are pruned, which leaves 2 to 21.
        var seeds = recent.Select(f => GameRecordReader.ReadFile(f, out _, out _)!.Seed).Order().ToArray();
        Assert.Equal(Enumerable.Range(2, 20), seeds);
        var bestScore = GameRecordReader.ReadFile(Path.Combine(store.Folder, GameRecordStore.BestScoreFile), out _, out _);
        var bestTurns = GameRecordReader.ReadFile(Path.Combine(store.Folder, GameRecordStore.BestTurnsFile), out _, out _);
        Assert.Equal((5, 7), (bestScore!.Seed, bestTurns!.Seed));

        // A damaged best file gives way to the next game, with a line in the log.
        File.WriteAllBytes(Path.Combine(store.Folder, GameRecordStore.BestScoreFile), [1, 2, 3]);
        store.Save(baseRecord with { Seed = 99, FinalScore = 1 });
        // A score of 1 would lose to the earlier 9,000, so finding seed 99 here shows that the
        // unreadable file no longer counted as a best.
        Assert.Equal(99, GameRecordReader.ReadFile(Path.Combine(store.Folder, GameRecordStore.BestScoreFile), out _, out _)!.Seed);
    }

    /// <summary>
    /// A game played on a ticket keeps the token beside its record; an offline game has none, like every record kept
    /// before tickets (which reads as it did); both go when pruned, and a best file never keeps a ticket of another game.
    /// </summary>
    [Fact]
    public void A_game_on_a_ticket_keeps_its_token_beside_the_record_and_an_offline_game_none()
    {
        using var folder = new TempFolder();
        var store = GameRecordStore.InDataFolder(folder.Path);
        var record = RecordedGames.First;
        // Written by hand without a ticket file, this stands for an earlier record. It must be
        // listed first, ahead of the two games saved below.
        var older = Path.Combine(store.RecentFolder, "20260101-000000-000-000001-0000000000000001.bvr");
        Directory.CreateDirectory(store.RecentFolder);
        File.WriteAllBytes(older, GameRecordWriter.Encode(record));

        var ticket = new GameTicket("dGlja2V0LXRva2Vu", record.Seed, RulesVersion.Text, DateTimeOffset.UnixEpoch.AddYears(100));
        store.Save(record with { FinalScore = 9_000 }, ticket);
        store.Save(record with { FinalScore = 10, Seed = 5 }, null);

        var recent = store.RecentFiles();
        Assert.Equal(3, recent.Count);
        Assert.Equal(record, GameRecordReader.ReadFile(recent[0], out _, out _));
        var tickets = recent.Select(f => File.Exists(GameRecordStore.TicketFileOf(f)) ? File.ReadAllText(GameRecordStore.TicketFileOf(f)).Trim() : null);
        Assert.Equal([null, ticket.Token, null], tickets);
        var bestScore = Path.Combine(store.Folder, GameRecordStore.BestScoreFile);
        // The offline game's 10 points did not beat 9,000, so the best score is still the ticketed
        // game and its token lies beside that file too.
        Assert.Equal(ticket.Token, File.ReadAllText(GameRecordStore.TicketFileOf(bestScore)).Trim());

        // A longer offline game takes the turns board's best file: the ticket of the game before does not stay with it.
        var bestTurns = Path.Combine(store.Folder, GameRecordStore.BestTurnsFile);
        // Both saves had the same number of turns, and a tie does not take the board, so the
        // ticketed game still holds it at this point.
        Assert.True(File.Exists(GameRecordStore.TicketFileOf(bestTurns)));
        store.Save(record with { FinalTurns = record.FinalTurns + 50, Seed = 6 }, null);
        Assert.False(File.Exists(GameRecordStore.TicketFileOf(bestTurns)));

        // Twenty more offline games push the ticketed one out of the recent folder, and its token
        // file has to go with it.
        for (var i = 0; i < GameRecordStore.RecentCount; i++)
        {
            store.Save(record with { Seed = 100 + i }, null);
        }

        Assert.Empty(Directory.GetFiles(store.RecentFolder, "*" + GameRecordStore.TicketExtension));
    }

    [Fact]
    public void In_ticks_at_144_hz_the_guide_line_follows_a_drag_by_the_next_tick()
    {
        using var play = PlayFixture.Load().Started();
        play.Host.Ticks = new TickPacer();
        // Sixty ticks a second against 144 frames gives 2.4 frames per tick, so some frames pass
        // without a tick.
        play.Host.FrameSeconds = 1f / 144f;
        var origin = play.Player.guideLine!.Transform.Position;
        play.Host.PointerDown(Camera.Main!.WorldToScreenPoint(new Vector2(origin.X + 1f, origin.Y + 2f)));
        // Four frames last about 28 ms, longer than one tick of about 17 ms, so the guide has
        // already followed the first position before the pointer moves across to the other side.
        play.Host.Step(4);
        var target = new Vector2(origin.X - 2f, origin.Y + 1.5f);
        play.Host.PointerMove(Camera.Main!.WorldToScreenPoint(target));
        var ticks = play.Host.Clock.FrameCount;

        // At most three display frames of 1/144 s pass before the next tick, which draws the new path.
        Assert.True(play.Host.StepUntil(() => play.Host.Clock.FrameCount > ticks, 3));
        var guide = play.Player.guideLine;
        var start = guide.lr1!.GetPosition(0);
        var along = guide.lr1.GetPosition(1) - start;
        // Only the direction counts, as the guide's length depends on what it meets. An offset of
        // (-2, 1.5) has length 2.5, so the expected X is -0.8.
        var wanted = Vector2.Normalize(target - new Vector2(origin.X, origin.Y));
        Assert.Equal(wanted.X, Vector2.Normalize(new Vector2(along.X, along.Y)).X, 3);
        // The pointer is still down, so dragging alone must not have fired.
        Assert.False(play.Game.IsLock);
    }

    [Fact]
    public void In_ticks_a_pause_freezes_game_time_and_the_recorder_s_ticks_and_resuming_goes_on()
    {
        using var play = PlayFixture.Load().Started();
        play.Host.Ticks = new TickPacer();
        play.Host.FrameSeconds = 1f / 30f;
        var recorder = play.Find<GameRecorder>();
        var ui = play.Find<CtrUI>();
        ui.Click_Pause();
        // One step runs before the readings are taken, so they fall inside the pause.
        play.Host.Step();
        var (time, ticks) = (play.Host.Clock.Time, recorder.Tick);
        // These 60 frames of 1/30 s last two seconds, which would be 120 ticks if the game were
        // running.
        play.Host.Step(60);
        Assert.Equal((time, ticks), (play.Host.Clock.Time, recorder.Tick));

        ui._PopupPause!.Close();
        play.Host.Step(30);
        // Thirty frames of 1/30 s make one second, or 60 ticks. An exact match also shows that the
        // paused time is not caught up afterwards.
        Assert.Equal(ticks + 60, recorder.Tick);
    }
}
