/*
 * Runs particle emitters in a headless host and checks their lifetime, bounds, fading, looping,
 * clean-up and seeding. NewEmitter builds a camera and an emitter with short-lived defaults, which
 * a test overrides through its callback. The test then calls Play, steps the host and reads the
 * outcome from the emitter's state or from the draw commands of a built frame. A step is a
 * sixtieth of a second here, so frame counts in the tests stand for game time.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Tests.Rendering;

public sealed class ParticleEmitterTests
{
    /// <summary>
    /// The callback runs after the defaults, so its values win. The camera is created here too,
    /// because without one the frames would hold no particles to inspect.
    /// </summary>
    private static ParticleEmitter NewEmitter(Action<ParticleEmitter>? configure = null)
    {
        new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var emitter = new GameObject("debris").AddComponent<ParticleEmitter>();
        emitter.BurstCount = 12;
        emitter.Lifetime = 0.5f;
        emitter.StartSize = 0.2f;
        emitter.EndSize = 0f;
        configure?.Invoke(emitter);
        return emitter;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_in_game_time_then_stops_by_itself()
    {
        using var host = new HeadlessHost();
        var emitter = NewEmitter(e => e.Gravity = new Vector2(0, -10));
        emitter.Play();
        Assert.True(emitter.IsPlaying);
        Assert.False(emitter.IsEmitting);
        // Play itself emits the burst: the 12 particles are drawn before any step has run, and
        // with no loop nothing is left to emit.
        Assert.Equal(12, host.BuildFrame().Count);

        host.Step(10);
        Assert.Equal(12, emitter.AliveCount);

        // Paused: nothing ages or moves, however many frames pass.
        var before = host.BuildFrame().Commands.ToArray();
        host.Clock.TimeScale = 0f;
        host.Step(120);
        Assert.Equal(before, host.BuildFrame().Commands.ToArray());
        Assert.True(emitter.IsPlaying);

        host.Clock.TimeScale = 1f;
        // With the 10 steps before the pause this makes 29, or 0.483 s of the 0.5 s lifetime. Two
        // more make 31, or 0.517 s, so neither check sits on the exact boundary where rounding
        // could decide it.
        host.Step(19);
        Assert.True(emitter.IsPlaying);
        host.Step(2);
        Assert.False(emitter.IsPlaying);
        Assert.Equal(0, emitter.AliveCount);
        Assert.Equal(0, host.BuildFrame().Count);
    }

    [Theory]
    [InlineData(0f, 360f)]
    [InlineData(-90f, 20f)]
    [InlineData(90f, 20f)]
    public void Particles_bounce_off_the_sides_of_their_bounds_and_never_leave_them(float rotation, float spread)
    {
        using var host = new HeadlessHost();
        var emitter = NewEmitter(e =>
        {
            e.BurstCount = 40;
            e.MaxParticles = 40;
            e.Lifetime = 2f;
            e.StartSpeedMin = 4f;
            e.StartSpeedMax = 9f;
            e.SpreadAngle = spread;
            e.Gravity = new Vector2(0f, -3f);
            // Negative infinity leaves the bottom open, so particles can fall away while both
            // sides and the top hold them in.
            e.BoundsMin = new Vector2(-1f, float.NegativeInfinity);
            e.BoundsMax = new Vector2(1.5f, 0.5f);
        });
        emitter.Transform.Rotation = rotation;
        emitter.Play();
        var camera = Camera.Main!;
        var seenNearSide = false;
        // 90 frames are 1.5 s, less than the 2 s lifetime, so the burst is still alive in every
        // frame checked.
        for (var frame = 0; frame < 90; frame++)
        {
            host.Step();
            foreach (var p in host.BuildFrame().Commands)
            {
                // Positions are read back from the drawn pixels, hence the small tolerance in the
                // range checks.
                var world = camera.ScreenToWorldPoint(p.Position);
                Assert.InRange(world.X, -1f - 1e-3f, 1.5f + 1e-3f);
                Assert.True(world.Y <= 0.5f + 1e-3f, $"a particle rose to {world.Y} above the top at 0.5");
                seenNearSide |= world.X < -0.9f || world.X > 1.4f;
            }
        }

        Assert.True(seenNearSide, "no particle reached a side, so nothing was bounced");
    }

    [Fact]
    public void Particles_shrink_fade_and_fall_over_their_life()
    {
        using var host = new HeadlessHost();
        var emitter = NewEmitter(e =>
        {
            e.BurstCount = 1;
            // With no starting speed, gravity alone moves the particle: about 0.5 * 4 * 0.5² = 0.5
            // units, or 48 pixels, after half a second.
            e.StartSpeedMin = e.StartSpeedMax = 0f;
            e.StartColor = Color.White;
            e.EndColor = Color.White.WithAlpha(0f);
            e.Gravity = new Vector2(0, -4);
            e.Lifetime = 1f;
        });
        emitter.Play();
        host.Step(30);

        var p = Assert.Single(host.BuildFrame().Commands.ToArray());
        Assert.Equal(DrawKind.Circle, p.Kind);
        // Half the life has passed, so alpha is midway from 1 to 0 and size midway from 0.2 to 0
        // units.
        Assert.Equal(0.5f, p.Color.A, 2);
        Assert.Equal(0.1f * 96f, p.Size.X, 1);
        Assert.True(p.Position.Y > 480f + 40f, "it fell under gravity");
    }

    [Fact]
    public void A_looping_emitter_keeps_emitting_until_stopped_and_then_dies_out()
    {
        using var host = new HeadlessHost();
        var emitter = NewEmitter(e =>
        {
            e.Loop = true;
            e.BurstCount = 0;
            e.Rate = 60f;
            e.MaxParticles = 100;
        });
        emitter.Play();
        host.Step(120);
        Assert.True(emitter.IsEmitting);
        // 60 particles a second living 0.5 s settle at about 30 alive; the range allows for those
        // on a frame boundary.
        Assert.InRange(emitter.AliveCount, 28, 31);

        emitter.Stop();
        Assert.True(emitter.IsPlaying);
        // Stop ends only the emission. The youngest particles still need their 0.5 s, and 31
        // frames cover it.
        host.Step(31);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Finished_emitter_can_destroy_its_object()
    {
        using var host = new HeadlessHost();
        var emitter = NewEmitter(e => e.DestroyWhenFinished = true);
        emitter.Play();
        host.RunFor(0.6f);
        Assert.True(emitter.GameObject.IsDestroyed);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        // Each run has its own host and emitter, so the seed is the only thing that differs
        // between runs.
        Vector2[] Run(uint seed)
        {
            using var host = new HeadlessHost();
            var emitter = NewEmitter(e => e.Seed = seed);
            emitter.Play();
            host.Step(10);
            return host.BuildFrame().Commands.ToArray().Select(c => c.Position).ToArray();
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }
}
