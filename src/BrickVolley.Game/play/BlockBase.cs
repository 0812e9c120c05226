using BrickVolley.Engine.Core;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.PhysicsComponents;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Play.Pools;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Play;

/// <summary>A cell of a row: a numbered brick or an extra-ball pickup.</summary>
public abstract class BlockBase : Component
{
    /// <summary>Seconds a break effect stays before it goes back to its pool.</summary>
    public const float EffectLife = 1f;

    /// <summary>Characters of a number that fit a brick at the label's full size ("999"); longer ones shrink.</summary>
    private const float FullSizeCharacters = 3.8f;

    // The label's own size, taken on first use, before any long number shrank it.
    private float numberSize;

    // Set while a brick that reached the bottom line is removed: its stand-in stays in view and bursts later.
    private bool burstLater;

    public BlockGroup? blockGroup;
    public SpriteRenderer? mySprite;
    public TextRenderer? textHealht;
    public bool isBall;
    public int blockHealth;
    public bool isDestory;

    public virtual void SetData(int health)
    {
        isDestory = false;
        if (textHealht is not null)
        {
            ShowNumber(textHealht, health);
            blockHealth = health;
        }
    }

    /// <summary>Shows the number, shrunk to stay inside the brick once it has more than three digits ("1,000" and up).</summary>
    private void ShowNumber(TextRenderer label, int value)
    {
        if (numberSize <= 0f)
        {
            numberSize = label.FontSize;
        }

        var text = World.ChangeCountFormat(value);
        label.Text = text;
        label.FontSize = numberSize * MathF.Min(1f, FullSizeCharacters / text.Length);
    }

    public virtual void InDamage(Collision2D contact) => TakeHit(contact.GameObject.GetComponent<Ball>()?.damage ?? 1);

    /// <summary>One hit of <paramref name="damage"/>: the hit animation, the number drops, and at zero the cell breaks.</summary>
    public virtual void TakeHit(int damage)
    {
        HitFx();
        blockHealth -= damage;
        if (textHealht is not null)
        {
            ShowNumber(textHealht, Math.Max(blockHealth, 0));
        }

        if (blockHealth > 0)
        {
            return;
        }

        var game = CtrGame.instance;
        if (game is not null && game.comboCount <= 9)
        {
            game.comboCount += 1;
        }

        PoolUse.Take<ComboEffect>(CtrPool.instance?.pComboEffect, Transform.Position)?.SetCombo();
        blockHealth = 0;
        World.SetEvent(World.Key_Play_DestroyBricks);
        Destory();
        CtrBlock.instance?.CheckAllClear();
    }

    public virtual void Destory()
    {
        if (isDestory)
        {
            return;
        }

        isDestory = true;
        if (!isBall && !burstLater)
        {
            var effect = PoolUse.Effect(CtrPool.instance?.pFxBlockBoom, Transform.Position, EffectLife);
            if (effect?.GetComponent<ParticleEmitter>() is { } burst)
            {
                TintBreak(burst);
                burst.Play();
            }
        }

        Reset();
        blockGroup?.blockBases.Remove(this);
        PoolManager.Despawn(GameObject, 0f);
    }

    public virtual void Reset()
    {
    }

    public virtual void HitFx()
    {
    }

    /// <summary>Colours the break burst like the cell; cells without a colour of their own leave it as it is.</summary>
    protected virtual void TintBreak(ParticleEmitter burst)
    {
    }

    protected override void OnEnable() => Reset();

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!isDestory && collision.GameObject.CompareTag(PlayLayout.BallTag))
        {
            InDamage(collision);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.GameObject.CompareTag(PlayLayout.BottomTriggerTag))
        {
            return;
        }

        var game = CtrGame.instance;
        if (game is { isGameOver: false })
        {
            game.isGameOver = true;
            Log.Info("InTrigger");
            game.GameOver();
        }

        // Every brick that reaches the line leaves the field now, but stays in view, marked, for the game-over beat.
        burstLater = !isDestory && this is Block brick && game?.crossingMarks is { } marks && marks.Show(brick);
        Destory();
        burstLater = false;
    }
}
