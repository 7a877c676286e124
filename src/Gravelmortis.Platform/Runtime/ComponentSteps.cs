/*
 * Finds by reflection which of Component's virtual steps a type overrides, so the engine can skip
 * the empty base versions. Component's constructor calls Of, which inspects a type when first seen
 * and shares the cached flags among its instances. Engine reads them when it enables and starts
 * components and runs their IK pass.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Gravelmortis.Platform.Runtime;

/// <summary>Which life steps a component type declares, found once per type.</summary>
internal sealed class ComponentSteps
{
    static readonly ConcurrentDictionary<Type, ComponentSteps> Cache = new();

    public bool Start, FixedUpdate, Update, LateUpdate, AnimatorIK;
    /// <summary>Hears a trigger's enter, stay or exit.</summary>
    public bool TriggerEvents;

    public bool AnyFrameStep => FixedUpdate || Update || LateUpdate || AnimatorIK;

    /// <summary>
    /// Threads racing on a new type may both inspect it, but both get the one stored instance.
    /// </summary>
    public static ComponentSteps Of(Type type) => Cache.GetOrAdd(type, Inspect);

    static ComponentSteps Inspect(Type type) => new()
    {
        Start = Declares(type, "Start"),
        FixedUpdate = Declares(type, "FixedUpdate"),
        Update = Declares(type, "Update"),
        LateUpdate = Declares(type, "LateUpdate"),
        AnimatorIK = Declares(type, "OnAnimatorIK"),
        TriggerEvents = Declares(type, "OnTriggerEnter", typeof(Physics.Collider)) || Declares(type, "OnTriggerStay", typeof(Physics.Collider))
                        || Declares(type, "OnTriggerExit", typeof(Physics.Collider)),
    };

    static bool Declares(Type type, string name, Type parameter)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [parameter]);
        // An override inherited from a class between Component and the type counts too; a
        // same-named method declared with new is its own base definition, so it does not.
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }

    static bool Declares(Type type, string name)
    {
        // The int lookup is for OnAnimatorIK, which takes the layer index.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                     ?? type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)]);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
