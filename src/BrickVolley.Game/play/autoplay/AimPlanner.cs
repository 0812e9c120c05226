using System.Numerics;
using BrickVolley.Engine.Numerics;
using BrickVolley.Engine.PhysicsComponents;

namespace BrickVolley.Game.Play.Autoplay;

/// <summary>
/// Picks an aim for the autoplayer: traces the path a ball would take along each candidate direction (with a
/// few bounces off walls and bricks) and prefers the one that meets the most bricks, with some randomness.
/// </summary>
public sealed class AimPlanner
{
    /// <summary>Candidate aims, degrees from straight up; inside the launcher's ±83° limit.</summary>
    private const float MaxAngle = 80f;
    private const float AngleStep = 2f;
    private const int Bounces = 4;
    private const float PathLength = 30f;

    private readonly float[] scores = new float[(int)(2 * MaxAngle / AngleStep) + 1];
    private readonly Random random;
    private readonly float exploration;

    public AimPlanner(Random random, float exploration)
    {
        this.random = random;
        this.exploration = exploration;
    }

    /// <summary>An aim angle in degrees (0 straight up, positive to the left) for a launch from <paramref name="origin"/>.</summary>
    public float Choose(Vector2 origin)
    {
        var best = 0;
        for (var i = 0; i < scores.Length; i++)
        {
            // A little noise breaks ties between equally good aims in a different way every turn.
            scores[i] = Trace(origin, AngleAt(i)) + (random.NextSingle() * 0.25f);
            if (scores[i] > scores[best])
            {
                best = i;
            }
        }

        if (random.NextSingle() < exploration)
        {
            best = random.Next(scores.Length);
        }

        return AngleAt(best);
    }

    /// <summary>Bricks (and, at half weight, pickups) met along the traced path.</summary>
    public static float Trace(Vector2 origin, float angleDegrees)
    {
        var direction = PortableMath.UpFromDegrees(angleDegrees);
        var position = origin + (direction * 0.05f);
        var left = PathLength;
        var score = 0f;
        var bounces = 0;
        for (var guard = 0; guard < 24 && left > 0f && bounces <= Bounces; guard++)
        {
            var hit = Physics2D.Raycast(position, direction, left);
            if (!hit.Hit)
            {
                break;
            }

            var collider = hit.Collider!;
            left -= hit.Distance;
            var go = collider.GameObject;
            if (collider.IsTrigger)
            {
                if (go.CompareTag(PlayLayout.BottomTriggerTag) && hit.Distance > 0.05f)
                {
                    break;
                }

                if (go.GetComponent<BlockBase>() is { isBall: true, isDestory: false })
                {
                    score += 0.5f;
                }

                if (!IsWallVolume(go.Layer))
                {
                    // Balls pass through pickups and other volumes: carry on just past the hit.
                    position = hit.Point + (direction * 0.02f);
                    continue;
                }
            }
            else if (go.CompareTag(PlayLayout.BlockTag))
            {
                score += 1f / (1 + bounces);
            }

            direction = Vector2.Reflect(direction, hit.Normal);
            position = hit.Point + (hit.Normal * 0.01f);
            bounces++;
        }

        return score;
    }

    private static float AngleAt(int index) => -MaxAngle + (index * AngleStep);

    private static bool IsWallVolume(int layer)
    {
        var layers = Engine.EngineContext.RequireCurrent().Layers;
        return layer == layers.NameToLayer(PlayLayout.RayLayerLeft)
            || layer == layers.NameToLayer(PlayLayout.RayLayerTop)
            || layer == layers.NameToLayer(PlayLayout.RayLayerRight);
    }
}
