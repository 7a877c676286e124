/*
 * Runs a soldier's perks from the button press to the effect in the world. On the owner's client
 * an Initiate method checks CanUse, spends the perk, starts its effect and sends an RPC; on the
 * other clients the matching RPC method checks the sender and replays the effect without touching
 * charge or usage. Timed effects reach monsters and soldiers through class-wide switches, and
 * effectsRunning records the bodies that hold one on. The panel's time ramps and the charger are
 * routines of which one each may run at a time, so they are stopped before a restart. Start must
 * come first, as it sets the input that nearly everything reads.
 */
using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using Gravelmortis.Protocol;
using Color = Gravelmortis.Platform.Runtime.Color;

namespace Gravelmortis.Game.Perks;

/// <summary>
/// The soldier's six special abilities on a recharging panel. Opening the panel slows the game while the
/// player picks; each perk is used once per life, the armed ones only on a full charge, and every perk
/// is announced to the other clients so that its world effect happens everywhere.
/// </summary>
public sealed class PerksProcessor : Component
{
    /// <summary>
    /// These are also the indexes into perkButtons, used and offered, so the order must match the
    /// buttons on the panel and the flags from Constants.PerkFlags.
    /// </summary>
    public const int Redeemer = 0, AllAmmo = 1, Fear = 2, AirStrike = 3, FireBullets = 4, Undead = 5;

    const float PanelTimeScale = 0.05f;
    const float RampStepSeconds = 0.01f;
    /// <summary>
    /// Each step removes a tenth of the time scale: from 1, 29 steps bring it to 0.9^29 = 0.047,
    /// just under the panel's 0.05, in about 0.3 real seconds.
    /// </summary>
    const float SlowShare = 0.1f;
    const float SpeedUpShare = 0.2f;
    /// <summary>
    /// Lies above 1 so that the ramp really crosses 1 instead of only creeping towards it. From
    /// 0.05 the gap of 1.05 shrinks by a fifth a step and drops below 0.1 after 11 steps.
    /// </summary>
    const float SpeedUpGoal = 1.1f;
    const float ChargeStepSeconds = 0.1f;
    /// <summary>
    /// 100 / 2 = 50 steps of 0.1 seconds, so a full charge takes 5 seconds of waiting.
    /// </summary>
    const float ChargeStep = 2f;
    const float StrikeDelay = 1.5f;
    const float StrikeHeight = 10f;
    /// <summary>
    /// The missile appears up to 40 to the side of the aim point and 30 above it.
    /// </summary>
    const float MissileSpread = 40f, MissileHeight = 30f;
    const float MissileSeconds = 3f;
    const float ExplosionSeconds = 6f;
    /// <summary>
    /// The rising glow stops once its key channel reaches this. The peak colour must exceed it in
    /// that channel, or the rise would never end; all three perks use 5.
    /// </summary>
    const float GlowPeakKey = 4.9f;
    const float GlowRise = 0.1f, GlowSettle = 0.05f, GlowFade = 0.2f;
    const float GlowHoldSeconds = 20f;
    const float GlowOffKey = 0.1f;
    static readonly Vector4 NoGlow = new(0, 0, 0, 1);

    // Scene-set references (found or built on start when not set).
    public Transform? aimObject;
    public Transform? player;
    public Template? airStrikePrefab;
    public Template? redeemerRocketPrefab;
    public Template? redeemerExplosionPrefab;
    /// <summary>
    /// Clips still null at Start are filled by PerkContent.DefaultSounds.
    /// </summary>
    public AudioClip? redeemerPre, redeemerSound, undeadClip, fearClip, allAmmoClip, fireAmmoClip;
    public RectTransform? perksPanel;
    public Button?[] perkButtons = new Button?[6];
    public RectTransform? perkReady;
    public PerkGauge? perkCircle;
    public MeshRenderer? crosshair;
    public MeshRenderer? ggRenderer;
    public AudioSource? sfxSource;
    /// <summary>
    /// Set in Start; the ownership tests read it without a null check.
    /// </summary>
    public ZPlayerInput zInput = null!;
    public NetView? view;

