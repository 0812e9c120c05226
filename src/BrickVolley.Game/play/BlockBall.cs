using BrickVolley.Engine.PhysicsComponents;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Tweening;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Play.Pools;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Play;

/// <summary>The extra-ball pickup: balls pass through it; the first to touch it collects one more ball for later volleys.</summary>
public sealed class BlockBall : BlockBase
{
    /// <summary>Seconds the collected pickup takes per unit of height on its way down to the bottom line.</summary>
    public const float FallSecondsPerUnit = 0.1f;

    public ParticleEmitter? fxLoop;
    public ParticleEmitter? fxGet;

    private CircleCollider2D? circle;

    public override void Reset()
    {
        if (mySprite is not null)
        {
            mySprite.Transform.KillTweens();
            mySprite.Transform.LocalScale = System.Numerics.Vector3.Zero;
        }
    }

    public override void SetData(int health)
    {
        if (circle is not null)
        {
            circle.Enabled = true;
        }

        mySprite?.Transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new System.Numerics.Vector3(p.X, 0f, p.Z);
        fxLoop?.Play();
        base.SetData(health);
    }

    protected override void Awake() => circle = GetComponent<CircleCollider2D>();

    /// <summary>Collection by a ball. Pickups never end the game at the bottom line.</summary>
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (isDestory || !other.GameObject.CompareTag(PlayLayout.BallTag) || circle is not { Enabled: true })
        {
            return;
        }

        blockGroup?.blockBases.Remove(this);
        CtrBlock.instance?.CheckAllClear();
        fxGet?.Play();
        World.SetEvent(World.Key_Play_GetAddball);
        circle.Enabled = false;
        PoolUse.Effect(CtrPool.instance?.pFxBallGet, Transform.Position, EffectLife);
        fxLoop?.Stop();
        SoundManager.Instance?.PlayEffect(Sound.sound_play_sfx_addball);
        var player = Player.instance;
        player?.addBallBlock.Add(this);
        if (CtrGame.instance is { } game)
        {
            Transform.SetParent(game.Transform, keepWorld: true);
        }

        var floor = player?.nextPosition.Y ?? PlayLayout.BottomLine;
        var height = Transform.Position.Y;
        Transform.KillTweens();
        Transform.MoveYTo(floor, MathF.Max(height - floor, 0f) * FallSecondsPerUnit).SetEase(Ease.InCubic);
    }
}
