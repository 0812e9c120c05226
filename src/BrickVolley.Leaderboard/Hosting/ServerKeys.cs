namespace BrickVolley.Leaderboard.Hosting;

/// <summary>
/// The keys a server answers to and the secret of its public ids, found once at start (configured, or kept in
/// the key file). The secret is never logged.
/// </summary>
public sealed record ServerKeys(IReadOnlyList<string> AppKeys, IReadOnlyList<string> LaunchingAppKeys, string PublicIdKey);
