using System.Globalization;
using System.Text;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Timing;

namespace BrickVolley.Game.Play.Record;

/// <summary>
/// Names the rules a game was played under: a hash of the constants that decide play (field, ball, volley, aim,
/// tick) and of <see cref="SimulationRevision"/>. A record only replays under the same rules; the leaderboard
/// server checks the version first.
/// </summary>
public static class RulesVersion
{
    /// <summary>
    /// Raised by hand whenever simulation code changes what a game does (what GameDeterminismTests' trace catches):
    /// the constants alone cannot see a changed rule.
    /// </summary>
    public const int SimulationRevision = 1;

    public static ulong Current { get; } = Compute();

    /// <summary>The version as 16 hex digits, as the README and tools print it.</summary>
    public static string Text => Current.ToString("x16", CultureInfo.InvariantCulture);

    private static ulong Compute()
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(inv, $"revision {SimulationRevision};");
        text.Append(inv, $"tick {TickPacer.DefaultTickSeconds:R};step {GameClock.DefaultFixedDeltaTime:R};");
        text.Append(inv, $"field {PlayLayout.BottomLine:R} {PlayLayout.HalfWidth:R} {PlayLayout.Columns} {PlayLayout.CellPitch:R} {PlayLayout.BrickSize:R} {PlayLayout.TopLine:R} {PlayLayout.LineCount};");
        text.Append(inv, $"ball {PlayLayout.BallRadius:R} {PlayLayout.BallMass:R} {Ball.MinVerticalShare:R};");
        text.Append(inv, $"volley {Player.BallGap:R};aim {DragRotation.MaxAngle:R};");
        text.Append(inv, $"walls {PlayLayout.WallThickness:R} {PlayLayout.BottomTriggerDepth:R};");
        var hash = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(text.ToString()))
        {
            hash = (hash ^ b) * 1099511628211UL;
        }

        return hash;
    }
}
