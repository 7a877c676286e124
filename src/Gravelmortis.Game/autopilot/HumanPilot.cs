using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using PlatformInput = Gravelmortis.Platform.Input.Input;

namespace Gravelmortis.Game.Autopilot;

/// <summary>
/// Plays the local soldier as a person at keyboard and mouse would (--autoplay --human): it looks at
/// what the camera shows and the radar tells, decides a reaction time later, and acts only by moving
/// the mouse (at a capped speed, never quite on target) and holding keys and buttons, which the input
/// backend takes as the devices' own. Nothing it does reaches the soldier another way, so a win shows
/// that a person with ordinary aim can win the level with the game's own controls.
/// </summary>
public sealed class HumanPilot : Component
{
    /// <summary>What is seen is acted on this much later.</summary>
    public const float ReactionSeconds = 0.25f;
    /// <summary>The fastest a wrist turns the view.</summary>
    public const float MaxTurnDegreesPerSecond = 240f;
    /// <summary>Spread of where the crosshair settles around the point aimed at (one standard deviation).</summary>
    public const float AimJitterDegrees = 0.7f;
    const float JitterSeconds = 0.3f;
    /// <summary>Share of the remaining angle the hand closes each second (smooth pursuit, not a snap).</summary>
    const float PursuitPerSecond = 9f;
    const float SightRange = 45f;
    /// <summary>Within this an enemy is heard (or shown by the radar) even out of sight.</summary>
    const float HearingRange = 14f;
    /// <summary>Beyond the crosshair's reach the trigger is held while the crosshair is within this of the chest's middle.</summary>
    const float ChestHalfWidth = 0.2f;
    const float MinFireConeDegrees = 0.5f;
    /// <summary>A player walks backwards from the dead nearer than this, firing as he goes.</summary>
    const float KeepAwayDistance = 6f;
    /// <summary>How far the aim test looks (the crosshair turns red up to here).</summary>
    const float CrosshairReach = 15f;
    const float WalkConeDegrees = 35f;
    const float StrafeSeconds = 1.6f;
    /// <summary>How far ahead a step back is checked for walls.</summary>
    const float RetreatLook = 2f;
    /// <summary>A direction this far along a key's axis holds the key (diagonals hold two).</summary>
    const float KeyShare = 0.38f;
    const float FinishSeconds = 4f;
    const float ThinkSeconds = 0.5f;
    /// <summary>A spawner walked this near counts as visited, and is left alone this long.</summary>
    const float VisitedDistance = 6f;
    const float RevisitSeconds = 45f;
    /// <summary>A line in the log every this many thoughts (ten seconds).</summary>
    const int StatusEvery = 20;
    static readonly int SceneryMask = 1 << Layers.Default;

    /// <summary>What the eyes took in on one frame.</summary>
    readonly record struct Percept(float Time, Transform? Target, Vector3 TargetPoint, bool TargetInSight, float NearestDistance, Vector3 Nearest);

    readonly Queue<Percept> seen = new();
    readonly PickupErrands errands = new();
    readonly NavMeshPath route = new();
    Percept known;
    PlayerMovement? movement;
    AttackHandler? health;
    WeaponManager? weapons;
    PlayerConfigStorage? config;
    InputScript script = null!;
    Vector2 jitter;
    float nextJitter;
    float strafeSign = 1f;
    float nextStrafe;
    Key? tapped;
    float lastReload = float.NegativeInfinity;
    /// <summary>Where the dead come from that still has some to send, walked to when none is about.</summary>
    Transform? patrol;
    readonly Dictionary<ZSpawner, float> visited = new();


    protected override void Start()
    {
        movement = GetComponent<PlayerMovement>();
        health = GetComponent<AttackHandler>();
        weapons = GetComponent<WeaponManager>();
        config = GetComponent<PlayerConfigStorage>();
        script = PlatformInput.Script ??= new InputScript();
        Log.Info("Autopilot: a person's hands play " + Name + " (reaction " + ReactionSeconds + " s, turn at most " + MaxTurnDegreesPerSecond + " deg/s)");
        StartRoutine(Think());
        StartRoutine(LevelAutopilot.EndWithLevel(FinishSeconds));
    }

