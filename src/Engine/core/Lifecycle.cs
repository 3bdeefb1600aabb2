/*
 * Moves each component through created, enabled, started, disabled and destroyed by setting its
 * state flags around its hooks, and reports a hook that throws so the others still run. Awaken
 * leads to Enable, which queues a component for RunFirstFrames, or puts it straight into the hook
 * lists if it has already started. Disable takes it out of both places, and destruction goes
 * through Disable before the destroy hook. Hooks may call back in here at any point, so flags are
 * set before a hook runs and checked again after it. Destroy requests wait in queues until
 * RunEndOfFrameDestroys, while CompactHookLists closes the gaps that Disable leaves.
 */
namespace Hookline.Engine.Core;

/// <summary>
/// Carries out activation, enabling, disabling and destruction of components, and keeps the lists
/// of components that take each per-frame hook, in enable order.
/// </summary>
internal sealed class Lifecycle
{
    // Room kept from the start, so that the first spawn or destruction in play grows no list.
    private const int ReservedRoom = 64;

    private readonly Runtime _runtime;
    /// <summary>
    /// Entries are nullable because Disable blanks them in place: RunFirstFrames may be walking the
    /// list by index, and removing an entry would make it skip one.
    /// </summary>
    private readonly List<Component?> _pendingFirstFrame = new(ReservedRoom);
    private readonly List<SceneObject> _destroyAtEnd = new(ReservedRoom);
    private readonly List<Component> _componentsToDestroy = new(ReservedRoom);
    private readonly List<(SceneObject Object, double Due)> _delayedDestroys = new(ReservedRoom);
    /// <summary>
    /// A pool rather than one shared list, because a hook run during one subtree walk can start
    /// another walk that needs its own list.
    /// </summary>
    private readonly Stack<List<SceneObject>> _listPool = new();

