using System.Numerics;

namespace Gravelmortis.Platform.Runtime;

/// <summary>
/// A named builder of an object tree: what a prefab is elsewhere. The name doubles as a resource
/// path ("Slots/Rifles/ak47_slot") and is what networked instantiation sends.
/// </summary>
public sealed class Template
{
    readonly Func<SceneObject> build;
    bool warmed;

    public string Name { get; }

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    /// <summary>Builds the tree; its components wake only once the whole tree exists.</summary>
    public SceneObject Instantiate(Transform? parent = null) => Instantiate(null, null, parent);

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) => Instantiate((Vector3?)position, rotation, parent);

    SceneObject Instantiate(Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var engine = Engine.Instance;
        engine.BeginBatch();
        try
        {
            var obj = build();
            obj.SourceTemplate = this;
            if (parent != null) obj.Transform.SetParent(parent, worldPositionStays: false);
            if (position.HasValue) obj.Transform.Position = position.Value;
            if (rotation.HasValue) obj.Transform.Rotation = rotation.Value;
            return obj;
        }
        finally
        {
            engine.EndBatch();
        }
    }

    /// <summary>
    /// Builds the tree once out of sight (under an inactive holder, so nothing of it wakes) and throws it
    /// away, so the first real instantiation does not carry the first run of its builder's code. Once per
    /// process; a level's load does it for what its spawners will make.
    /// </summary>
    public void Warm()
    {
        if (warmed) return;
        warmed = true;
        var holder = new SceneObject("(warming " + Name + ")");
        holder.SetActive(false);
        try { Instantiate(holder.Transform); }
        finally { Engine.Instance.DestroyImmediate(holder); }
    }

    public override string ToString() => Name;
}

/// <summary>The registry of templates by name and resource path.</summary>
public static class Templates
{
    static readonly Dictionary<string, Template> ByName = new(StringComparer.Ordinal);

    public static IReadOnlyCollection<string> Names => ByName.Keys;

    /// <summary>Registers (or replaces) a template.</summary>
    public static Template Register(string name, Func<SceneObject> build)
    {
        var template = new Template(name, build);
        lock (ByName) ByName[name] = template;
        return template;
    }

    /// <summary>Forgets a template; true if one was registered under that name.</summary>
    public static bool Unregister(string name)
    {
        lock (ByName) return ByName.Remove(name);
    }

    /// <summary>The template of that name or resource path; throws a clear error if none is registered.</summary>
    public static Template Get(string name) =>
        Find(name) ?? throw new KeyNotFoundException("no object template named \"" + name + "\"");

    /// <summary>The template of that name or resource path, or null (what loading a missing resource gives).</summary>
    public static Template? Find(string name)
    {
        lock (ByName) return ByName.GetValueOrDefault(name);
    }

    public static SceneObject Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Get(name).Instantiate(position, rotation, parent);
}
