using Gravelmortis.Platform.Device;

namespace Gravelmortis.Platform.Runtime;

/// <summary>
/// Builds scenes for the engine. A new scene is built under a hidden, inactive staging object, so the
/// old scene keeps running while an asynchronous build proceeds and nothing of the new one wakes
/// early; on activation the old scene is destroyed and every new object wakes in creation order.
/// </summary>
public sealed class SceneLoader
{
    readonly Engine engine;
    SceneLoad? pending;
    IEnumerator<float>? stages;
    SceneObject? staging;
    bool pendingIsAsync;

    internal SceneLoader(Engine engine) => this.engine = engine;

    public SceneInfo Active { get; private set; } = SceneInfo.None;
    public bool IsLoading => pending != null;
    /// <summary>The root new objects are placed under while a scene is being built.</summary>
    internal SceneObject? StagingRoot { get; private set; }

    internal SceneLoad Load(SceneDefinition scene, bool async)
    {
        if (pending != null)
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

    /// <summary>Runs at the end of every frame: builds a stage or the whole scene, then activates it.</summary>
    internal void Process()
    {
        if (pending == null) return;
        var load = pending;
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
                if (stages.MoveNext()) load.Progress = Math.Clamp(stages.Current, 0f, 1f) * 0.9f;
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
        } while (!finished && !pendingIsAsync);

        if (!finished) return;
        load.Progress = 0.9f;
        if (!load.AllowActivation) return;
        Activate(load);
    }

    void Activate(SceneLoad load)
    {
        stages?.Dispose();
        stages = null;
        pending = null;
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
        load.Complete();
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
