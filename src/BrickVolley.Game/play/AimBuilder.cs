using System.Numerics;

namespace BrickVolley.Game.Play;

/// <summary>Builds the launcher's aimed object with its guide line, markers and the aiming surface.</summary>
public static class AimBuilder
{
    /// <summary>
    /// Creates the aimed object at <paramref name="launchPoint"/> (its position is the launch point, its up
    /// direction the aim), its guide lines and markers, and the surface that receives presses and drags.
    /// </summary>
    public static GuideLine Build(Vector3 launchPoint)
    {
        var go = new Engine.Core.GameObject("Launcher");
        go.Transform.Position = launchPoint;
        return go.AddComponent<GuideLine>();
    }
}
