using BrickVolley.Engine.Bodies;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Game.Play;

/// <summary>A cell of a row: a numbered brick or an extra-ball pickup.</summary>
public abstract class BlockBase : Component
{
    public BlockGroup? blockGroup;
    public SpriteRenderer? mySprite;
    public TextRenderer? textHealht;
    public bool isBall;
    public int blockHealth;
    public bool isDestory;

    public virtual void SetData(int health)
    {
    }

    public virtual void InDamage(Collision2D contact)
    {
    }

    public virtual void Destory()
    {
    }

    public virtual void Reset()
    {
    }

    public virtual void HitFx()
    {
    }
}
