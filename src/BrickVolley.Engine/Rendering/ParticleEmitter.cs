using System.Numerics;
using BrickVolley.Engine.Core;

namespace BrickVolley.Engine.Rendering;

/// <summary>Shape each particle is drawn as.</summary>
public enum ParticleShape
{
    Circle,
    Rect,
}

/// <summary>
/// A small particle effect (debris, sparks). <see cref="Play"/> emits <see cref="BurstCount"/> particles at
/// once and then <see cref="Rate"/> per second for <see cref="Duration"/> seconds (for ever while looping). Each
/// particle leaves the emitter's position in a direction within <see cref="SpreadAngle"/> of the transform's up
/// axis, lives <see cref="Lifetime"/> seconds, changes size and colour linearly and falls with <see cref="Gravity"/>.
/// Simulated in game time (frozen while the time scale is 0) in world space, in a buffer of
/// <see cref="MaxParticles"/> allocated once. Deterministic for a given <see cref="Seed"/>.
/// A non-looping emitter stops by itself once it has emitted everything and its last particle is gone.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    /// <summary>Share of its speed across a side that a particle keeps when it bounces off the bounds.</summary>
    private const float BounceKeep = 0.5f;

    private Particle[] particles = new Particle[64];
    private int alive;
    private float emitClock;
    private float emitDebt;
    private uint random = 0x9E3779B9u;
    private uint seed = 0x9E3779B9u;
    private bool played;

    public bool Loop { get; set; }

    /// <summary>Seconds of rate emission per play (ignored while looping).</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Particles emitted at once when playing starts (and again at each loop).</summary>
    public int BurstCount { get; set; } = 10;

    /// <summary>Particles per second after the burst.</summary>
    public float Rate { get; set; }

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 0.5f;

    /// <summary>Start speed in world units per second, chosen evenly between min and max.</summary>
    public float StartSpeedMin { get; set; } = 1f;

    public float StartSpeedMax { get; set; } = 2f;

    /// <summary>Full width in degrees of the cone around the transform's up axis; 360 throws in every direction.</summary>
    public float SpreadAngle { get; set; } = 360f;

    /// <summary>Size at birth in world units (diameter or side).</summary>
    public float StartSize { get; set; } = 0.2f;

    /// <summary>Size at death; the size changes linearly over the particle's life.</summary>
    public float EndSize { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at death (use a zero alpha to fade out).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Acceleration in world units per second squared (y up), for example (0, -9.8).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>
    /// World-space box the particles stay in: one that reaches a side bounces back off it (losing half its speed
    /// across that side). Infinite sides (the default) leave the particles free.
    /// </summary>
    public Vector2 BoundsMin { get; set; } = new(float.NegativeInfinity);

    public Vector2 BoundsMax { get; set; } = new(float.PositiveInfinity);

    public ParticleShape Shape { get; set; } = ParticleShape.Circle;

    /// <summary>Starts playing when enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Destroys the object once a play has finished (emission over and every particle gone).</summary>
    public bool DestroyWhenFinished { get; set; }

    /// <summary>Most particles alive at once; emitting more while full drops the extra ones.</summary>
    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            var capacity = Math.Max(value, 1);
            if (capacity != particles.Length)
            {
                particles = new Particle[capacity];
                alive = 0;
            }
        }
    }

    /// <summary>Seed of the emitter's random numbers; setting it restarts the sequence.</summary>
    public uint Seed
    {
        get => seed;
        set
        {
            seed = value == 0 ? 1u : value;
            random = seed;
        }
    }

    /// <summary>Emitting, or particles are still alive.</summary>
    public bool IsPlaying => IsEmitting || alive > 0;

    public bool IsEmitting { get; private set; }

    public int AliveCount => alive;

    public void Play()
    {
        played = true;
        emitClock = 0f;
        emitDebt = 0f;
        Emit(BurstCount);

        // A one-shot burst has nothing more to emit; it ends with its last particle.
        IsEmitting = Loop || Rate > 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear)
        {
            alive = 0;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        var baseAngle = (Transform.Rotation + 90f) * (MathF.PI / 180f);
        var spread = Math.Clamp(SpreadAngle, 0f, 360f) * (MathF.PI / 180f);
        for (var i = 0; i < count && alive < particles.Length; i++)
        {
            var angle = baseAngle + ((NextFloat() - 0.5f) * spread);
            var speed = StartSpeedMin + ((StartSpeedMax - StartSpeedMin) * NextFloat());
            var (sin, cos) = MathF.SinCos(angle);
            particles[alive++] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y),
                Velocity = new Vector2(cos, sin) * speed,
                Age = 0f,
            };
        }
    }

    internal override void Draw(DrawList frame, in WorldView view, ITextMeasurer measurer)
    {
        var lifetime = MathF.Max(Lifetime, 1e-4f);
        for (var i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            var t = Math.Clamp(p.Age / lifetime, 0f, 1f);
            var color = Color.Lerp(StartColor, EndColor, t);
            if (color.A <= 0f)
            {
                continue;
            }

            var size = (StartSize + ((EndSize - StartSize) * t)) * view.PixelsPerUnit;
            var center = view.WorldToScreen(p.Position);
            if (Shape == ParticleShape.Rect)
            {
                frame.Rect(center, new Vector2(size, size), color);
            }
            else
            {
                frame.Circle(center, size, color);
            }
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void Update()
    {
        var dt = Context.Clock.FrameDeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        Simulate(dt);
        if (IsEmitting)
        {
            EmitOverTime(dt);
        }

        if (played && !IsPlaying)
        {
            played = false;
            if (DestroyWhenFinished)
            {
                GameObject.Destroy(GameObject);
            }
        }
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        random = seed;
    }

    private void Simulate(float dt)
    {
        var lifetime = MathF.Max(Lifetime, 1e-4f);
        var gravity = Gravity;
        for (var i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= lifetime)
            {
                // Swap-remove: order among particles does not matter for drawing.
                particles[i] = particles[--alive];
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            KeepInBounds(ref p);
            i++;
        }
    }

    private void KeepInBounds(ref Particle p)
    {
        var min = BoundsMin;
        var max = BoundsMax;
        if (p.Position.X < min.X)
        {
            p.Position.X = min.X;
            p.Velocity.X = MathF.Abs(p.Velocity.X) * BounceKeep;
        }
        else if (p.Position.X > max.X)
        {
            p.Position.X = max.X;
            p.Velocity.X = -MathF.Abs(p.Velocity.X) * BounceKeep;
        }

        if (p.Position.Y < min.Y)
        {
            p.Position.Y = min.Y;
            p.Velocity.Y = MathF.Abs(p.Velocity.Y) * BounceKeep;
        }
        else if (p.Position.Y > max.Y)
        {
            p.Position.Y = max.Y;
            p.Velocity.Y = -MathF.Abs(p.Velocity.Y) * BounceKeep;
        }
    }

    private void EmitOverTime(float dt)
    {
        emitClock += dt;
        if (Loop && emitClock >= MathF.Max(Duration, 1e-3f))
        {
            emitClock -= MathF.Max(Duration, 1e-3f);
            Emit(BurstCount);
        }

        if (Rate > 0f)
        {
            emitDebt += Rate * dt;
            var count = (int)emitDebt;
            emitDebt -= count;
            Emit(count);
        }

        if (!Loop && emitClock >= Duration)
        {
            IsEmitting = false;
        }
    }

    /// <summary>Xorshift32, uniform in [0, 1).</summary>
    private float NextFloat()
    {
        var x = random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
    }
}
