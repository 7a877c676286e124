using Gravelmortis.Platform.Device;

namespace Gravelmortis.Rendering;

/// <summary>
/// The passes drawn over the 3D scene each frame (effects, the UI overlay), lowest
/// <see cref="IRenderPass.Order"/> first, passes of equal order in the order they were registered.
/// Register a pass once the window is open (passes may load GPU resources); the window disposes
/// every pass when it closes.
/// </summary>
public static class RenderPasses
{
    static readonly List<IRenderPass> Passes = new();
    // A pass that throws every frame would flood the log: its first failure is logged, the rest counted.
    static readonly HashSet<IRenderPass> Failing = new();

    public static IReadOnlyList<IRenderPass> All => Passes;

    public static void Register(IRenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (Passes.Contains(pass)) return;
        var index = Passes.FindLastIndex(p => p.Order <= pass.Order) + 1;
        Passes.Insert(index, pass);
    }

    /// <summary>Takes a pass out without disposing it; false if it was not registered.</summary>
    public static bool Unregister(IRenderPass pass)
    {
        Failing.Remove(pass);
        return Passes.Remove(pass);
    }

    /// <summary>Draws every pass (of the orders asked for); one that throws is logged and the others still draw.</summary>
    public static void DrawAll(int minOrder = int.MinValue, int maxOrder = int.MaxValue)
    {
        foreach (var pass in Passes.ToArray())
        {
            if (pass.Order < minOrder || pass.Order > maxOrder) continue;
            try
            {
                pass.Draw();
                Failing.Remove(pass);
            }
            catch (Exception e)
            {
                if (Failing.Add(pass)) Log.Error("Render pass " + pass.GetType().Name + " failed: " + e);
            }
        }
    }

    /// <summary>Disposes and removes every pass (the window is closing).</summary>
    public static void DisposeAll()
    {
        foreach (var pass in Passes.ToArray())
        {
            try { pass.Dispose(); }
            catch (Exception e) { Log.Error("Render pass " + pass.GetType().Name + " could not be released: " + e.Message); }
        }
        Passes.Clear();
        Failing.Clear();
    }
}
