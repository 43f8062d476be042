/*
 * Moves each component through its states (awoken, enableCalled, started, destroyed, faulted) to
 * match the active flags of its object. A component passes from Activate to Enable, waits in the
 * start queue for RunStarts, and only then joins the frame lists that Run walks; Deactivate and
 * Fault take it off again. Handlers go through Call, which hands an exception to Fault. Because a
 * handler can call back into this class, state flags are set before the call and tested again
 * after it. BeginDeferred must be paired with EndDeferred or DiscardDeferred.
 */
using Palmstorm.Engine.Host;

namespace Palmstorm.Engine.Objects;

/// <summary>
/// Drives every component's handlers: activation (Awake, OnEnable), the start queue, the three frame lists,
/// deactivation and destruction. Scene loads and prefab instantiation defer activation until the whole
/// batch of objects exists, then activate it in scene order.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameRuntime runtime;
    private readonly HandlerList updates = new();
    private readonly HandlerList fixedUpdates = new();
    private readonly HandlerList lateUpdates = new();
    private readonly List<Component> startQueue = [];
    private readonly List<GameObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    /// <summary>
    /// Objects waiting for the outermost EndDeferred, in the order they were created or touched.
    /// </summary>
    private readonly List<GameObject> deferred = [];
    private readonly List<Component> scratch = [];
    private readonly Stack<List<GameObject>> freeBatches = new();
    private readonly Stack<List<Component>> freeComponentLists = new();
    // A ragdolled figure with its effects has more enabled components than a smaller list held, and grew it in a fight.
    private const int DestroyedComponentsRoom = 256;
    private int deferDepth;
    /// <summary>
    /// Last start sequence handed out. Numbers begin at 1, so a handlerSequence of 0 means the
    /// component has never been given a place on the frame lists.
    /// </summary>
    private int sequence;

    public Lifecycle(GameRuntime runtime) => this.runtime = runtime;

    public int UpdateCount => updates.Count;

    // ---- creation and activation ----

    public void OnObjectCreated(GameObject go, bool parentActive)
    {
        if (go.Scene.IsTemplate)
        {
            // Objects of a template scene are kept inactive, and the other entry points return
            // early for them, so their components do not wake.
            go.SetActiveInHierarchy(false);
            return;
        }
        go.SetActiveInHierarchy(parentActive && go.ActiveSelf);
        if (deferDepth > 0)
            deferred.Add(go);
    }

    public void OnComponentAdded(Component c)
    {
        var (flags, _) = HandlerTable.For(c.GetType());
        // Stored on the component so that adding and removing it can test bits without a lookup.
        // The order is dropped here and fetched again when a key is needed.
        c.handlers = flags;
        var go = c.GameObject;
        if (go.Scene.IsTemplate)
            return;
        if (deferDepth > 0)
        {
            // A component can be added to an object that existed before the deferral began; the
            // object then joins the batch so that EndDeferred reaches the new component.
            if (!deferred.Contains(go))
                deferred.Add(go);
            return;
        }
        if (go.ActiveInHierarchy)
            Activate(c);
    }

    /// <summary>Holds back Awake/OnEnable until the matching <see cref="EndDeferred"/>.</summary>
    public void BeginDeferred() => deferDepth++;

    public void EndDeferred()
    {
        // Only the outermost call activates: with two nested deferrals the depth goes from 2 to 1
        // and returns, then from 1 to 0 and the batch runs.
        if (--deferDepth > 0)
            return;
        // Activation can create more objects (which then activate at once); walk a snapshot, from a pool of
        // them because an instantiation inside an activation walks one of its own.
        var batch = freeBatches.Count > 0 ? freeBatches.Pop() : new List<GameObject>(64);
        batch.AddRange(deferred);
        deferred.Clear();
        // The whole batch is prewarmed, inactive objects included, before the first Awake, so
        // buffers are in place even for objects that wake much later.
        for (var b = 0; b < batch.Count; b++)
        {
            var comps = batch[b].Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IPrewarmed prewarmed)
                    prewarmed.Prewarm();
            }
        }
        for (var b = 0; b < batch.Count; b++)
        {
            var go = batch[b];
            // A handler of an earlier object may have destroyed or deactivated this one. An
            // inactive object is passed over here and wakes when it is activated later.
            if (!go.IsAlive || !go.ActiveInHierarchy)
                continue;
            var comps = go.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (!go.ActiveInHierarchy)
                    break;
                Activate(comps[i]);
            }
        }
        batch.Clear();
        // Given back only after the walk, so a nested EndDeferred takes a different list instead
        // of changing this one.
        freeBatches.Push(batch);
    }

    /// <summary>Drops a deferred batch without running any handler (a scene file that failed to load).</summary>
    public void DiscardDeferred(Scene scene)
    {
        deferred.RemoveAll(g => g.Scene == scene);
        // Stands in for the matching EndDeferred; calling both would lower the depth twice.
        deferDepth--;
        foreach (var root in scene.Roots.ToArray())
            MarkTreeDead(root);
        scene.Roots.Clear();
        runtime.HierarchyVersion++;
    }

    public void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (go.Scene.IsTemplate)
            return;
        if (active)
        {
            // The flags of the whole subtree are set before any handler runs, so an Awake sees its
            // children already active in the hierarchy.
            SetTreeFlag(go, true);
            if (deferDepth > 0)
            {
                deferred.Add(go);
                return;
            }
            ActivateTree(go);
        }
        else
        {
            scratch.Clear();
            // Must come before the flags are cleared, because CollectEnabled skips inactive
            // objects and would find nothing afterwards.
            CollectEnabled(go, scratch);
            SetTreeFlag(go, false);
            for (var i = 0; i < scratch.Count; i++)
                Deactivate(scratch[i]);
            scratch.Clear();
        }
    }

    public void OnComponentEnabledChanged(Component c)
    {
        // Nothing is lost by returning: Activate reads Enabled when the object becomes active, so
        // a component switched off before it wakes gets Awake but no OnEnable.
        if (!c.awoken || !c.GameObject.ActiveInHierarchy)
            return;
        if (c.Enabled)
            Enable(c);
        else if (c.enableCalled)
            Deactivate(c, stopRoutines: false);
    }

    private void ActivateTree(GameObject go)
    {
        if (!go.ActiveInHierarchy || !go.IsAlive)
            return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // Tested before each component, since the previous one's Awake or OnEnable may have
            // deactivated the object. Children need no such test here because the recursive call
            // makes it.
            if (!go.ActiveInHierarchy)
                return;
            Activate(comps[i]);
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            ActivateTree(t.GetChild(i).GameObject);
    }

    private void Activate(Component c)
    {
        if (c.destroyed)
            return;
        if (!c.awoken)
        {
            // Set before the call so that an activation reached from inside Awake does not run
            // Awake again.
            c.awoken = true;
            Call(c, Handler.Awake);
        }
        // Awake may have switched the component off, deactivated its object or destroyed it. It
        // may also have enabled the component already by setting Enabled from false to true, in
        // which case enableCalled prevents a second OnEnable.
        if (c.Enabled && !c.enableCalled && c.GameObject.ActiveInHierarchy && !c.destroyed)
            Enable(c);
    }

    private void Enable(Component c)
    {
        if (c.enableCalled)
            return;
        c.enableCalled = true;
        Call(c, Handler.OnEnable);
        // OnEnable can disable or destroy its own component, or throw, which makes Fault clear
        // enableCalled; such a component must not reach the start queue or the frame lists.
        if (!c.enableCalled || c.destroyed)
            return;
        if (!c.started)
        {
            // The flag outlives a disable, so a component switched off and on again before
            // RunStarts keeps its one queue entry.
            if (!c.queuedForStart)
            {
                c.queuedForStart = true;
                startQueue.Add(c);
            }
        }
        else
        {
            AddHandlers(c);
        }
    }

    // Switching a component off leaves its routines running; deactivating its object stops them.
    private void Deactivate(Component c, bool stopRoutines = true)
    {
        if (!c.enableCalled)
            return;
        // Cleared before OnDisable so that a nested deactivation returns early, which keeps each
        // OnDisable matched to one OnEnable. Enabled is left alone, so the component comes back
        // when its object is reactivated.
        c.enableCalled = false;
        RemoveHandlers(c);
        if (stopRoutines)
            runtime.Routines.StopAll(c);
        Call(c, Handler.OnDisable);
    }

    private static void SetTreeFlag(GameObject go, bool active)
    {
        var value = active && go.ActiveSelf;
        go.SetActiveInHierarchy(value);
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            // A child that is itself switched off stays inactive whatever its ancestors do, so its
            // subtree is left untouched.
            if (child.ActiveSelf)
                SetTreeFlag(child, value);
        }
    }

    private static void CollectEnabled(GameObject go, List<Component> into)
    {
        if (!go.ActiveInHierarchy)
            return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // Tests enableCalled rather than Enabled, so a component that has not yet had OnEnable
            // gets no OnDisable or OnApplicationQuit.
            if (comps[i].enableCalled)
                into.Add(comps[i]);
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            CollectEnabled(t.GetChild(i).GameObject, into);
    }

    // ---- frame lists ----

    private void AddHandlers(Component c)
    {
        if (c.handlers == HandlerFlags.None)
            return;
        // Given once and kept, so a component that is switched off and on returns to its old place
        // among equal orders, and RemoveHandlers can rebuild the same key.
        if (c.handlerSequence == 0)
            c.handlerSequence = ++sequence;
        // Order fills the high 32 bits and sequence the low ones: order 0 with sequence 3 gives 3,
        // while order 1 with sequence 1 gives 4294967297 and runs later.
        var key = HandlerList.KeyOf(c, HandlerTable.For(c.GetType()).Order);
        if ((c.handlers & HandlerFlags.Update) != 0)
            updates.Add(c, key);
        if ((c.handlers & HandlerFlags.FixedUpdate) != 0)
            fixedUpdates.Add(c, key);
        if ((c.handlers & HandlerFlags.LateUpdate) != 0)
            lateUpdates.Add(c, key);
    }

    private void RemoveHandlers(Component c)
    {
        if (c.handlers == HandlerFlags.None || c.handlerSequence == 0)
            return;
        var key = HandlerList.KeyOf(c, HandlerTable.For(c.GetType()).Order);
        if ((c.handlers & HandlerFlags.Update) != 0)
            updates.Remove(c, key);
        if ((c.handlers & HandlerFlags.FixedUpdate) != 0)
            fixedUpdates.Remove(c, key);
        if ((c.handlers & HandlerFlags.LateUpdate) != 0)
            lateUpdates.Remove(c, key);
    }

    /// <summary>Runs Start for every component enabled since the last call, in the order they were enabled.</summary>
    public void RunStarts()
    {
        // The count is read on each turn, so a component enabled by another's Start is appended
        // and started in this same call.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.queuedForStart = false;
            // One that was disabled while waiting is dropped unstarted; with queuedForStart
            // already cleared, its next Enable can queue it again.
            if (c.destroyed || c.started || !c.enableCalled)
                continue;
            c.started = true;
            Call(c, Handler.Start);
            if (c.enableCalled && !c.destroyed)
                AddHandlers(c);
        }
        startQueue.Clear();
    }

    public void RunUpdates(int minOrder, int maxOrder) => Run(updates, Handler.Update, minOrder, maxOrder);

    public void RunFixedUpdates() => Run(fixedUpdates, Handler.FixedUpdate, int.MinValue, int.MaxValue);

    public void RunLateUpdates() => Run(lateUpdates, Handler.LateUpdate, int.MinValue, int.MaxValue);

    private void Run(HandlerList list, Handler handler, int minOrder, int maxOrder)
    {
        // During the walk, removals leave null holes and additions wait, so start and end stay
        // valid. A component added by a handler here first runs in a later walk.
        list.BeginWalk();
        try
        {
            // The lower bound is included and the upper is not: a range of -100 to 0 runs order
            // -100 but not order 0. A maxOrder of int.MaxValue means no upper limit.
            var (start, end) = list.Range(minOrder, maxOrder);
            for (var i = start; i < end; i++)
            {
                var c = list.At(i);
                if (c != null && c.enableCalled)
                    Call(c, handler);
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    // ---- destruction ----

    public void RequestDestroy(GameObject go)
    {
        if (!go.IsAlive || go.IsDestroyRequested)
            return;
        go.IsDestroyRequested = true;
        destroyQueue.Add(go);
    }

    public void RequestDestroy(Component c)
    {
        if (c.destroyed || componentDestroyQueue.Contains(c))
            return;
        componentDestroyQueue.Add(c);
    }

    /// <summary>Commits the destroys requested this frame (including those requested while committing).</summary>
    public void ProcessDestroys()
    {
        // Reading the count on each turn lets a component destroy requested by an OnDisable or
        // OnDestroy in this loop be carried out in the same loop.
        for (var i = 0; i < componentDestroyQueue.Count; i++)
            DestroyComponentNow(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
        for (var i = 0; i < destroyQueue.Count; i++)
            DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    public void DestroyNow(GameObject go)
    {
        if (!go.IsAlive)
            return;
        // A list from a pool, since a handler run by the deactivation may destroy another object at once.
        var toDisable = freeComponentLists.Count > 0 ? freeComponentLists.Pop() : new List<Component>(DestroyedComponentsRoom);
        // OnDisable runs across the whole subtree before the first OnDestroy, so those handlers
        // find the other components not yet destroyed by this call.
        CollectEnabled(go, toDisable);
        for (var i = 0; i < toDisable.Count; i++)
            Deactivate(toDisable[i]);
        toDisable.Clear();
        freeComponentLists.Push(toDisable);
        DestroyTree(go);
        // Unlinked last, so OnDestroy handlers can still reach the parent.
        var parent = go.Transform.Parent;
        if (parent != null)
            go.Transform.DetachFromParentForDestroy();
        else
            go.Scene.RemoveRoot(go);
    }

    public void DestroyComponentNow(Component c)
    {
        if (c.destroyed)
            return;
        Deactivate(c);
        c.destroyed = true;
        runtime.HierarchyVersion++;
        // Not a repeat of Deactivate, which returns early for a component that is switched off;
        // such a component can still have routines running.
        runtime.Routines.StopAll(c);
        if (c.awoken)
            Call(c, Handler.OnDestroy);
        else
            c.DestroyedUnawoken();
        c.GameObject.Components.Remove(c);
        // Raised again because the component list has changed since OnDestroy ran; a version read
        // inside that handler no longer matches.
        runtime.HierarchyVersion++;
    }

    /// <summary>Unloads a scene: every enabled component is disabled first, then every component destroyed.</summary>
    public void UnloadScene(Scene scene)
    {
        scratch.Clear();
        foreach (var root in scene.Roots)
            CollectEnabled(root, scratch);
        // Walks its own copy, since an OnDisable that deactivates another object refills scratch.
        var toDisable = scratch.ToArray();
        scratch.Clear();
        foreach (var c in toDisable)
            Deactivate(c);
        foreach (var root in scene.Roots.ToArray())
            DestroyTree(root);
        scene.Roots.Clear();
        runtime.HierarchyVersion++;
        scene.IsLoaded = false;
    }

    /// <summary>Calls OnApplicationQuit on every enabled component of the given scenes.</summary>
    public void Quit(IEnumerable<Scene> scenes)
    {
        scratch.Clear();
        foreach (var s in scenes)
        {
            foreach (var root in s.Roots)
                CollectEnabled(root, scratch);
        }
        var all = scratch.ToArray();
        scratch.Clear();
        foreach (var c in all)
            Call(c, Handler.OnApplicationQuit);
    }

    private void DestroyTree(GameObject go)
    {
        var t = go.Transform;
        // Children go before their parent, last child first, so a parent's OnDestroy runs when its
        // descendants are already dead.
        for (var i = t.ChildCount - 1; i >= 0; i--)
            DestroyTree(t.GetChild(i).GameObject);
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed)
                continue;
            // Set before the handler, so inside OnDestroy the component's IsAlive is false and
            // GetComponent no longer returns it.
            c.destroyed = true;
            runtime.HierarchyVersion++;
            runtime.Routines.StopAll(c);
            if (c.awoken)
                Call(c, Handler.OnDestroy);
            else
                c.DestroyedUnawoken();
        }
        go.SetActiveInHierarchy(false);
        go.MarkDead();
    }

    private static void MarkTreeDead(GameObject go)
    {
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            MarkTreeDead(t.GetChild(i).GameObject);
        foreach (var c in go.Components)
            c.destroyed = true;
        go.Runtime.HierarchyVersion++;
        go.MarkDead();
    }

    // ---- safe calls ----

    private enum Handler
    {
        Awake,
        OnEnable,
        Start,
        Update,
        FixedUpdate,
        LateUpdate,
        OnDisable,
        OnDestroy,
        OnApplicationQuit,
    }

    private void Call(Component c, Handler handler)
    {
        // A faulted component stays silent even if Enabled is set again. OnDestroy is still let
        // through so that it can release what it holds.
        if (c.faulted && handler != Handler.OnDestroy)
            return;
        try
        {
            switch (handler)
            {
                case Handler.Awake: c.Awake(); break;
                case Handler.OnEnable: c.OnEnable(); break;
                case Handler.Start: c.Start(); break;
                case Handler.Update: c.Update(); break;
                case Handler.FixedUpdate: c.FixedUpdate(); break;
                case Handler.LateUpdate: c.LateUpdate(); break;
                case Handler.OnDisable: c.OnDisable(); break;
                case Handler.OnDestroy: c.OnDestroy(); break;
                case Handler.OnApplicationQuit: c.OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            Fault(c, handler.ToString(), e);
        }
    }

    /// <summary>Logs a handler's exception with its names and switches the component off without further handlers.</summary>
    internal void Fault(Component c, string handler, Exception e)
    {
        runtime.Log.Exception(e, $"{c.GetType().Name}.{handler} on '{c.GameObject.Name}'");
        // A second exception, for instance from OnDestroy after an earlier fault, is logged but
        // has nothing left to switch off.
        if (c.faulted)
            return;
        c.faulted = true;
        // Bypasses the property setter, which would lead to Deactivate and from there to
        // OnDisable.
        c.SetEnabledWithoutCallbacks(false);
        if (c.enableCalled)
        {
            c.enableCalled = false;
            RemoveHandlers(c);
            runtime.Routines.StopAll(c);
        }
    }
}
