using System.Numerics;

namespace Gravelmortis.Platform.Runtime;

/// <summary>
/// A thing in the scene: a name, tag, layer and active flag, a transform with children, and components.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;
    string tag = Tags.Untagged;
    int layer;

    public string Name { get; set; }
    public int InstanceId { get; } = Engine.NextInstanceId();
    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>Marked for removal at the end of this frame.</summary>
    public bool IsDestroying { get; internal set; }
    /// <summary>Survives scene loads (only meaningful on a root object).</summary>
    public bool IsPersistent { get; internal set; }
    /// <summary>The template this object was built from, if any (what cloning and networked instantiation name).</summary>
    public Template? SourceTemplate { get; internal set; }

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform { GameObject = this };
        components.Add(Transform);
        var engine = Engine.Instance;
        engine.Register(this);
        parent ??= engine.Scenes.StagingRoot?.Transform;
        if (parent != null) Transform.SetParent(parent, worldPositionStays: false);
    }

    /// <summary>Creates an object at a local pose under the parent.</summary>
    public static SceneObject Create(string name, Transform? parent, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.SetLocalPositionAndRotation(localPosition, localRotation ?? Quaternion.Identity);
        return obj;
    }

    public string Tag
    {
        get => tag;
        set
        {
            var old = tag;
            tag = string.IsNullOrEmpty(value) ? Tags.Untagged : value;
            Engine.Instance.OnTagChanged(this, old);
        }
    }

    public int Layer
    {
        get => layer;
        set
        {
            var checkedLayer = Layers.Check(value);
            if (checkedLayer == layer) return;
            layer = checkedLayer;
            LayerChanges++;
        }
    }

    /// <summary>Grows whenever some object changes its layer (what keeps layers of many objects side by side reads them again).</summary>
    internal static int LayerChanges;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.Parent) if (!t.GameObject.activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        var was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyChanged(was);
    }

    public bool CompareTag(string other) => tag == other;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component built by the caller (for components that take constructor arguments).</summary>
    public Component AddComponent(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("an object has exactly one transform");
        if (component.GameObject != null) throw new InvalidOperationException("component already belongs to " + component.GameObject.Name);
        component.GameObject = this;
        return Attach(component);
    }

    /// <summary>Adds a component and configures it before its first life step.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        // The object is known during the configuration, so a setter may reach the object's other components.
        var component = new T { GameObject = this };
        configure(component);
        return (T)Attach(component);
    }

    Component Attach(Component component)
    {
        components.Add(component);
        ComponentsVersion++;
        if (component.Steps.TriggerEvents) TriggerListenerChanges++;
        Engine.Instance.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.Destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.GameObject.activeSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components) if (c is T t && !c.Destroyed) list.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Calls every method of that name on this object's components.</summary>
    public void SendMessage(string method, object? argument = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        if (!Messages.Deliver(this, method, argument) && options == SendMessageOptions.RequireReceiver)
            Messages.ReportMissing(this, method);
    }

    /// <summary>Calls the method on this object and every parent up to the root.</summary>
    public void SendMessageUpwards(string method, object? argument = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        var received = false;
        for (var t = Transform; t != null; t = t.Parent) received |= Messages.Deliver(t.GameObject, method, argument);
        if (!received && options == SendMessageOptions.RequireReceiver) Messages.ReportMissing(this, method);
    }

    /// <summary>Calls the method on this object and every active object below it.</summary>
    public void BroadcastMessage(string method, object? argument = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        var received = Broadcast(method, argument);
        if (!received && options == SendMessageOptions.RequireReceiver) Messages.ReportMissing(this, method);
    }

    bool Broadcast(string method, object? argument)
    {
        if (!ActiveInHierarchy) return false;
        var received = Messages.Deliver(this, method, argument);
        foreach (var child in Transform.Children.ToArray()) received |= child.GameObject.Broadcast(method, argument);
        return received;
    }

    // Scene-wide lookup.
    /// <summary>An active object by name, or by a path from a root ("Root/Child").</summary>
    public static SceneObject? Find(string nameOrPath) => Engine.Instance.Find(nameOrPath);
    public static SceneObject? FindWithTag(string tag) => Engine.Instance.FindWithTag(tag);
    public static SceneObject[] FindGameObjectsWithTag(string tag) => Engine.Instance.FindAllWithTag(tag);
    /// <summary>The same into a list the caller keeps (cleared first), for a search that repeats.</summary>
    public static void FindGameObjectsWithTag(string tag, List<SceneObject> into) => Engine.Instance.FindAllWithTag(tag, into);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.Instance.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Engine.Instance.FindObjectsOfType<T>(includeInactive);

    public static void Destroy(SceneObject? target, float delay = 0f) => Engine.Instance.Destroy(target, delay);
    public static void DontDestroyOnLoad(SceneObject target) => Engine.Instance.MakePersistent(target);

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        ComponentsVersion++;
        if (component.Steps.TriggerEvents) TriggerListenerChanges++;
    }

    /// <summary>Rises whenever a component is added or removed, so a lookup kept from before can tell it is stale.</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>Grows whenever a component that hears trigger events joins or leaves any object.</summary>
    internal static int TriggerListenerChanges;

    internal void OnHierarchyChanged(bool wasActiveInHierarchy)
    {
        var now = ActiveInHierarchy;
        if (now != wasActiveInHierarchy) Engine.Instance.OnActivationChanged(this, now);
    }

    public override string ToString() => Name;
}
