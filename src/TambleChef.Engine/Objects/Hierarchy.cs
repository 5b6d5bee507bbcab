/*
 * Keeps the object trees of one world in step with the hooks their behaviours see. Structural
 * changes edit the sibling lists, mark the order dirty and refresh activation, where Sync compares
 * an object's flags with its recorded state and fires Awake, OnEnable or OnDisable for the
 * difference. New behaviours wait in a queue for RunStarts, and RunUpdates calls the started ones
 * from a list rebuilt lazily by walking the trees. Destruction has two steps: DestroyNow unlinks
 * and marks dead at once, and FinishDestroys runs the remaining hooks later. Suspend and Resume
 * must be paired, since activation is held back while the depth is above zero.
 */
using System.Collections.Concurrent;
using System.Reflection;
using TambleChef.Engine.Scenes;

namespace TambleChef.Engine.Objects;

/// <summary>
/// The object trees of one world: creation, activation hooks, deferred destruction, finds, and the
/// per-frame start and update lists. Game code reaches it through <see cref="World"/> and the object types.
/// </summary>
internal sealed class Hierarchy
{
    private readonly World world;
    /// <summary>
    /// Behaviours whose Start has not run, in the order they were attached. One that is off stays
    /// here until a RunStarts pass finds it on or dead.
    /// </summary>
    private readonly List<Behaviour> startQueue = new();
    /// <summary>
    /// Holds behaviours with an Update hook whether they are on or off. RunUpdates filters by state
    /// on each pass, so switching one on or off needs no rebuild.
    /// </summary>
    private readonly List<Behaviour> updateList = new();
    /// <summary>
    /// Tops of what was destroyed and still owes its hooks; the parts below a destroyed object are
    /// reached through it and get no entry of their own.
    /// </summary>
    private readonly List<EngineObject> destroyed = new();
    private readonly List<DelayedDestroy> delayedDestroys = new();
    private readonly List<DelayedDestroy> dueBuffer = new();
    private readonly List<GameObject> pendingActivation = new();
    /// <summary>
    /// Used as a stack by Sync's recursion: each level appends its children, works on its own slice
    /// and cuts it off again, which spares a new list per call.
    /// </summary>
    private readonly List<Transform> childBuffer = new();
    private int suspendDepth;
    private long creationCounter;
    private long delaySequence;
    /// <summary>
    /// Kept apart from updateListDirty because EnsureOrder renews only the stamps: it clears this
    /// flag and leaves the other set, so the next RunUpdates still rebuilds its list.
    /// </summary>
    private bool stampsDirty = true;
    private bool updateListDirty = true;
    /// <summary>
    /// Set when a behaviour is queued and when a queued one is switched on, since either can give
    /// RunStarts something to start.
    /// </summary>
    private bool startQueueDirty;

    internal Hierarchy(World world)
    {
        this.world = world;
    }

    private SceneSystem Scenes => world.Scenes;

    /// <summary>Where a new root object goes: the scene being built, else the active scene.</summary>
    internal Scene NewRootContainer => Scenes.buildTarget ?? Scenes.activeScene;

    internal bool IsSuspended => suspendDepth > 0;

    /// <summary>
    /// Changes with every change of what lies under what: objects made, moved, reordered or destroyed, components
    /// added or removed, scenes loaded or unloaded. A walker that keeps its own map of the trees checks it.
    /// </summary>
    internal long Shape { get; private set; }

    /// <summary>
    /// The player's views count their looks in epochs: a change of what a view shows is stamped with the epoch it
    /// happens in (GameObject.ViewChanged), and each look starts a new one.
    /// </summary>
    internal long ViewEpoch { get; set; } = 1;

    // ---- creation and structure -------------------------------------------------------------------------------

    internal void AddToTree(GameObject go, Transform? parent)
    {
        if (parent is null)
        {
            go.container.roots.Add(go.transform);
        }
        else
        {
            go.transform.parent = parent;
            parent.children.Add(go.transform);
        }

        // The marks come before the activation because RefreshActivation may run hooks, and those
        // may already ask for the order or the shape.
        MarkOrderDirty();
        RefreshActivation(go);
    }

