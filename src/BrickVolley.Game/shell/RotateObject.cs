using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Tweening;

namespace BrickVolley.Game.Shell;

/// <summary>Turns its object round and round, a full turn every <see cref="time"/> seconds of game time.</summary>
public sealed class RotateObject : Component
{
    /// <summary>Kept for the scene description; the turn is always about the screen's axis.</summary>
    public Vector3 rot = new(0f, 0f, 1f);

    /// <summary>Seconds per turn.</summary>
    public float time = 2f;

    /// <summary>Turns clockwise (−360°) when set, counter-clockwise otherwise.</summary>
    public bool isRight;

    protected override void OnEnable()
    {
        Transform.KillTweens();
        Transform.LocalRotation = 0f;
        Transform.LocalRotateTo(isRight ? -360f : 360f, time).SetEase(Ease.Linear).SetLoops(-1);
    }

    protected override void OnDisable() => Transform.KillTweens();
}
