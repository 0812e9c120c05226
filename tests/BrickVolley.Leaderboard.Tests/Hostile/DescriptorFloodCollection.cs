namespace BrickVolley.Leaderboard.Tests.Hostile;

/// <summary>Runs alone, after the tests that run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DescriptorFloodCollection
{
    public const string Name = "Descriptor flood";
}