    // State.
    public bool perkArmed;
    /// <summary>The perk panel is open.</summary>
    public bool state;
    /// <summary>Perks this body has used (its buttons are gone for the rest of the life).</summary>
    public readonly bool[] used = new bool[6];
    /// <summary>Perks the location offers.</summary>
    public bool[] offered = new bool[6];

    /// <summary>Bodies whose timed perk effect is running on this client.</summary>
    private static HashSet<PerksProcessor> effectsRunning => PerkState.Current.effectsRunning;

    /// <summary>
    /// The running change of time scale, up or down; kept so that the opposite one can stop it.
    /// </summary>
    Routine? ramp;
    Routine? charger;

    /// <summary>
    /// A body without a net view counts as owned, so the perks also work without a network.
    /// </summary>
    bool IsOwned => view == null || view.IsMine;
    /// <summary>
    /// Bots are owned too, so whatever touches the player's own cursor or camera asks this instead.
    /// </summary>
    bool IsLocalHuman => IsOwned && !zInput.isAI;

    protected override void Start()
    {
        // Has to come before the cursor and charger steps below, which read the input.
        zInput = GetComponent<ZPlayerInput>()!;
        view = GetComponent<NetView>();
        var movement = GetComponent<PlayerMovement>();
        // The fallbacks fill only what the scene left null. A reference that is still missing
        // afterwards is skipped or replaced where it is used.
        aimObject ??= movement?.aimTarget;
        player ??= movement?.animatorObj ?? Transform;
        crosshair ??= movement?.crosshair?.GetComponent<MeshRenderer>();
        airStrikePrefab ??= Templates.Find(PerkContent.AirStrikeName);
        redeemerRocketPrefab ??= Templates.Find(PerkContent.RedeemerRocketName);
        redeemerExplosionPrefab ??= Templates.Find(PerkContent.RedeemerExplosionName);
        SceneManager.RunWhileLoading(PerkContent.DefaultSounds(this));

        // Leftovers of an earlier match go, but a perk still running on another body keeps its switch.
        effectsRunning.RemoveWhere(p => p.IsDestroyed || !Engine.Instance.Objects.Contains(p.GameObject));
        // The switches outlive the bodies, and an effect cut off midway does not reach its own
        // switch-off, so leftovers are cleared once no body holds one.
        if (effectsRunning.Count == 0) ResetSwitches();

        if (IsLocalHuman && !zInput.isTouch)
        {
            Cursor.LockState = CursorLockMode.Locked;
            Cursor.Visible = false;
        }

        // Takes the first part of the first body; with none found, Glow does nothing. It must be
        // set before the glow is cleared on the next line.
        ggRenderer ??= GetComponent<PlayerVisualConfig>()?.body.FirstOrDefault()?.Parts.FirstOrDefault();
        Glow(NoGlow);
        sfxSource = GameObject.AddComponent<AudioSource>(a => { a.SpatialBlend = 0f; a.Loop = false; a.PlayOnAwake = false; });

        offered = Constants.PerkFlags(Constants.CurrentLocationKey());
        // Loops over the buttons but reads offered at the same index, so the flags must cover
        // every button.
        for (var i = 0; i < perkButtons.Length; i++) perkButtons[i]?.GameObject.SetActive(offered[i]);

        perkReady?.GameObject.SetActive(false);
        ShowCharge(0f, "0%");
        perkArmed = false;
        // The first charge fills from the moment the soldier is in the level, as every later one does.
        if (IsOwned) BeginCharger();
    }

    protected override void Update()
    {
        if (IsOwned && zInput.GetButtonDown(ButtonNames.Perks)) ChangeState();
    }

    protected override void OnDestroy()
    {
        // Leaves the set so that a dead body cannot keep the next Start from resetting the
        // switches.
        effectsRunning.Remove(this);
        // A body that dies with the panel open must not leave the game slowed.
        if (state && IsLocalHuman) Time.timeScale = 1f;
    }

