using System.Diagnostics;
using Gravelmortis.Platform.Device;

namespace Gravelmortis.Platform.Runtime;

/// <summary>
/// The world of scene objects and the frame that drives them. One frame, in this order: input;
/// network dispatch; pending starts; physics steps (fixed steps of game time: components' physics-step
/// callbacks, the simulation with its trigger and contact events, routines waiting for the step);
/// pending starts; per-frame callbacks; routines and delayed calls; after-frame callbacks; animation
/// and IK; drawing; end-of-frame routines; destruction; scene loading; network send.
/// </summary>
public sealed class Engine
{
    const int MaxPhysicsStepsPerFrame = 17;
    static int nextInstanceId;

    public static Engine Instance { get; private set; } = new();
    public static GameClock Clock => Instance.clock;

    /// <summary>Throws the world away and starts an empty one (tests, a new run). Systems are shut down.</summary>
    public static Engine Reset()
    {
        Instance.Shutdown();
        Instance = new Engine();
        return Instance;
    }

    /// <summary>A new, empty engine beside the current one (a second game in the same process); <see cref="Enter"/> makes it current.</summary>
    public static Engine CreateBeside() => new();

    /// <summary>Makes <paramref name="engine"/> the current one, the one the static accessors reach; returns the one that was current.</summary>
    public static Engine Enter(Engine engine)
    {
        var was = Instance;
        Instance = engine;
        return was;
    }

    /// <summary>Shuts the systems of an engine down that is not current any more (one made beside the current one).</summary>
    public void Close()
    {
        if (this == Instance) throw new InvalidOperationException("the current engine is closed by Reset");
        Shutdown();
    }

    internal static int NextInstanceId() => Interlocked.Increment(ref nextInstanceId);

    readonly GameClock clock = new();
    readonly List<SceneObject> objects = new();
    readonly Dictionary<string, List<SceneObject>> byTag = new();
    readonly List<Component> pendingAwake = new();
    List<Component> pendingStart = new();
    List<Component> startBatch = new();
    /// <summary>Awake but switched off before their start: they start once enabled, and cost nothing till then.</summary>
    readonly HashSet<Component> waitingStart = new(ReferenceEqualityComparer.Instance);
    // The components of each frame step, in the order they were enabled: a step walks only those that declare
    // it. One switched off stays in its lists until the frame's end (it is skipped meanwhile).
    readonly List<Component> fixedUpdaters = new(), updaters = new(), lateUpdaters = new();
    bool framesUnlisted;
    readonly List<SceneObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<(SceneObject Target, double Due)> delayedDestroys = new();
    readonly List<(Component Target, double Due)> delayedComponentDestroys = new();
    readonly List<EngineSystem> systems = new();
    int batchDepth;
    double physicsAccumulator;
    bool objectsNeedCompaction;

    Engine()
    {
        Routines = new RoutineScheduler(clock);
        Invokes = new InvokeScheduler(clock);
        Scenes = new SceneLoader(this);
    }

    public RoutineScheduler Routines { get; }
    public InvokeScheduler Invokes { get; }
    public SceneLoader Scenes { get; }
    public IReadOnlyList<EngineSystem> Systems => systems;
    /// <summary>Live objects in creation order (destroyed ones drop out at the end of the frame).</summary>
    public IReadOnlyList<SceneObject> Objects => objects;
    /// <summary>Steps of components and systems that threw since this world began (each is logged as an error).</summary>
    public int Errors => errors;
    int errors;

    // ----- systems -----

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        if (systems.Any(s => s.GetType() == system.GetType())) throw new InvalidOperationException(typeof(T).Name + " is already added");
        system.Engine = this;
        systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    public void RemoveSystem(EngineSystem system) => systems.Remove(system);

