using BrickVolley.Game.Play.Record;

namespace BrickVolley.Game.Tests.Play.Record;

public sealed class GameRecordTests
{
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
            Assert.True(bytes.Length <= 2048 || record.FinalTurns > 60, $"{bytes.Length} bytes for {record.FinalTurns} turns");

            var outcome = GameReplayer.Verify(read);
            Assert.True(outcome.Verdict == ReplayVerdict.Match, outcome.Message);
            Assert.Equal((record.FinalScore, record.FinalTurns), (outcome.Score, outcome.Turns));
        }
    }
}
