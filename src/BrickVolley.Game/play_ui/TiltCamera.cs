using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Timing;

namespace BrickVolley.Game.PlayUi;

/// <summary>
/// Shakes the play camera briefly around its rest position. Shakes overlap without queueing: a later call
/// takes over the power at once, and the end of the earliest running shake stops the shaking for all.
/// </summary>
public sealed class TiltCamera : Component
{
    // Pending shake ends in game seconds, oldest first. A ring stands in for one timed routine per shake, so the
    // shakes of a busy volley allocate nothing. When it is full a new end is dropped; the earlier ones end first anyway.
    private readonly float[] shakeEnds = new float[64];
    private int firstEnd;
    private int endCount;

    // The shake is only a look: it draws from the presentation stream, so a game's rows do not depend on how
    // many frames the camera happened to shake for.
    private static Random ShakeRandom => GameRandom.Presentation;

    public bool isShaking;

    /// <summary>Radius of the random offset, world units.</summary>
    public float shakePower = 0.02f;

    /// <summary>Length of one shake, seconds of game time.</summary>
    public float time = 0.2f;
    public Vector3 initialPosition;

    public void Shaking(float power)
    {
        shakePower = power;
        isShaking = true;
        if (endCount < shakeEnds.Length)
        {
            shakeEnds[(firstEnd + endCount) % shakeEnds.Length] = Time.GameTime + time;
            endCount++;
        }
    }

    protected override void Start() => initialPosition = Transform.LocalPosition;

    protected override void Update()
    {
        // Paused, the shake's end in game time never comes; rest the camera instead of jittering behind the popup.
        if (Time.TimeScale <= 0f)
        {
            Transform.LocalPosition = initialPosition;
            return;
        }

        var now = Time.GameTime;
        while (endCount > 0 && shakeEnds[firstEnd] <= now + 1e-5f)
        {
            firstEnd = (firstEnd + 1) % shakeEnds.Length;
            endCount--;
            isShaking = false;
        }

        Transform.LocalPosition = isShaking ? initialPosition + (InsideUnitSphere() * shakePower) : initialPosition;
    }

    private Vector3 InsideUnitSphere()
    {
        var random = ShakeRandom;
        while (true)
        {
            var point = new Vector3(
                (random.NextSingle() * 2f) - 1f,
                (random.NextSingle() * 2f) - 1f,
                (random.NextSingle() * 2f) - 1f);
            if (point.LengthSquared() <= 1f)
            {
                return point;
            }
        }
    }
}