    // ----- the panel -----

    public void PerkButtonPress()
    {
        if (IsOwned) ChangeState();
    }

    public void ChangeState()
    {
        // Toggles, so callers that only want to close must check state first, as CloseAfterUse
        // does.
        state = !state;
        // No shooting while the panel is open, nor while the game speeds up again after it.
        zInput.forbidShoot = true;
        // Two ramps at once would pull the time scale both ways and might never end.
        if (ramp != null) StopRoutine(ramp);
        if (state)
        {
            if (crosshair != null) crosshair.Enabled = false;
            ramp = StartRoutine(StopTime());
        }
        else
        {
            if (crosshair != null) crosshair.Enabled = true;
            // Closing halfway through the slow-down drops straight to the panel's scale, so the
            // speed-up has the same length each time.
            Time.timeScale = PanelTimeScale;
            ramp = StartRoutine(StartTime());
        }
    }

    // ----- the perks, as the user runs them -----

    public void InitiateRedeemer()
    {
        if (!CanUse(Redeemer, needsCharge: false)) return;
        Log.Info("Initiate Redeemer");
        // Remembered before it is cleared. When the charge was still filling this is false, and
        // the running charger is left to finish undisturbed.
        var tookCharge = perkArmed;
        perkArmed = false;
        Play(redeemerPre);
        // Spends without CloseAfterUse, so an open panel stays open and the charger is not
        // restarted unless a charge was taken.
        Spend(Redeemer);
        var q = Rng.InsideUnitCircle;
        var aim = aimObject?.Position ?? Transform.Position;
        // For a random point (0.5, -0.25) the offset is (20, 30, -10). It is drawn once here and
        // sent along, so the other clients show the missile from the same place.
        var start = aim + new Vector3(MissileSpread * q.X, MissileHeight, MissileSpread * q.Y);
        ShowMissile(start);
        StartRoutine(Redemption());
        // A full charge spent on the redeemer fills again; otherwise the armed perks would be lost for the life.
        if (tookCharge) BeginCharger();
        view?.RPC(nameof(RPC_InitiateRedeemer), RpcTarget.Others, start);
    }

    /// <summary>
    /// The one perk with no routine behind it: the refill is immediate, here and on the other
    /// clients.
    /// </summary>
    public void InitiateAllAmmo()
    {
        if (!CanUse(AllAmmo, needsCharge: true)) return;
        perkArmed = false;
        Play(allAmmoClip);
        Refill();
        CloseAfterUse(AllAmmo);
        view?.RPC(nameof(RPC_InitiateAllAmmo), RpcTarget.Others);
    }

    public void InitiateFear()
    {
        if (!CanUse(Fear, needsCharge: true)) return;
        perkArmed = false;
        Play(fearClip);
        CloseAfterUse(Fear);
        StartRoutine(FearRoutine());
        view?.RPC(nameof(RPC_InitiateFear), RpcTarget.Others);
    }

    public void InitiateAirstrike()
    {
        if (!CanUse(AirStrike, needsCharge: true)) return;
        perkArmed = false;
        CloseAfterUse(AirStrike);
        // Taken once and sent, so every client centres the strike on the owner's position at the
        // moment of use.
        var pos = (player ?? Transform).Position + StrikeHeight * MathX.Up;
        StartRoutine(Airstrike(pos));
        view?.RPC(nameof(RPC_InitiateAirstrike), RpcTarget.Others, pos);
    }

    public void InitiateFireBullets()
    {
        if (!CanUse(FireBullets, needsCharge: true)) return;
        perkArmed = false;
        Play(fireAmmoClip);
        CloseAfterUse(FireBullets);
        StartRoutine(FireBulletsRoutine());
        view?.RPC(nameof(RPC_InitiateFireBullets), RpcTarget.Others);
    }

    public void InitiateUndead()
    {
        if (!CanUse(Undead, needsCharge: true)) return;
        perkArmed = false;
        Play(undeadClip);
        CloseAfterUse(Undead);
        StartRoutine(UndeadRoutine());
        view?.RPC(nameof(RPC_InitiateUndead), RpcTarget.Others);
    }

