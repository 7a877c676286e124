/*
 * Finds, by reflection and once per type, the instance methods that a component type opens to
 * remote calls, and fits received values to their parameters. Named yields the methods sharing one
 * name, possibly several overloads, and Bind accepts or refuses a given one by the count and exact
 * types of the values.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Gravelmortis.Protocol;

namespace Gravelmortis.Platform.Net;

/// <summary>The methods marked <see cref="NetRpcAttribute"/> of each component type, by name.</summary>
internal static class RpcMethods
{
    static readonly ConcurrentDictionary<Type, ILookup<string, MethodInfo>> Cache = new();

    public static IEnumerable<MethodInfo> Named(Type type, string name) => Cache.GetOrAdd(type, Find)[name];

    static ILookup<string, MethodInfo> Find(Type type)
    {
        var methods = new List<MethodInfo>();
        // Reflection on a derived type omits the private methods of its bases, so each level is
        // read separately. An override is skipped because its base definition is another method;
        // invoking that one still runs the override.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            methods.AddRange(t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(m => m.IsDefined(typeof(NetRpcAttribute), inherit: true) && m.GetBaseDefinition() == m));
        // An unsupported parameter type throws at the type's first lookup, before any call is
        // bound, and nothing is cached then.
        foreach (var m in methods)
            foreach (var p in m.GetParameters())
                if (!ValueCodec.IsSupported(p.ParameterType) && p.ParameterType != typeof(NetMessageInfo))
                    throw new InvalidOperationException("RPC " + type.Name + "." + m.Name + " has a parameter of type " + p.ParameterType.Name + " that cannot travel");
        return methods.ToLookup(m => m.Name, StringComparer.Ordinal);
    }

    /// <summary>The arguments to invoke <paramref name="method"/> with, or null when the values do not fit its parameters.</summary>
    public static object?[]? Bind(MethodInfo method, object[] args, NetMessageInfo info)
    {
        var parameters = method.GetParameters();
        var takesInfo = parameters.Length > 0 && parameters[^1].ParameterType == typeof(NetMessageInfo);
        // A trailing NetMessageInfo is filled in here, not sent: for (int, NetMessageInfo) one
        // value must arrive.
        var count = takesInfo ? parameters.Length - 1 : parameters.Length;
        if (count != args.Length) return null;
        for (var i = 0; i < count; i++)
            if (args[i].GetType() != parameters[i].ParameterType) return null;
        if (!takesInfo) return args;
        var bound = new object?[parameters.Length];
        Array.Copy(args, bound, count);
        bound[^1] = info;
        return bound;
    }
}
