namespace BrickVolley.Leaderboard.Tests.Scale;

/// <summary>
/// The failover and proxy tests each start several server processes and Redis nodes; they take turns instead of
/// all starting at once, so none of them starves the rest of the suite on a busy machine.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ScaleOutCollection
{
    public const string Name = "Scale-out processes";
}