    /// <summary>
    /// Binds a component without an owner to a living object and queues its Start. Awake and
    /// OnEnable may run before this returns; under suspension they wait for Resume.
    /// </summary>
    internal void Attach(GameObject go, Component component)
    {
        if (!go.alive)
        {
            throw new InvalidOperationException("Cannot add a component to a destroyed object.");
        }

        if (component.gameObject is not null)
        {
            throw new InvalidOperationException("This component already belongs to an object.");
        }

        component.world = world;
        component.gameObject = go;
        component.id = world.NextObjectId();
        go.components.Add(component);
        // A component without an Update hook affects neither stamps nor update list, so only the
        // counter moves. One with the hook also passes through MarkOrderDirty below, and Shape
        // then rises by two.
        Shape++;
        if (component is Behaviour behaviour)
        {
            behaviour.creationOrder = ++creationCounter;
            // Sync keeps objects in an inert container off, so a queued Start would only sit
            // there.
            if (!go.container.IsInert)
            {
                behaviour.startQueued = true;
                startQueue.Add(behaviour);
                startQueueDirty = true;
            }

            if (behaviour.HasUpdateHook)
            {
                MarkOrderDirty();
            }

            if (suspendDepth > 0)
            {
                // The same object may be listed several times. That does no harm: a later Sync
                // finds the flags already matching and fires nothing twice.
                pendingActivation.Add(go);
            }
            else
            {
                SyncBehaviour(behaviour);
            }
        }
    }

    /// <summary>
    /// Moves an object to the end of the new parent's children, or of its own container's roots
    /// when newParent is null. A move between an inert and a live container throws before anything
    /// is changed.
    /// </summary>
    internal void Reparent(GameObject go, Transform? newParent)
    {
        var target = newParent?.gameObject.container ?? go.container;
        if (target.IsInert != go.container.IsInert)
        {
            throw new InvalidOperationException("Templates and live objects cannot be parented to each other; instantiate the template instead.");
        }

        // SiblingsOf looks the list up through the current parent, so the removal must come before
        // parent is overwritten.
        SiblingsOf(go.transform).Remove(go.transform);
        go.transform.parent = newParent;
        if (newParent is null)
        {
            target.roots.Add(go.transform);
        }
        else
        {
            newParent.children.Add(go.transform);
        }

        if (target != go.container)
        {
            SetContainer(go, target);
        }

        MarkOrderDirty();
        RefreshActivation(go);
    }

    internal List<Transform> SiblingsOf(Transform t) => t.parent?.children ?? t.gameObject.container.roots;

