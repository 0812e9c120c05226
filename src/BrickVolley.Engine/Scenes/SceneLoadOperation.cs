namespace BrickVolley.Engine.Scenes;

/// <summary>
/// A scene load in progress. Progress rises to 0.9 while the load is prepared; with
/// <see cref="AllowSceneActivation"/> false it holds there, and once allowed the next frame replaces the
/// loaded scenes, builds the new one and reports 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(ISceneDescription description) => Description = description;

    public string SceneName => Description.Name;

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once, right after the new scene's objects have run Awake and OnEnable.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal ISceneDescription Description { get; }

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
