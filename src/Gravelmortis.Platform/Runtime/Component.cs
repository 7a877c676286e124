using System.Collections;
using System.Numerics;
using Gravelmortis.Platform.Physics;

namespace Gravelmortis.Platform.Runtime;

/// <summary>
/// A piece of behaviour or data on a scene object. Life steps, in the order they run:
/// <see cref="Awake"/> (once, when the object is first active; for a loaded scene or a template, after the
/// whole tree exists), <see cref="OnEnable"/>, <see cref="Start"/> (before the first physics step or frame
/// callback after creation), then every frame <see cref="FixedUpdate"/> per physics step,
/// <see cref="Update"/>, routines, <see cref="LateUpdate"/>, <see cref="OnAnimatorIK"/>; and
/// <see cref="OnDisable"/> and <see cref="OnDestroy"/> at the end.
/// Only overridden steps cost anything: the engine calls a type's steps only if it declares them.
/// </summary>
public abstract class Component
{
    bool enabled = true;

    public SceneObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public int InstanceId { get; } = Engine.NextInstanceId();
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;
    internal bool Listed;
    internal bool InFrameList;
    internal readonly ComponentSteps Steps;

    protected Component() => Steps = ComponentSteps.Of(GetType());

    /// <summary>Whether the frame callbacks run; follows the object's activation too.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Engine.Instance.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !Destroyed && GameObject.ActiveInHierarchy;
    public bool IsDestroyed => Destroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    /// <summary>The animation IK pass of the object's animator, once per layer with IK.</summary>
    protected internal virtual void OnAnimatorIK(int layerIndex) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    // Finding other components.
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    // Messages by name.
    public void SendMessage(string method, object? argument = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        GameObject.SendMessage(method, argument, options);
    public void SendMessageUpwards(string method, object? argument = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        GameObject.SendMessageUpwards(method, argument, options);
    public void BroadcastMessage(string method, object? argument = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        GameObject.BroadcastMessage(method, argument, options);

    // Timed routines: they stop when the component is destroyed or its object deactivated.
    public Routine StartRoutine(IEnumerator routine) => Engine.Instance.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => Engine.Instance.Routines.StopAll(this);

    /// <summary>Calls the parameterless method of that name after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string method, float delay) => Engine.Instance.Invokes.Add(this, method, delay, -1f);
    public void InvokeRepeating(string method, float delay, float repeatRate) => Engine.Instance.Invokes.Add(this, method, delay, repeatRate);
    public void CancelInvoke() => Engine.Instance.Invokes.Cancel(this, null);
    public void CancelInvoke(string method) => Engine.Instance.Invokes.Cancel(this, method);
    public bool IsInvoking(string method) => Engine.Instance.Invokes.IsPending(this, method);

    // Object creation and removal, as every component reaches them.
    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(position, rotation, parent);
    public static SceneObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);
    public static void Destroy(SceneObject? target, float delay = 0f) => Engine.Instance.Destroy(target, delay);
    public static void Destroy(Component? target, float delay = 0f) => Engine.Instance.Destroy(target, delay);

    public override string ToString() => GameObject == null ? GetType().Name : GameObject.Name + " (" + GetType().Name + ")";
}

public enum SendMessageOptions { RequireReceiver, DontRequireReceiver }

/// <summary>A contact between two colliders as a collision notification reports it.</summary>
public sealed class Collision
{
    public required Collider Collider { get; init; }
    public SceneObject GameObject => Collider.GameObject;
    public Vector3 Point { get; init; }
    public Vector3 Normal { get; init; }
    public Vector3 RelativeVelocity { get; init; }
}
