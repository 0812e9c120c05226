/*
 * Fires one volley from a freshly started scene and checks that the lock closes on release and
 * that turn 2 opens with a second row.
 */
namespace BrickVolley.Game.Tests.Play;

public sealed class PlaySceneSmokeTests
{
    [Fact]
    public void A_volley_plays_out_and_the_next_turn_begins()
    {
        using var play = PlayFixture.Load().Started();
        Assert.Single(play.Field.blockGroups);
        play.Fire(20f);
        Assert.True(play.Game.IsLock);
        Assert.True(play.StepUntilAimable(), "the turn never ended");
        Assert.Equal(2, play.Game.turnCount);
        Assert.Equal(2, play.Field.blockGroups.Count);
        Assert.Empty(play.Player.activeBall);
    }
}
