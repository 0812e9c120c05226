namespace BrickVolley.Leaderboard.Hosting;

/// <summary>The keys a server answers to, found once at start (configured, or kept in the key file).</summary>
public sealed record ServerKeys(IReadOnlyList<string> AppKeys, IReadOnlyList<string> LaunchingAppKeys);
