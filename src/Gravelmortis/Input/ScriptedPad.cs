using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.InputBackend;

/// <summary>
/// A pretend game pad for scripted runs (<c>--pad</c>): plugged in from the start, it presses the given
/// buttons one after another through the same input state a real pad writes, so the game takes the pad
/// for the device in use. Screenshots of pad prompts need it where no pad is plugged in (a virtual display).
/// </summary>
public sealed class ScriptedPad(IReadOnlyList<PadButton> presses)
{
    public const string Name = "Scripted pad";
    /// <summary>Seconds of real time before the first press (the scene settles), between presses, and a press's length.</summary>
    const double FirstAt = 1.0, Gap = 0.5, Hold = 0.15;

    int next;
    double pressedAt = -1, releasedAt;
    int heldFrames;

    public void Read(InputState state)
    {
        state.SetPadConnected(true, Name);
        if (next >= presses.Count) return;
        var now = Engine.Clock.RealTime;
        if (pressedAt >= 0)
        {
            // Held for at least two frames, so a reader of either edge sees it.
            if (++heldFrames < 2 || now - pressedAt < Hold) return;
            state.SetPad(presses[next++], false);
            pressedAt = -1;
            releasedAt = now;
            return;
        }
        if (now < (next == 0 ? FirstAt : releasedAt + Gap)) return;
        state.SetPad(presses[next], true);
        Log.Info("Pad pressed " + presses[next]);
        pressedAt = now;
        heldFrames = 0;
    }
}