    public Lifecycle(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>
    /// The number picks both the hook that is called and the component's entry in HookSlots, so the
    /// three lists must have different ones.
    /// </summary>
    public HookList Frame { get; } = new(0);

    public HookList Late { get; } = new(1);

    public HookList Physics { get; } = new(2);

    /// <summary>Runs the creation hook (first time) and, if enabled, the enable hook of a component
    /// whose object is live and active.</summary>
    public void Awaken(Component component)
    {
        if (!IsLiveAndActive(component))
        {
            return;
        }

        if (!component.IsCreated)
        {
            // Set before the hook, so a creation hook that throws or re-enters Awaken is not run a
            // second time.
            component.IsCreated = true;
            try
            {
                component.RunCreate();
            }
            catch (Exception e)
            {
                _runtime.ReportHookError(e, component, "OnCreate");
            }
        }

        // OnCreate may have disabled, deactivated or destroyed the component, or already enabled
        // it through a nested call, so everything is tested afresh.
        if (component.Enabled && !component.IsActiveAndEnabled && IsLiveAndActive(component))
        {
            Enable(component);
        }
    }

    public void OnEnabledFlagChanged(Component component)
    {
        if (!IsLiveAndActive(component))
        {
            return;
        }

        if (component.Enabled)
        {
            Awaken(component);
        }
        else
        {
            Disable(component);
        }
    }

    public void OnHierarchyActiveChanged(SceneObject obj)
    {
        // While a scene is building no hooks may run, so the change is ignored here.
        if (obj.Scene is null || obj.Scene.IsBuilding || obj.IsDestroyed)
        {
            return;
        }

        if (obj.ActiveInHierarchy)
        {
            ActivateSubtree(obj);
        }
        else
        {
            DeactivateSubtree(obj);
        }
    }

    public void ActivateSubtree(SceneObject root)
    {
        List<SceneObject> nodes = RentList();
        root.CollectSubtree(nodes);
        foreach (SceneObject node in nodes)
        {
            // Checked node by node, since a hook on an earlier node may have deactivated or
            // destroyed this one after the list was collected.
            if (!node.ActiveInHierarchy || node.IsDestroyed)
            {
                continue;
            }

            IReadOnlyList<Component> components = node.Components;
            for (int i = 0; i < components.Count; i++)
            {
                Awaken(components[i]);
            }
        }

        ReturnList(nodes);
    }

    public void DeactivateSubtree(SceneObject root)
    {
        List<SceneObject> nodes = RentList();
        root.CollectSubtree(nodes);
        foreach (SceneObject node in nodes)
        {
            IReadOnlyList<Component> components = node.Components;
            // Components that were not enabled need no test here, as Disable returns at once for
            // them.
            for (int i = 0; i < components.Count; i++)
            {
                Disable(components[i]);
            }
        }

        ReturnList(nodes);
    }

    /// <summary>Runs the first-frame hook of every component enabled since the last frame, then lists
    /// it for the per-frame hooks. Components enabled by these hooks are started in the same pass.</summary>
    public void RunFirstFrames()
    {
        for (int i = 0; i < _pendingFirstFrame.Count; i++)
        {
            Component? component = _pendingFirstFrame[i];
            // An OnEnabled hook that turns its component off and on again leaves it queued twice;
            // IsStarted makes the second entry a no-op.
            if (component is null || !component.IsActiveAndEnabled || component.IsStarted)
            {
                continue;
            }

            component.IsStarted = true;
            try
            {
                component.RunFirstFrame();
            }
            catch (Exception e)
            {
                _runtime.ReportHookError(e, component, "OnFirstFrame");
            }

            // The hook may have disabled its own component. If it was also re-enabled there, it is
            // already listed, and HookList.Add ignores the repeat.
            if (component.IsActiveAndEnabled)
            {
                AddToHookLists(component);
            }
        }

        _pendingFirstFrame.Clear();
    }

    public void DestroyAtEndOfFrame(SceneObject obj)
    {
        if (!obj.IsDestroyed && !_destroyAtEnd.Contains(obj))
        {
            _destroyAtEnd.Add(obj);
        }
    }

    public void DestroyAtEndOfFrame(Component component)
    {
        if (!component.IsDestroyed && !_componentsToDestroy.Contains(component))
        {
            _componentsToDestroy.Add(component);
        }
    }

    public void DestroyAfter(SceneObject obj, float delaySeconds)
    {
        // A negative delay counts as zero. At time 10 a delay of 2.5 falls due at 12.5, and a
        // delay of -1 at 10, the end of the same frame.
        _delayedDestroys.Add((obj, _runtime.Clock.TimePrecise + System.Math.Max(0f, delaySeconds)));
    }

    /// <summary>Carries out the destructions that are due at the end of this frame.</summary>
    public void RunEndOfFrameDestroys()
    {
        // The small margin lets a due time count as reached when rounding leaves the clock up to
        // 1e-7 seconds short of it.
        double now = _runtime.Clock.TimePrecise + 1e-7;
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            if (_delayedDestroys[i].Due <= now)
            {
                DestroyAtEndOfFrame(_delayedDestroys[i].Object);
                _delayedDestroys.RemoveAt(i);
                // Steps back because the next entry has moved into this index.
                i--;
            }
        }

        // A destroy hook may destroy more; those go in the same pass.
        for (int i = 0; i < _componentsToDestroy.Count; i++)
        {
            DestroyComponentNow(_componentsToDestroy[i]);
        }

        _componentsToDestroy.Clear();
        // Objects come after components, so an object queued by a component's destroy hook still
        // goes in this call.
        for (int i = 0; i < _destroyAtEnd.Count; i++)
        {
            DestroyNow(_destroyAtEnd[i]);
        }

        _destroyAtEnd.Clear();
        TakeBackReleasedCopies();
    }

