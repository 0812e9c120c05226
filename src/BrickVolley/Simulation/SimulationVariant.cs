using System.Globalization;
using BrickVolley.Game.Play.Autoplay;

namespace BrickVolley.Simulation;

/// <summary>
/// One way of playing a run, written as comma-separated settings over the defaults: "continue=off",
/// "noise=0.3,stall=20", or "base" for the defaults. The keys are the autoplayer's options: continue (on/off),
/// noise (the bot's share of random aims, 0-1), stall (game seconds before a volley is called back) and
/// maxturns (the turn at which a game is ended as capped).
/// </summary>
internal sealed record SimulationVariant(string Name, AutoPlayOptions Options)
{
    public static bool TryParse(string text, AutoPlayOptions defaults, out SimulationVariant variant, out string problem)
    {
        variant = new SimulationVariant("base", defaults);
        problem = string.Empty;
        if (string.IsNullOrWhiteSpace(text) || text.Trim() == "base")
        {
            return true;
        }

        var options = defaults;
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var equals = part.IndexOf('=', StringComparison.Ordinal);
            var key = equals < 0 ? part : part[..equals].Trim().ToLowerInvariant();
            var value = equals < 0 ? string.Empty : part[(equals + 1)..].Trim();
            switch (key)
            {
                case "continue" when value is "on" or "off":
                    options = options with { TakeContinue = value == "on" };
                    break;
                case "noise" when TryFloat(value, out var noise) && noise is >= 0f and <= 1f:
                    options = options with { Exploration = noise };
                    break;
                case "stall" when TryFloat(value, out var stall) && stall > 0f:
                    options = options with { StallSeconds = stall };
                    break;
                case "maxturns" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var turns) && turns > 0:
                    options = options with { MaxTurns = turns };
                    break;
                default:
                    problem = "cannot use \"" + part + "\" (keys: continue=on|off, noise=0..1, stall=seconds, maxturns=N)";
                    return false;
            }
        }

        variant = new SimulationVariant(text.Trim(), options);
        return true;
    }

    private static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
