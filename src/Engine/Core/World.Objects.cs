/*
 * Runs the life of a world's objects: registering, waking, enabling, disabling, destroying and
 * finding them. Activation gathers a subtree's behaviours into a batch, sorts it and passes each
 * to AwakeAndEnable, which queues it for its start or puts it in the loops; DisableOne is the way
 * back. DestroyDeferred and ApplyTimedDestroys fill a queue that ApplyDestroys empties, while
 * DestroyNow acts at once. Destroyed objects stay in _objects until CompactObjects, so searches
 * must test IsDestroyed. Exceptions from hooks are logged, so one failing behaviour does not stop
 * the rest.
 */
namespace Engine;

public sealed partial class World
{
    internal void Register(GameObject go)
    {
        go.World = this;
        go.CreationIndex = _creationCounter++;
        go.SceneIndex = Scenes.ActiveIndex;
        _objects.Add(go);
    }

    /// <summary>Brings a freshly copied template tree into this world, then runs its creation hooks as one batch.</summary>
    internal void AdoptTree(GameObject root)
    {
        var all = new List<GameObject>();
        CollectTree(root, all);
        // The whole tree is registered before the first hook runs, so an Awake can already search
        // for objects copied with it. An inactive root stays asleep until it is activated.
        foreach (var go in all) Register(go);
        if (root.ActiveInHierarchy) ActivateSubtree(root);
    }

