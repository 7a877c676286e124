using System.Collections;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Hud;

/// <summary>The magazine and reserve counters and the "+N Ammo" notice, read from the body's guns and pickups.</summary>
public sealed partial class HUDProcessing
{
    const int AmmoNoticeSize = 80;
    const float AmmoNoticeWidth = 800f, AmmoNoticeHeight = 200f, AmmoNoticeSeconds = 1f;
    static readonly Color AmmoNoticeYellow = new(255 / 255f, 235 / 255f, 4 / 255f);

    AmmoReadout? ammoReadout;
    int ammoShown, ammoPickups;

    void ReadAmmo()
    {
        ammoReadout ??= Transform.Root.GameObject.GetComponent<AmmoReadout>();
        if (ammoReadout == null) return;
        if (ammoReadout.Shown != ammoShown)
        {
            ammoShown = ammoReadout.Shown;
            i_currentAmmo = ammoReadout.Magazine;
            i_totalAmmo = ammoReadout.Reserve;
        }
        if (ammoReadout.Pickups != ammoPickups)
        {
            ammoPickups = ammoReadout.Pickups;
            StartRoutine(AmmoNotice(ammoReadout.LastPickup));
        }
    }

    /// <summary>"+25 Ammo" in the middle of the screen for a second of real time.</summary>
    IEnumerator AmmoNotice(int amount)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null) yield break;
        var text = HudWidgets.Label(canvas.Transform, "AmmoPickupText", "+" + amount + " Ammo", AmmoNoticeSize, TextAnchor.MiddleCenter, AmmoNoticeYellow);
        text.GetComponent<RectTransform>()!.Place(HudWidgets.Centre, 0f, 0f, AmmoNoticeWidth, AmmoNoticeHeight);
        // Real seconds: a pickup that ends the level (the key brings ammunition) must not leave its
        // notice standing over the results while the game's clock is held.
        yield return new WaitRealSeconds(AmmoNoticeSeconds);
        Destroy(text.GameObject);
    }
}
