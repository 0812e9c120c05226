namespace BrickVolley.Engine.Tests.Diagnostics;

/// <summary>
/// Tests that change process-wide engine state (the log file, console writers, environment variables) run
/// alone, after the parallel tests, so they can't disturb each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineGlobalStateCollection
{
    public const string Name = "Engine global state";
}