    /// <summary>Every gun of the body, put away ones and the flamethrower included, gets its full cartridges.</summary>
    public void Refill()
    {
        var guns = GetComponentsInChildren<GunShootingBase>(includeInactive: true);
        // Sets the count rather than adding to it, so a gun that is already full gains nothing.
        foreach (var gun in guns) gun.cartridges = gun.defaultCartdidges;
        var active = GetComponent<WeaponManager>()?.ActiveGun;
        // The counts are already restored for all guns; only the active one and flamethrowers are
        // told to redraw.
        foreach (var gun in guns.Where(g => g == active || g is FirethrowerShooting))
        {
            // A failing HUD handler is logged and passed over, so the remaining guns still refresh
            // and the caller goes on to spend the perk and announce it.
            try { gun.GameObject.SendMessage("MSG_RefreshHUD", null, SendMessageOptions.DontRequireReceiver); }
            catch (Exception e) { Log.Warning("PerksProcessor: HUD refresh failed: " + e.Message); }
        }
    }

    // ----- RPCs from the other clients -----

    [NetRpc]
    public void RPC_InitiateRedeemer(Vector3 pos, NetMessageInfo info)
    {
        // The sender has already checked charge and usage, so only its control of this body is
        // tested here, and used and perkArmed stay as they are.
        if (!FromController(info, nameof(RPC_InitiateRedeemer))) return;
        Play(redeemerPre);
        ShowMissile(pos);
        StartRoutine(Redemption());
    }

    [NetRpc]
    public void RPC_InitiateAllAmmo(NetMessageInfo info)
    {
        if (!FromController(info, nameof(RPC_InitiateAllAmmo))) return;
        Play(allAmmoClip);
        // Refills this client's copy of the body's guns to match the owner's.
        Refill();
    }

    [NetRpc]
    public void RPC_InitiateFear(NetMessageInfo info)
    {
        if (!FromController(info, nameof(RPC_InitiateFear))) return;
        Play(fearClip);
        StartRoutine(FearRoutine());
    }

    [NetRpc]
    public void RPC_InitiateAirstrike(Vector3 pos, NetMessageInfo info)
    {
        if (!FromController(info, nameof(RPC_InitiateAirstrike))) return;
        StartRoutine(Airstrike(pos));
    }

    [NetRpc]
    public void RPC_InitiateFireBullets(NetMessageInfo info)
    {
        if (!FromController(info, nameof(RPC_InitiateFireBullets))) return;
        Play(fireAmmoClip);
        StartRoutine(FireBulletsRoutine());
    }

    [NetRpc]
    public void RPC_InitiateUndead(NetMessageInfo info)
    {
        if (!FromController(info, nameof(RPC_InitiateUndead))) return;
        Play(undeadClip);
        StartRoutine(UndeadRoutine());
    }

    // ----- helpers -----

    public static void ResetSwitches()
    {
        // Class-wide switches: clearing them ends the effects of every body on this client, so
        // call this only when none is running.
        ZombiePlayMakerAction.isFear = false;
        ZombieManager.fireBullets = false;
        BaseCreatureManager.redeemed = false;
        AttackHandler.undead = false;
    }

    /// <summary>Only the body's owner uses its perks, each once, offered by the location, the armed ones on a full charge.</summary>
    bool CanUse(int perk, bool needsCharge) => IsOwned && offered[perk] && !used[perk] && (!needsCharge || perkArmed);

    void Spend(int perk)
    {
        // Not set back anywhere in this class, so a perk returns only with a new body.
        used[perk] = true;
        perkButtons[perk]?.GameObject.SetActive(false);
    }

    void CloseAfterUse(int perk)
    {
        // Checked first, because ChangeState on a closed panel would open it.
        if (state) ChangeState();
        Spend(perk);
        // Starts again from zero, so the next charged perk has to wait for a full circle.
        BeginCharger();
    }

