using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.PhysicsComponents;
using BrickVolley.Engine.Tweening;
using BrickVolley.Game.Play.Pools;

namespace BrickVolley.Game.Play;

/// <summary>One ball of a volley: launched once, then moved by physics until the bottom line takes it back.</summary>
public sealed class Ball : Component
{
    /// <summary>
    /// Least share of its speed a ball keeps moving up or down (sin 5°). Flat walls keep a ball's angle, but a
    /// glancing hit on a brick's corner can send it almost level, and a level ball would shuttle between the
    /// side walls for a very long time (for ever when exactly level) before it came down.
    /// </summary>
    public const float MinVerticalShare = 0.0872f;

    public Rigidbody2D? rb;
    public float speed = 1.5f;
    public int damage = 1;
    public bool isReset;
    public GameObject?[] ballSprite = new GameObject?[2];
    public bool isDestoryOn;

    private CircleCollider2D? circle;
    private Action? resetOnArrival;

    public void SetData(int damage)
    {
        this.damage = damage;
        if (damage == 3)
        {
            ballSprite[0]?.SetActive(false);
            ballSprite[1]?.SetActive(true);
        }
        else if (damage == 1)
        {
            ballSprite[0]?.SetActive(true);
            ballSprite[1]?.SetActive(false);
        }

        isReset = false;
        isDestoryOn = false;
        var aim = Player.instance?.shotRot?.Transform.Up ?? Vector2.UnitY;
        var direction = aim.LengthSquared() > 0f ? Vector2.Normalize(aim) : Vector2.UnitY;
        if (rb is not null)
        {
            // A pooled ball comes back with its body rebuilt at rest; zeroing first keeps the launch exact anyway.
            rb.Velocity = Vector2.Zero;
            rb.AddRelativeForce(direction * speed);
        }

        if (circle is not null)
        {
            circle.Enabled = true;
        }
    }

    public void MoveBall()
    {
        if (circle is not null)
        {
            circle.Enabled = false;
        }

        if (rb is not null)
        {
            rb.Velocity = Vector2.Zero;
        }

        Transform.KillTweens();
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, PlayLayout.BottomLine, p.Z);
        var target = Player.instance?.nextPosition ?? Transform.Position;
        Transform.MoveTo(target, 0.15f).SetEase(Ease.OutCubic).OnComplete(resetOnArrival);
    }

    public void ReturnBall()
    {
        if (rb is not null)
        {
            rb.Velocity = Vector2.Zero;
        }

        if (circle is not null)
        {
            circle.Enabled = false;
        }

        var target = Player.instance?.nextPosition ?? Transform.Position;
        Transform.MoveTo(target, 0.25f).SetEase(Ease.OutCubic).OnComplete(resetOnArrival);
    }

    public void Reset()
    {
        if (isReset)
        {
            return;
        }

        isReset = true;
        isDestoryOn = false;

        // A ball recalled while it was already flying home has two tweens; the one left must not move the pooled copy.
        Transform.KillTweens();
        Player.instance?.activeBall.Remove(this);
        PoolManager.Despawn(GameObject, 0f);
    }

    protected override void Awake()
    {
        circle = GetComponent<CircleCollider2D>();
        rb ??= GetComponent<Rigidbody2D>();

        // Made once per ball, so landing tweens allocate no callback.
        resetOnArrival = Reset;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        CtrGame.instance?.ShotSound();
        isDestoryOn = true;
        KeepOffLevel();
    }

    protected override void OnTriggerEnter2D(Collider2D other) => CheckBottom(other);

    protected override void OnTriggerStay2D(Collider2D other) => CheckBottom(other);

    private void CheckBottom(Collider2D other)
    {
        if (!isDestoryOn || !other.GameObject.CompareTag(PlayLayout.BottomTriggerTag))
        {
            return;
        }

        var player = Player.instance;
        if (player is null)
        {
            return;
        }

        if (player.isFirst)
        {
            MoveBall();
            return;
        }

        player.isFirst = true;
        var p = Transform.Position;
        player.SetNextPosition(new Vector3(p.X, PlayLayout.BottomLine, p.Z));
        Reset();
    }

    /// <summary>Tilts a ball that a corner sent almost level just far enough off the level, keeping its speed.</summary>
    private void KeepOffLevel()
    {
        if (rb is null)
        {
            return;
        }

        var v = rb.Velocity;
        var currentSpeed = v.Length();
        var least = currentSpeed * MinVerticalShare;
        if (currentSpeed <= 0f || MathF.Abs(v.Y) >= least)
        {
            return;
        }

        // Level or nearly so: keep the vertical sense it had (downwards when exactly level, towards home).
        var vy = v.Y > 0f ? least : -least;
        var vx = MathF.Sqrt((currentSpeed * currentSpeed) - (vy * vy));
        rb.Velocity = new Vector2(v.X < 0f ? -vx : vx, vy);
    }
}
