/*
 * Lays out the on-screen controls on one stretched group and connects them to the player's input.
 * The pads hand their rectangles to that input, which can then read touches against them, while
 * the round buttons report press and release through callbacks. The gesture hints hang on the same
 * group, so hiding the group hides them too.
 */
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using static Gravelmortis.Game.Hud.HudWidgets;

namespace Gravelmortis.Game.Hud;

// The on-screen controls of touch play: two pads, the action buttons and the first-level gesture hints.
public static partial class HudCanvas
{
    const float PadSize = 260f, ThumbSize = 110f;
    /// <summary>
    /// Both centres are measured from the bottom-left corner, so the right pad mirrors the left one
    /// at the reference width: 1920 - 230 = 1690.
    /// </summary>
    static readonly Vector2 LeftPad = new(230, 230), RightPad = new(1690, 230);
    static readonly Color PadColor = new(1f, 1f, 1f, 0.14f);
    static readonly Color ThumbColor = new(1f, 1f, 1f, 0.35f);
    static readonly Color ActionColor = new(0.1f, 0.1f, 0.1f, 0.45f);

    /// <summary>
    /// With no input the controls are still built, but the pads are handed to nobody and the
    /// buttons do nothing.
    /// </summary>
    static RectTransform TouchControls(Transform root, ZPlayerInput? input)
    {
        var controls = Group(root, "MobileControls").Stretch();
        var leftBack = Pad(controls.Transform, "LeftPad", LeftPad, out var leftThumb);
        var rightBack = Pad(controls.Transform, "RightPad", RightPad, out var rightThumb);
        if (input != null)
        {
            input.leftTP_back = leftBack;
            input.leftTP_thumb = leftThumb;
            input.rightTP_back = rightBack;
            input.rightTP_thumb = rightThumb;
        }
        Action(controls.Transform, "Fire", "FIRE", new Vector2(1390, 200), 160, on => input?.UpdatePrimaryFire(on));
        Action(controls.Transform, "Grenade", "GRENADE", new Vector2(1200, 130), 116, on => input?.GrenadeThrow(on));
        Action(controls.Transform, "Kick", "KICK", new Vector2(1230, 290), 116, on => input?.MeleeKick(on));
        // Zoom is a toggle, so the release is dropped; passing it on would undo the press as the
        // finger lifts.
        Action(controls.Transform, "Zoom", "AIM", new Vector2(1060, 170), 116, on => { if (on) input?.ZoomToggle(); });
        Action(controls.Transform, "Medkit", "MEDKIT", new Vector2(1060, 330), 116, on => input?.updateButton(AttackHandler.MedkitButton, on));
        Hints(controls.Transform);
        return controls;
    }

    /// <summary>
    /// The thumb is a sibling of its back, not a child, so both positions are in the same
    /// bottom-left coordinates and start equal.
    /// </summary>
    static RectTransform Pad(Transform parent, string name, Vector2 at, out RectTransform thumb)
    {
        var back = Panel(parent, name, PadColor, Sprite.Ring(0.1f)).Anchors(BottomLeft).At(at.X, at.Y).Sized(PadSize, PadSize);
        thumb = Panel(parent, name + "Thumb", ThumbColor, Sprite.Circle).Anchors(BottomLeft).At(at.X, at.Y).Sized(ThumbSize, ThumbSize);
        return back;
    }

    static void Action(Transform parent, string name, string caption, Vector2 at, float size, Action<bool> hold)
    {
        var button = Panel(parent, name, ActionColor, Sprite.Circle with { Border = 3f, BorderColor = PanelEdge }).Anchors(BottomLeft).At(at.X, at.Y).Sized(size, size);
        button.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        // The caption scales with the button and the cast truncates: size 160 gives 32, size 116
        // gives 23.
        Label(button.Transform, "Caption", caption, (int)(size * 0.2f), TextAnchor.MiddleCenter, TextColor, bold: true).RectTransform.Stretch();
        button.GameObject.AddComponent<HudHoldButton>(b => b.OnHold = hold);
    }

    /// <summary>The gesture hints, localised by their names.</summary>
    static void Hints(Transform parent)
    {
        var hints = Group(parent, "Hints").Anchors(new Vector2(0.5f, 0)).At(0, 430).Sized(900, 120);
        var reload = Label(hints.Transform, "HelpDblClickText", "", 34, TextAnchor.MiddleCenter, Accent, bold: true);
        reload.RectTransform.Place(TopCentre, 0, 0, 900, 56);
        reload.GameObject.AddComponent<TextL>();
        var swipe = Label(hints.Transform, "HelpSwipeDownText", "", 34, TextAnchor.MiddleCenter, Accent, bold: true);
        swipe.RectTransform.Place(new Vector2(0.5f, 0), 0, 0, 900, 56);
        swipe.GameObject.AddComponent<TextL>();
        // The tutor sits on the group that holds both hints, so switching off its own object
        // removes the two together.
        hints.GameObject.AddComponent<HUDTutor>(t => { t.dblClickText = reload; t.swipeText = swipe; });
    }
}