    protected override void OnDestroy()
    {
        if (PlatformInput.Script == script) PlatformInput.Script = null;
    }

    protected override void Update()
    {
        if (movement == null || Camera.Main is not { } camera) return;
        ReleaseTap();
        if (health is { isDead: true })
        {
            LetGo();
            return;
        }
        seen.Enqueue(Look(camera.Transform.Position));
        while (seen.Count > 0 && seen.Peek().Time <= Time.time - ReactionSeconds) known = seen.Dequeue();
        Act(camera.Transform);
    }

    // ----- the eyes -----

    /// <summary>The nearest living enemy in sight, and the nearest one at all within hearing.</summary>
    Percept Look(Vector3 eye)
    {
        Transform? target = null;
        var targetPoint = Vector3.Zero;
        var best = float.MaxValue;
        var nearest = float.MaxValue;
        var nearestAt = Vector3.Zero;
        var inSight = false;
        foreach (var node in NPCStack.npcs.Values)
        {
            if (node.fraction >= 0 || node.t is not { } t || t.GameObject.IsDestroyed) continue;
            if (BaseCreatureManager.Of(t.GameObject) is { isDead: true }) continue;
            var point = t.Position;
            var distance = Vector3.Distance(point, eye);
            if (distance < nearest) { nearest = distance; nearestAt = point; }
            if (distance > SightRange || !LevelAutopilot.IsWorthShooting(t)) continue;
            var visible = !Physics.Raycast(eye, (point - eye) / distance, distance - 0.3f, SceneryMask, QueryTriggerInteraction.Ignore);
            if (!visible && distance > HearingRange) continue;
            // What can be shot comes before what is only heard.
            var score = distance + (visible ? 0f : SightRange);
            if (score >= best) continue;
            best = score;
            target = t;
            targetPoint = point;
            inSight = visible;
        }
        return new Percept(Time.time, target, targetPoint, inSight, nearest, nearestAt);
    }

    // ----- the hands -----

    void Act(Transform camera)
    {
        var body = movement!.animatorObj.Position;
        var dt = Time.deltaTime;
        // One only heard (behind a wall) is walked round to, not stared at.
        var fighting = known.Target != null && known.TargetInSight;
        var goal = errands.Goal;
        var urgent = goal.HasValue && (errands.LevelKey != null || GunShootingBase.totalAmmo + (weapons?.ActiveGun?.currentAmmo ?? 0) <= 0);
        if (fighting && !urgent)
        {
            Aim(camera, known.TargetPoint, dt);
            // The crosshair turns red over a living enemy within the aim test's reach; beyond it, the
            // crosshair on the target is all a player has to go by.
            var distance = Vector3.Distance(camera.Position, known.TargetPoint);
            // Far off, the crosshair must sit on the chest itself (a hand's width of it), not near it.
            var cone = MathF.Max(MinFireConeDegrees, MathF.Atan2(ChestHalfWidth, distance) * MathX.Rad2Deg);
            var onTarget = known.TargetInSight && AngleTo(camera, known.TargetPoint) < cone;
            SetFire(movement!.primaryFire || (onTarget && distance > CrosshairReach));
            // Eyes on the target, feet elsewhere: away from what is too close, else toward ammunition
            // running low (the keys move the soldier relative to the view).
            if (known.NearestDistance < KeepAwayDistance) BackOff(camera, body);
            else if (goal.HasValue && GunShootingBase.totalAmmo < PickupErrands.LowAmmo) Walk(camera, NextCorner(body, goal.Value) - body);
            else Hold(forward: false, back: false, strafe: 0f);
            return;
        }
        SetFire(false);
        var destination = goal ?? (known.NearestDistance < float.MaxValue ? known.Nearest : patrol?.Position);
        if (destination == null)
        {
            Hold(forward: false, back: false, strafe: 0f);
            return;
        }
        var corner = NextCorner(body, destination.Value);
        var look = new Vector3(corner.X, camera.Position.Y, corner.Z);
        Aim(camera, look, dt);
        Hold(forward: AngleTo(camera, look) < WalkConeDegrees, back: false, strafe: 0f);
    }

