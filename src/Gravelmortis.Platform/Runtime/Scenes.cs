namespace Gravelmortis.Platform.Runtime;

/// <summary>A scene's identity: its name and build index.</summary>
public readonly record struct SceneInfo(string Name, int BuildIndex)
{
    public static readonly SceneInfo None = new("", -1);
    public bool IsValid => BuildIndex >= 0;
}

/// <summary>
/// A scene as content declares it: a builder that places its objects. A staged builder yields its
/// progress (0 to 1) between stages, so an asynchronous load spreads the work over frames.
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

    public static SceneDefinition Register(string name, Action build) => RegisterStaged(name, () => Once(build));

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

    static IEnumerable<float> Once(Action build)
    {
        build();
        yield return 1f;
    }
}

/// <summary>An asynchronous scene load as the caller watches it.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(SceneDefinition scene) => Scene = scene;

    public SceneDefinition Scene { get; }
    /// <summary>0 to 1; stays below 1 until the scene is active.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>False holds the finished build back (at 0.9) until set true.</summary>
    public bool AllowActivation { get; set; } = true;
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

    /// <summary>Raised once a loaded scene's objects are awake.</summary>
    public static event Action<SceneInfo>? SceneLoaded;
    /// <summary>Raised before the old scene's objects are destroyed; class-wide state of a scene resets here.</summary>
    public static event Action<SceneInfo>? SceneUnloading;

    /// <summary>Loads the scene at the end of this frame.</summary>
    public static void LoadScene(string name) => Engine.Instance.Scenes.Load(Resolve(name), async: false);
    public static void LoadScene(int buildIndex) => Engine.Instance.Scenes.Load(Resolve(buildIndex), async: false);
    public static SceneLoad LoadSceneAsync(string name) => Engine.Instance.Scenes.Load(Resolve(name), async: true);
    public static SceneLoad LoadSceneAsync(int buildIndex) => Engine.Instance.Scenes.Load(Resolve(buildIndex), async: true);

    static SceneDefinition Resolve(string name) =>
        SceneRegistry.Find(name) ?? throw new ArgumentException("no scene named \"" + name + "\"", nameof(name));

    static SceneDefinition Resolve(int index) =>
        SceneRegistry.Find(index) ?? throw new ArgumentOutOfRangeException(nameof(index), index, "no scene at that build index");

    internal static void RaiseLoaded(SceneInfo scene) => SceneLoaded?.Invoke(scene);
    internal static void RaiseUnloading(SceneInfo scene) => SceneUnloading?.Invoke(scene);
}
