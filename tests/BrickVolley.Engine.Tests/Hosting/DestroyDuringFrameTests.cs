/*
 * Checks that an object destroyed in the middle of a frame gets no further callbacks, and that its
 * coroutine, tween and collider go with it. A ball carrying Killer flies up into a wall carrying
 * Victim. Killer destroys the wall from the phase named by the theory row and notes the victim's
 * call count at that moment. After 60 frames the count must be unchanged.
 */
using System.Collections;
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.PhysicsComponents;
using BrickVolley.Engine.Tweening;

namespace BrickVolley.Engine.Tests.Hosting;

/// <summary>An object destroyed by another from inside each phase of the frame gets nothing more from that phase on.</summary>
public sealed class DestroyDuringFrameTests
{
    private sealed class Victim : Component
    {
        /// <summary>
        /// One counter serves the frame callbacks, the collision callback and the coroutine, so a
        /// late call from whichever of them shows up as a difference.
        /// </summary>
        public int Calls;
        public int Destroys;

        protected internal override void Start() => StartCoroutine(EveryFrame());

        protected internal override void Update() => Calls++;

        protected internal override void FixedUpdate() => Calls++;

        protected internal override void LateUpdate() => Calls++;

        protected internal override void OnCollisionEnter2D(Collision2D collision) => Calls++;

        protected internal override void OnDestroy() => Destroys++;

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                Calls++;
                yield return null;
            }
        }
    }

    /// <summary>Made before the victim, so it comes first in every pass.</summary>
    private sealed class Killer : Component
    {
        public string Phase = "";
        public Victim Target = null!;
        /// <summary>
        /// Stays null until the kill, so the final null check also proves that the phase under test
        /// was reached.
        /// </summary>
        public int? CallsAtKill;

        /// <summary>
        /// These two phases have no callback to override, so they are set up here. Phase is
        /// assigned after AddComponent, so the test relies on Start running later than that.
        /// </summary>
        protected internal override void Start()
        {
            if (Phase == "routine")
            {
                StartCoroutine(KillNextFrame());
            }
            else if (Phase == "tween completion")
            {
                Transform.MoveXTo(1f, 0.05f).OnComplete(Kill);
            }
        }

        protected internal override void Update() => KillIn("update");

        protected internal override void FixedUpdate() => KillIn("fixed update");

        protected internal override void LateUpdate() => KillIn("late update");

        protected internal override void OnCollisionEnter2D(Collision2D collision) => KillIn("physics callback");

        private void KillIn(string phase)
        {
            // Waiting for frame 3 lets the victim start its coroutine and collect some calls
            // before it is destroyed.
            if (phase == Phase && Frame() >= 3)
            {
                Kill();
            }
        }

        private static int Frame() => Engine.Timing.Time.FrameCount;

        private IEnumerator KillNextFrame()
        {
            yield return null;
            yield return null;
            Kill();
        }

        private void Kill()
        {
            // Update and the other callbacks come back every frame, so the guard keeps the first
            // count and destroys the target once.
            if (CallsAtKill is null)
            {
                CallsAtKill = Target.Calls;
                GameObject.Destroy(Target.GameObject);
            }
        }
    }

    [Theory]
    [InlineData("update")]
    [InlineData("fixed update")]
    [InlineData("physics callback")]
    [InlineData("tween completion")]
    [InlineData("late update")]
    [InlineData("routine")]
    public void An_object_destroyed_during_a_phase_gets_nothing_more(string phase)
    {
        using var host = new HeadlessHost();
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0f, 2.5f, 0f);
        // The ball's top starts at 2.6 and the wall's underside at 2.9, so the ball has 0.3 units
        // to travel before contact. That contact must not come before frame 3, or KillIn would
        // ignore it.
        ball.AddComponent<Rigidbody2D>().Velocity = new Vector2(0f, 3f);
        ball.AddComponent<CircleCollider2D>().Radius = 0.1f;
        var killer = ball.AddComponent<Killer>();
        killer.Phase = phase;
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0f, 3f, 0f);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(6f, 0.2f);
        var victim = wall.AddComponent<Victim>();
        // A five-second tween is still running when the wall is destroyed, so a tween count of 0
        // at the end shows that it went with its object.
        wall.Transform.ScaleTo(2f, 5f);
        killer.Target = victim;

        host.Step(60);

        Assert.NotNull(killer.CallsAtKill);
        Assert.Equal(killer.CallsAtKill, victim.Calls);
        Assert.Equal(1, victim.Destroys);
        Assert.Equal(0, host.Context.Tweens.Count);
        // The one collider left is the ball's circle.
        Assert.Equal(1, host.Context.Physics.ColliderCount);
    }
}