    /// <summary>
    /// Steps away from the nearest enemy, along the walkable way (so not into a wall), and a little to one
    /// side and then the other, as a player circles back from the dead.
    /// </summary>
    void BackOff(Transform camera, Vector3 body)
    {
        if (Time.time >= nextStrafe)
        {
            nextStrafe = Time.time + StrafeSeconds;
            strafeSign = -strafeSign;
        }
        var away = Flat(body - known.Nearest);
        if (away.LengthSquared() < 1e-4f) away = -Flat(camera.Forward);
        away = Vector3.Normalize(away);
        var side = Vector3.Cross(MathX.Up, away) * (0.6f * strafeSign);
        var step = Vector3.Normalize(away + side) * RetreatLook;
        // A wall behind: slide along it instead.
        if (Physics.Raycast(body + MathX.Up, Vector3.Normalize(step), RetreatLook, SceneryMask, QueryTriggerInteraction.Ignore))
            step = Vector3.Cross(MathX.Up, away) * strafeSign;
        Walk(camera, step);
    }

    /// <summary>Holds the keys that move the soldier along <paramref name="direction"/> (WASD go relative to the view).</summary>
    void Walk(Transform camera, Vector3 direction)
    {
        var flat = Flat(direction);
        if (flat.LengthSquared() < 1e-4f)
        {
            Hold(forward: false, back: false, strafe: 0f);
            return;
        }
        flat = Vector3.Normalize(flat);
        var forward = Vector3.Normalize(Flat(camera.Forward));
        var right = Vector3.Cross(MathX.Up, forward);
        var ahead = Vector3.Dot(flat, forward);
        var across = Vector3.Dot(flat, right);
        Hold(forward: ahead > KeyShare, back: ahead < -KeyShare, strafe: MathF.Abs(across) > KeyShare ? MathF.Sign(across) : 0f);
    }

    Vector3 NextCorner(Vector3 body, Vector3 destination)
    {
        if (!NavMesh.SamplePosition(destination, out var end, 3f) || !NavMesh.CalculatePath(body, end.Position, NavMesh.AllAreas, route)) return destination;
        var corners = route.Corners;
        foreach (var corner in corners)
            if (Vector3.Distance(new Vector3(corner.X, body.Y, corner.Z), body) > 0.8f) return corner;
        return destination;
    }

    /// <summary>Turns the view toward <paramref name="point"/> the way a hand moves a mouse: quickly at first, never faster than a wrist turns, settling a little off.</summary>
    void Aim(Transform camera, Vector3 point, float dt)
    {
        if (Time.time >= nextJitter)
        {
            nextJitter = Time.time + JitterSeconds;
            jitter = new Vector2(Gaussian(), Gaussian()) * AimJitterDegrees;
        }
        var to = point - camera.Position;
        if (to.LengthSquared() < 1e-4f) return;
        var forward = camera.Forward;
        var yawError = MathX.SignedAngle(Flat(forward), Flat(to), MathX.Up) + jitter.X;
        var pitchError = PitchOf(to) - PitchOf(forward) + jitter.Y;
        var share = MathX.Clamp01(PursuitPerSecond * dt);
        var cap = MaxTurnDegreesPerSecond * dt;
        var yaw = Math.Clamp(yawError * share, -cap, cap);
        var pitch = Math.Clamp(pitchError * share, -cap, cap);
        // The view turns MouseAxisScale x sensitivity degrees per pixel; Y is inverted as the settings say.
        var perPixelX = InputBindings.MouseAxisScale * movement!.sensitivityX;
        var perPixelY = InputBindings.MouseAxisScale * movement.sensitivityY * movement.invertY;
        script.MoveMouse(new Vector2(yaw / perPixelX, perPixelY != 0f ? -pitch / perPixelY : 0f));
    }

    void SetFire(bool down) => script.SetButton(0, down);

