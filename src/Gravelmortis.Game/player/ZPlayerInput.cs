using System.Numerics;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using PlatformInput = Gravelmortis.Platform.Input.Input;

namespace Gravelmortis.Game.Player;

/// <summary>
/// The one source of control input for a soldier body. It turns the touch screen into named axes and
/// buttons, lets on-screen controls, bots and auto-fire press the same names, and on the desktop merges
/// the keyboard and mouse in. Everything else asks it by name.
/// </summary>
public sealed class ZPlayerInput : Component, INetStreamed
{
    // Touch thresholds, in inches of screen (multiplied by screenDpi).
    const float LeftPadShare = 0.4f;
    const float RightPadShare = 0.6f;
    const float TopStripInches = 0.4f;
    const float ZoomStripMarginInches = 0.5f;
    const float SwipeDownInches = 0.2f;
    const float RunInches = 0.4f;
    const float WalkInches = 0.1f;
    const float WalkLevel = 0.2f;
    const float SwipeSeconds = 0.8f;
    const float DoubleTapSeconds = 0.5f;
    const float LookGain = 50f;

    // Game names whose desktop binding goes by another name on the platform.
    static readonly Dictionary<string, string> DesktopButtonNames = new()
    {
        [ButtonNames.Weapon] = "ChangeWeapon",
        [ButtonNames.Fire3] = "Grenade",
        [ButtonNames.Melee] = "Kick",
    };
    static readonly HashSet<string> DesktopAxisNames = ["Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel"];
    // The mouse wheel changes weapon too, one press per notch.
    const string WheelButton = ButtonNames.Weapon;
    // Aiming is held on the right mouse button rather than toggled.
    const string DesktopAimAxis = ButtonNames.Aim;
    const string DesktopAimButton = ButtonNames.Fire2;

    // Configuration: the on-screen pads. Plate and thumb of a pad are siblings with the same anchor.
    public RectTransform? leftTP_back;
    public RectTransform? leftTP_thumb;
    public RectTransform? rightTP_back;
    public RectTransform? rightTP_thumb;
    /// <summary>Played on the double tap that reloads.</summary>
    public AudioClip? fireRateSwitchSound;

    // State.
    public readonly Dictionary<string, float> axes = new();
    public readonly Dictionary<string, bool> buttonsState = new();
    /// <summary>Pressed edges, cleared when read by <see cref="GetButtonDown"/>.</summary>
    public readonly Dictionary<string, bool> buttonTrigDown = new();
    /// <summary>Released edges, cleared when read by <see cref="GetButtonUp"/>.</summary>
    public readonly Dictionary<string, bool> buttonTrigUp = new();
    public readonly TouchMovement tm = new();
    /// <summary>The body is owned by this client.</summary>
    public bool isLocal;
    /// <summary>The body is driven by bot logic.</summary>
    public bool isAI;
    /// <summary>The bot logic plays this local body (--autoplay): it writes the axes, the touch pads do not.</summary>
    public bool isAutopilot;
    /// <summary>Input comes from the touch screen only; false merges keyboard and mouse in.</summary>
    public bool isTouch;
    /// <summary>While set every button reads as not held.</summary>
    public bool isDead;
    /// <summary>A HUD window holds the pointer: until it closes the body reads no button and no axis.</summary>
    public bool heldByWindow;
    public bool isGodMode;
    /// <summary>While set the primary fire reads as not pressed (sprint, weapon change, reload…).</summary>
    public bool forbidShoot;
    /// <summary>While set the movement ignores all look and move input.</summary>
    public bool forbidAll;
    public bool bypassLeftTouch;
    public bool bypassRightTouch;
    /// <summary>Pixels per inch for every touch threshold.</summary>
    public float screenDpi = 72f;
    /// <summary>Seconds between two pistol shots.</summary>
    public float semiAutoRate = 0.3f;
    public Vector3 leftTP_defpos;
    public Vector3 rightTP_defpos;
    /// <summary>Buffer for the state stream.</summary>
    public bool[]? axesData;
    /// <summary>The body's network identity.</summary>
    public NetView? view;

