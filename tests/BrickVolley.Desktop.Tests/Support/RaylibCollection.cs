namespace BrickVolley.Desktop.Tests.Support;

/// <summary>raylib's window and audio device are process-wide, so every test that touches them runs here, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaylibCollection : ICollectionFixture<WindowFixture>, ICollectionFixture<AudioFixture>
{
    public const string Name = "raylib";
}