    bool FromController(NetMessageInfo info, string rpc)
    {
        if (info.FromController) return true;
        Log.Warning("PerksProcessor: " + Name + " ignores " + rpc + " from " + info.Sender + ", who does not control it");
        return false;
    }

    void BeginCharger()
    {
        // A second charger beside the first would make the circle jump between two fills and arm
        // the perks early.
        if (charger != null) StopRoutine(charger);
        charger = StartRoutine(PerkCharger());
    }

    void ShowCharge(float percent, string text)
    {
        // The circle is only a display; charging and arming go on without it.
        if (perkCircle == null) return;
        perkCircle.fillPercent = percent;
        perkCircle.text = text;
    }

    void Play(AudioClip? clip)
    {
        // One-shot playback lets a second perk sound start without cutting off the first.
        if (clip != null) sfxSource?.PlayOneShot(clip);
    }

    void ShowMissile(Vector3 at)
    {
        if (redeemerRocketPrefab == null) return;
        var missile = Instantiate(redeemerRocketPrefab, at, Quaternion.Identity);
        // Points the template's Z axis, along which the rocket body lies, at the aim point;
        // without one the missile keeps its default heading.
        if (aimObject != null) missile.Transform.LookAt(aimObject.Position);
        Destroy(missile, MissileSeconds);
    }

    void CameraEffect()
    {
        // The strike routines also run on the other clients, where this test keeps the effect off
        // other players' cameras.
        if (IsLocalHuman) CameraSFXProcessor.sfxTrig = true;
    }

    void Glow(Vector4 c)
    {
        ggRenderer?.Material?.SetColor(Material.EmissionColorProperty, new Color(c.X, c.Y, c.Z, c.W));
    }

    // ----- routines -----

    IEnumerator StopTime()
    {
        perksPanel?.GameObject.SetActive(true);
        Cursor.LockState = CursorLockMode.None;
        Cursor.Visible = true;
        while (Time.timeScale > PanelTimeScale)
        {
            // Waits in real time, because the ramp is changing the speed of game time itself.
            yield return new WaitRealSeconds(RampStepSeconds);
            Time.timeScale += (0f - Time.timeScale) * SlowShare;
        }
        // The last step lands a little below the goal, at about 0.047, so the exact value is set
        // here.
        Time.timeScale = PanelTimeScale;
    }

    IEnumerator StartTime()
    {
        perksPanel?.GameObject.SetActive(false);
        if (!zInput.isTouch)
        {
            Cursor.LockState = CursorLockMode.Locked;
            Cursor.Visible = false;
        }
        while (Time.timeScale < 1f)
        {
            yield return new WaitRealSeconds(RampStepSeconds);
            Time.timeScale += (SpeedUpGoal - Time.timeScale) * SpeedUpShare;
        }
        // The last step overshoots to about 1.01, hence the exact value.
        Time.timeScale = 1f;
        // Only a finished ramp gives shooting back. Reopening the panel stops this routine first
        // and leaves the ban standing.
        zInput.forbidShoot = false;
    }

    IEnumerator PerkCharger()
    {
        // Disarms at the start, so a restart always takes a ready charge away.
        perkArmed = false;
        perkReady?.GameObject.SetActive(false);
        var fill = 0f;
        ShowCharge(fill, "0%");
        while (fill < 100f)
        {
            yield return new WaitSeconds(ChargeStepSeconds);
            fill += ChargeStep;
            ShowCharge(fill, fill.ToString("0") + "%");
        }
        ShowCharge(100f, "READY");
        perkArmed = true;
        perkReady?.GameObject.SetActive(true);
        // Cleared so that BeginCharger does not try to stop a routine that has already ended.
        charger = null;
    }

    IEnumerator Airstrike(Vector3 pos)
    {
        // The redeemer writes the same field, so it holds the point of whichever strike started
        // last.
        BaseCreatureManager.redeemerPos = (player ?? Transform).Position;
        CameraEffect();
        yield return new WaitSeconds(StrikeDelay);
        // Allows shooting again unless the panel has been opened in the meantime.
        zInput.forbidShoot = state;
        if (airStrikePrefab != null) Instantiate(airStrikePrefab, pos, Quaternion.Identity);
    }