    void Hold(bool forward, bool back, float strafe)
    {
        script.SetKey(Key.W, forward);
        script.SetKey(Key.S, back);
        script.SetKey(Key.D, strafe > 0f);
        script.SetKey(Key.A, strafe < 0f);
    }

    void LetGo()
    {
        Hold(forward: false, back: false, strafe: 0f);
        SetFire(false);
    }

    /// <summary>A key pressed for one frame: held now, let go on the next.</summary>
    void Tap(Key key)
    {
        script.SetKey(key, true);
        tapped = key;
    }

    void ReleaseTap()
    {
        if (tapped is { } key) script.SetKey(key, false);
        tapped = null;
    }

    // ----- the slower decisions -----

    IEnumerator Think()
    {
        var wait = new WaitSeconds(ThinkSeconds);
        var thoughts = 0;
        while (true)
        {
            yield return wait;
            if (movement == null || health is { isDead: true }) continue;
            if (thoughts++ % StatusEvery == 0)
                Log.Info("HumanPilot: at " + movement.animatorObj.Position.ToString("F1", null) + ", health " + health?.hp.ToString("0") + ", rounds " + weapons?.ActiveGun?.currentAmmo + " + " + GunShootingBase.totalAmmo
                         + ", kills " + PlayerSpawn.GetPlayerFrags(0, "f_zombie") + ", enemy " + (known.Target != null ? known.NearestDistance.ToString("0.0") + " m" : "none") + (known.NearestDistance < float.MaxValue ? ", nearest at " + known.Nearest.ToString("F1", null) : "") + ", going to " + (errands.Goal?.ToString("F1", null) ?? "-"));
            errands.Refresh(movement.animatorObj.Position);
            patrol = NextPatrol(movement.animatorObj.Position);
            if (health != null && health.hp < LevelAutopilot.MedkitShare * health.maxHp && config?.medkitsAvailable() > 0) Tap(Key.H);
            else if (weapons is { isReady: true, ActiveGun: { } gun })
            {
                var pool = GunShootingBase.totalAmmo;
                var onPistol = gun is PistoleShooting;
                if ((!onPistol && gun.currentAmmo <= 0 && pool <= 0) || (onPistol && pool >= LevelAutopilot.RifleAgainAmmo)) Tap(Key.Q);
                // The magazine reads empty while it goes in: pressing again would start it over.
                else if (gun.currentAmmo <= 0 && (pool > 0 || onPistol) && gun is not TriggerLoopGun { isReloading: true }
                         && Time.time - lastReload > gun.reloadTime + ThinkSeconds)
                {
                    lastReload = Time.time;
                    Tap(Key.R);
                }
            }
        }
    }

    /// <summary>
    /// The nearest place the dead still come from, not visited lately: with nothing in sight or hearing a
    /// player goes looking, and a spawner only sends its dead once someone comes near.
    /// </summary>
    Transform? NextPatrol(Vector3 body)
    {
        Transform? best = null;
        var bestDistance = float.MaxValue;
        foreach (var spawner in SceneObject.FindObjectsOfType<ZSpawner>())
        {
            if (spawner.spawnedByThis >= spawner.spawnLimit) continue;
            var d = Vector3.Distance(Flat(spawner.Transform.Position), Flat(body));
            if (d < VisitedDistance) visited[spawner] = Time.time;
            if (visited.TryGetValue(spawner, out var at) && Time.time - at < RevisitSeconds) continue;
            if (d < bestDistance) { bestDistance = d; best = spawner.Transform; }
        }
        return best;
    }

    // ----- geometry -----

    static float AngleTo(Transform camera, Vector3 point) => MathX.Angle(camera.Forward, point - camera.Position);

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    static float PitchOf(Vector3 v) => MathF.Atan2(v.Y, new Vector2(v.X, v.Z).Length()) * MathX.Rad2Deg;

    /// <summary>A standard normal number from the game's generator (so a seeded run repeats).</summary>
    static float Gaussian()
    {
        var u = MathF.Max(Rng.Range(0f, 1f), 1e-6f);
        var v = Rng.Range(0f, 1f);
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(2f * MathF.PI * v);
    }
}
