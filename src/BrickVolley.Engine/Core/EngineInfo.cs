namespace BrickVolley.Engine.Core;

/// <summary>Version tag of the engine layer, shown in the log at start-up.</summary>
public static class EngineInfo
{
    public const string Name = "BrickVolley.Engine";
}
