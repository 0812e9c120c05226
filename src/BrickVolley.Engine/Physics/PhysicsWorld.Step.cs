using System.Numerics;

namespace BrickVolley.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Advances the world by <paramref name="dt"/> seconds (any positive value; negative or non-finite values
    /// move nothing but still refresh triggers). Bodies are processed in index order, so the same calls always
    /// give bit-identical results.
    /// </summary>
    public void Step(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f)
        {
            dt = 0f;
        }

        events.Clear();
        endOverlaps.Clear();
        sweptTouches.Clear();
        if (gridDirty)
        {
            RebuildStaticGrid();
        }

        var trackTriggers = triggerColliderCount > 0;
        if (trackTriggers)
        {
            CollectDynamicTriggers();
        }

        for (var i = 0; i < bodySlots; i++)
        {
            ref var body = ref bodies[i];
            if (body.Alive && body.Type == BodyType.Dynamic)
            {
                AdvanceDynamicBody(i, dt, trackTriggers);
            }
        }

        if (trackTriggers)
        {
            FindStaticSideTriggerPairs();
            FindDynamicPairTriggers();
        }

        if (trackTriggers || previousPairs.Count > 0)
        {
            ReportTriggerEvents();
        }

        ReleaseQuarantine();
    }

    /// <summary>Copies every enabled static and kinematic collider into the broad phase.</summary>
    private void RebuildStaticGrid()
    {
        grid.Clear();
        triggerProxyCount = 0;
        for (var c = 0; c < colliderSlots; c++)
        {
            ref var collider = ref colliders[c];
            if (!collider.Alive || !collider.Enabled)
            {
                continue;
            }

            ref var body = ref bodies[collider.Body];
            if (body.Type == BodyType.Dynamic)
            {
                continue;
            }

            var center = body.Position + collider.Offset;
            grid.Add(new ShapeProxy
            {
                Collider = c,
                Body = collider.Body,
                Shape = collider.Shape,
                IsTrigger = collider.IsTrigger,
                IsKinematic = body.Type == BodyType.Kinematic,
                Center = center,
                HalfExtents = collider.HalfExtents,
                Radius = collider.Radius,
                Min = center - collider.HalfExtents,
                Max = center + collider.HalfExtents,
                LayerBit = 1u << collider.Layer,
                Layer = collider.Layer,
                Restitution = collider.Restitution,
            });
            if (collider.IsTrigger)
            {
                triggerProxyCount++;
            }
        }

        grid.Build(broadPhaseCellSize);
        gridDirty = false;
    }

    /// <summary>
    /// Moves one dynamic body through the step: sweep its solid circles against the solids around it, stop at
    /// the earliest impact, reflect, and go on with the time left until the step is used up.
    /// </summary>
    private void AdvanceDynamicBody(int bodyIndex, float dt, bool trackTriggers)
    {
        ref var body = ref bodies[bodyIndex];
        if (gravity != Vector2.Zero && body.GravityScale != 0f)
        {
            body.Velocity += gravity * (body.GravityScale * dt);
            body.Speed = body.Velocity.Length();
        }

        var first = body.FirstCollider;
        var position = body.Position;
        var velocity = body.Velocity;

        // The region the body can reach this step, whichever way it bounces: its shapes grown by the travel.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var hasSolidCircle = false;
        var hasTrigger = false;
        for (var c = first; c >= 0; c = colliders[c].NextInBody)
        {
            ref var collider = ref colliders[c];
            if (!collider.Enabled)
            {
                continue;
            }

            var center = position + collider.Offset;
            min = Vector2.Min(min, center - collider.HalfExtents);
            max = Vector2.Max(max, center + collider.HalfExtents);
            hasSolidCircle |= collider.Shape == ColliderShape.Circle && !collider.IsTrigger;
            hasTrigger |= collider.IsTrigger;
        }

        var needTriggers = trackTriggers && (hasTrigger || triggerProxyCount > 0) && min.X <= max.X;
        if ((!hasSolidCircle && !needTriggers) || grid.Count == 0)
        {
            body.Position = position + (velocity * dt);
            return;
        }

        var reach = new Vector2(velocity.Length() * dt);
        candidates.Clear();
        grid.Query(min - reach, max + reach, candidates);

        path.Clear();
        var remaining = dt;
        var lastProxy = -1;
        var sinceLastHit = 0f;
        for (var iteration = 1; ; iteration++)
        {
            var displacement = velocity * remaining;
            var length = displacement.Length();
            var tieWindow = length > 0f ? TieDistance / length : 0f;
            var bestProxy = -1;
            var bestCollider = -1;
            var best = default(SweepHit);
            if (hasSolidCircle)
            {
                FindEarliestHit(first, position, displacement, tieWindow, ref best, ref bestProxy, ref bestCollider);
            }

            if (needTriggers)
            {
                path.Add(position);
            }

            if (bestProxy < 0)
            {
                position += displacement;
                break;
            }

            position += displacement * best.Time;
            remaining -= remaining * best.Time;
            sinceLastHit += (length * best.Time) + best.Depth;
            position += best.Normal * best.Depth;

            var normalSpeed = Vector2.Dot(velocity, best.Normal);
            if (normalSpeed < 0f)
            {
                ref var proxy = ref grid[bestProxy];
                ref var collider = ref colliders[bestCollider];
                velocity = Reflect(ref body, velocity, best.Normal, normalSpeed, collider.Restitution * proxy.Restitution);

                // Rounding can report the same impact twice a hair apart; it is still one impact.
                if (bestProxy != lastProxy || sinceLastHit > TieDistance)
                {
                    var center = position + collider.Offset;
                    events.Add(new PhysicsEvent(
                        PhysicsEventKind.ContactBegin,
                        new ColliderId(bestCollider, collider.Generation),
                        new ColliderId(proxy.Collider, colliders[proxy.Collider].Generation),
                        collider.Owner,
                        colliders[proxy.Collider].Owner,
                        center - (best.Normal * collider.Radius),
                        best.Normal));
                }

                lastProxy = bestProxy;
                sinceLastHit = 0f;
            }

            if (iteration >= maxBouncesPerStep)
            {
                // Out of budget: stay at the last contact with the bounced velocity; the rest of the step is dropped.
                break;
            }
        }

        body.Position = position;
        body.Velocity = velocity;
        if (needTriggers)
        {
            path.Add(position);
            var bodyOverlapsFrom = endOverlaps.Count;
            RecordEndOverlaps(first, position);
            RecordSweptTouches(first, bodyOverlapsFrom);
        }
    }

    /// <summary>The earliest impact of any of the body's solid circles with a candidate solid.</summary>
    private void FindEarliestHit(int first, Vector2 position, Vector2 displacement, float tieWindow, ref SweepHit best, ref int bestProxy, ref int bestCollider)
    {
        var candidateItems = candidates.Items;
        var candidateCount = candidates.Count;
        for (var c = first; c >= 0; c = colliders[c].NextInBody)
        {
            ref var collider = ref colliders[c];
            if (!collider.Enabled || collider.IsTrigger || collider.Shape != ColliderShape.Circle)
            {
                continue;
            }

            var radius = collider.Radius;
            var start = position + collider.Offset;
            var end = start + displacement;
            var sweepMin = Vector2.Min(start, end) - new Vector2(radius);
            var sweepMax = Vector2.Max(start, end) + new Vector2(radius);
            var mask = layers.Row(collider.Layer);
            for (var k = 0; k < candidateCount; k++)
            {
                var proxyIndex = candidateItems[k];
                ref var proxy = ref grid[proxyIndex];
                if (proxy.IsTrigger || (mask & proxy.LayerBit) == 0
                    || proxy.Min.X > sweepMax.X || proxy.Max.X < sweepMin.X || proxy.Min.Y > sweepMax.Y || proxy.Max.Y < sweepMin.Y)
                {
                    continue;
                }

                SweepHit hit;
                var touched = proxy.Shape == ColliderShape.Box
                    ? ShapeMath.SweepCircleBox(start, displacement, radius, proxy.Center, proxy.HalfExtents, Slop, out hit)
                    : ShapeMath.SweepCircleCircle(start, displacement, radius, proxy.Center, proxy.Radius, Slop, out hit);
                if (touched && IsEarlier(hit, best, bestProxy >= 0, tieWindow))
                {
                    best = hit;
                    bestProxy = proxyIndex;
                    bestCollider = c;
                }
            }
        }
    }

    /// <summary>
    /// Orders candidate impacts: clearly earlier wins; within the tie window a flat face beats a rounded
    /// corner (seams), then the deeper start overlap is resolved first.
    /// </summary>
    private static bool IsEarlier(in SweepHit hit, in SweepHit best, bool haveBest, float tieWindow)
    {
        if (!haveBest || hit.Time < best.Time - tieWindow)
        {
            return true;
        }

        if (hit.Time > best.Time + tieWindow)
        {
            return false;
        }

        if (hit.OnFace != best.OnFace)
        {
            return hit.OnFace;
        }

        return hit.Depth > best.Depth;
    }

    /// <summary>
    /// Reflects about the unit normal. A perfect bounce (restitution exactly 1) is rescaled to the body's
    /// recorded speed, so rounding never accumulates; a lossy bounce records the new speed.
    /// </summary>
    private static Vector2 Reflect(ref BodyData body, Vector2 velocity, Vector2 normal, float normalSpeed, float restitution)
    {
        if (restitution == 1f)
        {
            var reflected = velocity - (normal * (2f * normalSpeed));
            var length = reflected.Length();
            return length > 0f && body.Speed > 0f ? reflected * (body.Speed / length) : reflected;
        }

        var result = velocity - (normal * ((1f + restitution) * normalSpeed));
        body.Speed = result.Length();
        return result;
    }
}