    internal void SetSiblingIndex(Transform t, int index)
    {
        if (!t.alive)
        {
            return;
        }

        var siblings = SiblingsOf(t);
        // Removal comes first, so index counts places in the list without t: in [A, B, C], moving
        // A to 2 gives [B, C, A], and 99 is clamped to the same place.
        siblings.Remove(t);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), t);
        MarkOrderDirty();
    }

    /// <summary>
    /// Each object holds its own container reference, so the whole subtree is rewritten. The roots
    /// lists of both containers are left to the caller.
    /// </summary>
    internal static void SetContainer(GameObject go, Scene container)
    {
        go.container = container;
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            SetContainer(children[i].gameObject, container);
        }
    }

    /// <summary>
    /// Takes an object or a component and moves the whole tree it sits in, because only roots are
    /// listed in a container. A dead object or a tree already in the persistent set is left alone.
    /// </summary>
    internal void MoveToPersistent(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null || !go.alive)
        {
            return;
        }

        if (go.container.IsInert)
        {
            world.Log.Error("A template cannot be kept across loads: " + go.name);
            return;
        }

        var root = go.transform.Root;
        if (root.gameObject.container == Scenes.persistent)
        {
            return;
        }

        root.gameObject.container.roots.Remove(root);
        Scenes.persistent.roots.Add(root);
        SetContainer(root.gameObject, Scenes.persistent);
        MarkOrderDirty();
    }

    /// <summary>
    /// Only sets flags and counts. The walk is put off until EnsureOrder or RunUpdates asks for it,
    /// so changes made in between share one walk.
    /// </summary>
    internal void MarkOrderDirty()
    {
        Shape++;
        stampsDirty = true;
        updateListDirty = true;
    }

    // ---- activation --------------------------------------------------------------------------------------------

    /// <summary>Scene builds and copies defer Awake/OnEnable until their whole tree exists.</summary>
    internal void Suspend() => suspendDepth++;

    internal void Resume()
    {
        // Only the outermost call flushes: after two Suspend calls the first Resume takes the
        // depth from 2 to 1 and returns.
        if (--suspendDepth > 0)
        {
            return;
        }

        // Entries may be added while flushing (hooks creating objects); those run outside suspension anyway.
        for (var i = 0; i < pendingActivation.Count; i++)
        {
            Sync(pendingActivation[i]);
        }

        pendingActivation.Clear();
    }

    internal void RefreshActivation(GameObject go)
    {
        if (suspendDepth > 0)
        {
            pendingActivation.Add(go);
            return;
        }

        Sync(go);
    }

    internal void RefreshEnabled(Behaviour behaviour)
    {
        if (suspendDepth > 0)
        {
            // Resume works by object, so the owner is listed; its Sync goes through the components
            // and reaches this behaviour.
            pendingActivation.Add(behaviour.gameObject);
            return;
        }

        SyncBehaviour(behaviour);
    }

    // Brings the object's hook state in line with its flags; descends only when its own state changed.
    private void Sync(GameObject go)
    {
        if (!go.alive)
        {
            return;
        }

        var parent = go.transform.parent;
        // A child is on only if its parent is already on, so parents must be settled before their
        // children. With the parent off, activeSelf true still gives false here.
        var should = !go.container.IsInert && go.activeSelf && (parent is null || parent.gameObject.activated);
        var changed = should != go.activated;
        // Written before any hook runs, so that a hook which toggles the object again leads to a
        // nested Sync that works from the present state and leaves a trace for the check in the
        // loop.
        go.activated = should;
        var components = go.components;
        // Runs even when the object's own state is unchanged, because components attached or
        // toggled during suspension still need their hooks.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                if (changed && !should)
                {
                    // Routines stop when the object goes off, before OnDisable runs. Disabling
                    // just the behaviour goes through SyncBehaviour and does not stop them.
                    world.Routines.StopAll(b);
                }

                SyncBehaviour(b);
                if (go.activated != should)
                {
                    return; // a hook flipped the object again; that call has done the rest
                }
            }
        }

        if (!changed)
        {
            return;
        }

        // Hooks may change the child list during the loop, so it runs over a snapshot. Nested
        // calls append after end and trim back to it, which keeps this slice's indices valid.
        var start = childBuffer.Count;
        childBuffer.AddRange(go.transform.children);
        var end = childBuffer.Count;
        for (var i = start; i < end; i++)
        {
            var child = childBuffer[i];
            // A child that a hook moved away got its own refresh from Reparent. A destroyed one
            // keeps its parent link but is stopped by the alive check in Sync.
            if (child.parent == go.transform)
            {
                Sync(child.gameObject);
            }
        }

        childBuffer.RemoveRange(start, end - start);
    }

    /// <summary>
    /// Awake needs only an active object, so a disabled behaviour still gets it; OnEnable also
    /// needs enabled. The flags record what has been fired, which makes repeated calls harmless.
    /// </summary>
    internal void SyncBehaviour(Behaviour b)
    {
        if (!b.alive)
        {
            return;
        }

        var go = b.gameObject;
        if (go.activated && !b.awoken)
        {
            // Set before the hook, so a nested sync started from inside Awake does not call it a
            // second time.
            b.awoken = true;
            try
            {
                // The exception filter lets world.Swallow decide: true ends the exception here,
                // false lets it travel on to the caller. The other hook calls work the same way.
                b.InvokeAwake();
            }
            catch (Exception e) when (world.Swallow(e, b, "Awake"))
            {
            }
        }

        // Worked out after Awake, which may have disabled or destroyed this behaviour or switched
        // its object off.
        var want = b.alive && b.enabled && go.activated;
        if (want && !b.isOn)
        {
            // Changed before the hook, so if OnEnable leads back here with enabled cleared, the
            // nested call sees an enabled behaviour and fires the matching OnDisable.
            b.isOn = true;
            go.ViewChanged();
            if (b.startQueued)
            {
                // Its Start was passed over while it was off, and RunStarts does not walk the
                // queue without this flag.
                startQueueDirty = true;
            }

            try
            {
                b.InvokeOnEnable();
            }
            catch (Exception e) when (world.Swallow(e, b, "OnEnable"))
            {
            }
        }
        else if (!want && b.isOn && b.alive)
        {
            b.isOn = false;
            go.ViewChanged();
            try
            {
                b.InvokeOnDisable();
            }
            catch (Exception e) when (world.Swallow(e, b, "OnDisable"))
            {
            }
        }
    }

    // ---- destruction -------------------------------------------------------------------------------------------

    internal void Destroy(EngineObject obj, float delaySeconds)
    {
        if (!obj.alive)
        {
            return;
        }

        // A delay of zero or less destroys at once. At gameTime 10 a delay of 2.5 gives a due time
        // of 12.5, and the first FinishDestroys at 12.5 or later carries it out.
        if (delaySeconds > 0f)
        {
            delayedDestroys.Add(new DelayedDestroy(obj, world.Clock.gameTime + delaySeconds, ++delaySequence));
            return;
        }

        DestroyNow(obj);
    }

    /// <summary>
    /// Unlinks the target and marks it dead immediately, so finds and updates pass it by, while its
    /// hooks wait for FinishDestroys. A second call on the same target does nothing.
    /// </summary>
    internal void DestroyNow(EngineObject obj)
    {
        if (!obj.alive)
        {
            return;
        }

        switch (obj)
        {
            case GameObject go:
                SiblingsOf(go.transform).Remove(go.transform);
                MarkDead(go);
                destroyed.Add(go);
                MarkOrderDirty();
                break;
            case Transform t:
                DestroyNow(t.gameObject);
                break;
            case Component c:
                c.gameObject.components.Remove(c);
                MarkDead(c);
                destroyed.Add(c);
                MarkOrderDirty();
                break;
        }
    }

    /// <summary>
    /// Marks the whole subtree but leaves its child and component lists intact, because
    /// RunDestroyHooks walks them later.
    /// </summary>
    private void MarkDead(GameObject go)
    {
        go.alive = false;
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
        {
            MarkDead(components[i]);
        }

        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            MarkDead(children[i].gameObject);
        }
    }

    private void MarkDead(Component c)
    {
        c.alive = false;
        if (c is Behaviour b)
        {
            // Remembers that OnDisable is still owed. SyncBehaviour ignores dead behaviours, so
            // RunDestroyHooks has to deliver it.
            b.disableOnDestroy = b.isOn;
            world.Routines.StopAll(b);
        }
    }

    /// <summary>Frame end: due delayed destroys, then OnDisable/OnDestroy of everything destroyed (children first).</summary>
    internal void FinishDestroys()
    {
        // Runs first, so that what falls due now gets its hooks in this same call. A delayed
        // destroy requested by a hook below waits for a later call.
        if (delayedDestroys.Count > 0)
        {
            RunDueDelayedDestroys();
        }

        // Hooks may destroy more; the list grows and the loop picks those up too.
        for (var i = 0; i < destroyed.Count; i++)
        {
            switch (destroyed[i])
            {
                case GameObject go:
                    RunDestroyHooks(go);
                    break;
                case Component c:
                    RunDestroyHooks(c);
                    break;
            }
        }

        destroyed.Clear();
    }

    private void RunDueDelayedDestroys()
    {
        var now = world.Clock.gameTime;
        var due = dueBuffer;
        due.Clear();
        // Goes backwards so that RemoveAt does not shift entries still to be visited. The reversed
        // order this leaves in due is put right by the sort.
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].Due <= now)
            {
                due.Add(delayedDestroys[i]);
                delayedDestroys.RemoveAt(i);
            }
        }

        if (due.Count == 0)
        {
            return;
        }

        // List.Sort is not stable, so equal times need the sequence: due times 5 (#2), 3 (#3) and
        // 5 (#1) are carried out as #3, #1, #2.
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        for (var i = 0; i < due.Count; i++)
        {
            // A target destroyed in the meantime, perhaps along with its parent earlier in this
            // loop, drops out at the alive check.
            DestroyNow(due[i].Target);
        }

        due.Clear();
    }

    private void RunDestroyHooks(GameObject go)
    {
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            RunDestroyHooks(children[i].gameObject);
        }

        var components = go.components;
        for (var i = 0; i < components.Count; i++)
        {
            RunDestroyHooks(components[i]);
        }
    }

    /// <summary>
    /// OnDisable goes to a behaviour that was on when it died, OnDestroy to one that has had Awake;
    /// one that was never active gets neither. Each flag is cleared before its hook, so no hook
    /// repeats.
    /// </summary>
    private void RunDestroyHooks(Component c)
    {
        if (c is not Behaviour b)
        {
            return;
        }

        if (b.disableOnDestroy)
        {
            b.disableOnDestroy = false;
            b.isOn = false;
            try
            {
                b.InvokeOnDisable();
            }
            catch (Exception e) when (world.Swallow(e, b, "OnDisable"))
            {
            }
        }

        b.isOn = false;
        if (b.awoken)
        {
            b.awoken = false;
            try
            {
                b.InvokeOnDestroy();
            }
            catch (Exception e) when (world.Swallow(e, b, "OnDestroy"))
            {
            }
        }
    }

    /// <summary>Destroys every object of a container at once (scene unload, quit).</summary>
    internal void DestroyAll(Scene container)
    {
        // Ends because DestroyNow takes each root out of this list, which relies on listed roots
        // being alive. The hooks still wait for FinishDestroys.
        while (container.roots.Count > 0)
        {
            DestroyNow(container.roots[^1].gameObject);
        }
    }

    // ---- per-frame lists ---------------------------------------------------------------------------------------

    /// <summary>Start of every active, enabled behaviour not started yet, in creation order; ones made meanwhile start too.</summary>
    internal void RunStarts()
    {
        // Behaviours of inactive objects wait here for as long as they stay off; a frame in which none was added,
        // switched on or destroyed has nothing to start, so the queue is not walked.
        if (!startQueueDirty)
        {
            return;
        }

        // Cleared before the loop, so that a Start which switches on an entry already passed over
        // can ask for another pass.
        startQueueDirty = false;
        var queue = startQueue;
        // Entries that are still off slide down to this index. With [A on, B off, C on, D off], A
        // and C start, B moves to 0, D to 1, and the last two slots are cut.
        var kept = 0;
        for (var i = 0; i < queue.Count; i++)
        {
            var b = queue[i];
            if (!b.alive)
            {
                b.startQueued = false;
                continue;
            }

            if (!b.isOn)
            {
                if (kept != i)
                {
                    queue[kept] = b;
                }

                kept++;
                continue;
            }

            // Both flags change before the call, so a Start whose exception was swallowed counts
            // as done and the behaviour still receives updates.
            b.started = true;
            b.startQueued = false;
            try
            {
                b.InvokeStart();
            }
            catch (Exception e) when (world.Swallow(e, b, "Start"))
            {
            }
        }

        queue.RemoveRange(kept, queue.Count - kept);
    }

    internal void RunUpdates()
    {
        if (updateListDirty)
        {
            Restamp(rebuildUpdateList: true);
        }

        // Only rebuilt here, so a hit test or find from inside an Update never disturbs this pass.
        var list = updateList;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            // Checked for each call, since an earlier Update in this pass may have destroyed or
            // switched off a later entry. Requiring started keeps Update from running ahead of
            // Start.
            if (b.alive && b.isOn && b.started)
            {
                try
                {
                    b.InvokeUpdate();
                }
                catch (Exception e) when (world.Swallow(e, b, "Update"))
                {
                }
            }
        }
    }

    /// <summary>Brings the hierarchy-order stamps (hit-test ties, draw order) up to date.</summary>
    internal void EnsureOrder()
    {
        if (stampsDirty)
        {
            Restamp(rebuildUpdateList: false);
        }
    }

    private void Restamp(bool rebuildUpdateList)
    {
        stampsDirty = false;
        if (rebuildUpdateList)
        {
            updateListDirty = false;
            updateList.Clear();
        }

        // One counter runs through all the scenes, so orders compare across them: two persistent
        // objects get 1 and 2, and three in the first loaded scene get 3 to 5.
        var stamp = 0;
        Walk(Scenes.persistent, ref stamp, rebuildUpdateList);
        var loaded = Scenes.loaded;
        for (var i = 0; i < loaded.Count; i++)
        {
            Walk(loaded[i], ref stamp, rebuildUpdateList);
        }
    }

    private void Walk(Scene scene, ref int stamp, bool collect)
    {
        var roots = scene.roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Walk(roots[i].gameObject, ref stamp, collect);
        }
    }

    /// <summary>
    /// Stamps an object before its children and includes inactive ones, so switching objects on or
    /// off leaves the stamps valid.
    /// </summary>
    private void Walk(GameObject go, ref int stamp, bool collect)
    {
        go.order = ++stamp;
        if (collect)
        {
            var components = go.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour b && b.HasUpdateHook)
                {
                    updateList.Add(b);
                }
            }
        }

        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].gameObject, ref stamp, collect);
        }
    }

    /// <summary>Every behaviour on an active object, hierarchy order (app events).</summary>
    internal List<Behaviour> CollectActiveBehaviours()
    {
        // A fresh list lets the caller run hooks that change the trees while looping over it. The
        // filter is awoken rather than isOn, so disabled behaviours on active objects are
        // included.
        var result = new List<Behaviour>();
        Visit(result, static (go, list) =>
        {
            var components = go.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour b && b.awoken)
                {
                    list.Add(b);
                }
            }

            return false;
        });
        return result;
    }

    // ---- finds -------------------------------------------------------------------------------------------------

    /// <summary>Depth-first over active objects: persistent set first, then scenes in load order. Stops when the visitor says so.</summary>
    internal void Visit<TState>(TState state, Func<GameObject, TState, bool> visitor)
    {
        if (VisitScene(Scenes.persistent, state, visitor))
        {
            return;
        }

        var loaded = Scenes.loaded;
        for (var i = 0; i < loaded.Count; i++)
        {
            if (VisitScene(loaded[i], state, visitor))
            {
                return;
            }
        }
    }

    private static bool VisitScene<TState>(Scene scene, TState state, Func<GameObject, TState, bool> visitor)
    {
        var roots = scene.roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (VisitObject(roots[i].gameObject, state, visitor))
            {
                return true;
            }
        }

        return false;
    }

    private static bool VisitObject<TState>(GameObject go, TState state, Func<GameObject, TState, bool> visitor)
    {
        // An object that is off closes its whole branch. The test reads activeSelf on the way
        // down, not activated, so objects still waiting for Resume are visited as well.
        if (!go.activeSelf || !go.alive)
        {
            return false;
        }

        if (visitor(go, state))
        {
            return true;
        }

        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            if (VisitObject(children[i].gameObject, state, visitor))
            {
                return true;
            }
        }

        return false;
    }

    internal T? FindObjectOfType<T>() where T : class
    {
        // A static lambda captures nothing, so the answer comes back through the state object.
        var box = new StrongBox<T?>();
        Visit(box, static (go, found) =>
        {
            found.Value = go.GetComponent<T>();
            return found.Value is not null;
        });
        return box.Value;
    }

    internal List<T> FindObjectsOfType<T>() where T : class
    {
        var result = new List<T>();
        Visit(result, static (go, list) =>
        {
            go.GetComponents(list);
            return false;
        });
        return result;
    }

    /// <summary>
    /// Gives the first exact, case-sensitive match in Visit order, or null. Inactive objects are
    /// not found.
    /// </summary>
    internal GameObject? Find(string name)
    {
        var box = new StrongBox<GameObject?> { Tag = name };
        Visit(box, static (go, found) =>
        {
            if (go.name == (string)found.Tag!)
            {
                found.Value = go;
                return true;
            }

            return false;
        });
        return box.Value;
    }

    /// <summary>
    /// Carries a visitor's input in Tag and its answer in Value. It is a class so that what the
    /// visitor writes is seen by the caller.
    /// </summary>
    private sealed class StrongBox<T>
    {
        public T? Value;
        public object? Tag;
    }

    /// <summary>
    /// Due is a point on the gameTime clock. Sequence rises with each request and settles equal due
    /// times.
    /// </summary>
    private readonly record struct DelayedDestroy(EngineObject Target, double Due, long Sequence);
}

/// <summary>Which hooks a behaviour type overrides, so types without an Update stay off the update list.</summary>
internal static class TypeHooks
{
    // Type metadata only: shared by every world, never world state.
    private static readonly ConcurrentDictionary<Type, bool> updates = new();

    internal static bool HasUpdate(Type type) => updates.GetOrAdd(type, static t =>
    {
        // Climbs level by level to just below Behaviour, so an override inherited from a class in
        // between counts too.
        for (var k = t; k is not null && k != typeof(Behaviour); k = k.BaseType)
        {
            var method = k.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            // GetBaseDefinition leads an override back to the method that first declared it. An
            // unrelated or hiding Update() leads elsewhere and does not count.
            if (method is not null && method.IsVirtual && method.GetBaseDefinition().DeclaringType == typeof(Behaviour))
            {
                return true;
            }
        }

        return false;
    });
}
