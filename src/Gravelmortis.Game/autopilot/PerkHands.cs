using System.Numerics;
using Gravelmortis.Game.Perks;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Autopilot;

/// <summary>
/// A person's hands on the perk panel: P opens it (the game all but stops), the eyes find the perk's
/// button a reaction later, the free mouse travels to it at a hand's speed and clicks. A button that
/// does not show in time is given up and the panel closed again with P. Runs on real time, as the
/// panel slows the game's.
/// </summary>
public sealed class PerkHands(InputScript script)
{
    /// <summary>How fast a hand moves the pointer across the screen.</summary>
    public const float PointerPixelsPerSecond = 1500f;
    const float GiveUpSeconds = 4f;
    const float SettleSeconds = 0.15f;
    const float OnButtonPixels = 4f;

    string? wanted;
    float openedAt;
    float settledAt = -1f;
    bool clicked;
    bool seenOpen;
    /// <summary>A key or button pressed last frame, let go this one.</summary>
    bool pressedP, pressedButton;

    /// <summary>Whether the hands are busy with the panel (the rest of the body waits).</summary>
    public bool Busy => wanted != null;

    /// <summary>Opens the panel to take the perk of that index, when it is offered, unused and charged.</summary>
    public bool TryUse(PerksProcessor perks, int perk)
    {
        if (Busy || perks.state || !perks.perkArmed || !perks.offered[perk] || perks.used[perk]) return false;
        wanted = "Perk" + perk;
        openedAt = Time.realtimeSinceStartup;
        settledAt = -1f;
        clicked = seenOpen = false;
        // The pointer starts where the captured mouse kept it: the middle of the screen.
        script.PointAt(ScreenMiddle);
        Press(Key.P);
        return true;
    }

    /// <summary>One frame of the hands; call every frame.</summary>
    public void Update(PerksProcessor perks, float reactionSeconds)
    {
        LetGo();
        if (wanted == null) return;
        var now = Time.realtimeSinceStartup;
        if (clicked)
        {
            if (!perks.state) Finish("took the perk " + wanted);
            else if (now - openedAt > GiveUpSeconds) Abandon();
            return;
        }
        if (now - openedAt > GiveUpSeconds)
        {
            Abandon();
            return;
        }
        if (!perks.state || now - openedAt < reactionSeconds) return;
        if (!seenOpen)
        {
            seenOpen = true;
            Log.Info("HumanPilot: the perk panel is open, " + (now - openedAt).ToString("0.00") + " s after P");
        }
        if (UiDriver.ScreenPointOf(wanted) is not { } button) return;
        var at = script.Pointer ?? button;
        var to = button - at;
        var step = PointerPixelsPerSecond * Time.unscaledDeltaTime;
        if (to.Length() > OnButtonPixels)
        {
            script.PointAt(to.Length() <= step ? button : at + Vector2.Normalize(to) * step);
            settledAt = -1f;
            return;
        }
        // The hand rests on the button; held there every frame, so a window whose own pointer drifted
        // back (a late motion event after the capture was let go) sees it where the click lands.
        script.PointAt(button);
        if (settledAt < 0f) settledAt = now;
        if (now - settledAt < SettleSeconds) return;
        script.SetButton(0, true);
        pressedButton = true;
        clicked = true;
        Log.Info("HumanPilot: clicks " + wanted + " at " + button.ToString("F0", null) + ", " + (now - openedAt).ToString("0.00") + " s after P");
    }

    static Vector2 ScreenMiddle => new(Screen.Width / 2f, Screen.Height / 2f);

    void Press(Key key)
    {
        script.SetKey(key, true);
        pressedP = true;
    }

    void LetGo()
    {
        if (pressedP) script.SetKey(Key.P, false);
        if (pressedButton) script.SetButton(0, false);
        pressedP = pressedButton = false;
    }

    /// <summary>The button never showed (or the click missed): P closes the panel again.</summary>
    void Abandon()
    {
        Press(Key.P);
        Finish("gave up on the perk " + wanted + " and closed the panel");
    }

    void Finish(string what)
    {
        Log.Info("HumanPilot: " + what);
        wanted = null;
        script.PointAt(ScreenMiddle);
    }
}
