namespace Gravelmortis.Platform.Runtime;

/// <summary>A scene's identity: its name and build index.</summary>
public readonly record struct SceneInfo(string Name, int BuildIndex)
{
    public static readonly SceneInfo None = new("", -1);
    public bool IsValid => BuildIndex >= 0;
}

/// <summary>
/// A scene as content declares it: a builder that places its objects. A staged builder yields its
/// progress (0 to 1) between stages, so an asynchronous load spreads the work over frames, as many stages
/// a frame as fit in the loader's frame budget.
/// </summary>
public sealed class SceneDefinition
{
    public required string Name { get; init; }
    public required int BuildIndex { get; init; }
    public required Func<IEnumerable<float>> Build { get; init; }
    public SceneInfo Info => new(Name, BuildIndex);
}

/// <summary>Every scene by name and build index; index 0 is the main menu.</summary>
public static class SceneRegistry
{
    static readonly List<SceneDefinition> ByIndex = new();

    public static IReadOnlyList<SceneDefinition> All => ByIndex;

    public static SceneDefinition Register(string name, Action build) => RegisterStaged(name, () => InOneStage(build));

    public static SceneDefinition RegisterStaged(string name, Func<IEnumerable<float>> build)
    {
        lock (ByIndex)
        {
            var existing = ByIndex.FindIndex(s => s.Name == name);
            var definition = new SceneDefinition { Name = name, BuildIndex = existing >= 0 ? existing : ByIndex.Count, Build = build };
            if (existing >= 0) ByIndex[existing] = definition;
            else ByIndex.Add(definition);
            return definition;
        }
    }

    public static SceneDefinition? Find(string name) { lock (ByIndex) return ByIndex.Find(s => s.Name == name); }
    public static SceneDefinition? Find(int buildIndex) { lock (ByIndex) return buildIndex >= 0 && buildIndex < ByIndex.Count ? ByIndex[buildIndex] : null; }

    /// <summary>A builder of one stage, as a staged builder.</summary>
    public static IEnumerable<float> InOneStage(Action build)
    {
        build();
        yield return 1f;
    }
}

/// <summary>
/// An asynchronous scene load as the caller watches it. Its progress rises in three parts: the scene's own
/// build stages up to <see cref="BuiltProgress"/>, waking it up to <see cref="WokenProgress"/>, then the
/// start steps of its components, a slice a frame, up to 1 when the scene runs.
/// </summary>
public sealed class SceneLoad
{
    /// <summary>Where a finished build waits while <see cref="AllowActivation"/> is false.</summary>
    public const float BuiltProgress = 0.5f;
    public const float WokenProgress = 0.6f;

    float progress;

    internal SceneLoad(SceneDefinition scene) => Scene = scene;

    public SceneDefinition Scene { get; }
    /// <summary>0 to 1, never falling; stays below 1 until the scene is active and started.</summary>
    public float Progress
    {
        get => progress;
        internal set
        {
            value = Math.Clamp(value, progress, 1f);
            if (value == progress) return;
            progress = value;
            Progressed?.Invoke(this);
        }
    }
    public bool IsDone { get; internal set; }
    /// <summary>False holds the finished build back (at <see cref="BuiltProgress"/>) until set true.</summary>
    public bool AllowActivation { get; set; } = true;
    /// <summary>Raised whenever the progress rises, also while the game stands still for the new scene's starts.</summary>
    public event Action<SceneLoad>? Progressed;
    public event Action<SceneLoad>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>Loading scenes, as the game asks for it.</summary>
public static class SceneManager
{
    public static SceneInfo ActiveScene => Engine.Instance.Scenes.Active;
    /// <summary>The load under way, up to the frame its scene runs; null when none is.</summary>
    public static SceneLoad? CurrentLoad => Engine.Instance.Scenes.Current;

    /// <summary>Raised once a loaded scene's objects are awake.</summary>
    public static event Action<SceneInfo>? SceneLoaded;
    /// <summary>Raised before the old scene's objects are destroyed; class-wide state of a scene resets here.</summary>
    public static event Action<SceneInfo>? SceneUnloading;

    /// <summary>Loads the scene at the end of this frame.</summary>
    public static void LoadScene(string name) => Engine.Instance.Scenes.Load(Resolve(name), async: false);
    public static void LoadScene(int buildIndex) => Engine.Instance.Scenes.Load(Resolve(buildIndex), async: false);
    public static SceneLoad LoadSceneAsync(string name) => Engine.Instance.Scenes.Load(Resolve(name), async: true);
    public static SceneLoad LoadSceneAsync(int buildIndex) => Engine.Instance.Scenes.Load(Resolve(buildIndex), async: true);

    /// <summary>
    /// Work a starting component hands the load (a walkable grid, a cache): while an asynchronous load starts
    /// its scene the work runs in slices over the frames, always finished before the next start step; at any
    /// other time it runs whole at once.
    /// </summary>
    public static void RunWhileLoading(IEnumerable<float> work) => Engine.Instance.Scenes.RunWhileLoading(work);

    static SceneDefinition Resolve(string name) =>
        SceneRegistry.Find(name) ?? throw new ArgumentException("no scene named \"" + name + "\"", nameof(name));

    static SceneDefinition Resolve(int index) =>
        SceneRegistry.Find(index) ?? throw new ArgumentOutOfRangeException(nameof(index), index, "no scene at that build index");

    internal static void RaiseLoaded(SceneInfo scene) => SceneLoaded?.Invoke(scene);
    internal static void RaiseUnloading(SceneInfo scene) => SceneUnloading?.Invoke(scene);
}
