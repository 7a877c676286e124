using Gravelmortis.Platform.Device;
using Gravelmortis.Rendering;
using Xunit;

namespace Gravelmortis.App.Tests;

public sealed class RenderPassesTests : IDisposable
{
    readonly List<string> drawn = new();

    sealed class Pass(string name, int order, List<string> log, bool throws = false) : IRenderPass
    {
        public int Order => order;
        public bool Disposed { get; private set; }
        public void Draw()
        {
            log.Add(name);
            // Throws only after logging, so a failing draw still shows in the list.
            if (throws) throw new InvalidOperationException("broken " + name);
        }
        public void Dispose() => Disposed = true;
    }

    public void Dispose() => RenderPasses.DisposeAll();

    [Fact]
    public void Passes_draw_by_order_then_registration_and_a_broken_one_is_logged_once()
    {
        using var capture = Log.Capture();
        var ui = new Pass("ui", 200, drawn);
        var broken = new Pass("broken", 100, drawn, throws: true);
        RenderPasses.Register(ui);
        RenderPasses.Register(new Pass("effects", 100, drawn));
        RenderPasses.Register(broken);
        RenderPasses.Register(new Pass("early", 0, drawn));
        // A second registration of the same pass must not make it draw twice in a round.
        RenderPasses.Register(ui);

        RenderPasses.DrawAll();
        RenderPasses.DrawAll();

        Assert.Equal(["early", "effects", "broken", "ui", "early", "effects", "broken", "ui"], drawn);
        // The broken pass stays registered and is drawn in both rounds, yet its error is logged
        // only the first time.
        Assert.Single(capture.ErrorTexts, e => e.Contains("broken broken"));
        RenderPasses.DisposeAll();
        Assert.True(ui.Disposed && broken.Disposed);
        Assert.Empty(RenderPasses.All);
    }
}
