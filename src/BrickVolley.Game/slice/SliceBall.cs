using System.Numerics;
using BrickVolley.Engine.Bodies;
using BrickVolley.Engine.Core;

namespace BrickVolley.Game.Slice;

/// <summary>
/// One ball of a volley. It reports hits on boxes, and once it has touched something it is caught by the
/// bottom line and handed back to the launcher.
/// </summary>
internal sealed class SliceBall : Component
{
    public Rigidbody2D body = null!;
    public CircleCollider2D circle = null!;
    public SliceLauncher launcher = null!;
    public bool hasTouched;

    /// <summary>Hands the ball back to the launcher; made once, so each return animation allocates nothing.</summary>
    public Action Recycled { get; private set; } = null!;

    public void Launch(Vector2 direction)
    {
        Recycled ??= () => launcher.Recycle(this);
        hasTouched = false;
        circle.Enabled = true;
        body.Velocity = Vector2.Zero;
        body.AddForce(direction * SliceLayout.LaunchImpulse);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        hasTouched = true;
        launcher.OnBallContact(collision.GameObject.GetComponent<SliceBox>());
    }

    protected override void OnTriggerEnter2D(Collider2D other) => CheckBottom(other);

    protected override void OnTriggerStay2D(Collider2D other) => CheckBottom(other);

    private void CheckBottom(Collider2D other)
    {
        // A ball starts on the bottom line; it is only caught on its way back.
        if (hasTouched && circle.Enabled && other.GameObject.CompareTag(SliceScene.BottomTag))
        {
            body.Velocity = Vector2.Zero;
            launcher.OnBallLanded(this);
        }
    }
}
