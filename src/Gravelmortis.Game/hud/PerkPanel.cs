using System.Numerics;
using Gravelmortis.Game.Perks;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using static Gravelmortis.Game.Hud.HudWidgets;

namespace Gravelmortis.Game.Hud;

/// <summary>Builds the perk panel on a soldier's HUD (with the HUD, for the body's perks): the six perk buttons in a row, and beside the crosshair the charge circle with its "ready" mark.</summary>
public static class PerkPanel
{
    public static readonly string[] Captions = ["REDEEMER", "ALL AMMO", "FEAR", "AIR STRIKE", "FIRE BULLETS", "UNDEAD"];

    const float ButtonWidth = 250f, ButtonHeight = 90f, ButtonGap = 20f;
    const float PanelHeight = 150f;
    const float GaugeSize = 110f;
    static readonly Vector2 GaugeAt = new(-140f, 200f);
    static readonly Color GaugeBack = new(0f, 0f, 0f, 0.55f);
    static readonly Color ReadyColor = new(0.45f, 1f, 0.45f);

    /// <summary>Puts the panel (hidden), the gauge and the "ready" mark under <paramref name="hudRoot"/> and binds the buttons to <paramref name="perks"/>.</summary>
    public static void Build(Transform hudRoot, PerksProcessor perks)
    {
        var width = Captions.Length * (ButtonWidth + ButtonGap) + ButtonGap;
        var panel = Plate(hudRoot, "PerksPanel").Anchors(Centre).At(0, -120).Sized(width, PanelHeight);
        Action[] handlers = [perks.InitiateRedeemer, perks.InitiateAllAmmo, perks.InitiateFear, perks.InitiateAirstrike, perks.InitiateFireBullets, perks.InitiateUndead];
        perks.perkButtons = new Button[Captions.Length];
        for (var i = 0; i < Captions.Length; i++)
        {
            var button = TextButton(panel.Transform, "Perk" + i, Captions[i], handlers[i], ButtonWidth, ButtonHeight);
            button.GetComponent<RectTransform>()!.At(-width / 2 + ButtonGap + ButtonWidth / 2 + i * (ButtonWidth + ButtonGap), 0);
            perks.perkButtons[i] = button;
        }
        perks.perksPanel = panel;
        panel.GameObject.SetActive(false);

        var gauge = Panel(hudRoot, "PerkCircle", GaugeBack, Sprite.Circle).Anchors(BottomRight).At(GaugeAt.X, GaugeAt.Y).Sized(GaugeSize, GaugeSize);
        var fill = Panel(gauge.Transform, "Fill", Accent, Sprite.Ring(0.12f)).Stretch().GameObject.GetComponent<Image>()!;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        var reading = Label(gauge.Transform, "Text", "0%", 26, TextAnchor.MiddleCenter, TextColor, bold: true);
        reading.RectTransform.Stretch();
        // The circle is also the panel's switch.
        gauge.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        gauge.GameObject.AddComponent<Button>().OnClick.AddListener(perks.PerkButtonPress);
        perks.perkCircle = gauge.GameObject.AddComponent<PerkGauge>(g => { g.fill = fill; g.label = reading; });

        var readyText = Label(hudRoot, "PerkReady", "", 24, TextAnchor.MiddleCenter, ReadyColor, bold: true);
        PromptText.Follow(readyText, () => "PERK READY  [" + KeyBindings.Prompt("Perks") + "]");
        var ready = readyText.RectTransform;
        ready.Anchors(BottomRight).At(GaugeAt.X, GaugeAt.Y + GaugeSize / 2 + 24).Sized(260, 36);
        perks.perkReady = ready;
    }
}
