namespace BrickVolley.Engine.Scenes;

/// <summary>
/// Builds one named scene in code: creates its objects and components and wires the references between
/// them. Awake and OnEnable of everything built run only after <see cref="Build"/> returns.
/// </summary>
public interface ISceneDescription
{
    string Name { get; }

    void Build(Scene scene);
}

/// <summary>A scene description from a name and a build delegate, for small scenes and tests.</summary>
public sealed class DelegateSceneDescription(string name, Action<Scene> build) : ISceneDescription
{
    public string Name { get; } = name;

    public void Build(Scene scene) => build(scene);
}
