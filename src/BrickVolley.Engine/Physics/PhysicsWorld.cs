using System.Numerics;

namespace BrickVolley.Engine.Physics;

/// <summary>
/// The engine's own 2D physics: dynamic circles bounce exactly off static and kinematic circles and
/// axis-aligned boxes, with continuous collision (no tunnelling) and speed kept exactly on perfect bounces.
/// Units: world units for lengths, seconds for time, units per second for velocity, mass in arbitrary units
/// (only impulse / mass matters). Dynamic-vs-dynamic solid contacts are not solved: dynamic bodies pass
/// through each other (the game keeps balls apart with the layer matrix anyway); they still raise trigger events.
/// Not thread-safe; call everything from the thread that steps it.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Hits closer together than this along a path (world units) count as simultaneous; a flat face then wins
    /// over a rounded corner, so a seam between two touching boxes behaves as one face despite rounding.
    /// </summary>
    internal const float TieDistance = 1e-5f;

    /// <summary>
    /// A circle overlapping a solid by less than this (world units) while moving away is left alone: that is
    /// rounding left over from the last bounce, not a real overlap.
    /// </summary>
    internal const float Slop = 1e-5f;

    /// <summary>Rays longer than this (world units) are cut to it, so an infinite distance stays usable.</summary>
    internal const float MaxRayDistance = 1e6f;

    private const int DefaultMaxBounces = 16;

    private readonly LayerMatrix layers = new();
    private readonly StaticGrid grid = new();
    private readonly GrowableBuffer<int> freeBodies = new(16);
    private readonly GrowableBuffer<int> freeColliders = new(16);
    private readonly GrowableBuffer<int> quarantined = new(16);
    // Sized for a full volley bouncing at once, so busy steps do not grow it mid-game.
    private readonly GrowableBuffer<PhysicsEvent> events = new(2048);
    private readonly GrowableBuffer<int> candidates = new(64);
    private readonly GrowableBuffer<long> endOverlaps = new(64);
    private readonly GrowableBuffer<long> sweptTouches = new(64);
    private readonly GrowableBuffer<int> dynamicTriggers = new(16);
    private readonly GrowableBuffer<Vector2> path = new(32);
    private GrowableBuffer<long> previousPairs = new(64);
    private GrowableBuffer<long> currentPairs = new(64);

    private BodyData[] bodies;
    private int bodySlots;
    private ColliderData[] colliders;
    private int colliderSlots;
    private bool gridDirty = true;
    private int triggerColliderCount;
    private int triggerProxyCount;
    private int maxBouncesPerStep = DefaultMaxBounces;
    private float broadPhaseCellSize = 1f;
    private Vector2 gravity;

    /// <param name="initialBodyCapacity">Bodies (and colliders) to make room for up front; grows when exceeded.</param>
    public PhysicsWorld(int initialBodyCapacity = 256)
    {
        var capacity = Math.Max(initialBodyCapacity, 4);
        bodies = new BodyData[capacity];
        colliders = new ColliderData[capacity];
    }

    /// <summary>World gravity, units/s². Zero by default.</summary>
    public Vector2 Gravity
    {
        get => gravity;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y))
            {
                gravity = value;
            }
        }
    }

    /// <summary>
    /// Side of a broad-phase cell, world units (default 1): about the size of a typical static shape.
    /// Values below 0.001 are ignored.
    /// </summary>
    public float BroadPhaseCellSize
    {
        get => broadPhaseCellSize;
        set
        {
            if (value >= 1e-3f && float.IsFinite(value))
            {
                broadPhaseCellSize = value;
                gridDirty = true;
            }
        }
    }

    /// <summary>
    /// Most contacts one body may resolve in one step (default 16, 1..256). A body that runs out stops where
    /// it last touched and keeps its bounced velocity; it simply loses the rest of that step's travel.
    /// </summary>
    public int MaxBouncesPerStep
    {
        get => maxBouncesPerStep;
        set => maxBouncesPerStep = Math.Clamp(value, 1, 256);
    }

    /// <summary>Living bodies.</summary>
    public int BodyCount { get; private set; }

    /// <summary>Living colliders.</summary>
    public int ColliderCount { get; private set; }

    /// <summary>
    /// Events of the last <see cref="Step"/>: contacts first (by body index, then in the order they happened),
    /// then trigger events ordered by pair. Valid until the next step; removing or destroying things between
    /// steps leaves them intact.
    /// </summary>
    public ReadOnlySpan<PhysicsEvent> Events => events.Span;

    /// <summary>Makes the pair of layers interact or not (both ways). Layers outside 0..31 are ignored (false).</summary>
    public bool SetLayerCollision(int layerA, int layerB, bool collide)
    {
        if (!LayerMatrix.IsValidLayer(layerA) || !LayerMatrix.IsValidLayer(layerB))
        {
            return false;
        }

        layers.Set(layerA, layerB, collide);
        return true;
    }

    /// <summary>Whether colliders on the two layers interact; false for layers outside 0..31.</summary>
    public bool LayersCollide(int layerA, int layerB) =>
        LayerMatrix.IsValidLayer(layerA) && LayerMatrix.IsValidLayer(layerB) && layers.Collide(layerA, layerB);

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    private static int NextGeneration(int generation) => generation == int.MaxValue ? 1 : generation + 1;

    private static long PairKey(int a, int b) => ((long)a << 32) | (uint)b;
}
