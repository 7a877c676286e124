using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using static Gravelmortis.Game.Hud.HudWidgets;

namespace Gravelmortis.Game.Menus;

/// <summary>Builds the menu's window for the message an online session left behind, with the handler that shows it once.</summary>
public static class SessionMessageWindow
{
    public const string ObjectName = "SessionMessage";
    public const string CloseButton = "CloseSessionMessage";

    /// <summary>Under a canvas: the handler on an always-active holder, the window hidden until a message comes.</summary>
    public static InfoWindowHandler Build(Transform canvas)
    {
        var holder = Group(canvas, "SessionMessageHolder").Stretch();
        var window = Plate(holder.Transform, ObjectName).Sized(900, 300);
        window.GameObject.GetComponent<Image>()!.Color = PanelColor.WithAlpha(0.96f);
        window.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        var text = Label(window.Transform, "Message", "", 40, TextAnchor.MiddleCenter, TextColor, bold: true);
        text.RectTransform.Place(TopCentre, 0, -40, 820, 140);
        // Hidden first: the handler shows it as it wakes if a message waits.
        window.GameObject.SetActive(false);
        var handler = holder.GameObject.AddComponent<InfoWindowHandler>(h => { h.message = text; h.window = window.GameObject; });
        TextButton(window.Transform, CloseButton, "OK", handler.Close, 240, 70).GetComponent<RectTransform>()!.Place(new System.Numerics.Vector2(0.5f, 0), 0, 30, 240, 70);
        return handler;
    }
}