    private static void CollectTree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.Children) CollectTree(child.GameObject, into);
    }

    internal void OnComponentAdded(Component c)
    {
        try { ComponentAdded?.Invoke(c); }
        catch (Exception e) { Log.Exception(e); }
        if (c is not Behaviour b) return;
        if (!b.GameObject.ActiveInHierarchy) return;
        AwakeAndEnable(b);
    }

    internal void OnParentChanged(GameObject go)
    {
        // ordering of renderers and interface elements reads the hierarchy directly; nothing to do here
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (active) ActivateSubtree(go);
        else DeactivateSubtree(go);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled) AwakeAndEnable(b);
        else DisableOne(b);
    }

    private void ActivateSubtree(GameObject root)
    {
        var batch = RentScratch();
        try
        {
            CollectActiveBehaviours(root, batch);
            StableSortByOrder(batch);
            foreach (var b in batch)
            {
                // An earlier hook in the batch may have destroyed or deactivated this one.
                if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) continue;
                AwakeAndEnable(b);
            }
        }
        finally { ReturnScratch(batch); }
    }

    /// <summary>
    /// Disabled behaviours are collected too, since Awake runs without regard to Enabled.
    /// ActiveSelf is enough here because the walk enters a child only through active parents.
    /// </summary>
    private static void CollectActiveBehaviours(GameObject go, List<Behaviour> into)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        foreach (var c in go.Components)
            if (c is Behaviour b && !b.IsDestroyed) into.Add(b);
        foreach (var child in go.Transform.Children) CollectActiveBehaviours(child.GameObject, into);
    }

    /// <summary>
    /// Takes a behaviour as far as its state allows: a first activation runs Awake and OnEnable and
    /// queues it for its start; once Started is set, enabling it again runs OnEnable and returns it
    /// to the loops.
    /// </summary>
    private void AwakeAndEnable(Behaviour b)
    {
        if (!b.Awoken)
        {
            // Set before the call so that an Awake which toggles its own object does not run
            // twice.
            b.Awoken = true;
            try { b.CallAwake(); }
            catch (Exception e) { Log.Exception(e, b); }
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        }
        if (!b.Enabled || b.EnabledCalled) return;
        b.EnabledCalled = true;
        try { b.CallOnEnable(); }
        catch (Exception e) { Log.Exception(e, b); }
        if (b.IsDestroyed || !b.IsActiveAndEnabled) return;
        if (!b.Started)
        {
            // Disabling and enabling again before the start must not queue it twice.
            if (!b.StartQueued) { b.StartQueued = true; _startQueue.Add(b); }
        }
        else AddToLoops(b);
    }

    private void DeactivateSubtree(GameObject root)
    {
        var batch = RentScratch();
        try
        {
            // Selected by EnabledCalled, not by activity, because the hierarchy flags may already
            // read inactive by now. The batch is gathered first so that hooks may change the tree.
            CollectEnabledCalled(root, batch);
            foreach (var b in batch) DisableOne(b);
        }
        finally { ReturnScratch(batch); }
    }

    private static void CollectEnabledCalled(GameObject go, List<Behaviour> into)
    {
        foreach (var c in go.Components)
            if (c is Behaviour { EnabledCalled: true } b) into.Add(b);
        foreach (var child in go.Transform.Children) CollectEnabledCalled(child.GameObject, into);
    }

    private void DisableOne(Behaviour b)
    {
        RemoveFromLoops(b);
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        try { b.CallOnDisable(); }
        catch (Exception e) { Log.Exception(e, b); }
        try { BehaviourDisabled?.Invoke(b); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>
    /// Depth 0 gets the shared list, a nested call at depth 1 or more a new one. Each rent needs
    /// its return in a finally block, or the depth stays above zero and the shared list goes
    /// unused.
    /// </summary>
    private List<Behaviour> RentScratch()
    {
        // re-entrant hooks (an Awake that activates another object) get their own list
        if (_hookScratchDepth++ == 0) { _hookScratch.Clear(); return _hookScratch; }
        return new List<Behaviour>();
    }

    private void ReturnScratch(List<Behaviour> list)
    {
        _hookScratchDepth--;
        if (list == _hookScratch) list.Clear();
    }

    // ---- destruction ----

    internal static void DestroyDeferred(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        // An object without a world of its own, such as a template, is queued in the current
        // world; with none at all it is marked at once and the delay is ignored.
        var world = WorldOf(obj) ?? CurrentOrNull;
        if (world is null) { MarkTemplateDestroyed(obj); return; }
        // Counted in the world's own time: a delay of 2.5 asked for at 10 is due once Time.Time
        // reaches 12.5.
        if (delay > 0) { world._timedDestroys.Add((obj, world.Time.Time + delay)); return; }
        if (world._destroyQueued.Add(obj)) world._destroyQueue.Add(obj);
    }

    internal static void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        var world = WorldOf(obj);
        if (world is null) { MarkTemplateDestroyed(obj); return; }
        using var scope = world.Enter();
        world.DestroyImmediateInWorld(obj);
    }

    private static World? WorldOf(EngineObject obj) => obj switch
    {
        GameObject go => go.World,
        Component c => c.OwnerOrNull?.World,
        _ => null,
    };

    /// <summary>
    /// For objects outside any world: no hooks or events run. A transform passed on its own is
    /// ignored here.
    /// </summary>
    private static void MarkTemplateDestroyed(EngineObject obj)
    {
        if (obj is GameObject go)
        {
            go.Transform.DetachFromParentSilently();
            MarkTreeDestroyed(go);
        }
        else if (obj is Component c and not Transform)
        {
            c.OwnerOrNull?.RemoveComponentInternal(c);
            c.IsDestroyed = true;
        }
    }

    private static void MarkTreeDestroyed(GameObject go)
    {
        foreach (var child in go.Transform.Children) MarkTreeDestroyed(child.GameObject);
        foreach (var c in go.Components) c.IsDestroyed = true;
        go.Transform.MarkDestroyed();
        go.IsDestroyed = true;
        go.RefreshActiveInHierarchy();
    }

    private void DestroyImmediateInWorld(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                Log.Error($"Destroying a transform is not allowed; destroy its object {t.Name} instead.");
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        // disable the whole subtree first, then the destroy hooks, children before parents
        if (go.ActiveInHierarchy) DeactivateSubtree(go);
        // Done after the disable hooks and before the destroy hooks, so OnDestroy finds the root
        // already without a parent.
        go.Transform.DetachFromParentSilently();
        DestroyTreeHooks(go);
    }

    private void DestroyTreeHooks(GameObject go)
    {
        // Copies, because an OnDestroy may change the children or components while they are
        // walked.
        var children = go.Transform.Children.ToArray();
        foreach (var child in children) DestroyTreeHooks(child.GameObject);
        foreach (var c in go.Components.ToArray())
        {
            if (c is Transform) continue;
            FinishComponent(c);
        }
        go.Transform.MarkDestroyed();
        go.IsDestroyed = true;
        go.RefreshActiveInHierarchy();
        _objectsDirty = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b) DisableOne(b);
        FinishComponent(c);
        c.OwnerOrNull?.RemoveComponentInternal(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            RemoveFromLoops(b);
            if (b.Awoken)
            {
                try { b.CallOnDestroy(); }
                catch (Exception e) { Log.Exception(e, b); }
            }
        }
        // Set between the hooks: OnDestroy still sees the component as live, while lifetime
        // listeners and ComponentDestroyed see it as destroyed.
        c.IsDestroyed = true;
        if (c is Behaviour ended)
        {
            // listeners of the destroy token run here; one that throws must not stop the teardown
            try { ended.EndLifetime(); }
            catch (Exception e) { Log.Exception(e, ended); }
        }
        try { ComponentDestroyed?.Invoke(c); }
        catch (Exception e) { Log.Exception(e); }
    }

    private void ApplyTimedDestroys()
    {
        if (_timedDestroys.Count == 0) return;
        double now = Time.Time;
        // Backwards, so RemoveAt does not shift entries still to be visited. Entries due in the
        // same call are therefore queued last one first.
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _timedDestroys[i];
            if (obj.IsDestroyed) { _timedDestroys.RemoveAt(i); continue; }
            if (at <= now)
            {
                _timedDestroys.RemoveAt(i);
                if (_destroyQueued.Add(obj)) _destroyQueue.Add(obj);
            }
        }
    }

    private void ApplyDestroys()
    {
        // destroy hooks may queue more destruction; keep going until the queue is empty
        for (int guard = 0; guard < 16 && _destroyQueue.Count > 0; guard++)
        {
            // The queue is emptied before the batch runs, so hooks queue into the next round.
            // After 16 rounds the rest waits for the next call.
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            _destroyQueued.Clear();
            foreach (var obj in batch)
            {
                // An earlier entry may have taken this one with it, as a parent does its children.
                if (obj.IsDestroyed) continue;
                DestroyImmediateInWorld(obj);
            }
        }
    }

    private void CompactObjects()
    {
        if (!_objectsDirty) return;
        _objects.RemoveAll(o => o.IsDestroyed);
        _objectsDirty = false;
    }

    /// <summary>Destroys every root object not marked to survive scene loads, at once.</summary>
    internal void DestroySceneObjects()
    {
        // A snapshot, since destroy hooks may register objects during the loop. Children are
        // skipped because they go with their root.
        foreach (var go in _objects.ToArray())
        {
            if (go.IsDestroyed || go.Transform.Parent is not null) continue;
            if (go.Persistent) continue;
            DestroyGameObject(go);
        }
        CompactObjects();
    }

    internal void MarkPersistent(EngineObject obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.OwnerOrNull, _ => null };
        if (go is null || go.IsDestroyed) return;
        var root = go.Transform.Root.GameObject;
        if (root != go) Log.Warning($"DontDestroyOnLoad only works on root objects; keeping {root.Name}, the root of {go.Name}.");
        root.Persistent = true;
        MarkSceneIndex(root, -1);
    }

    private static void MarkSceneIndex(GameObject go, int index)
    {
        go.SceneIndex = index;
        foreach (var child in go.Transform.Children) MarkSceneIndex(child.GameObject, index);
    }

    // ---- queries ----

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        // Only the object's activity is tested, so a disabled behaviour on an active object is
        // still returned. T may be an interface, as the match is made on the component's runtime
        // type.
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (go.IsDestroyed) continue;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            foreach (var c in go.Components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>
    /// Compares the exact name, skips inactive objects and returns the first match in _objects, or
    /// null.
    /// </summary>
    internal GameObject? FindByName(string name)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Name == name) return go;
        return null;
    }

    internal GameObject? FindByTag(string tag)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Tag == tag) return go;
        return null;
    }

    /// <summary>
    /// Gives an empty array, not null, when nothing matches.
    /// </summary>
    internal GameObject[] FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Tag == tag) list.Add(go);
        return list.ToArray();
    }

    /// <summary>Root objects of the world, in creation order.</summary>
    public GameObject[] RootObjects()
    {
        var list = new List<GameObject>();
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.Transform.Parent is null) list.Add(go);
        return list.ToArray();
    }
}
