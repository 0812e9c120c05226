namespace BrickVolley.Engine.Core;

/// <summary>
/// Keeps the per-phase lists of components and runs Awake deferral, Start and the Update, FixedUpdate and
/// LateUpdate passes. Lists are compacted after each pass, so destroying during a pass is safe.
/// </summary>
internal sealed class ComponentLifecycle
{
    private readonly List<Component?> updates = [];
    private readonly List<Component?> fixedUpdates = [];
    private readonly List<Component?> lateUpdates = [];
    private readonly List<Component> pendingAwake = [];
    private readonly List<Component> startQueue = [];
    private readonly List<Component> startBatch = [];
    private int deferDepth;
    private int deferralStart;
    private int wakeDepth;
    private bool hasDestroyed;

    public bool IsDeferring => deferDepth > 0;

    public int StartQueueCount => startQueue.Count;

    public void Register(Component component)
    {
        var hooks = component.Hooks;
        if ((hooks & ComponentHooks.Update) != 0)
        {
            updates.Add(component);
        }

        if ((hooks & ComponentHooks.FixedUpdate) != 0)
        {
            fixedUpdates.Add(component);
        }

        if ((hooks & ComponentHooks.LateUpdate) != 0)
        {
            lateUpdates.Add(component);
        }

        component.RefreshEnabledState();
    }

    /// <summary>A component was destroyed: the pass lists drop it (and any other destroyed one) after the next pass.</summary>
    public void NoteDestroyed() => hasDestroyed = true;

    /// <summary>Holds back Awake/OnEnable of new components until <see cref="EndDeferral"/>, so references can be wired first.</summary>
    public void BeginDeferral()
    {
        // A deferral opened by an Awake below (Instantiate in Awake) owns only what it adds, so the
        // outer wake-up is not re-entered: its components would get OnEnable before their Awake returned.
        if (deferDepth++ == 0)
        {
            deferralStart = wakeDepth > 0 ? pendingAwake.Count : 0;
        }
    }

    public void EndDeferral()
    {
        if (--deferDepth > 0)
        {
            return;
        }

        // Components added by an Awake below run their own Awake at once (the deferral is over).
        var start = deferralStart;
        var woken = start;
        wakeDepth++;
        try
        {
            while (woken < pendingAwake.Count)
            {
                var component = pendingAwake[woken++];
                component.IsPendingAwake = false;
                component.RefreshEnabledState();
            }
        }
        finally
        {
            // After a throwing Awake the rest stay queued for the next outermost wake-up.
            wakeDepth--;
            pendingAwake.RemoveRange(start, woken - start);
        }
    }

    public void Defer(Component component)
    {
        if (!component.IsPendingAwake)
        {
            component.IsPendingAwake = true;
            pendingAwake.Add(component);
        }
    }

    public void QueueStart(Component component) => startQueue.Add(component);

    public void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            foreach (var component in startBatch)
            {
                if (component.IsActiveAndEnabled && !component.HasStarted)
                {
                    component.HasStarted = true;
                    try
                    {
                        component.Start();
                    }
                    catch (Exception ex)
                    {
                        Faults.Report(ex, nameof(Component.Start), component);
                    }
                }
            }

            startBatch.Clear();
        }
    }

    public void RunUpdate() => Run(updates, static c => c.Update(), nameof(Component.Update));

    public void RunFixedUpdate() => Run(fixedUpdates, static c => c.FixedUpdate(), nameof(Component.FixedUpdate));

    public void RunLateUpdate() => Run(lateUpdates, static c => c.LateUpdate(), nameof(Component.LateUpdate));

    private void Run(List<Component?> list, Action<Component> call, string phase)
    {
        // Components added during the pass wait for the next one (they have not started yet).
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var component = list[i];
            if (component is { IsActiveAndEnabled: true, HasStarted: true })
            {
                try
                {
                    call(component);
                }
                catch (Exception ex)
                {
                    Faults.Report(ex, phase, component);
                }
            }
        }

        if (hasDestroyed)
        {
            Compact();
        }
    }

    private void Compact()
    {
        hasDestroyed = false;
        updates.RemoveAll(static c => c is null || c.IsDestroyed);
        fixedUpdates.RemoveAll(static c => c is null || c.IsDestroyed);
        lateUpdates.RemoveAll(static c => c is null || c.IsDestroyed);
    }
}
