using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Perks;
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
    /// <summary>How far ahead a step back is checked for walls.</summary>
    const float RetreatLook = 2f;
    /// <summary>The dead nearer than this weigh on which way to back off (seen, heard or on the radar).</summary>
    const float ThreatRange = 9f;
    /// <summary>Ways to step back that are weighed, round the compass.</summary>
    const int RetreatDirections = 16;
    /// <summary>The most threats remembered from one look (the nearest go first).</summary>
    const int MaxThreats = 12;
    /// <summary>A grenade goes where this many of the dead stand together, this far off (out of its own blast).</summary>
    const int GrenadeCrowd = 3;
    const float GrenadeNear = 9f, GrenadeFar = CrosshairReach;
    /// <summary>What stands this near the point aimed at is in the blast (a little inside the grenade's reach).</summary>
    const float BlastRadius = 3f;
    const float GrenadeEverySeconds = 4f;
    /// <summary>Heights over the feet at which a grenade's way must be free (it flies low and flat).</summary>
    static readonly float[] ThrowHeights = [1f, 1.7f];
    const float ThrowClearance = 0.5f;
    /// <summary>With nothing nearer than this, a magazine below <see cref="TopUpShare"/> is reloaded before the next wave.</summary>
    const float CalmDistance = 12f;
    const float TopUpShare = 0.4f;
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

    /// <summary>
    /// What the eyes took in on one frame: the target, the nearest enemy, the ones near enough to weigh on a
    /// step back (nearest first), and how many stand round the target (a grenade's worth?).
    /// </summary>
    readonly record struct Percept(float Time, Transform? Target, Vector3 TargetPoint, bool TargetInSight, float NearestDistance, Vector3 Nearest, Vector3[] Threats, int AroundTarget);

    readonly Queue<Percept> seen = new();
    readonly PickupErrands errands = new();
    readonly NavMeshPath route = new();
    Percept known = new(0f, null, default, false, float.MaxValue, default, [], 0);
    PlayerMovement? movement;
    AttackHandler? health;
    WeaponManager? weapons;
    PlayerConfigStorage? config;
    PerksProcessor? perks;
    InputScript script = null!;
    PerkHands perkHands = null!;
    Vector2 jitter;
    float nextJitter;
    readonly List<Key> tapped = new();
    float lastReload = float.NegativeInfinity;
    float lastGrenade = float.NegativeInfinity;
    float lastHealth = float.MaxValue;
    Vector3 lastRetreat;
    readonly List<(float Distance, Vector3 At)> threats = new();
    /// <summary>Where the dead come from that still has some to send, walked to when none is about.</summary>
    Transform? patrol;
    readonly Dictionary<ZSpawner, float> visited = new();


    protected override void Start()
    {
        movement = GetComponent<PlayerMovement>();
        health = GetComponent<AttackHandler>();
        weapons = GetComponent<WeaponManager>();
        config = GetComponent<PlayerConfigStorage>();
        perks = GetComponent<PerksProcessor>();
        script = PlatformInput.Script ??= new InputScript();
        perkHands = new PerkHands(script);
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
        if (perks != null)
        {
            perkHands.Update(perks, ReactionSeconds);
            // While the panel is open the hands are on it; the feet wait.
            if (perkHands.Busy || perks.state)
            {
                Hold(forward: false, back: false, strafe: 0f);
                return;
            }
        }
        if (health != null && health.hp + health.armor < lastHealth)
            Log.Info("HumanPilot: took a blow, health " + health.hp.ToString("0") + ", armour " + health.armor.ToString("0") + ", " + known.Threats.Length + " near, nearest " + known.NearestDistance.ToString("0.0") + " m, keys " + Keys());
        lastHealth = health != null ? health.hp + health.armor : 0f;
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
        threats.Clear();
        foreach (var node in NPCStack.npcs.Values)
        {
            if (node.fraction >= 0 || node.t is not { } t || t.GameObject.IsDestroyed) continue;
            if (BaseCreatureManager.Of(t.GameObject) is { isDead: true }) continue;
            var point = t.Position;
            var distance = Vector3.Distance(point, eye);
            if (distance < ThreatRange) threats.Add((distance, point));
            // One lying in a fake death is kept away from, not walked up to.
            if (!LevelAutopilot.IsWorthShooting(t)) continue;
            if (distance < nearest) { nearest = distance; nearestAt = point; }
            if (distance > SightRange) continue;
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
        var around = 0;
        if (target != null)
            foreach (var node in NPCStack.npcs.Values)
                if (node.fraction < 0 && node.t is { } t && !t.GameObject.IsDestroyed && BaseCreatureManager.Of(t.GameObject) is not { isDead: true }
                    && Vector3.Distance(t.Position, targetPoint) < BlastRadius) around++;
        threats.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        var near = new Vector3[Math.Min(threats.Count, MaxThreats)];
        for (var i = 0; i < near.Length; i++) near[i] = threats[i].At;
        return new Percept(Time.time, target, targetPoint, inSight, nearest, nearestAt, near, around);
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
            // A pack of them a stone's throw off, the crosshair red on it (so the throw goes to them, not past): a grenade.
            if (movement.primaryFire && known.AroundTarget >= GrenadeCrowd && distance is > GrenadeNear and < GrenadeFar && known.NearestDistance > GrenadeNear * 0.8f
                && Time.time - lastGrenade > GrenadeEverySeconds && config?.grenadesAvailable() > 0 && ThrowIsClear(body, known.TargetPoint))
            {
                lastGrenade = Time.time;
                Log.Info("HumanPilot: a grenade at " + known.AroundTarget + " of them " + distance.ToString("0.0") + " m off, health " + health?.hp.ToString("0"));
                Tap(Key.G);
            }
            // Eyes on the target, feet elsewhere: away from what is too close, else toward first aid when
            // hurt or ammunition running low (the keys move the soldier relative to the view).
            if (known.NearestDistance < KeepAwayDistance) BackOff(camera, body);
            else if (goal.HasValue && (errands.FirstAid != null || GunShootingBase.totalAmmo < PickupErrands.LowAmmo) && WayIsClear(body, NextCorner(body, goal.Value)))
                Walk(camera, NextCorner(body, goal.Value) - body);
            else Hold(forward: false, back: false, strafe: 0f);
            return;
        }
        SetFire(false);
        // One close but out of sight (behind a car, round a corner): face where it is and step back, not walk into it.
        if (known.NearestDistance < KeepAwayDistance)
        {
            Aim(camera, known.Nearest, dt);
            BackOff(camera, body);
            return;
        }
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
    /// Steps back from the dead as a player glancing at the radar does: of the ways round the compass, the
    /// one that leads most away from all of them near, not into another one nor into a wall, and close to
    /// the way taken last (so the feet do not dither).
    /// </summary>
    void BackOff(Transform camera, Vector3 body)
    {
        lastRetreat = RetreatWay(body, known.Threats, lastRetreat, -Flat(camera.Forward),
            way => Physics.Raycast(body + MathX.Up, way, RetreatLook, SceneryMask, QueryTriggerInteraction.Ignore));
        Walk(camera, lastRetreat);
    }

    /// <summary>The way (flat, unit) to step back from <paramref name="threats"/>; <paramref name="blocked"/> tells a wall close that way.</summary>
    public static Vector3 RetreatWay(Vector3 body, IReadOnlyList<Vector3> threats, Vector3 last, Vector3 fallback, Func<Vector3, bool> blocked)
    {
        var away = Vector3.Zero;
        foreach (var t in threats)
        {
            var from = Flat(body - t);
            var d = MathF.Max(from.Length(), 0.5f);
            away += from / (d * d);
        }
        if (away.LengthSquared() < 1e-6f) away = fallback;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : MathX.Back;
        var best = away;
        var bestScore = float.MinValue;
        for (var i = 0; i < RetreatDirections; i++)
        {
            var angle = i * MathF.Tau / RetreatDirections;
            var way = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            var score = Vector3.Dot(way, away) + 0.3f * Vector3.Dot(way, last);
            foreach (var t in threats)
            {
                var to = Flat(t - body);
                var d = to.Length();
                if (d < 1e-3f) continue;
                var towards = Vector3.Dot(way, to / d);
                if (towards > 0.5f) score -= 2f * towards * MathF.Max(0f, 1f - d / ThreatRange);
            }
            if (blocked(way)) score -= 3f;
            if (score > bestScore) { bestScore = score; best = way; }
        }
        return best;
    }

    /// <summary>Whether a throw from the hand's height to the target meets nothing (a parked car in between sends the grenade back at one's feet).</summary>
    static bool ThrowIsClear(Vector3 body, Vector3 target)
    {
        foreach (var height in ThrowHeights)
        {
            var from = body + MathX.Up * height;
            var to = new Vector3(target.X, body.Y + height, target.Z) - from;
            var distance = to.Length();
            // As wide as the throwing arm swings: a lamp post beside the shoulder stops a grenade too.
            if (distance > 1e-3f && Physics.SphereCast(from, ThrowClearance, to / distance, out _, distance, SceneryMask, QueryTriggerInteraction.Ignore)) return false;
        }
        return true;
    }

    /// <summary>Whether a walk toward <paramref name="corner"/> keeps clear of the dead near (a player does not fetch a box from among them).</summary>
    bool WayIsClear(Vector3 body, Vector3 corner)
    {
        var way = Flat(corner - body);
        if (way.LengthSquared() < 1e-4f) return true;
        way = Vector3.Normalize(way);
        foreach (var t in known.Threats)
        {
            var to = Flat(t - body);
            var d = to.Length();
            if (d > 1e-3f && Vector3.Dot(way, to / d) > 0.3f) return false;
        }
        return true;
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

    string Keys() => string.Concat(new[] { Key.W, Key.A, Key.S, Key.D }.Where(script.Holds).Select(k => k.ToString())) + (script.HoldsButton(0) ? "+fire" : "");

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
        tapped.Add(key);
    }

    void ReleaseTap()
    {
        foreach (var key in tapped) script.SetKey(key, false);
        tapped.Clear();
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
            errands.Refresh(movement.animatorObj.Position, health?.HealthShare ?? 1f);
            patrol = NextPatrol(movement.animatorObj.Position);
            if (health != null && health.hp < LevelAutopilot.MedkitShare * health.maxHp && config?.medkitsAvailable() > 0) Tap(Key.H);
            else if (perks != null && perks.perkArmed && ChoosePerk() is { } perk)
            {
                SetFire(false);
                perkHands.TryUse(perks, perk);
            }
            else if (weapons is { isReady: true, ActiveGun: { } gun })
            {
                var calm = known.NearestDistance > CalmDistance;
                var pool = GunShootingBase.totalAmmo;
                var onPistol = gun is PistoleShooting;
                if ((!onPistol && gun.currentAmmo <= 0 && pool <= 0) || (onPistol && pool >= LevelAutopilot.RifleAgainAmmo)) Tap(Key.Q);
                // The magazine reads empty while it goes in: pressing again would start it over.
                // Empty, or (with nothing near) low before the next wave comes.
                else if ((gun.currentAmmo <= 0 || (calm && gun.currentAmmo < TopUpShare * gun.ammoInCartidge && pool > gun.currentAmmo)) && (pool > 0 || onPistol) && gun is not TriggerLoopGun { isReloading: true }
                         && Time.time - lastReload > gun.reloadTime + ThinkSeconds)
                {
                    lastReload = Time.time;
                    Tap(Key.R);
                }
            }
        }
    }

    /// <summary>The perk the moment calls for: fear when they crowd in (or one comes at a hurt soldier), fire bullets against a horde.</summary>
    int? ChoosePerk()
    {
        var close = 0;
        foreach (var t in known.Threats)
            if (Vector3.Distance(t, movement!.animatorObj.Position) < LevelAutopilot.FearDistance) close++;
        var hurt = health != null && health.HealthShare < LevelAutopilot.MedkitShare;
        if (close >= LevelAutopilot.FearCrowd || (hurt && close >= 1)) return Usable(PerksProcessor.Fear) ?? Usable(PerksProcessor.FireBullets);
        if (known.Threats.Length >= LevelAutopilot.HordeCrowd) return Usable(PerksProcessor.FireBullets);
        return null;
    }

    int? Usable(int perk) => perks!.offered[perk] && !perks.used[perk] ? perk : null;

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
