using BrickVolley.Engine.Rendering;
using BrickVolley.Game.PlayUi.Art;

namespace BrickVolley.Game.Play.Scene;

/// <summary>The play scene's particle effects: the art set's settings, drawn above the balls.</summary>
internal static class EffectLooks
{
    /// <summary>A tiny white flick where a ball strikes a brick.</summary>
    public static void Hit(ParticleEmitter e) => OnTop(PlayEffects.BrickHit(e));

    /// <summary>The break: chips in the brick's colour (recoloured by the brick as it breaks) thrown out and falling.</summary>
    public static void Boom(ParticleEmitter e) => OnTop(PlayEffects.BrickBreak(e, PlayPalette.BlockColor(0)));

    /// <summary>A ring of mint sparks when a pickup is collected; plays as soon as it is taken from its pool.</summary>
    public static void BallGet(ParticleEmitter e)
    {
        OnTop(PlayEffects.PickupCollect(e));
        e.PlayOnEnable = true;
    }

    /// <summary>
    /// Soft motes drifting up from a pickup while it waits on the field. They drift under the bricks, so a
    /// pickup below a brick never speckles its number.
    /// </summary>
    public static void PickupWaiting(ParticleEmitter e) => PlayEffects.PickupWaiting(e).SortingOrder = PlayLook.OrderWaitingMotes;

    private static void OnTop(ParticleEmitter e) => e.SortingOrder = PlayLook.OrderEffect;
}
