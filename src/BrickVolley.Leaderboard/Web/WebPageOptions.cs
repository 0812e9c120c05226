namespace BrickVolley.Leaderboard.Web;

/// <summary>The public pages of the boards ("Leaderboard:Web").</summary>
public sealed class WebPageOptions
{
    /// <summary>Whether the server answers the public pages at all (on by default).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The name at the top of every page and in the browser's tab.</summary>
    public string Title { get; set; } = "Brick Volley boards";

    /// <summary>How long a rendered top page is served from memory before it is read again.</summary>
    public int CacheMilliseconds { get; set; } = 1000;
}
