/*
 * Moves components through injection, awake, enable, start, ticking, disable and destruction,
 * using the flags in each component's State to deliver a hook at the right moment. Adding a
 * component, entering play and hierarchy changes all end in Refresh, which compares what the
 * component should be with what it was last told. A first enable queues the component for
 * RunStarts, which puts it on the tick lists after Start. Destruction has two steps: a request
 * marks the target and stops its ticks at once, and ProcessDestroys later runs the hooks. Nothing
 * is locked, so calls belong on one thread.
 */
namespace Orv.Engine;

/// <summary>Drives the life-cycle hooks of every component of one world (see <see cref="Component"/>).</summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    /// <summary>
    /// Shared by the four tick lists, each of which is built with its own index, 0 to 3.
    /// </summary>
    private readonly TickSlots _tickSlots = new();
    internal readonly TickList Fixed;
    internal readonly TickList Update;
    internal readonly TickList Late;
    internal readonly TickList BeforeUi;
    private readonly List<Component> _startQueue = new();
    /// <summary>
    /// Destroy requests are kept in pairs of lists. ProcessDestroys swaps a pair before walking it,
    /// so a hook that requests another destruction adds to the list that is not being enumerated.
    /// </summary>
    private List<SceneObject> _destroyObjects = new();
    private List<SceneObject> _destroyingObjects = new();
    private List<Component> _destroyComponents = new();
    private List<Component> _destroyingComponents = new();
    private readonly Stack<List<SceneObject>> _spareLists = new();
    /// <summary>
    /// Compares lists by identity and keeps _detachedLists free of duplicates, so each list is
    /// compacted once.
    /// </summary>
    private readonly HashSet<List<Transform>> _detachedFrom = new(ReferenceEqualityComparer.Instance);
    private readonly List<List<Transform>> _detachedLists = new();

    public Lifecycle(World world)
    {
        _world = world;
        Fixed = new TickList(0, _tickSlots);
        Update = new TickList(1, _tickSlots);
        Late = new TickList(2, _tickSlots);
        BeforeUi = new TickList(3, _tickSlots);
    }

    // Walks may nest (a hook can change the hierarchy during a walk), so each walk rents its own list.
    private List<SceneObject> RentList() => _spareLists.Count > 0 ? _spareLists.Pop() : new List<SceneObject>();

    private void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        _spareLists.Push(list);
    }

    /// <summary>
    /// Counts requests, not the descendants that a requested object takes with it.
    /// </summary>
    public int PendingDestroyCount => _destroyObjects.Count + _destroyComponents.Count;

    /// <summary>
    /// Derives the flags from the parent, whose own flags must be up to date. A child created under
    /// an object marked for destruction inherits the mark, so it does not go live.
    /// </summary>
    public void ObjectCreated(SceneObject o)
    {
        var parent = o.Transform.ParentValue?.SceneObject;
        o.ActiveInHierarchyValue = o.ActiveSelfValue && (parent == null || parent.ActiveInHierarchyValue);
        if (parent != null && parent.DestroyPending) o.DestroyPending = true;
    }

    /// <summary>
    /// The owner must be set already. Outside play only Refresh is called, and injection waits
    /// until the object is in play.
    /// </summary>
    public void ComponentAdded(Component c)
    {
        var o = c.Owner!;
        if (o.InPlay)
        {
            try
            {
                Inject(c);
            }
            catch
            {
                // A failed injection undoes the addition and reaches the caller, unlike in
                // EnterPlay, which reports it and carries on.
                o.RemoveComponent(c);
                _world.Census.Removed(c);
                c.Owner = null;
                throw;
            }
        }
        Refresh(c);
    }

    private void Inject(Component c)
    {
        // The flag is set before the container is called, so neither a nested call nor a failure
        // leads to a second attempt. The scene's container takes precedence over the world's.
        if ((c.State & (ComponentState.Awoken | ComponentState.Injected)) != 0) return;
        c.State |= ComponentState.Injected;
        var container = c.Owner!.SceneRef?.Container ?? _world.Container;
        try
        {
            container.InjectComponent(c);
        }
        catch
        {
            // Makes Refresh skip this component from now on.
            c.State |= ComponentState.InjectionFailed;
            throw;
        }
    }

    /// <summary>Called when the object enters play (its scene activated, or a template instance was placed in a live scene).</summary>
    public void EnterPlay(SceneObject root)
    {
        // Works on a snapshot because hooks can change the hierarchy. Injection covers the whole
        // tree before the first Awake, so a hook can reach a component elsewhere in the tree that
        // has already been injected.
        var snapshot = RentList();
        Collect(root, snapshot);
        for (var k = 0; k < snapshot.Count; k++)
        {
            var comps = snapshot[k].Components;
            for (var i = 0; i < comps.Count; i++)
            {
                try { Inject(comps[i]); }
                catch (Exception e) { _world.ReportError(e, comps[i]); }
            }
        }
        for (var k = 0; k < snapshot.Count; k++) RefreshObject(snapshot[k]);
        ReturnList(snapshot);
    }

    /// <summary>Active state or parent changed: recompute the active-in-hierarchy flags below <paramref name="o"/> and deliver hooks.</summary>
    public void HierarchyChanged(SceneObject o)
    {
        // The destruction marks are settled first, since IsLive reads them during the refresh
        // below. An object that was itself requested for destruction keeps its mark wherever it is
        // moved.
        var parent = o.Transform.ParentValue?.SceneObject;
        if (parent is { DestroyPending: true }) MarkPending(o);
        else if (o.DestroyPending && !o.DestroyRequested) UnmarkPending(o);
        var snapshot = RentList();
        Collect(o, snapshot);
        // Collect lists parents before children, so each parent's flag is already recomputed when
        // its child reads it. All flags are final before any hook runs.
        foreach (var x in snapshot)
        {
            var p = x.Transform.ParentValue?.SceneObject;
            x.ActiveInHierarchyValue = x.ActiveSelfValue && (p == null || p.ActiveInHierarchyValue);
        }
        for (var k = 0; k < snapshot.Count; k++)
        {
            var x = snapshot[k];
            if (!x.ActiveInHierarchyValue)
            {
                var comps = x.Components;
                // Scheduled work of an inactive object's components is stopped before
                // RefreshObject delivers OnDisable.
                for (var i = 0; i < comps.Count; i++) _world.Scheduler.StopAll(comps[i]);
            }
            RefreshObject(x);
        }
        ReturnList(snapshot);
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        var children = o.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) Collect(children[i].SceneObject, into);
    }

    private void RefreshObject(SceneObject o)
    {
        // Walked by index with the count read again each time, because a hook may add or remove
        // components.
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (i >= comps.Count) break;
            Refresh(comps[i]);
        }
    }

    /// <summary>
    /// Safe to repeat: when the delivered state already matches the wanted one, no hook runs.
    /// </summary>
    public void Refresh(Component c)
    {
        var o = c.Owner;
        // A component that did not get its services never runs any hook.
        if (o == null || (c.State & (ComponentState.Destroyed | ComponentState.InjectionFailed)) != 0) return;
        // Awake waits until the object is first live, and it runs even when the component is
        // disabled.
        if ((c.State & ComponentState.Awoken) == 0)
        {
            if (!IsLive(o)) return;
            if ((c.State & ComponentState.Injected) == 0)
            {
                try { Inject(c); }
                catch (Exception e)
                {
                    _world.ReportError(e, c);
                    return;
                }
            }
            // Set before the call, so a Refresh triggered from inside Awake does not run Awake
            // again.
            c.State |= ComponentState.Awoken;
            Call(c, 0);
        }
        // Evaluated after Awake, which may have disabled the component, deactivated its object or
        // requested destruction.
        var want = IsLive(o) && c.Enabled && (c.State & ComponentState.DestroyPending) == 0;
        var delivered = (c.State & ComponentState.EnableDelivered) != 0;
        if (want && !delivered)
        {
            c.State |= ComponentState.EnableDelivered;
            Call(c, 1);
            // OnEnable may have switched the component off again. The nested Refresh has then
            // delivered OnDisable, and going on would start or tick a disabled component.
            if ((c.State & ComponentState.EnableDelivered) == 0) return;
            // The first enable has to pass through Start before ticking; a later one resumes
            // ticking directly.
            if ((c.State & ComponentState.Started) == 0) QueueStart(c);
            else AddTicks(c);
        }
        else if (!want && delivered)
        {
            // The flag and the ticks go before the hook, so a nested Refresh in OnDisable does not
            // deliver it twice.
            c.State &= ~ComponentState.EnableDelivered;
            RemoveTicks(c);
            Call(c, 2);
        }
    }

    private static bool IsLive(SceneObject o) => o.InPlay && o.ActiveInHierarchyValue && !o.DestroyPending;

    private void QueueStart(Component c)
    {
        // The flag stays set while the entry is in the queue, so disabling and enabling again
        // before the next pass does not add it twice.
        if ((c.State & ComponentState.StartQueued) != 0) return;
        c.State |= ComponentState.StartQueued;
        _startQueue.Add(c);
    }

    /// <summary>Runs <see cref="Component.Start"/> of every component queued since the last pass, including ones queued during the pass.</summary>
    public void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // The count is read on every round, which lets a component queued by another's Start run
        // in the same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.State &= ~ComponentState.StartQueued;
            // Passes only when EnableDelivered is the one flag set among these four. A component
            // disabled while waiting is dropped here and queued again at its next enable.
            if ((c.State & (ComponentState.EnableDelivered | ComponentState.Started | ComponentState.DestroyPending | ComponentState.Destroyed)) != ComponentState.EnableDelivered) continue;
            if (c.Owner!.DestroyPending) continue;
            c.State |= ComponentState.Started;
            Call(c, 3);
            // Start may have disabled or destroyed its own component, so the state is checked
            // again before ticking begins.
            if ((c.State & ComponentState.EnableDelivered) != 0 && (c.State & ComponentState.DestroyPending) == 0) AddTicks(c);
        }
        _startQueue.Clear();
    }

    private void AddTicks(Component c)
    {
        if ((c.State & ComponentState.Ticking) != 0 || c.Owner!.DestroyPending) return;
        c.State |= ComponentState.Ticking;
        // The slot is taken before any list adds the component, and RemoveTicks releases it after
        // the last list has let go.
        _tickSlots.Take(c, TickList.NotListed);
        var h = c.Hooks;
        if ((h & HookMask.FixedUpdate) != 0) Fixed.Add(c);
        if ((h & HookMask.Update) != 0) Update.Add(c);
        if ((h & HookMask.LateUpdate) != 0) Late.Add(c);
        if ((h & HookMask.BeforeUi) != 0) BeforeUi.Add(c);
    }

    private void RemoveTicks(Component c)
    {
        if ((c.State & ComponentState.Ticking) == 0) return;
        c.State &= ~ComponentState.Ticking;
        // Has to yield the same mask as in AddTicks, or the component would stay on a list.
        var h = c.Hooks;
        if ((h & HookMask.FixedUpdate) != 0) Fixed.Remove(c);
        if ((h & HookMask.Update) != 0) Update.Remove(c);
        if ((h & HookMask.LateUpdate) != 0) Late.Remove(c);
        if ((h & HookMask.BeforeUi) != 0) BeforeUi.Remove(c);
        _tickSlots.Release(c);
    }

    /// <summary>
    /// Hooks are numbered 0 Awake, 1 OnEnable, 2 OnDisable, 3 Start; callers pass 4 for OnDestroy.
    /// An exception is reported here, so one failing hook does not cut short the walk over the
    /// others.
    /// </summary>
    private void Call(Component c, int hook)
    {
        try
        {
            switch (hook)
            {
                case 0: c.Awake(); break;
                case 1: c.OnEnable(); break;
                case 2: c.OnDisable(); break;
                case 3: c.Start(); break;
                default: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            _world.ReportError(e, c);
        }
    }

    public void DestroyObject(SceneObject o)
    {
        // Tests DestroyRequested, not DestroyPending: an object marked only through its parent can
        // still be requested itself, and then survives no move out of that parent.
        if (o.DestroyedValue || o.DestroyRequested) return;
        o.DestroyRequested = true;
        MarkPending(o);
        _destroyObjects.Add(o);
    }

    /// <summary>An object taken out from under an object marked for destruction lives on (unless it was marked itself).</summary>
    private void UnmarkPending(SceneObject o)
    {
        // Also stops the recursion at a descendant that was requested itself, leaving its whole
        // branch marked.
        if (o.DestroyRequested) return;
        o.DestroyPending = false;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // These components never received OnDisable, so Refresh sees nothing to deliver and
            // would not resume them. Their ticks or their pending Start are restored here, after
            // the mark is cleared, because AddTicks refuses a marked owner.
            if ((c.State & (ComponentState.EnableDelivered | ComponentState.DestroyPending | ComponentState.Destroyed)) != ComponentState.EnableDelivered) continue;
            if ((c.State & ComponentState.Started) != 0) AddTicks(c);
            else QueueStart(c);
        }
        var children = o.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) UnmarkPending(children[i].SceneObject);
    }

    private void MarkPending(SceneObject o)
    {
        // Only ticking stops here. EnableDelivered stays set, so the destruction still owes
        // OnDisable.
        o.DestroyPending = true;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++) RemoveTicks(comps[i]);
        var children = o.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) MarkPending(children[i].SceneObject);
    }

    public void DestroyComponent(Component c)
    {
        if ((c.State & (ComponentState.DestroyPending | ComponentState.Destroyed)) != 0) return;
        c.State |= ComponentState.DestroyPending;
        RemoveTicks(c);
        _destroyComponents.Add(c);
    }

    /// <summary>Completes every destruction requested so far (and those requested by the hooks it runs).</summary>
    public void ProcessDestroys()
    {
        // Hooks can request more destruction, so rounds repeat, components before objects. After
        // 64 rounds the rest stays queued for the next call, which keeps hooks that endlessly
        // request more from hanging the loop.
        for (var guard = 0; guard < 64 && (_destroyObjects.Count > 0 || _destroyComponents.Count > 0); guard++)
        {
            if (_destroyComponents.Count > 0)
            {
                (_destroyComponents, _destroyingComponents) = (_destroyingComponents, _destroyComponents);
                foreach (var c in _destroyingComponents) DestroyComponentNow(c);
                _destroyingComponents.Clear();
            }
            if (_destroyObjects.Count > 0)
            {
                (_destroyObjects, _destroyingObjects) = (_destroyingObjects, _destroyObjects);
                foreach (var o in _destroyingObjects) DestroyNow(o);
                _destroyingObjects.Clear();
            }
        }
        CompactDetached();
    }

    /// <summary>Removes destroyed objects from the child and root lists they were in.</summary>
    public void CompactDetached()
    {
        if (_detachedLists.Count == 0) return;
        foreach (var list in _detachedLists) list.RemoveAll(static t => t.SceneObject.DestroyedValue);
        _detachedLists.Clear();
        _detachedFrom.Clear();
    }

    private void DestroyComponentNow(Component c)
    {
        // Skips a component that was already destroyed along with its object.
        if ((c.State & ComponentState.Destroyed) != 0 || c.Owner == null) return;
        if ((c.State & ComponentState.EnableDelivered) != 0)
        {
            c.State &= ~ComponentState.EnableDelivered;
            RemoveTicks(c);
            Call(c, 2);
        }
        // Comes after OnDisable, so work scheduled by that hook is stopped too.
        _world.Scheduler.StopAll(c);
        // OnDestroy runs only if Awake did, and while the component still belongs to its object.
        if ((c.State & ComponentState.Awoken) != 0) Call(c, 4);
        c.State |= ComponentState.Destroyed;
        _world.Census.Removed(c);
        c.Owner.RemoveComponent(c);
    }

    /// <summary>Destroys an object and its descendants at once: disable hooks, then destroy hooks, both parent first.</summary>
    public void DestroyNow(SceneObject root)
    {
        if (root.DestroyedValue) return;
        // Marks the tree before any hook runs, so nothing in it counts as live and children
        // created under it inherit the mark.
        MarkPending(root);
        var all = RentList();
        Collect(root, all);
        // Each OnDisable in the snapshot is delivered before the first OnDestroy.
        foreach (var o in all)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if ((c.State & ComponentState.EnableDelivered) == 0) continue;
                c.State &= ~ComponentState.EnableDelivered;
                RemoveTicks(c);
                Call(c, 2);
            }
        }
        foreach (var o in all)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                _world.Scheduler.StopAll(c);
                if ((c.State & ComponentState.Destroyed) != 0) continue;
                if ((c.State & ComponentState.Awoken) != 0) Call(c, 4);
                c.State |= ComponentState.Destroyed;
                _world.Census.Removed(c);
            }
        }
        var t = root.Transform;
        // The entry leaves its parent's (or scene's) list when the lists are compacted, so that destroying many
        // siblings costs one pass instead of one shift per object.
        var siblings = t.ParentValue != null ? t.ParentValue.ChildList : root.SceneRef?.RootList;
        if (siblings != null && _detachedFrom.Add(siblings)) _detachedLists.Add(siblings);
        // Only the root is detached; descendants keep their links to each other. DestroyedValue is
        // set after the last hook, and CompactDetached uses it to find the entries to drop.
        t.ParentValue = null;
        foreach (var o in all) o.DestroyedValue = true;
        ReturnList(all);
    }
}
