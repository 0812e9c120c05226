/*
 * Runs one numbered brick through its pooled life: placement, hits, colour steps and break. Reset
 * hides the brick and lifts it, then SetData fixes its starting colour step and fades and drops it
 * into the cell. A ball hit enters at InDamage, and the base TakeHit plays HitFx, lowers
 * blockHealth and, at zero, breaks the brick through TintBreak and Reset. SetData must run before
 * any hit, because TakeHit scales the colour from the bHealth and bSpriteCount it stores.
 */
using BrickVolley.Engine.PhysicsComponents;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Tweening;

namespace BrickVolley.Game.Play;

/// <summary>The numbered brick: loses one per ball hit, changes colour as it wears down and breaks at zero.</summary>
public sealed class Block : BlockBase
{
    /// <summary>Local height a brick starts from when it is placed, so it drops into its cell.</summary>
    public const float DropHeight = 0.3f;

    /// <summary>Rest scale of the number label (its font size is set for this scale).</summary>
    public const float LabelScale = 0.1f;

    public SpriteRenderer? shadow;
    public ParticleEmitter? fxHit;
    /// <summary>
    /// Health at placement; it stays fixed while blockHealth falls, so the two give the share left.
    /// </summary>
    public int bHealth;
    public float bSpriteCount;
    public float valueB = 0.1f;
    public float valueA = 0.11f;

    private Action? labelSettle;
    private Action? spriteSettle;

    /// <summary>Palette index the brick shows now.</summary>
    public int SpriteIndex { get; private set; }

    public override void SetData(int health)
    {
        bHealth = health;
        var t = (float)(CtrGame.instance?.turnCount ?? 1);
        // The starting step grows by 0.21 a turn: turn 10 gives 2.1, shown as step 2, until the
        // last sprite caps it.
        bSpriteCount = (valueB * t) + (valueA * t);
        var last = (CtrBlock.instance?.blockSprites.Length ?? 0) - 1;
        if (bSpriteCount > last)
        {
            // With no sprites last is -1, so the floor of 0 keeps the step from going negative.
            bSpriteCount = Math.Max(last, 0);
        }

        ShowStep((int)bSpriteCount);
        shadow?.FadeTo(1f, 0.2f).SetEase(Ease.OutCubic);
        mySprite?.FadeTo(1f, 0.2f).SetEase(Ease.OutCubic);
        Transform.LocalMoveYTo(0f, 0.2f).SetEase(Ease.OutCubic);
        base.SetData(health);
    }

    /// <summary>The hit flick starts where the ball touched, at the brick's edge, away from the number in its middle.</summary>
    public override void InDamage(Collision2D contact)
    {
        // Moved before the base call, since that call leads to HitFx, which plays the emitter.
        if (fxHit is not null)
        {
            var z = fxHit.Transform.Position.Z;
            fxHit.Transform.Position = new System.Numerics.Vector3(contact.Point.X, contact.Point.Y, z);
        }

        base.InDamage(contact);
    }

    public override void TakeHit(int damage)
    {
        base.TakeHit(damage);
        int index;
        // With no more health than steps, each point lost is one step down; otherwise the steps
        // are spread over the health. For health 20 and step count 4.2, 10 left gives 10 / 4.76,
        // so step 2.
        if (bSpriteCount >= bHealth)
        {
            index = Math.Max(blockHealth - 1, 0);
        }
        else
        {
            index = (int)(blockHealth / (bHealth / bSpriteCount));
        }

        ShowStep(index);
    }

    public override void Reset()
    {
        if (shadow is not null)
        {
            shadow.KillTweens();
            shadow.Alpha = 0f;
        }

        if (mySprite is not null)
        {
            mySprite.KillTweens();
            mySprite.Alpha = 0f;
            mySprite.Transform.KillTweens();
            mySprite.Transform.LocalScale = System.Numerics.Vector3.One;
        }

        if (textHealht is not null)
        {
            textHealht.Transform.KillTweens();
            textHealht.Transform.LocalScale = new System.Numerics.Vector3(LabelScale, LabelScale, 1f);
        }

        if (fxHit is not null)
        {
            fxHit.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        }

        // A running drop would overwrite the lift set here, which BlockGroup adds to the slot
        // height.
        Transform.KillTweens();
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new System.Numerics.Vector3(p.X, DropHeight, p.Z);
    }

    public override void HitFx()
    {
        if (textHealht is not null)
        {
            var label = textHealht.Transform;
            // Restarting from rest scale gives each hit in a quick series the full pop, 0.1 to
            // 0.125.
            label.KillTweens();
            label.LocalScale = new System.Numerics.Vector3(LabelScale, LabelScale, 1f);
            label.ScaleTo(LabelScale * 1.25f, 0.05f).SetEase(Ease.OutCubic).OnComplete(labelSettle);
        }

        fxHit?.Play();
        if (mySprite is not null)
        {
            mySprite.KillTweens();
            mySprite.Transform.ScaleTo(0.95f, 0.1f).SetEase(Ease.OutCubic).OnComplete(spriteSettle);
        }
    }

    protected override void TintBreak(ParticleEmitter burst)
    {
        // On a fatal hit this runs inside the base TakeHit, before ShowStep, so the burst takes
        // the colour shown before that hit.
        var color = PlayLook.BreakColor(SpriteIndex);
        burst.StartColor = color;
        burst.EndColor = color.WithAlpha(0f);
    }

    protected override void Awake()
    {
        // Made once per brick, so hit animations allocate no callbacks.
        labelSettle = SettleLabel;
        spriteSettle = SettleSprite;
    }

    private void SettleLabel() =>
        textHealht?.Transform.ScaleTo(new System.Numerics.Vector3(LabelScale, LabelScale, 1f), 0.05f).SetEase(Ease.OutCubic);

    private void SettleSprite() => mySprite?.Transform.ScaleTo(1f, 0.1f).SetEase(Ease.OutCirc);

    private void ShowStep(int index)
    {
        var sprites = CtrBlock.instance?.blockSprites;
        if (sprites is null || sprites.Length == 0 || mySprite is null)
        {
            return;
        }

        // Stored clamped because the break burst and CrossingMarks read it as the colour step.
        SpriteIndex = Math.Clamp(index, 0, sprites.Length - 1);
        var sprite = sprites[SpriteIndex];
        mySprite.Sprite = sprite;
        mySprite.Color = PlayLook.BrickTint(sprite);
    }
}
