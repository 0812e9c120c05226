namespace BrickVolley.Leaderboard.Web;

/// <summary>
/// Reads the text a player stored with a score: the country code, a bar, then the nickname ("kr|Ann").
/// The text is the player's own; it is only ever shown encoded.
/// </summary>
public readonly record struct PlayerText(string Country, string Nickname)
{
    public static PlayerText Parse(string? extra)
    {
        if (string.IsNullOrEmpty(extra))
        {
            return new PlayerText("", "");
        }

        var bar = extra.IndexOf('|', StringComparison.Ordinal);
        return bar < 0 ? new PlayerText("", extra) : new PlayerText(extra[..bar], extra[(bar + 1)..]);
    }
}
