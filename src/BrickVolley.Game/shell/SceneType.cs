namespace BrickVolley.Game.Shell;

/// <summary>Kind of the active scene; splash and result keep the value set before them.</summary>
public enum SceneType
{
    None = 0,
    Home = 1,
    Play = 2,
}
