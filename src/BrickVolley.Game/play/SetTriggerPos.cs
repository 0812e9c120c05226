using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.PhysicsComponents;
using BrickVolley.Game.Play.Pools;

namespace BrickVolley.Game.Play;

/// <summary>Moves one of the field's frame volumes a ball radius inwards, so rays and catches meet a ball's centre.</summary>
public sealed class SetTriggerPos : Component
{
    public enum TriggerType
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bot = 3,
    }

    public TriggerType triggerType;

    protected override void Start()
    {
        var radius = CtrPool.instance?.pBall?.GetComponent<CircleCollider2D>()?.Radius ?? 0f;
        var offset = triggerType switch
        {
            TriggerType.Left => new Vector3(radius, 0f, 0f),
            TriggerType.Right => new Vector3(-radius, 0f, 0f),
            TriggerType.Top => new Vector3(0f, -radius, 0f),
            _ => new Vector3(0f, radius, 0f),
        };
        Transform.Position += offset;
    }
}