    // Class-wide.
    public static bool isHUDEnabled { get => PlayerState.Current.isHUDEnabled; set => PlayerState.Current.isHUDEnabled = value; }

    /// <summary>Keyboard and mouse count on this body.</summary>
    bool MergesDesktop => !isAI && isLocal && !isTouch;

    protected override void Awake()
    {
        isDead = false;
        screenDpi = PrefsStore.GetFloat("resolGain", 1f) * Screen.Dpi;
        view = GetComponent<NetView>();
        Init(view?.IsMine ?? true);
    }

    protected override void Update()
    {
        if (!isLocal || isAI || isAutopilot) return;
        try
        {
            foreach (var touch in PlatformInput.Touches) ProcessTouch(touch);
            updateAxis("Horizontal", PadLevel(tm.L.delta.X));
            updateAxis("Vertical", PadLevel(tm.L.delta.Y));
        }
        catch (Exception e)
        {
            Log.Warning("ZPlayerInput: touch processing failed: " + e.Message);
        }
    }

    // ----- operations -----

    public void Init(bool state)
    {
        forbidShoot = false;
        forbidAll = false;
        view = GetComponent<NetView>();
        isLocal = state;
        axesData = new bool[5];
    }

    public float GetAxis(string name)
    {
        if (!axes.TryGetValue(name, out var value)) axes[name] = value = 0f;
        if (heldByWindow) return 0f;
        return MergesDesktop ? value + DesktopAxis(name) : value;
    }

    public bool GetButton(string name)
    {
        if (isDead || heldByWindow) return false;
        Register(name);
        var held = buttonsState[name];
        return MergesDesktop ? held || DesktopButton(name, PlatformInput.GetButton) : held;
    }

    public bool GetButtonDown(string name)
    {
        if (isDead || heldByWindow) return false;
        Register(name);
        var result = buttonsState[name] && buttonTrigDown[name];
        buttonTrigDown[name] = false;
        if (!MergesDesktop) return result;
        return result || DesktopButton(name, PlatformInput.GetButtonDown) || (name == WheelButton && PlatformInput.MouseScrollDelta.Y != 0f);
    }

    public bool GetButtonUp(string name)
    {
        if (isDead || heldByWindow) return false;
        Register(name);
        var result = !buttonsState[name] && buttonTrigUp[name];
        buttonTrigUp[name] = false;
        return MergesDesktop ? result || DesktopButton(name, PlatformInput.GetButtonUp) : result;
    }

    /// <summary>Presses or releases a button by name; names nobody has asked for yet are ignored.</summary>
    public void updateButton(string name, bool state)
    {
        if (!buttonsState.TryGetValue(name, out var held)) return;
        if (!held && state) buttonTrigDown[name] = true;
        if (held && !state) buttonTrigUp[name] = true;
        buttonsState[name] = state;
    }

    public void updateAxis(string name, float value) => axes[name] = value;

    public void UpdatePrimaryFire(bool state) => updateButton(ButtonNames.Fire1, state);

    public bool GetPrimaryFire(bool isAuto)
    {
        var fire = isAuto ? GetButton(ButtonNames.Fire1) : GetButtonDown(ButtonNames.Fire1);
        return fire && !forbidShoot;
    }

    public void GrenadeThrow(bool state) => updateButton(ButtonNames.Fire3, state);

    public void MeleeKick(bool state) => updateButton(ButtonNames.Melee, state);

    public void ZoomToggle() => updateAxis(ButtonNames.Aim, axes.GetValueOrDefault(ButtonNames.Aim) > 0.1f ? 0f : 1f);

    public void BypassLeftTP(bool state)
    {
        bypassLeftTouch = state;
        if (!state) return;
        ReleaseMovePad();
        tm.L.fID = -1;
        // The pad's displacement goes with the finger, or the next frame would turn it back into movement.
        tm.L.delta = Vector2.Zero;
    }