    IEnumerator Redemption()
    {
        // Fixed before the delay, so moving the aim during the 1.5 seconds does not move the
        // blast.
        var fix = (aimObject?.Position ?? Transform.Position) + MathX.Up;
        BaseCreatureManager.redeemerPos = fix;
        CameraEffect();
        yield return new WaitSeconds(StrikeDelay);
        // Shooting comes back, though never while the panel is open.
        zInput.forbidShoot = state;
        if (redeemerExplosionPrefab != null)
        {
            var blast = Instantiate(redeemerExplosionPrefab, fix, Quaternion.Identity);
            var sound = blast.AddComponent<AudioSource>(a => { a.SpatialBlend = 0f; a.PlayOnAwake = false; a.Clip = redeemerSound; });
            sound.Play();
            // Removes the sound with the blast, as its source sits on the same object.
            Destroy(blast, ExplosionSeconds);
        }
        // Stays on for a short window only: across an end of frame, a physics step and another end
        // of frame, so code that runs in either loop can see it before it goes off.
        BaseCreatureManager.redeemed = true;
        yield return WaitEndOfFrame.Instance;
        yield return WaitPhysicsStep.Instance;
        yield return WaitEndOfFrame.Instance;
        BaseCreatureManager.redeemed = false;
    }

    /// <summary>
    /// Key 0 makes red the channel that drives the phases. The limit of 3.1 lies just above the
    /// sustained 3, because the settling glow nears 3 without passing it.
    /// </summary>
    IEnumerator FearRoutine() => GlowRoutine(on => ZombiePlayMakerAction.isFear = on, 0, new(5f, 2.5f, 2.5f, 1f), new(3f, 1.5f, 1.5f, 1f), 3.1f);

    IEnumerator FireBulletsRoutine() => GlowRoutine(on => ZombieManager.fireBullets = on, 0, new(5f, 3.7f, 2.6f, 1f), new(2f, 1.5f, 1f, 1f), 2.1f);

    /// <summary>
    /// Blue leads here, so the key is 2, and the limit of 2.6 again stays just above its sustained
    /// 2.5.
    /// </summary>
    IEnumerator UndeadRoutine() => GlowRoutine(on => AttackHandler.undead = on, 2, new(1f, 1.5f, 5f, 1f), new(0f, 0.6f, 2.5f, 1f), 2.6f);

    /// <summary>Switches an effect on, glows up, settles, holds for 20 seconds, fades and switches it off.</summary>
    IEnumerator GlowRoutine(Action<bool> effect, int key, Vector4 peak, Vector4 sustain, float settleLimit)
    {
        // Entered before the switch goes on, so that another body's Start finds the effect held
        // and leaves it alone.
        effectsRunning.Add(this);
        effect(true);
        var c = NoGlow;
        // Each frame closes a tenth of the gap: 5 * (1 - 0.9^n) passes 4.9 at the 38th frame. The
        // phases count frames, so their length depends on the frame rate.
        while (c[key] < GlowPeakKey)
        {
            c += (peak - c) * GlowRise;
            Glow(c);
            yield return null;
        }
        zInput.forbidShoot = state;
        while (c[key] > settleLimit)
        {
            c += (sustain - c) * GlowSettle;
            Glow(c);
            yield return null;
        }
        yield return new WaitSeconds(GlowHoldSeconds);
        // Loses a fifth a frame; from about 3.1 it falls below 0.1 in 16 frames, and the remainder
        // is cleared afterwards.
        while (c[key] > GlowOffKey)
        {
            c += (NoGlow - c) * GlowFade;
            Glow(c);
            yield return null;
        }
        Glow(NoGlow);
        // Comes after the fade, so the effect lasts as long as the glow can be seen, somewhat more
        // than the 20 seconds of hold.
        effect(false);
        effectsRunning.Remove(this);
    }
}
