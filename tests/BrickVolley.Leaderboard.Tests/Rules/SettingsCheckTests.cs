/*
 * Runs the settings check through the embedded server's start and directly on default options. The
 * first test proves that a refusal reports its reasons together and comes before any database is
 * created; the second that untouched defaults yield no failures.
 */
using BrickVolley.Leaderboard.Hosting;
using Microsoft.Extensions.Options;

namespace BrickVolley.Leaderboard.Tests.Rules;

/// <summary>The one settings check both servers run at start.</summary>
public sealed class SettingsCheckTests
{
    [Fact]
    public async Task The_embedded_server_refuses_a_board_configured_twice_with_the_shared_check()
    {
        var folder = Directory.CreateTempSubdirectory("bv-settings-").FullName;
        try
        {
            // Two separate faults, a repeated factor and an unknown reset, must both appear in one
            // exception, so the check may not stop at the first.
            var refused = await Assert.ThrowsAsync<OptionsValidationException>(() => EmbeddedLeaderboardServer.StartAsync(folder, options =>
                options.Boards = [new() { Factor = 1 }, new() { Factor = 1, Reset = "hourly" }]));
            Assert.Contains(refused.Failures, line => line.Contains("factor 1 is configured twice", StringComparison.Ordinal));
            Assert.Contains(refused.Failures, line => line.Contains("hourly", StringComparison.Ordinal));
            Assert.False(File.Exists(Path.Combine(folder, EmbeddedLeaderboardServer.DatabaseFileName)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Settings_that_work_pass() =>
        Assert.Empty(LeaderboardOptionsValidator.Check(new LeaderboardOptions()));
}
