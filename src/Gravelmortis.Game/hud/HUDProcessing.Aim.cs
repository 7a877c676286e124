using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Hud;

// The centre of the screen in a fight: the crosshair where the aim test puts it (red over a living enemy),
// a hit marker when a shot hurts an enemy, a mark on the side a blow comes from, and the weapon's name
// when the weapon in hand changes.
public sealed partial class HUDProcessing
{
    public const float HitMarkerSeconds = 0.3f;
    public const float BlowMarkerSeconds = 1.2f;
    public const float WeaponNameSeconds = 2.5f;
    public static readonly Color CrosshairColor = new(1f, 1f, 1f, 0.9f);
    public static readonly Color CrosshairOnEnemyColor = new(1f, 0.28f, 0.2f, 1f);
    static readonly Color HitColor = new(1f, 1f, 1f, 1f);
    static readonly Color KillColor = new(1f, 0.25f, 0.18f, 1f);
    static readonly Color BlowColor = new(1f, 0.12f, 0.08f, 0.9f);

    // Scene values.
    /// <summary>Anchored at the canvas's lower-left corner, so its position is the crosshair's canvas point.</summary>
    public RectTransform? crosshairMark;
    public Image[] crosshairLines = [];
    public SceneObject? hitMarker;
    public Image[] hitMarkerLines = [];
    /// <summary>Turned about the screen centre toward the blow; its child is the mark.</summary>
    public RectTransform? blowMarker;
    public Image? blowMarkerImage;
    public Text? weaponNameText;

    // State.
    /// <summary>The configuration index of the weapon whose name was last shown.</summary>
    public int shownWeaponId = -1;
    float weaponNameShownAt = float.NegativeInfinity;
    HitFeedback? feedback;
    WeaponManager? weapons;

    void FindAimParts()
    {
        var root = Transform.Root.GameObject;
        feedback = root.GetComponent<HitFeedback>();
        weapons = root.GetComponent<WeaponManager>();
    }

    void UpdateAim()
    {
        var fighting = f_health > 0f && !fightHeld;
        ShowCrosshair(fighting);
        ShowHitMarker(fighting);
        ShowBlowMarker(fighting);
        ShowWeaponName();
    }

    void ShowCrosshair(bool fighting)
    {
        if (crosshairMark == null) return;
        var point = movement?.pl_crosshair;
        var show = fighting && !inZoom && point != null;
        crosshairMark.GameObject.SetActive(show);
        if (!show) return;
        var screen = new Vector2(point!.Position.X, point.Position.Y);
        crosshairMark.AnchoredPosition = canvas?.ScreenToCanvas(screen) ?? screen;
        var color = movement!.primaryFire ? CrosshairOnEnemyColor : CrosshairColor;
        foreach (var line in crosshairLines) line.Color = color;
    }

    void ShowHitMarker(bool fighting)
    {
        if (hitMarker == null) return;
        var since = feedback?.SinceHit ?? float.PositiveInfinity;
        var show = fighting && since < HitMarkerSeconds;
        hitMarker.SetActive(show);
        if (!show) return;
        var color = (feedback!.lastHitKilled ? KillColor : HitColor).WithAlpha(1f - since / HitMarkerSeconds * 0.6f);
        foreach (var line in hitMarkerLines) line.Color = color;
    }

    void ShowBlowMarker(bool fighting)
    {
        if (blowMarker == null) return;
        var since = feedback?.SinceBlow ?? float.PositiveInfinity;
        var camera = Camera.Main;
        var show = fighting && since < BlowMarkerSeconds && camera != null;
        blowMarker.GameObject.SetActive(show);
        if (!show) return;
        blowMarker.Transform.LocalEulerAngles = new Vector3(0f, 0f, -BlowAngle(feedback!.lastBlowSource - Transform.Root.Position, camera!.Transform.Forward));
        if (blowMarkerImage != null) blowMarkerImage.Color = BlowColor.WithAlpha(BlowColor.A * (1f - since / BlowMarkerSeconds));
    }

    /// <summary>Clockwise degrees from straight ahead (the view's facing on the ground) to a blow's direction.</summary>
    public static float BlowAngle(Vector3 toSource, Vector3 viewForward)
    {
        var forward = new Vector2(viewForward.X, viewForward.Z);
        var to = new Vector2(toSource.X, toSource.Z);
        if (forward.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f) return 0f;
        // Right of forward on the ground, for a left-handed world with y up: (z, -x).
        var right = new Vector2(forward.Y, -forward.X);
        return MathF.Atan2(Vector2.Dot(to, right), Vector2.Dot(to, forward)) * MathX.Rad2Deg;
    }

    void ShowWeaponName()
    {
        if (weaponNameText == null) return;
        var id = CurrentWeaponId();
        if (id >= 0 && id != shownWeaponId && config != null)
        {
            shownWeaponId = id;
            weaponNameText.Value = WeaponModels.ShownName(config.wConf_GET(id).name);
            weaponNameShownAt = Time.time;
        }
        var since = Time.time - weaponNameShownAt;
        var show = since < WeaponNameSeconds && f_health > 0f;
        weaponNameText.GameObject.SetActive(show);
        // Fades over its last half second.
        if (show) weaponNameText.Color = weaponNameText.Color.WithAlpha(Math.Clamp((WeaponNameSeconds - since) * 2f, 0f, 1f));
    }

    /// <summary>The configuration index of the weapon in hand, or -1 while the weapons are not ready.</summary>
    int CurrentWeaponId()
    {
        if (weapons is not { isReady: true }) return -1;
        return weapons.weaponNumber switch
        {
            0 => weapons.pistol_ID,
            1 => weapons.rifle1_ID,
            _ => weapons.rifle2_ID,
        };
    }
}
