/*
 * Calls component methods by name through reflection. Deliver walks the components of an active
 * object, asks Find for candidates and invokes the first that accepts the argument; its result
 * lets the caller decide whether to use ReportMissing.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Gravelmortis.Platform.Device;

namespace Gravelmortis.Platform.Runtime;

/// <summary>Delivery of messages by method name to the components of an object.</summary>
internal static class Messages
{
    /// <summary>
    /// Keyed by runtime type and name; empty results are stored too, so repeated misses skip
    /// reflection.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    /// <summary>Calls the named method on every component of the object; true if any had it.</summary>
    public static bool Deliver(SceneObject target, string method, object? argument)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return false;
        var received = false;
        // A copy, since a called method may add or remove components; those destroyed meanwhile
        // are skipped below.
        foreach (var component in target.Components.ToArray())
        {
            if (component.IsDestroyed) continue;
            foreach (var m in Find(component.GetType(), method))
            {
                var parameters = m.GetParameters();
                // A null argument passes unchecked; reflection turns it into the default for a
                // value-type parameter.
                if (parameters.Length == 1 && argument != null && !parameters[0].ParameterType.IsInstanceOfType(argument)) continue;
                // Set before the call, so a method that throws still counts as a receiver.
                received = true;
                try
                {
                    m.Invoke(component, parameters.Length == 0 ? null : [argument]);
                }
                catch (TargetInvocationException e)
                {
                    Log.Error(component + ": message " + method + " failed: " + e.InnerException);
                }
                break;
            }
        }
        return received;
    }

    public static void ReportMissing(SceneObject target, string method) =>
        Log.Error("SendMessage " + method + " has no receiver on " + target.Name + "!");

    /// <summary>The instance methods of that name with no parameter or one.</summary>
    public static MethodInfo[] Find(Type type, string method) => Cache.GetOrAdd((type, method), key =>
    {
        var list = new List<MethodInfo>();
        // Goes from derived to base, so private base methods are found and overrides come first;
        // comparing base definitions keeps an overridden method from being listed twice.
        for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == key.Item2 && m.GetParameters().Length <= 1 && !list.Any(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                    list.Add(m);
        return list.ToArray();
    });
}
