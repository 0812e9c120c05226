using BrickVolley.Game.Play;

namespace BrickVolley.Game.Tests;

/// <summary>
/// The game's rules load headless in any host (a server that replays games among them): the game assembly stands
/// on the engine alone, with no window backend, leaderboard server or web framework under it.
/// </summary>
public sealed class GameAssemblyTests
{
    [Fact]
    public void The_game_references_only_the_engine_among_the_projects_and_no_web_framework()
    {
        var references = typeof(CtrGame).Assembly.GetReferencedAssemblies().Select(name => name.Name ?? string.Empty).ToArray();

        Assert.Equal(["BrickVolley.Engine"], references.Where(name => name.StartsWith("BrickVolley", StringComparison.Ordinal)));
        Assert.DoesNotContain(references, name => name.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal)
            || name.StartsWith("Raylib", StringComparison.Ordinal));
    }
}
