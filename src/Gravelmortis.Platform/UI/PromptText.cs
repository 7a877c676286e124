using Gravelmortis.Platform.Input;
using PlatformInput = Gravelmortis.Platform.Input.Input;

namespace Gravelmortis.Platform.UI;

/// <summary>
/// A text that names controls ("PERK READY [P]"): written again whenever the bindings change or the
/// player picks up the other device, so a pad in use shows the pad's buttons.
/// </summary>
public sealed class PromptText : Runtime.Component
{
    public Func<string>? compose;
    (InputDevice Device, int Revision)? shownFor;

    /// <summary>Makes <paramref name="text"/> follow <paramref name="compose"/>.</summary>
    public static void Follow(Text text, Func<string> compose)
    {
        text.Value = compose();
        text.GameObject.AddComponent<PromptText>(p => p.compose = compose);
    }

    protected override void Update()
    {
        var now = (PlatformInput.ActiveDevice, KeyBindings.Revision);
        if (now == shownFor || compose == null || GetComponent<Text>() is not { } text) return;
        shownFor = now;
        text.Value = compose();
    }
}
