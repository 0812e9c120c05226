using BrickVolley.Engine.Bodies;
using BrickVolley.Engine.Core;

namespace BrickVolley.Game.Play;

/// <summary>One ball of a volley: launched once, then moved by physics until the bottom line takes it back.</summary>
public sealed class Ball : Component
{
    public Rigidbody2D? rb;
    public float speed = 1.5f;
    public int damage = 1;
    public bool isReset;
    public GameObject?[] ballSprite = new GameObject?[2];
    public bool isDestoryOn;

    public void SetData(int damage)
    {
        this.damage = damage;
    }

    public void MoveBall()
    {
    }

    public void ReturnBall()
    {
    }

    public void Reset()
    {
    }
}
