using System.Numerics;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.PlayUi.Art;

namespace BrickVolley.Game.Play.Scene;

/// <summary>The play scene's particle effects: the art set's settings, drawn over the bricks and under their numbers.</summary>
internal static class EffectLooks
{
    /// <summary>A tiny white flick where a ball strikes a brick.</summary>
    public static void Hit(ParticleEmitter e) => UnderNumbers(PlayEffects.BrickHit(e));

    /// <summary>The break: chips in the brick's colour (recoloured by the brick as it breaks) thrown out and falling.</summary>
    public static void Boom(ParticleEmitter e) => UnderNumbers(PlayEffects.BrickBreak(e, PlayPalette.BlockColor(0)));

    /// <summary>A ring of mint sparks when a pickup is collected; plays as soon as it is taken from its pool.</summary>
    public static void BallGet(ParticleEmitter e)
    {
        UnderNumbers(PlayEffects.PickupCollect(e));
        e.PlayOnEnable = true;
    }

    /// <summary>
    /// Soft motes drifting up from a pickup while it waits on the field. They drift under the bricks, so a
    /// pickup below a brick never speckles its number.
    /// </summary>
    public static void PickupWaiting(ParticleEmitter e) => PlayEffects.PickupWaiting(e).SortingOrder = PlayLook.OrderWaitingMotes;

    /// <summary>Drawn under the numbers, and kept between the walls and under the top wall (inset by half a chip so none overlaps them).</summary>
    private static void UnderNumbers(ParticleEmitter e)
    {
        e.SortingOrder = PlayLook.OrderBrickEffect;
        var inset = e.StartSize / 2f;
        e.BoundsMin = new Vector2(-PlayLayout.HalfWidth + inset, float.NegativeInfinity);
        e.BoundsMax = new Vector2(PlayLayout.HalfWidth - inset, PlayLayout.TopWall - inset);
    }
}
