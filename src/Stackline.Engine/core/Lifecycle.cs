/*
 * Keeps components in one list in the order they were added and decides which callbacks each is
 * due from its stage, its enabled flag and its object's active state. Added, WakeScene and
 * ActiveChanged bring components in, and RefreshEnableState alone pairs enabling with disabling
 * until Destroy ends the pairing. Destroyed components stay in the list, skipped by stage, until
 * Compact runs after the engine's frame, so the index loops in Frame never see the list shrink.
 */
namespace Stackline.Engine;

/// <summary>
/// Drives components through their stages: wake, enable, start, per-frame step, disable, destroy.
/// Components added while their scene is still being built wake together once the build is over,
/// so every component of a scene wakes before any of them starts.
/// </summary>
internal sealed class Lifecycle
{
    private readonly List<Component> _all = [];
    private readonly List<Component> _pendingWake = [];
    private readonly List<Component> _wakeBuffer = [];
    private readonly List<Component> _walkBuffer = [];
    /// <summary>
    /// Destroyed components still held in _all; Destroy raises it and Compact resets it, which
    /// keeps Count right between the two.
    /// </summary>
    private int _destroyedCount;

    public int Count => _all.Count - _destroyedCount;

    public void Added(Component c)
    {
        _all.Add(c);
        if (!c.Owner.Scene.IsLoaded)
        {
            _pendingWake.Add(c);
            return;
        }

        // On an inactive object the component stays Created, and ActiveChanged wakes it when the
        // object becomes active.
        if (c.Owner.ActiveInHierarchy)
        {
            Wake(c);
            RefreshEnableState(c);
        }
    }

    /// <summary>After a scene's builder ran: wake every component of active objects, then enable them.</summary>
    public void WakeScene(Scene scene)
    {
        _wakeBuffer.Clear();
        _wakeBuffer.AddRange(_pendingWake);
        _pendingWake.Clear();
        foreach (var c in _wakeBuffer)
        {
            if (c.Stage == ComponentStage.Created && c.Owner.ActiveInHierarchy)
            {
                Wake(c);
            }
        }

        foreach (var c in _wakeBuffer)
        {
            RefreshEnableState(c);
        }

        _wakeBuffer.Clear();
    }

    public void ActiveChanged(ScreenObject o, bool active)
    {
        if (!o.Scene.IsLoaded)
        {
            return;
        }

        _walkBuffer.Clear();
        o.CollectComponents(_walkBuffer, includeInactive: true);
        // Callbacks below may switch other objects on or off and re-enter this method, which
        // refills _walkBuffer; looping over a private copy keeps this walk intact.
        var list = new List<Component>(_walkBuffer);
        if (active)
        {
            foreach (var c in list)
            {
                if (c.Stage == ComponentStage.Created && c.Owner.ActiveInHierarchy)
                {
                    Wake(c);
                }
            }
        }

        foreach (var c in list)
        {
            RefreshEnableState(c);
        }
    }

    public void RefreshEnableState(Component c)
    {
        if (c.Stage is ComponentStage.Created or ComponentStage.Destroyed)
        {
            return;
        }

        var shouldBeEnabled = c.Enabled && c.Owner.ActiveInHierarchy;
        if (shouldBeEnabled && !c.EnableNotified)
        {
            // Set before the callback, so a refresh triggered from inside OnEnable does not call
            // it again.
            c.EnableNotified = true;
            c.CallOnEnable();
        }
        else if (!shouldBeEnabled && c.EnableNotified)
        {
            c.EnableNotified = false;
            c.CallOnDisable();
        }
    }

    public void Destroy(Component c)
    {
        if (c.Stage == ComponentStage.Destroyed)
        {
            return;
        }

        if (c.EnableNotified)
        {
            c.EnableNotified = false;
            c.CallOnDisable();
        }

        // Read before the stage is overwritten: a component whose Awake never ran gets no
        // OnDestroy.
        var wasWoken = c.Stage != ComponentStage.Created;
        c.Stage = ComponentStage.Destroyed;
        c.Engine.Routines.StopAll(c);
        if (wasWoken)
        {
            c.CallOnDestroy();
        }

        _destroyedCount++;
    }

    /// <summary>Starts components due to start, then steps every started, enabled component.</summary>
    public void Frame(float deltaTime)
    {
        // The count is fixed up front, so a component added by a Start callback waits for the next
        // frame to start; the second loop reaches it but skips it, as it is not yet Started.
        var count = _all.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _all[i];
            if (c.Stage == ComponentStage.Awake && c.IsActiveAndEnabled)
            {
                c.Stage = ComponentStage.Started;
                c.CallStart();
            }
        }

        count = _all.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _all[i];
            if (c.Stage == ComponentStage.Started && c.IsActiveAndEnabled)
            {
                c.CallUpdate(deltaTime);
            }
        }
    }

    public void ApplicationQuit()
    {
        // A quit callback may add components, which would break a loop over the live list.
        foreach (var c in _all.ToArray())
        {
            if (c.Stage != ComponentStage.Destroyed)
            {
                c.CallOnApplicationQuit();
            }
        }
    }

    /// <summary>Drops destroyed components from the frame list once enough have piled up.</summary>
    public void Compact()
    {
        // Removal runs at 64 destroyed or at a quarter of the list: 10 of 100 waits (40 < 100), 25
        // of 100 is removed.
        if (_destroyedCount < 64 && _destroyedCount * 4 < _all.Count)
        {
            return;
        }

        _all.RemoveAll(static c => c.Stage == ComponentStage.Destroyed);
        _destroyedCount = 0;
    }

    private static void Wake(Component c)
    {
        // The stage moves first, so activity changes made inside Awake cannot wake the component
        // twice.
        c.Stage = ComponentStage.Awake;
        c.CallAwake();
    }
}