    // ----- the frame -----

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void RunFrame(float realDelta)
    {
        if (Scenes.HoldsFrame)
        {
            RunHeldFrame(realDelta);
            return;
        }
        clock.BeginFrame(realDelta);
        ForEachSystem("input", static s => s.OnInput());
        ForEachSystem("network dispatch", static s => s.OnNetworkDispatch());
        RunStarts();
        RunPhysicsSteps();
        RunStarts();
        ForEachFrameComponent(updaters, static c => c.CallUpdate(), "Update");
        Routines.RunFramePass();
        Invokes.Run();
        ForEachFrameComponent(lateUpdaters, static c => c.CallLateUpdate(), "LateUpdate");
        var dt = clock.FrameDeltaTime;
        ForEachSystem("animation", dt, static (s, dt) => s.OnAnimate(dt));
        ForEachSystem("drawing", static s => s.OnDraw());
        Routines.RunEndOfFramePass();
        RunDestroys();
        Scenes.Process();
        ForEachSystem("network send", static s => s.OnNetworkSend());
        CompactFrameComponents();
    }

    /// <summary>
    /// While a new scene starts behind its loading screen the game stands still: the loader runs the starts
    /// a slice at a time, the screen is drawn, the network kept alive; nothing updates, steps or animates.
    /// </summary>
    void RunHeldFrame(float realDelta)
    {
        clock.BeginHeldFrame(realDelta);
        ForEachSystem("input", static s => s.OnInput());
        ForEachSystem("network dispatch", static s => s.OnNetworkDispatch());
        Scenes.Process();
        RunDestroys();
        ForEachSystem("drawing", static s => s.OnDraw());
        ForEachSystem("network send", static s => s.OnNetworkSend());
        CompactFrameComponents();
    }

    void RunPhysicsSteps()
    {
        physicsAccumulator += clock.FrameDeltaTime;
        var steps = 0;
        var fixedDt = clock.FixedDeltaTime;
        while (physicsAccumulator >= fixedDt - 1e-7 && steps < MaxPhysicsStepsPerFrame)
        {
            physicsAccumulator -= fixedDt;
            steps++;
            clock.InPhysicsStep = true;
            try
            {
                RunStarts();
                ForEachFrameComponent(fixedUpdaters, static c => c.CallFixedUpdate(), "FixedUpdate");
                ForEachSystem("physics", fixedDt, static (s, dt) => s.OnPhysicsStep(dt));
                Routines.RunPhysicsStepPass();
            }
            finally
            {
                clock.InPhysicsStep = false;
                clock.FixedTime += fixedDt;
            }
        }
        if (steps == MaxPhysicsStepsPerFrame && physicsAccumulator > fixedDt) physicsAccumulator = 0;
    }

