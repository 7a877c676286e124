using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Gravelmortis.Platform.Device;

namespace Gravelmortis.Platform.Runtime;

/// <summary>
/// Compiles the game's code on a low-priority thread while the first screens show, so the first level
/// does not compile it in its frames: the first soldier and the first zombie cost 50–100 ms each
/// otherwise, almost all of it the first run of their builders and components. Only what compiles on
/// its own (no open generics, nothing abstract or external); nothing runs, no static constructor.
/// </summary>
public static class CodeWarmUp
{
    static Task? running;

    /// <summary>The warm-up under way or done; null before <see cref="Start"/>.</summary>
    public static Task? Running => running;

    /// <summary>Starts compiling every method of these assemblies, the platform's and the physics library's (once per process).</summary>
    public static Task Start(params Assembly[] assemblies)
    {
        lock (typeof(CodeWarmUp))
        {
            return running ??= RunInBackground([.. assemblies.Append(typeof(CodeWarmUp).Assembly).Append(typeof(Jitter2.World).Assembly).Distinct()]);
        }
    }

    static Task RunInBackground(Assembly[] assemblies)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            var clock = Stopwatch.StartNew();
            var compiled = 0;
            foreach (var assembly in assemblies) compiled += Compile(assembly);
            Log.Info($"Code warm-up: {compiled} methods compiled in {clock.ElapsedMilliseconds} ms");
            done.SetResult();
        })
        { IsBackground = true, Priority = ThreadPriority.Lowest, Name = "Code warm-up" };
        thread.Start();
        return done.Task;
    }

    static int Compile(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        var compiled = 0;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            if (type == null || type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.IsStatic && method.IsConstructor) continue;
                if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    compiled++;
                }
                catch (Exception)
                {
                    // Some methods cannot be compiled ahead alone; they compile when first called, as they would anyway.
                }
            }
        }
        return compiled;
    }
}
