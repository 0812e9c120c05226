using System.Numerics;
using BrickVolley.Engine.Physics;

namespace BrickVolley.Engine.PhysicsComponents;

/// <summary>An axis-aligned box (the object's rotation is not applied: boxes stay upright).</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    /// <summary>Full width and height in the object's local units.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            size = Vector2.Abs(value);
            MarkChanged();
        }
    }

    internal Vector2 WorldHalfExtents()
    {
        var scale = Transform.LossyScale;
        return new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y)) * 0.5f;
    }

    internal override ColliderId AddTo(PhysicsWorld world, BodyId body, ColliderOptions options) =>
        world.AddBox(body, WorldHalfExtents(), BodyOffset(), options);

    internal override bool ResizeIn(PhysicsWorld world) =>
        world.SetHalfExtents(Id, WorldHalfExtents()) && world.SetOffset(Id, BodyOffset());
}
