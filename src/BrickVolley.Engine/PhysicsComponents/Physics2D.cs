using System.Numerics;

namespace BrickVolley.Engine.PhysicsComponents;

/// <summary>Queries and settings of the running engine's physics, for game code.</summary>
public static class Physics2D
{
    private static PhysicsSystem System => EngineContext.RequireCurrent().Physics;

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>
    /// The nearest collider (solid or trigger) on a layer in <paramref name="layerMask"/> that a ray from
    /// <paramref name="origin"/> along <paramref name="direction"/> meets within <paramref name="distance"/>.
    /// A ray that starts inside a shape hits it at distance 0.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask = AllLayers) =>
        System.Raycast(origin, direction, distance, layerMask);

    /// <summary>Lets objects on two layers meet or pass through each other (contacts and triggers alike).</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        System.World.SetLayerCollision(layerA, layerB, !ignore);

    public static Vector2 Gravity
    {
        get => System.World.Gravity;
        set => System.World.Gravity = value;
    }
}