    /// <summary>Runs the IK pass of every enabled component that declares one (the animation system calls it per layer).</summary>
    public void RunAnimatorIK(SceneObject body, int layer)
    {
        var components = body.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Steps.AnimatorIK || !c.IsActiveAndEnabled || !c.Started) continue;
            try { c.OnAnimatorIK(layer); }
            catch (Exception e) { Fail(c, "OnAnimatorIK", e); }
        }
    }

    void ForEachFrameComponent(List<Component> components, Action<Component> step, string name)
    {
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if (!c.Listed || !c.Started) continue;
            try { step(c); }
            catch (Exception e) { Fail(c, name, e); }
        }
    }

    void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        (startBatch, pendingStart) = (pendingStart, startBatch);
        try
        {
            foreach (var c in startBatch)
            {
                if (c.Destroyed || c.Started) continue;
                if (!c.IsActiveAndEnabled) { waitingStart.Add(c); continue; }
                c.Started = true;
                if (c.Steps.Start) Guard(c, "Start", static c => c.CallStart());
            }
        }
        finally { startBatch.Clear(); }
    }

    /// <summary>Components waiting for their start step (a scene that has just woken has all of its own here).</summary>
    internal int PendingStarts => pendingStart.Count;

    /// <summary>
    /// Runs waiting start steps in order until none is left, the deadline (a <see cref="Stopwatch"/>
    /// timestamp) has passed or <paramref name="pause"/> says so after a step; those a start wakes queue
    /// behind the rest. Returns how many it ran.
    /// </summary>
    internal int RunStartsUntil(long deadline, Func<bool> pause)
    {
        var ran = 0;
        while (pendingStart.Count > 0)
        {
            (startBatch, pendingStart) = (pendingStart, startBatch);
            var i = 0;
            try
            {
                for (; i < startBatch.Count; i++)
                {
                    var c = startBatch[i];
                    if (c.Destroyed || c.Started) continue;
                    if (!c.IsActiveAndEnabled) { waitingStart.Add(c); continue; }
                    c.Started = true;
                    ran++;
                    if (c.Steps.Start) Guard(c, "Start", static c => c.CallStart());
                    if (Stopwatch.GetTimestamp() >= deadline || pause()) { i++; break; }
                }
            }
            finally
            {
                // What is left of this batch goes first, then what its starts woke.
                startBatch.RemoveRange(0, Math.Min(i, startBatch.Count));
                startBatch.AddRange(pendingStart);
                pendingStart.Clear();
                (startBatch, pendingStart) = (pendingStart, startBatch);
            }
            if (Stopwatch.GetTimestamp() >= deadline || pause()) break;
        }
        return ran;
    }

    void CompactFrameComponents()
    {
        if (framesUnlisted)
        {
            framesUnlisted = false;
            foreach (var list in (ReadOnlySpan<List<Component>>)[fixedUpdaters, updaters, lateUpdaters])
                list.RemoveAll(static c =>
                {
                    if (c.Listed) return false;
                    c.InFrameList = false;
                    return true;
                });
        }
        if (objectsNeedCompaction)
        {
            objects.RemoveAll(static o => o.IsDestroyed);
            objectsNeedCompaction = false;
        }
    }

    /// <summary>Runs a phase on every system; a system added during the phase (made on first use) joins it at once.</summary>
    void ForEachSystem(string step, Action<EngineSystem> action)
    {
        for (var i = 0; i < systems.Count; i++) Guard(systems[i], step, action);
    }

    void ForEachSystem<TState>(string step, TState state, Action<EngineSystem, TState> action)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            try { action(systems[i], state); }
            catch (Exception e) { Fail(systems[i], step, e); }
        }
    }

    void Guard<T>(T target, string step, Action<T> action)
    {
        try { action(target); }
        catch (Exception e) { Fail(target, step, e); }
    }

    /// <summary>A failing step is logged and counted; the frame goes on with the next component.</summary>
    void Fail(object? target, string step, Exception e) => Failed(target + ": " + step + " failed: " + e);

    /// <summary>Logs and counts the failure of a routine, a scene build or a step of the current world.</summary>
    internal static void Failed(string line)
    {
        Interlocked.Increment(ref Instance.errors);
        Log.Error(line);
    }

    // ----- creation and activation -----

    internal void Register(SceneObject obj)
    {
        objects.Add(obj);
        IndexTag(obj, obj.Tag);
    }

    /// <summary>Between Begin and End, components wait with their awake step until the whole batch exists.</summary>
    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (--batchDepth > 0) return;
        batchDepth = 0;
        while (pendingAwake.Count > 0)
        {
            var batch = pendingAwake.ToArray();
            pendingAwake.Clear();
            foreach (var c in batch) Wake(c);
        }
    }

    internal void OnComponentAdded(Component component)
    {
        if (!component.GameObject.ActiveInHierarchy) return;
        if (batchDepth > 0) pendingAwake.Add(component);
        else Wake(component);
    }

    /// <summary>Awake (once) and enable, for a component whose object is active.</summary>
    void Wake(Component c)
    {
        if (c.Destroyed || !c.GameObject.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            if (c is not Transform) Guard(c, "Awake", static c => c.CallAwake());
            if (c is not Transform) pendingStart.Add(c);
        }
        if (c.Enabled && !c.EnabledCalled && !c.Destroyed && c.GameObject.ActiveInHierarchy) Enable(c);
    }

    void Enable(Component c)
    {
        c.EnabledCalled = true;
        if (!c.Started && waitingStart.Remove(c)) pendingStart.Add(c);
        if (c.Steps.AnyFrameStep)
        {
            c.Listed = true;
            if (!c.InFrameList)
            {
                c.InFrameList = true;
                if (c.Steps.FixedUpdate) fixedUpdaters.Add(c);
                if (c.Steps.Update) updaters.Add(c);
                if (c.Steps.LateUpdate) lateUpdaters.Add(c);
            }
        }
        Guard(c, "OnEnable", static c => c.CallOnEnable());
    }

    void Unlist(Component c)
    {
        c.Listed = false;
        if (c.InFrameList) framesUnlisted = true;
    }

    void Disable(Component c)
    {
        c.EnabledCalled = false;
        Unlist(c);
        Guard(c, "OnDisable", static c => c.CallOnDisable());
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.GameObject == null || c.Destroyed || !c.Awoken) return;
        if (c.Enabled && c.GameObject.ActiveInHierarchy && !c.EnabledCalled) Enable(c);
        else if (!c.Enabled && c.EnabledCalled) Disable(c);
    }

    internal void OnActivationChanged(SceneObject root, bool active)
    {
        if (active) ActivateTree(root);
        else DeactivateTree(root);
    }

    void ActivateTree(SceneObject obj)
    {
        if (!obj.ActiveSelf) return;
        foreach (var c in obj.Components.ToArray())
        {
            if (batchDepth > 0 && !c.Awoken) pendingAwake.Add(c);
            else Wake(c);
        }
        foreach (var child in obj.Transform.Children.ToArray()) ActivateTree(child.GameObject);
    }

    void DeactivateTree(SceneObject obj)
    {
        foreach (var c in obj.Components.ToArray())
            if (c.EnabledCalled) Disable(c);
        Routines.StopAllOn(obj);
        foreach (var child in obj.Transform.Children.ToArray())
            if (child.GameObject.ActiveSelf) DeactivateTree(child.GameObject);
    }

    // ----- tags and lookup -----

    internal void OnTagChanged(SceneObject obj, string old)
    {
        if (byTag.TryGetValue(old, out var list)) list.Remove(obj);
        IndexTag(obj, obj.Tag);
    }

    void IndexTag(SceneObject obj, string tag)
    {
        if (tag == Tags.Untagged) return;
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<SceneObject>();
        list.Add(obj);
    }

    internal SceneObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        if (slash < 0)
        {
            foreach (var o in objects) if (!o.IsDestroyed && o.Name == nameOrPath && o.ActiveInHierarchy) return o;
            return null;
        }
        var rootName = nameOrPath[..slash];
        foreach (var o in objects)
        {
            if (o.IsDestroyed || o.Transform.Parent != null || o.Name != rootName) continue;
            var found = o.Transform.Find(nameOrPath[(slash + 1)..]);
            if (found != null && found.GameObject.ActiveInHierarchy) return found.GameObject;
        }
        return null;
    }

    internal SceneObject? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list) if (!o.IsDestroyed && o.ActiveInHierarchy) return o;
        return null;
    }

    internal SceneObject[] FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        FindAllWithTag(tag, found);
        return found.ToArray();
    }

    internal void FindAllWithTag(string tag, List<SceneObject> into)
    {
        into.Clear();
        if (!byTag.TryGetValue(tag, out var list)) return;
        foreach (var o in list) if (!o.IsDestroyed && o.ActiveInHierarchy) into.Add(o);
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var o in objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null && (includeInactive || c is not Component comp || comp.Enabled)) return c;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T t && !components[i].Destroyed && (includeInactive || components[i].Enabled)) list.Add(t);
        }
        return list.ToArray();
    }

    // ----- destruction -----

    internal void MakePersistent(SceneObject obj)
    {
        if (obj.Transform.Parent != null && obj.Transform.Parent.GameObject != Scenes.StagingRoot)
        {
            Log.Warning("DontDestroyOnLoad only works for root objects: " + obj.Name);
            return;
        }
        obj.IsPersistent = true;
    }

    internal void Destroy(SceneObject? target, float delay)
    {
        if (target == null || target.IsDestroyed || target.IsDestroying) return;
        if (delay > 0f) { delayedDestroys.Add((target, clock.GameTime + delay)); return; }
        target.IsDestroying = true;
        destroyQueue.Add(target);
    }

    internal void Destroy(Component? target, float delay)
    {
        if (target == null || target.Destroyed) return;
        if (target is Transform) { Destroy(target.GameObject, delay); return; }
        if (delay > 0f) { delayedComponentDestroys.Add((target, clock.GameTime + delay)); return; }
        componentDestroyQueue.Add(target);
    }

    void RunDestroys()
    {
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (clock.GameTime < delayedDestroys[i].Due - 1e-9) continue;
            Destroy(delayedDestroys[i].Target, 0f);
            delayedDestroys.RemoveAt(i);
        }
        for (var i = delayedComponentDestroys.Count - 1; i >= 0; i--)
        {
            if (clock.GameTime < delayedComponentDestroys[i].Due - 1e-9) continue;
            Destroy(delayedComponentDestroys[i].Target, 0f);
            delayedComponentDestroys.RemoveAt(i);
        }
        while (componentDestroyQueue.Count > 0)
        {
            var batch = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in batch) DestroyComponentNow(c);
        }
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch) DestroyImmediate(o);
        }
    }

    /// <summary>Destroys the object and everything below it now, with their disable and destroy steps.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        DisableTreeForDestroy(obj);
        DestroyTree(obj);
        obj.Transform.DetachFromParentForDestroy();
    }

    void DisableTreeForDestroy(SceneObject obj)
    {
        obj.IsDestroying = true;
        foreach (var c in obj.Components.ToArray()) if (c.EnabledCalled) Disable(c);
        foreach (var child in obj.Transform.Children.ToArray()) DisableTreeForDestroy(child.GameObject);
    }

    void DestroyTree(SceneObject obj)
    {
        foreach (var child in obj.Transform.Children.ToArray()) DestroyTree(child.GameObject);
        ForEachSystem("object destroyed", s => s.OnObjectDestroyed(obj));
        foreach (var c in obj.Components.ToArray())
        {
            if (c.Awoken && c is not Transform) Guard(c, "OnDestroy", static c => c.CallOnDestroy());
            c.Destroyed = true;
            Unlist(c);
            waitingStart.Remove(c);
            Invokes.Cancel(c, null);
        }
        Routines.StopAllOn(obj);
        if (byTag.TryGetValue(obj.Tag, out var list)) list.Remove(obj);
        obj.IsDestroyed = true;
        objectsNeedCompaction = true;
    }

    void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        if (c.EnabledCalled) Disable(c);
        if (c.Awoken) Guard(c, "OnDestroy", static c => c.CallOnDestroy());
        c.Destroyed = true;
        Unlist(c);
        waitingStart.Remove(c);
        Invokes.Cancel(c, null);
        Routines.StopAll(c);
        c.GameObject.RemoveComponent(c);
    }

    /// <summary>Destroys every root object that is not persistent (scene unload).</summary>
    internal void DestroySceneObjects(SceneObject? keep)
    {
        foreach (var o in objects.ToArray())
        {
            if (o.IsDestroyed || o.Transform.Parent != null || o.IsPersistent || o == keep) continue;
            DestroyImmediate(o);
        }
        delayedDestroys.RemoveAll(d => d.Target.IsDestroyed);
        delayedComponentDestroys.RemoveAll(d => d.Target.Destroyed);
        destroyQueue.RemoveAll(o => o.IsDestroyed);
    }

    void Shutdown()
    {
        foreach (var s in systems.ToArray()) Guard(s, "shutdown", static s => s.OnShutdown());
        systems.Clear();
    }
}
