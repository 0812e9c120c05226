using BrickVolley.Engine.Physics;

namespace BrickVolley.Engine.PhysicsComponents;

/// <summary>A circle; its radius is scaled by the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    /// <summary>Radius in the object's local units.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Max(0f, value);
            MarkChanged();
        }
    }

    internal float WorldRadius()
    {
        var scale = Transform.LossyScale;
        return radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
    }

    internal override ColliderId AddTo(PhysicsWorld world, BodyId body, ColliderOptions options) =>
        world.AddCircle(body, WorldRadius(), BodyOffset(), options);

    internal override bool ResizeIn(PhysicsWorld world) =>
        world.SetRadius(Id, WorldRadius()) && world.SetOffset(Id, BodyOffset());
}