    public void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed)
        {
            return;
        }

        List<SceneObject> nodes = RentList();
        root.CollectSubtree(nodes);
        // The whole tree is marked before any hook runs, so a hook that destroys or deactivates a
        // node in it finds the work already claimed and does not start it again.
        foreach (SceneObject node in nodes)
        {
            node.IsDestroyed = true;
        }

        foreach (SceneObject node in nodes)
        {
            IReadOnlyList<Component> components = node.Components;
            for (int i = 0; i < components.Count; i++)
            {
                Disable(components[i]);
            }
        }

        // A second walk, so that each OnDisabled in the tree has run before the first OnDestroyed.
        foreach (SceneObject node in nodes)
        {
            IReadOnlyList<Component> components = node.Components;
            for (int i = 0; i < components.Count; i++)
            {
                RunDestroyHook(components[i]);
            }
        }

        Scene? scene = root.Scene;
        if (root.Parent is null)
        {
            scene?.RemoveRoot(root);
        }
        else
        {
            root.DetachFromParentForDestroy();
        }

        // Cleared only after the hooks, which can therefore still reach their scene. From here on
        // IsLiveAndActive fails for these components.
        foreach (SceneObject node in nodes)
        {
            node.Scene = null;
        }

        ReturnList(nodes);
        if (root.Pool is not null)
        {
            _runtime.Pools.Released(root);
        }
    }

    /// <summary>
    /// Puts the spawned copies destroyed since the last call back in their pools. A delayed destroy
    /// still pending for one of them is dropped first: it must not strike the copy's next life.
    /// </summary>
    public void TakeBackReleasedCopies()
    {
        List<SceneObject> released = _runtime.Pools.Returning;
        if (released.Count == 0)
        {
            return;
        }

        // Walks backwards so that RemoveAt shifts only entries already checked. It has to come
        // before the copies are taken back, because IsDestroyed is what identifies the stale
        // entries.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].Object.IsDestroyed)
            {
                _delayedDestroys.RemoveAt(i);
            }
        }

        _runtime.Pools.TakeBackReleased();
    }

    public void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        Disable(component);
        RunDestroyHook(component);
        // Detached last, so the disable and destroy hooks run while the component is still among
        // its object's components.
        component.Object.RemoveComponent(component);
    }

    /// <summary>
    /// Changes the indices of listed components, so it must not run while a hook list is being
    /// walked: with A, a hole and C, C moves from index 2 to 1.
    /// </summary>
    public void CompactHookLists()
    {
        Frame.Compact();
        Late.Compact();
        Physics.Compact();
    }

    private void RunDestroyHook(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        component.IsDestroyed = true;
        _runtime.Scheduler.Drop(component);
        _runtime.Tasks.Drop(component);
        // A component whose creation hook never ran gets no destroy hook, but its scheduled work
        // and tasks are dropped all the same. One whose OnCreate threw still gets it.
        if (!component.IsCreated)
        {
            return;
        }

        try
        {
            component.RunDestroyed();
        }
        catch (Exception e)
        {
            _runtime.ReportHookError(e, component, "OnDestroyed");
        }
    }

    private void Enable(Component component)
    {
        component.IsActiveAndEnabled = true;
        try
        {
            component.RunEnabled();
        }
        catch (Exception e)
        {
            _runtime.ReportHookError(e, component, "OnEnabled");
        }

        // OnEnabled may have switched the component off again, and Disable has then already done
        // its part.
        if (!component.IsActiveAndEnabled)
        {
            return;
        }

        if (component.IsStarted)
        {
            AddToHookLists(component);
        }
        else
        {
            _pendingFirstFrame.Add(component);
        }
    }

    private void Disable(Component component)
    {
        if (!component.IsActiveAndEnabled)
        {
            return;
        }

        // The flag and lists are updated before the hook, so the component is fully off even if
        // OnDisabled throws, and a nested Disable returns at once.
        component.IsActiveAndEnabled = false;
        Frame.Remove(component);
        Late.Remove(component);
        Physics.Remove(component);
        int pending = _pendingFirstFrame.IndexOf(component);
        if (pending >= 0)
        {
            _pendingFirstFrame[pending] = null;
        }

        try
        {
            component.RunDisabled();
        }
        catch (Exception e)
        {
            _runtime.ReportHookError(e, component, "OnDisabled");
        }
    }

    private void AddToHookLists(Component component)
    {
        // Only hooks the component's type is recorded as having cost a place in a list. A
        // component that is re-enabled joins at the end, behind those already running.
        ComponentTypeInfo info = ComponentTypeInfo.For(component.GetType());
        if (info.HasFrame)
        {
            Frame.Add(component);
        }

        if (info.HasLateFrame)
        {
            Late.Add(component);
        }

        if (info.HasPhysicsStep)
        {
            Physics.Add(component);
        }
    }

    /// <summary>
    /// Leaves the Enabled flag out, because OnCreate runs even on a disabled component once its
    /// object is active. A detached object, with no scene, fails the test.
    /// </summary>
    private static bool IsLiveAndActive(Component component) =>
        !component.IsDestroyed
        && component.Object.Scene is { IsBuilding: false }
        && component.Object.ActiveInHierarchy;

    private List<SceneObject> RentList() => _listPool.Count > 0 ? _listPool.Pop() : new List<SceneObject>();

    private void ReturnList(List<SceneObject> list)
    {
        // Emptied before pooling so that an idle list does not keep destroyed objects in memory.
        list.Clear();
        _listPool.Push(list);
    }
}
