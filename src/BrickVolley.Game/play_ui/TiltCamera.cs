using System.Numerics;
using BrickVolley.Engine.Core;

namespace BrickVolley.Game.PlayUi;

/// <summary>Shakes the play camera briefly around its rest position.</summary>
public sealed class TiltCamera : Component
{
    public bool isShaking;
    public float shakePower = 0.02f;
    public float time = 0.2f;
    public Vector3 initialPosition;

    public void Shaking(float power)
    {
        shakePower = power;
    }
}
