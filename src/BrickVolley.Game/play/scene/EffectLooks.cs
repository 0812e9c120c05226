using System.Numerics;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Game.Play.Scene;

/// <summary>Particle settings of the play scene's effects.</summary>
internal static class EffectLooks
{
    /// <summary>A few quick sparks where a ball struck a brick.</summary>
    public static void Hit(ParticleEmitter e)
    {
        e.BurstCount = 5;
        e.Lifetime = 0.18f;
        e.StartSpeedMin = 1.2f;
        e.StartSpeedMax = 2.6f;
        e.StartSize = 0.07f;
        e.EndSize = 0.01f;
        e.StartColor = Color.White.WithAlpha(0.9f);
        e.EndColor = Color.White.WithAlpha(0f);
        e.MaxParticles = 16;
        e.SortingOrder = PlayLook.OrderEffect;
    }

    /// <summary>The break: square chips in the brick's colour (tinted when it breaks) thrown out and falling.</summary>
    public static void Boom(ParticleEmitter e)
    {
        e.BurstCount = 22;
        e.Lifetime = 0.55f;
        e.StartSpeedMin = 1.5f;
        e.StartSpeedMax = 4.5f;
        e.StartSize = 0.16f;
        e.EndSize = 0.02f;
        e.Shape = ParticleShape.Rect;
        e.Gravity = new Vector2(0f, -6f);
        e.MaxParticles = 32;
        e.SortingOrder = PlayLook.OrderEffect;
    }

    /// <summary>A green ring of sparks when a pickup is collected.</summary>
    public static void BallGet(ParticleEmitter e)
    {
        e.BurstCount = 16;
        e.Lifetime = 0.4f;
        e.StartSpeedMin = 2f;
        e.StartSpeedMax = 3f;
        e.StartSize = 0.1f;
        e.EndSize = 0.01f;
        e.StartColor = PlayLook.Pickup;
        e.EndColor = PlayLook.Pickup.WithAlpha(0f);
        e.PlayOnEnable = true;
        e.MaxParticles = 24;
        e.SortingOrder = PlayLook.OrderEffect;
    }

    /// <summary>A slow trickle of faint sparks while a pickup waits on the field.</summary>
    public static void PickupWaiting(ParticleEmitter e)
    {
        e.Loop = true;
        e.BurstCount = 0;
        e.Rate = 6f;
        e.Lifetime = 0.7f;
        e.StartSpeedMin = 0.2f;
        e.StartSpeedMax = 0.5f;
        e.StartSize = 0.05f;
        e.EndSize = 0f;
        e.StartColor = PlayLook.Pickup.WithAlpha(0.7f);
        e.EndColor = PlayLook.Pickup.WithAlpha(0f);
        e.MaxParticles = 12;
        e.SortingOrder = PlayLook.OrderPickup;
    }
}
