using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Timing;

namespace BrickVolley.Game.Play.Scenes;

/// <summary>A ring that keeps swelling outwards and fading from a waiting pickup, so it reads as something to catch.</summary>
public sealed class PickupPulse : Component
{
    /// <summary>Seconds per pulse.</summary>
    public float period = 0.9f;

    /// <summary>Scale the ring reaches at the end of a pulse.</summary>
    public float reach = 1.6f;

    public SpriteRenderer? ring;

    private float phase;

    protected override void OnEnable() => phase = 0f;

    protected override void Update()
    {
        if (ring is null)
        {
            return;
        }

        phase += Time.DeltaTime / period;
        phase -= MathF.Floor(phase);
        var scale = 1f + ((reach - 1f) * phase);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        ring.Alpha = 0.6f * (1f - phase);
    }
}
