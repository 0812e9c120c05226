using System.Numerics;

namespace BrickVolley.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Nearest enabled collider (solid or trigger) on a layer in <paramref name="layerMask"/> (bit n = layer n,
    /// -1 for all) along the ray from <paramref name="origin"/> in <paramref name="direction"/> (any length,
    /// not zero) up to <paramref name="distance"/> world units. A ray starting inside a shape hits it at
    /// distance 0 with normal = -direction. Sees static and kinematic shapes where they were last set and
    /// dynamic ones where the last step left them.
    /// </summary>
    public bool RayCast(Vector2 origin, Vector2 direction, float distance, int layerMask, out RayHit hit)
    {
        hit = default;
        var directionLength = direction.Length();
        if (!IsFinite(origin) || !(directionLength > 0f) || !float.IsFinite(directionLength) || !(distance >= 0f))
        {
            return false;
        }

        distance = MathF.Min(distance, MaxRayDistance);
        var dir = direction / directionLength;
        var mask = (uint)layerMask;
        if (gridDirty)
        {
            RebuildStaticGrid();
        }

        var found = false;
        var bestDistance = distance;
        var bestNormal = Vector2.Zero;
        var bestCollider = -1;

        var end = origin + (dir * distance);
        candidates.Clear();
        grid.Query(Vector2.Min(origin, end), Vector2.Max(origin, end), candidates);
        for (var k = 0; k < candidates.Count; k++)
        {
            ref var proxy = ref grid[candidates[k]];
            if ((mask & proxy.LayerBit) == 0)
            {
                continue;
            }

            if (RayShape(origin, dir, bestDistance, proxy.Shape, proxy.Center, proxy.HalfExtents, out var t, out var normal)
                && (!found || t < bestDistance))
            {
                found = true;
                bestDistance = t;
                bestNormal = normal;
                bestCollider = proxy.Collider;
            }
        }

        for (var b = 0; b < bodySlots; b++)
        {
            ref var body = ref bodies[b];
            if (!body.Alive || body.Type != BodyType.Dynamic)
            {
                continue;
            }

            for (var c = body.FirstCollider; c >= 0; c = colliders[c].NextInBody)
            {
                ref var collider = ref colliders[c];
                if (!collider.Enabled || (mask & (1u << collider.Layer)) == 0)
                {
                    continue;
                }

                if (RayShape(origin, dir, bestDistance, collider.Shape, body.Position + collider.Offset, collider.HalfExtents, out var t, out var normal)
                    && (!found || t < bestDistance))
                {
                    found = true;
                    bestDistance = t;
                    bestNormal = normal;
                    bestCollider = c;
                }
            }
        }

        if (!found)
        {
            return false;
        }

        ref var hitCollider = ref colliders[bestCollider];
        var bodyIndex = hitCollider.Body;
        hit = new RayHit(
            origin + (dir * bestDistance),
            bestNormal,
            bestDistance,
            distance > 0f ? bestDistance / distance : 0f,
            new ColliderId(bestCollider, hitCollider.Generation),
            new BodyId(bodyIndex, bodies[bodyIndex].Generation),
            hitCollider.Owner);
        return true;
    }

    private static bool RayShape(Vector2 origin, Vector2 dir, float maxDistance, ColliderShape shape, Vector2 center, Vector2 extents, out float t, out Vector2 normal) =>
        shape == ColliderShape.Box
            ? ShapeMath.RayBox(origin, dir, maxDistance, center, extents, out t, out normal)
            : ShapeMath.RayCircleShape(origin, dir, maxDistance, center, extents.X, out t, out normal);
}
