using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.UI;

/// <summary>
/// Presses a list of controls by name, one after another, each as soon as it can be pressed and at
/// least a short pause after the previous one; the command line's "--press" uses it to walk menus in a
/// run (for screenshots and soak runs). A control that cannot be pressed in time ends the script with an error.
/// </summary>
public sealed class UiScript : EngineSystem
{
    public const float Pause = 0.5f, Patience = 10f;

    readonly Queue<string> names;
    double nextAt;
    double giveUpAt;

    public UiScript(IEnumerable<string> names)
    {
        this.names = new Queue<string>(names);
        giveUpAt = double.MaxValue;
    }

    public bool Done => names.Count == 0;

    public override void OnInput()
    {
        if (names.Count == 0) return;
        var now = Engine.Clock.RealTime;
        if (giveUpAt == double.MaxValue) { nextAt = now + Pause; giveUpAt = now + Patience; }
        if (now < nextAt) return;
        var name = names.Peek();
        if (UiDriver.CanPress(name))
        {
            UiDriver.Press(name);
            Log.Info("Pressed " + name);
            names.Dequeue();
            nextAt = now + Pause;
            giveUpAt = now + Patience;
            return;
        }
        if (now < giveUpAt) return;
        Log.Error("Could not press " + name + ": " + UiDriver.WhyNot(name));
        names.Clear();
    }
}