    public void BypassRightTP(bool state)
    {
        bypassRightTouch = state;
        if (!state) return;
        tm.R.fID = -1;
        tm.R.delta = Vector2.Zero;
        updateAxis("Mouse X", 0f);
        updateAxis("Mouse Y", 0f);
        CentreThumb(rightTP_thumb, rightTP_back);
    }

    /// <summary>Puts both back plates where their last touch found them.</summary>
    public void SetDefPos()
    {
        if (leftTP_back != null) leftTP_back.AnchoredPosition = Flat(leftTP_defpos);
        if (rightTP_back != null) rightTP_back.AnchoredPosition = Flat(rightTP_defpos);
    }

    // ----- state stream -----

    // The held buttons travel so that remote copies shoot, change weapon and reload with their owner;
    // sprint travels with the pose instead.
    static readonly string[] StreamedButtons = [ButtonNames.Weapon, ButtonNames.Sprint, ButtonNames.Fire1, ButtonNames.Reload];

    public void OnNetStream(NetStream stream)
    {
        try
        {
            if (stream.IsWriting)
            {
                foreach (var name in StreamedButtons) stream.SendNext(GetButton(name));
                return;
            }
            var data = axesData ??= new bool[5];
            for (var i = 0; i < StreamedButtons.Length; i++) data[i] = stream.ReceiveNext<bool>();
            // Buttons this copy has never asked for stay unknown (updateButton ignores them).
            updateButton(ButtonNames.Fire1, data[2]);
            updateButton(ButtonNames.Weapon, data[0]);
            updateButton(ButtonNames.Reload, data[3]);
        }
        catch (Exception e)
        {
            Log.Warning("ZPlayerInput: state stream failed: " + e.Message);
        }
    }

    // ----- touch processing -----

