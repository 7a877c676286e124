/*
 * Queues method calls by name against game time, so nothing new falls due while the time scale is
 * zero. Add rejects names that do not resolve, Cancel only marks entries, and Run makes the due
 * calls, then drops the marked entries.
 */
using System.Reflection;
using Gravelmortis.Platform.Device;

namespace Gravelmortis.Platform.Runtime;

/// <summary>Delayed and repeating calls of a component's parameterless methods by name.</summary>
public sealed class InvokeScheduler
{
    sealed class Entry
    {
        public required Component Target;
        public required string Method;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    readonly List<Entry> entries = new();
    readonly GameClock clock;

    internal InvokeScheduler(GameClock clock) => this.clock = clock;

    internal void Add(Component target, string method, float delay, float repeat)
    {
        if (Resolve(target.GetType(), method) == null)
        {
            Log.Error(target + ": cannot invoke " + method + ": no parameterless method of that name");
            return;
        }
        entries.Add(new Entry { Target = target, Method = method, Due = clock.GameTime + Math.Max(0f, delay), Repeat = repeat });
    }

    internal void Cancel(Component target, string? method)
    {
        foreach (var e in entries)
            if (e.Target == target && (method == null || e.Method == method)) e.Cancelled = true;
    }

    internal bool IsPending(Component target, string method) =>
        entries.Any(e => !e.Cancelled && e.Target == target && e.Method == method);

    internal void Run()
    {
        // Calls added by an invoked method land past this count and wait for the next Run, even
        // with zero delay.
        var count = entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Cancelled || e.Target.IsDestroyed) { e.Cancelled = true; continue; }
            if (clock.GameTime < e.Due - 1e-9) continue;
            // Settled before the call, so a method can cancel its own repeat. Stepping from Due
            // keeps the rhythm: due 1.0, repeat 0.5, run at 1.2 gives 1.5. A late entry catches up
            // by one call per Run.
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            try
            {
                Resolve(e.Target.GetType(), e.Method)!.Invoke(e.Target, null);
            }
            catch (TargetInvocationException ex)
            {
                // A throwing method is logged and the loop goes on; a repeating entry stays
                // queued.
                Log.Error(e.Target + ": invoked " + e.Method + " failed: " + ex.InnerException);
            }
        }
        entries.RemoveAll(e => e.Cancelled);
    }

    static MethodInfo? Resolve(Type type, string method) =>
        Messages.Find(type, method).FirstOrDefault(m => m.GetParameters().Length == 0);
}
