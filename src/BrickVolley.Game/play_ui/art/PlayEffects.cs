using System.Numerics;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Look;

namespace BrickVolley.Game.PlayUi.Art;

/// <summary>
/// Settings of the play scene's particle effects, applied to an emitter once when its object is made (they
/// allocate nothing). Sizes are world units and speeds units per second, for bricks about 0.7 units wide.
/// Each returns the emitter; playing it stays with the caller.
/// </summary>
public static class PlayEffects
{
    /// <summary>Chips of the brick's colour flying out and falling as it breaks (about 0.6 s).</summary>
    public static ParticleEmitter BrickBreak(ParticleEmitter emitter, Color brickColor)
    {
        ArgumentNullException.ThrowIfNull(emitter);
        OneShot(emitter, count: 22, lifetime: 0.6f);
        emitter.StartSpeedMin = 1.6f;
        emitter.StartSpeedMax = 4.6f;
        emitter.StartSize = 0.17f;
        emitter.EndSize = 0.03f;
        emitter.Gravity = new Vector2(0f, -9f);
        emitter.Shape = ParticleShape.Rect;
        SetColor(emitter, brickColor);
        return emitter;
    }

    /// <summary>Recolours a pooled break effect for the next brick without touching the rest of its settings.</summary>
    public static void SetColor(ParticleEmitter emitter, Color color)
    {
        ArgumentNullException.ThrowIfNull(emitter);
        emitter.StartColor = OkLab.Lerp(color, Color.White, 0.2f);
        emitter.EndColor = color.WithAlpha(0f);
    }

    /// <summary>A tiny white flick where a ball touches a brick (about 0.2 s).</summary>
    public static ParticleEmitter BrickHit(ParticleEmitter emitter)
    {
        ArgumentNullException.ThrowIfNull(emitter);
        OneShot(emitter, count: 6, lifetime: 0.22f);
        emitter.StartSpeedMin = 1f;
        emitter.StartSpeedMax = 2.6f;
        emitter.StartSize = 0.09f;
        emitter.EndSize = 0.01f;
        emitter.Gravity = Vector2.Zero;
        emitter.Shape = ParticleShape.Circle;
        emitter.StartColor = Color.White.WithAlpha(0.95f);
        emitter.EndColor = PlayPalette.BallWhite.WithAlpha(0f);
        return emitter;
    }

    /// <summary>A ring of mint sparks when a ball takes a pickup (about 0.45 s).</summary>
    public static ParticleEmitter PickupCollect(ParticleEmitter emitter)
    {
        ArgumentNullException.ThrowIfNull(emitter);
        OneShot(emitter, count: 18, lifetime: 0.45f);
        emitter.StartSpeedMin = 2.4f;
        emitter.StartSpeedMax = 3.4f;
        emitter.StartSize = 0.13f;
        emitter.EndSize = 0.02f;
        emitter.Gravity = Vector2.Zero;
        emitter.Shape = ParticleShape.Circle;
        emitter.StartColor = OkLab.Lerp(PlayPalette.Pickup, Color.White, 0.4f);
        emitter.EndColor = PlayPalette.Pickup.WithAlpha(0f);
        return emitter;
    }

    /// <summary>Soft motes drifting up from a pickup while it waits on the field; loops until stopped.</summary>
    public static ParticleEmitter PickupWaiting(ParticleEmitter emitter)
    {
        ArgumentNullException.ThrowIfNull(emitter);
        emitter.MaxParticles = 16;
        emitter.Loop = true;
        emitter.Duration = 1f;
        emitter.BurstCount = 0;
        emitter.Rate = 7f;
        emitter.Lifetime = 1f;
        emitter.StartSpeedMin = 0.15f;
        emitter.StartSpeedMax = 0.45f;
        emitter.SpreadAngle = 360f;
        emitter.StartSize = 0.07f;
        emitter.EndSize = 0.01f;
        emitter.Gravity = new Vector2(0f, 0.35f);
        emitter.Shape = ParticleShape.Circle;
        emitter.StartColor = PlayPalette.Pickup.WithAlpha(0.85f);
        emitter.EndColor = PlayPalette.Pickup.WithAlpha(0f);
        emitter.DestroyWhenFinished = false;
        return emitter;
    }

    /// <summary>Gold confetti thrown up and out with the lucky bonus (about 1.2 s); place it mid-screen.</summary>
    public static ParticleEmitter LuckyBurst(ParticleEmitter emitter)
    {
        ArgumentNullException.ThrowIfNull(emitter);
        OneShot(emitter, count: 56, lifetime: 1.2f);
        emitter.StartSpeedMin = 3f;
        emitter.StartSpeedMax = 7.5f;
        emitter.SpreadAngle = 300f;
        emitter.StartSize = 0.16f;
        emitter.EndSize = 0.04f;
        emitter.Gravity = new Vector2(0f, -7f);
        emitter.Shape = ParticleShape.Rect;
        emitter.StartColor = PlayPalette.Accent;
        emitter.EndColor = PlayPalette.BlockColor(PlayPalette.BlockStepCount - 6).WithAlpha(0f);
        return emitter;
    }

    private static void OneShot(ParticleEmitter emitter, int count, float lifetime)
    {
        emitter.MaxParticles = count + 8;
        emitter.Loop = false;
        emitter.BurstCount = count;
        emitter.Rate = 0f;
        emitter.Duration = 0f;
        emitter.Lifetime = lifetime;
        emitter.SpreadAngle = 360f;
    }
}
