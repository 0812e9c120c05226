using System.Collections;
using BrickVolley.Engine.PhysicsComponents;
using BrickVolley.Engine.Routines;

namespace BrickVolley.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Override the lifecycle methods you need; the engine
/// calls only those a type overrides. Order for one component: Awake (once, when its object is first active),
/// OnEnable, Start (once, before its first Update), then each frame Update / FixedUpdate (per physics step) /
/// LateUpdate while active and enabled; OnDisable when it or its object turns off; OnDestroy once.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;
    private bool enabled = true;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    /// <summary>Switches the component alone on or off (its object's active flag is separate).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            RefreshEnabledState();
        }
    }

    /// <summary>Enabled, and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Added to an object (components made with <c>new</c> are not until AddComponent).</summary>
    internal bool IsAttached => gameObject is not null;

    internal bool HasAwoken { get; set; }

    internal bool HasStarted { get; set; }

    internal bool IsPendingAwake { get; set; }

    internal ComponentHooks Hooks { get; private set; }

    internal EngineContext Context => GameObject.Context;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a timed routine owned by this component; it runs at once up to its first yield.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Context.Routines.Start(this, routine);

#pragma warning disable CA1822 // An instance method, so game code reads like the routine belongs to the component.
    public void StopCoroutine(Routine? routine) => routine?.Stop();
#pragma warning restore CA1822

    public void StopAllCoroutines() => Context.Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name} on {gameObject?.Name}";

    // Lifecycle. Kept protected internal so the engine can call them; game code overrides them.
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    // Physics callbacks, delivered on the main loop after the physics step.
    protected internal virtual void OnCollisionEnter2D(Collision2D collision)
    {
    }

    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerStay2D(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerExit2D(Collider2D other)
    {
    }

    /// <summary>Called on a fresh copy made by <see cref="GameObject.Instantiate(GameObject, Transform?)"/> before its Awake.</summary>
    protected internal virtual void OnCloned(Component original)
    {
    }

    internal void Bind(GameObject owner)
    {
        gameObject = owner;
        Hooks = ComponentHookTable.For(GetType());
    }

    internal void BindForClone(GameObject owner) => gameObject = owner;

    /// <summary>Resets engine bookkeeping on a memberwise copy so it starts its own life.</summary>
    internal void ResetForClone()
    {
        gameObject = null;
        IsActiveAndEnabled = false;
        IsDestroyed = false;
        HasAwoken = false;
        HasStarted = false;
        IsPendingAwake = false;
    }

    internal void RefreshEnabledState()
    {
        if (IsDestroyed || gameObject is null)
        {
            return;
        }

        var lifecycle = Context.Lifecycle;

        // Awake belongs to the object's first activation, whether or not the component is switched on.
        if (!HasAwoken && gameObject.ActiveInHierarchy)
        {
            if (lifecycle.IsDeferring)
            {
                lifecycle.Defer(this);
                return;
            }

            HasAwoken = true;
            Awake();
            if (IsDestroyed)
            {
                return;
            }
        }

        // Read after Awake: it may have switched things off, or on through a nested refresh that ran OnEnable already.
        var now = enabled && gameObject.ActiveInHierarchy;
        if (now == IsActiveAndEnabled)
        {
            return;
        }

        if (now)
        {
            IsActiveAndEnabled = true;
            OnEnable();
            if (!HasStarted)
            {
                lifecycle.QueueStart(this);
            }
        }
        else
        {
            IsActiveAndEnabled = false;

            // Routines end with their object; switching off the component alone lets them run on.
            if (!gameObject.ActiveInHierarchy)
            {
                Context.Routines.StopAll(this);
            }

            OnDisable();
        }
    }

    internal void DestroyFromObject()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (IsActiveAndEnabled)
        {
            IsActiveAndEnabled = false;
            Context.Routines.StopAll(this);
            OnDisable();
        }

        IsDestroyed = true;
        Context.Routines.StopAll(this);
        if (HasAwoken)
        {
            OnDestroy();
        }

        Context.Lifecycle.NoteDestroyed();
    }
}