    void ProcessTouch(Touch touch)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began: TouchBegan(touch); break;
            case TouchPhase.Ended: TouchEnded(touch); break;
            case TouchPhase.Moved: TouchMoved(touch); break;
            case TouchPhase.Stationary:
                if (touch.FingerId == tm.R.fID) LookMoved(touch.Position);
                break;
        }
    }

    void TouchBegan(Touch touch)
    {
        var p = touch.Position;
        var now = Time.realtimeSinceStartup;
        if (p.X < LeftPadShare * Screen.Width)
        {
            if (bypassLeftTouch) return;
            if (leftTP_back != null) leftTP_defpos = new Vector3(leftTP_back.AnchoredPosition, 0f);
            Track(tm.L, touch, now);
            updateButton(ButtonNames.Weapon, false);
        }
        else if (p.X > RightPadShare * Screen.Width)
        {
            if (p.Y > Screen.Height - TopStripInches * screenDpi || bypassRightTouch) return;
            if (rightTP_back != null) rightTP_defpos = new Vector3(rightTP_back.AnchoredPosition, 0f);
            Track(tm.R, touch, now);
        }
        else Track(tm.C, touch, now);
    }

    void TouchEnded(Touch touch)
    {
        var now = Time.realtimeSinceStartup;
        var id = touch.FingerId;
        if (id == tm.L.fID && !bypassLeftTouch)
        {
            ReleaseMovePad();
            tm.L.end = touch.Position;
            tm.L.fID = -1;
            if (tm.L.delta.Y < -SwipeDownInches * screenDpi && now - tm.L.tStamp < SwipeSeconds) updateButton(ButtonNames.Weapon, true);
            if (now - tm.L.lastEnded < DoubleTapSeconds)
            {
                updateButton(ButtonNames.Reload, true);
                if (fireRateSwitchSound != null && Camera.Main is { } camera)
                    AudioSource.PlayClipAtPoint(fireRateSwitchSound, camera.Transform.Position);
            }
            tm.L.delta = Vector2.Zero;
            tm.L.lastEnded = now;
        }
        else if (id == tm.R.fID && !bypassRightTouch)
        {
            tm.R.end = touch.Position;
            tm.R.fID = -1;
            tm.R.delta = Vector2.Zero;
            updateAxis("Mouse X", 0f);
            updateAxis("Mouse Y", 0f);
            CentreThumb(rightTP_thumb, rightTP_back);
            tm.R.lastEnded = now;
        }
        else if (id == tm.C.fID)
        {
            tm.C.end = touch.Position;
            tm.C.fID = -1;
            tm.C.delta = Vector2.Zero;
            updateAxis("Mouse ScrollWheel", 0f);
        }
    }

    void TouchMoved(Touch touch)
    {
        var p = touch.Position;
        if (touch.FingerId == tm.L.fID)
        {
            tm.L.delta = p - tm.L.begin;
            PlaceThumb(leftTP_thumb, p);
        }
        else if (touch.FingerId == tm.R.fID) LookMoved(p);
        else if (touch.FingerId == tm.C.fID)
        {
            var margin = ZoomStripMarginInches * screenDpi;
            if (p.Y > margin && p.Y < Screen.Height - margin && tm.L.fID >= 0)
            {
                tm.C.delta = p - tm.C.begin;
                updateAxis("Mouse ScrollWheel", tm.C.delta.Y * LookGain / screenDpi);
                tm.C.begin = p;
            }
        }
    }

    void LookMoved(Vector2 p)
    {
        PlaceThumb(rightTP_thumb, p);
        tm.R.delta = p - tm.R.begin;
        updateAxis("Mouse X", tm.R.delta.X * LookGain / screenDpi);
        updateAxis("Mouse Y", tm.R.delta.Y * LookGain / screenDpi);
        tm.R.begin = p;
    }

    static void Track(Mtouch tracker, Touch touch, float now)
    {
        tracker.begin = touch.Position;
        tracker.delta = Vector2.Zero;
        tracker.fID = touch.FingerId;
        tracker.tStamp = now;
    }

    /// <summary>Stops the body: move axes to rest, sprint released, the thumb back on its plate.</summary>
    void ReleaseMovePad()
    {
        updateAxis("Vertical", 0f);
        updateAxis("Horizontal", 0f);
        updateButton(ButtonNames.Sprint, false);
        CentreThumb(leftTP_thumb, leftTP_back);
    }

    static void CentreThumb(RectTransform? thumb, RectTransform? back)
    {
        if (thumb != null && back != null) thumb.AnchoredPosition = back.AnchoredPosition;
    }

    /// <summary>Puts a thumb under a finger; the pads sit on a canvas-filling parent, anchored at one of its corners.</summary>
    static void PlaceThumb(RectTransform? thumb, Vector2 screen)
    {
        if (thumb == null) return;
        var canvas = thumb.Canvas;
        var point = canvas?.ScreenToCanvas(screen) ?? screen;
        var parentSize = thumb.ParentRect?.Size ?? canvas?.Size ?? Vector2.Zero;
        thumb.AnchoredPosition = point - thumb.AnchorMin * parentSize;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>Three speeds per direction: rest, walk (0.2) and run (1).</summary>
    float PadLevel(float d)
    {
        if (MathF.Abs(d) > RunInches * screenDpi) return Math.Clamp(d, -1f, 1f);
        if (MathF.Abs(d) > WalkInches * screenDpi) return Math.Clamp(d, -WalkLevel, WalkLevel);
        return 0f;
    }

    // ----- desktop -----

    void Register(string name)
    {
        if (buttonsState.ContainsKey(name)) return;
        buttonsState[name] = false;
        buttonTrigDown[name] = false;
        buttonTrigUp[name] = false;
    }

    static float DesktopAxis(string name)
    {
        if (name == DesktopAimAxis) return PlatformInput.GetButton(DesktopAimButton) ? 1f : 0f;
        return DesktopAxisNames.Contains(name) ? PlatformInput.GetAxis(name) : 0f;
    }

    static bool DesktopButton(string name, Func<string, bool> read)
    {
        var binding = DesktopButtonNames.GetValueOrDefault(name, name);
        return InputBindings.Buttons.ContainsKey(binding) && read(binding);
    }
}
