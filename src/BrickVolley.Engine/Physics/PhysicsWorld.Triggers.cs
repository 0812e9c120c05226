using System.Numerics;

namespace BrickVolley.Engine.Physics;

/// <summary>
/// Trigger tracking. A pair (at least one trigger, layers that collide, at least one body not static, both
/// enabled) counts as overlapping in a step when the shapes overlap at the end of the step, or when a moving
/// circle's path touched the other shape during a step the pair was not already overlapping in, so a ball that
/// crosses a thin trigger within one step still enters it (and exits on the next step). Pairs are kept as sorted
/// keys (collider A in the high half) and compared with the previous step's to give enter, stay and exit.
/// </summary>
public sealed partial class PhysicsWorld
{
    private void CollectDynamicTriggers()
    {
        dynamicTriggers.Clear();
        for (var c = 0; c < colliderSlots; c++)
        {
            ref var collider = ref colliders[c];
            if (collider.Alive && collider.Enabled && collider.IsTrigger && bodies[collider.Body].Type == BodyType.Dynamic)
            {
                dynamicTriggers.Add(c);
            }
        }
    }

    /// <summary>
    /// The body's circles along this step's path (the points in <see cref="path"/>, one segment per bounce)
    /// against the candidates they do not already overlap at the end, to catch triggers crossed in between.
    /// </summary>
    private void RecordSweptTouches(int first, int bodyOverlapsFrom)
    {
        var bodyOverlaps = endOverlaps.Span[bodyOverlapsFrom..];
        var points = path.Span;
        for (var c = first; c >= 0; c = colliders[c].NextInBody)
        {
            ref var collider = ref colliders[c];
            if (!collider.Enabled || collider.Shape != ColliderShape.Circle)
            {
                continue;
            }

            var radius = collider.Radius;
            var mask = layers.Row(collider.Layer);
            for (var k = 0; k < candidates.Count; k++)
            {
                ref var proxy = ref grid[candidates[k]];
                if (!(proxy.IsTrigger || collider.IsTrigger) || (mask & proxy.LayerBit) == 0)
                {
                    continue;
                }

                var key = PairKey(c, proxy.Collider);
                if (bodyOverlaps.Contains(key))
                {
                    continue;
                }

                for (var s = 0; s + 1 < points.Length; s++)
                {
                    var start = points[s] + collider.Offset;
                    var displacement = points[s + 1] - points[s];
                    var end = start + displacement;
                    if (proxy.Min.X > MathF.Max(start.X, end.X) + radius || proxy.Max.X < MathF.Min(start.X, end.X) - radius
                        || proxy.Min.Y > MathF.Max(start.Y, end.Y) + radius || proxy.Max.Y < MathF.Min(start.Y, end.Y) - radius)
                    {
                        continue;
                    }

                    var touches = proxy.Shape == ColliderShape.Box
                        ? ShapeMath.SweptCircleTouchesBox(start, displacement, radius, proxy.Center, proxy.HalfExtents)
                        : ShapeMath.SweptCircleTouchesCircle(start, displacement, radius, proxy.Center, proxy.Radius);
                    if (touches)
                    {
                        sweptTouches.Add(key);
                        break;
                    }
                }
            }
        }
    }

    /// <summary>Every enabled collider of the body at its final position against the static and kinematic candidates.</summary>
    private void RecordEndOverlaps(int first, Vector2 position)
    {
        for (var c = first; c >= 0; c = colliders[c].NextInBody)
        {
            ref var collider = ref colliders[c];
            if (!collider.Enabled)
            {
                continue;
            }

            var center = position + collider.Offset;
            var mask = layers.Row(collider.Layer);
            for (var k = 0; k < candidates.Count; k++)
            {
                ref var proxy = ref grid[candidates[k]];
                if ((proxy.IsTrigger || collider.IsTrigger) && (mask & proxy.LayerBit) != 0
                    && Overlap(collider.Shape, center, collider.HalfExtents, proxy.Shape, proxy.Center, proxy.HalfExtents))
                {
                    endOverlaps.Add(PairKey(c, proxy.Collider));
                }
            }
        }
    }

    /// <summary>Kinematic colliders against static and other kinematic ones (a moving row of blocks reaching a line).</summary>
    private void FindStaticSideTriggerPairs()
    {
        for (var i = 0; i < grid.Count; i++)
        {
            ref var moving = ref grid[i];
            if (!moving.IsKinematic)
            {
                continue;
            }

            candidates.Clear();
            grid.Query(moving.Min, moving.Max, candidates);
            for (var k = 0; k < candidates.Count; k++)
            {
                ref var other = ref grid[candidates[k]];

                // Kinematic pairs are found from both sides; keep the one seen from the lower collider.
                if (other.Body == moving.Body || !(moving.IsTrigger || other.IsTrigger)
                    || (other.IsKinematic && other.Collider < moving.Collider) || !layers.Collide(moving.Layer, other.Layer))
                {
                    continue;
                }

                if (Overlap(moving.Shape, moving.Center, moving.HalfExtents, other.Shape, other.Center, other.HalfExtents))
                {
                    endOverlaps.Add(PairKey(moving.Collider, other.Collider));
                }
            }
        }
    }

