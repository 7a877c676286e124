using System.Diagnostics;
using Gravelmortis.Platform.Device;

namespace Gravelmortis.Platform.Runtime;

/// <summary>
/// Builds scenes for the engine. A new scene is built under a hidden, inactive staging object, so the
/// old scene keeps running while an asynchronous build proceeds and nothing of the new one wakes
/// early; on activation the old scene is destroyed and every new object wakes in creation order.
/// An asynchronous load works within <see cref="FrameBudget"/> a frame: build stages while the old scene
/// runs, then, with the game standing still behind the new scene's loading screen, the start steps of
/// its components a slice at a time, so no frame carries the whole load.
/// </summary>
public sealed class SceneLoader
{
    /// <summary>
    /// Loading work one frame may take; a single stage or start step longer than this still runs whole.
    /// <see cref="Timeout.InfiniteTimeSpan"/>: no limit, an asynchronous load is done within a frame (a
    /// headless run in simulated time, whose frames must not depend on the wall clock).
    /// </summary>
    public static TimeSpan FrameBudget { get; set; } = TimeSpan.FromMilliseconds(12);

    readonly Engine engine;
    SceneLoad? pending;
    IEnumerator<float>? stages;
    SceneObject? staging;
    bool pendingIsAsync;
    bool starting;
    int startsRun;
    IEnumerator<float>? work;

    readonly Func<bool> workHanded;

    internal SceneLoader(Engine engine)
    {
        this.engine = engine;
        workHanded = () => work != null;
    }

    public SceneInfo Active { get; private set; } = SceneInfo.None;
    public bool IsLoading => pending != null;
    /// <summary>The load under way, until its scene runs.</summary>
    public SceneLoad? Current => pending;
    /// <summary>True while the woken scene's components start a slice a frame and the rest of the game waits.</summary>
    public bool HoldsFrame => starting;
    /// <summary>The root new objects are placed under while a scene is being built.</summary>
    internal SceneObject? StagingRoot { get; private set; }

    internal SceneLoad Load(SceneDefinition scene, bool async)
    {
        if (starting)
        {
            // The scene asked for is already active; what is left of its starts runs with the next frame.
            FinishStarting();
        }
        else if (pending != null)
        {
            Log.Warning("SceneManager: load of " + pending.Scene.Name + " replaced by " + scene.Name);
            AbandonStaging();
        }
        pending = new SceneLoad(scene);
        pendingIsAsync = async;
        return pending;
    }

    /// <summary>Loads at once, outside the frame (host start, tests).</summary>
    public void LoadNow(string name)
    {
        var scene = SceneRegistry.Find(name) ?? throw new ArgumentException("no scene named \"" + name + "\"", nameof(name));
        Load(scene, async: false);
        Process();
    }

    /// <summary>Runs at the end of every frame: builds stages or the whole scene, activates it, starts it.</summary>
    internal void Process()
    {
        if (pending == null) return;
        var load = pending;
        var deadline = pendingIsAsync && FrameBudget >= TimeSpan.Zero ? Stopwatch.GetTimestamp() + (long)(FrameBudget.TotalSeconds * Stopwatch.Frequency) : long.MaxValue;
        if (starting)
        {
            Start(load, deadline);
            return;
        }
        if (stages == null)
        {
            staging = new SceneObject("(loading " + load.Scene.Name + ")");
            staging.SetActive(false);
            stages = load.Scene.Build().GetEnumerator();
        }
        var finished = false;
        do
        {
            StagingRoot = staging;
            engine.BeginBatch();
            try
            {
                if (stages.MoveNext()) load.Progress = Math.Clamp(stages.Current, 0f, 1f) * SceneLoad.BuiltProgress;
                else finished = true;
            }
            catch (Exception e)
            {
                Engine.Failed("SceneManager: building scene " + load.Scene.Name + " failed: " + e);
                finished = true;
            }
            finally
            {
                StagingRoot = null;
                engine.EndBatch();
            }
        } while (!finished && Stopwatch.GetTimestamp() < deadline);

        if (!finished) return;
        load.Progress = SceneLoad.BuiltProgress;
        if (!load.AllowActivation) return;
        Activate(load);
        // A synchronous load is done; a load asked for while the scene woke has taken over.
        if (pending != load) return;
        startsRun = 0;
        load.Progress = SceneLoad.WokenProgress;
        Start(load, deadline);
    }

    internal void RunWhileLoading(IEnumerable<float> steps)
    {
        if (!starting || work != null)
        {
            // Not in a staged start, or inside another's work: at once.
            foreach (var _ in steps) { }
            return;
        }
        work = steps.GetEnumerator();
    }

    /// <summary>One slice of the woken scene's start steps and of the work they hand over; the load is done when neither is left.</summary>
    void Start(SceneLoad load, long deadline)
    {
        // At least one start or work step a frame, however small the budget.
        do
        {
            if (work != null) StepWork(deadline);
            else if (engine.PendingStarts > 0) startsRun += engine.RunStartsUntil(deadline, workHanded);
            else break;
        } while (Stopwatch.GetTimestamp() < deadline);
        var left = engine.PendingStarts + (work != null ? 1 : 0);
        if (left > 0)
        {
            var share = startsRun / (float)(startsRun + left);
            load.Progress = SceneLoad.WokenProgress + (1f - SceneLoad.WokenProgress) * MathF.Min(share, 0.99f);
            return;
        }
        FinishStarting();
    }

    void StepWork(long deadline)
    {
        var steps = work!;
        try
        {
            while (steps.MoveNext())
                if (Stopwatch.GetTimestamp() >= deadline) return;
        }
        catch (Exception e)
        {
            Engine.Failed("SceneManager: work of the " + pending?.Scene.Name + " load failed: " + e);
        }
        steps.Dispose();
        work = null;
    }

    void FinishStarting()
    {
        var load = pending!;
        // A load taken over mid-start leaves no half-done work behind.
        if (work != null) StepWork(long.MaxValue);
        starting = false;
        pending = null;
        load.Complete();
    }

    /// <summary>
    /// Destroys the old scene and wakes the new one. A synchronous load ends here; an asynchronous one goes
    /// on to its starts (set before the loaded events, so a load they ask for finds it so).
    /// </summary>
    void Activate(SceneLoad load)
    {
        stages?.Dispose();
        stages = null;
        var async = pendingIsAsync;
        if (async) starting = true;
        else pending = null;
        var old = Active;
        SceneManager.RaiseUnloading(old);
        foreach (var system in engine.Systems) system.OnSceneUnloading();
        engine.DestroySceneObjects(keep: staging);
        Active = load.Scene.Info;
        engine.BeginBatch();
        try
        {
            if (staging != null)
                foreach (var root in staging.Transform.Children.ToArray()) root.SetParent(null, worldPositionStays: true);
        }
        finally
        {
            engine.EndBatch();
        }
        if (staging != null) engine.DestroyImmediate(staging);
        staging = null;
        Log.Info("Scene loaded: " + Active.Name + " (" + Active.BuildIndex + ")");
        foreach (var system in engine.Systems) system.OnSceneLoaded(Active);
        SceneManager.RaiseLoaded(Active);
        if (!async) load.Complete();
    }

    void AbandonStaging()
    {
        stages?.Dispose();
        stages = null;
        if (staging != null) engine.DestroyImmediate(staging);
        staging = null;
        pending = null;
    }
}