    /// <summary>Dynamic triggers against every other dynamic collider; cost grows with triggers × dynamic colliders.</summary>
    private void FindDynamicPairTriggers()
    {
        for (var t = 0; t < dynamicTriggers.Count; t++)
        {
            var triggerIndex = dynamicTriggers[t];
            ref var trigger = ref colliders[triggerIndex];
            var triggerCenter = bodies[trigger.Body].Position + trigger.Offset;
            for (var b = 0; b < bodySlots; b++)
            {
                ref var body = ref bodies[b];
                if (!body.Alive || body.Type != BodyType.Dynamic || b == trigger.Body)
                {
                    continue;
                }

                for (var c = body.FirstCollider; c >= 0; c = colliders[c].NextInBody)
                {
                    ref var other = ref colliders[c];

                    // Two triggers would meet twice; keep the pair seen from the lower index.
                    if (!other.Enabled || (other.IsTrigger && c < triggerIndex) || !layers.Collide(trigger.Layer, other.Layer))
                    {
                        continue;
                    }

                    if (Overlap(trigger.Shape, triggerCenter, trigger.HalfExtents, other.Shape, body.Position + other.Offset, other.HalfExtents))
                    {
                        endOverlaps.Add(triggerIndex < c ? PairKey(triggerIndex, c) : PairKey(c, triggerIndex));
                    }
                }
            }
        }
    }

    /// <summary>Turns this step's pairs into enter/stay/exit events against the previous step's pairs.</summary>
    private void ReportTriggerEvents()
    {
        SortUnique(endOverlaps);
        SortUnique(sweptTouches);
        var previous = previousPairs.Span;

        // A path that touched a pair not already overlapping is a crossing: it overlaps for this step.
        for (var i = 0; i < sweptTouches.Count; i++)
        {
            var key = sweptTouches[i];
            if (previous.BinarySearch(key) < 0)
            {
                endOverlaps.Add(key);
            }
        }

        SortUnique(endOverlaps);
        currentPairs.Clear();
        var current = endOverlaps.Span;
        int p = 0, n = 0;
        while (p < previous.Length || n < current.Length)
        {
            if (n >= current.Length || (p < previous.Length && previous[p] < current[n]))
            {
                AddTriggerEvent(PhysicsEventKind.TriggerExit, previous[p++]);
            }
            else if (p >= previous.Length || current[n] < previous[p])
            {
                AddTriggerEvent(PhysicsEventKind.TriggerEnter, current[n]);
                currentPairs.Add(current[n++]);
            }
            else
            {
                AddTriggerEvent(PhysicsEventKind.TriggerStay, current[n]);
                currentPairs.Add(current[n++]);
                p++;
            }
        }

        (previousPairs, currentPairs) = (currentPairs, previousPairs);
    }

    private void AddTriggerEvent(PhysicsEventKind kind, long key)
    {
        var a = (int)(key >> 32);
        var b = (int)(key & 0xFFFFFFFF);
        ref var colliderA = ref colliders[a];
        ref var colliderB = ref colliders[b];
        events.Add(new PhysicsEvent(
            kind,
            new ColliderId(a, colliderA.Generation),
            new ColliderId(b, colliderB.Generation),
            colliderA.Owner,
            colliderB.Owner,
            Vector2.Zero,
            Vector2.Zero));
    }

    private static bool Overlap(ColliderShape shapeA, Vector2 centerA, Vector2 extentsA, ColliderShape shapeB, Vector2 centerB, Vector2 extentsB)
    {
        // A circle's extents are (radius, radius).
        if (shapeA == ColliderShape.Circle)
        {
            return shapeB == ColliderShape.Circle
                ? ShapeMath.CircleCircleOverlap(centerA, extentsA.X, centerB, extentsB.X)
                : ShapeMath.CircleBoxOverlap(centerA, extentsA.X, centerB, extentsB);
        }

        return shapeB == ColliderShape.Circle
            ? ShapeMath.CircleBoxOverlap(centerB, extentsB.X, centerA, extentsA)
            : ShapeMath.BoxBoxOverlap(centerA, extentsA, centerB, extentsB);
    }

    private static void SortUnique(GrowableBuffer<long> keys)
    {
        // Keys mostly arrive in order already (bodies are visited by index); skip the sort then.
        var span = keys.Span;
        var sorted = true;
        for (var i = 1; i < span.Length && sorted; i++)
        {
            sorted = span[i - 1] <= span[i];
        }

        if (!sorted)
        {
            span.Sort();
        }

        var count = 0;
        for (var i = 0; i < span.Length; i++)
        {
            if (count == 0 || span[i] != span[count - 1])
            {
                span[count++] = span[i];
            }
        }

        keys.Truncate(count);
    }
}
