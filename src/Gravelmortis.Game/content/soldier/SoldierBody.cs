/*
 * Assembles a soldier in code: Build makes the fighting character, Figure a display model, and
 * both run the same Skeleton, UniformMesh and Dress steps. Skeleton hangs joints from one another
 * through Node, puts scaled primitives on them through Part and Limb, and passes the clothed ones
 * to Looks.Cloth. That list has to be full before it is turned into a UniformMesh, which Dress
 * then hands over with the two faction materials. Build creates the pivots, colliders and bars
 * before the components that point at them, so the order of its steps matters.
 */
using System.Numerics;
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Hud;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Perks;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Protocol;

namespace Gravelmortis.Game.Content.Soldier;

/// <summary>
/// Builds a soldier from primitives: a root that carries the soldier's components and its character
/// capsule, an animated body with a humanoid skeleton, the look pivot with the cameras' anchor and
/// eye points, the hand targets, the grenade hand and the aim point.
/// </summary>
public static class SoldierBody
{
    // Skeleton, metres (the root stands at the feet).
    const float HipHeight = 0.98f;
    /// <summary>
    /// Each offset is measured from the joint named after "At", so heights add up along the chain:
    /// hips 0.98, spine 1.08, chest 1.28, neck 1.55 and head 1.64 m. Changing one moves everything
    /// above it.
    /// </summary>
    static readonly Vector3 SpineAtHips = new(0, 0.1f, 0);
    static readonly Vector3 ChestAtSpine = new(0, 0.2f, 0);
    static readonly Vector3 NeckAtChest = new(0, 0.27f, 0);
    static readonly Vector3 HeadAtNeck = new(0, 0.09f, 0);
    const float ShoulderWidth = 0.21f;
    /// <summary>
    /// Measured from the chest joint, which puts the shoulders at 1.28 + 0.21 = 1.49 m; in the rest
    /// pose the arm lengths then place the elbow at 1.20 m and the wrist at 0.94 m.
    /// </summary>
    const float ShoulderHeight = 0.21f;
    const float UpperArmLength = 0.29f;
    const float LowerArmLength = 0.26f;
    const float HipWidth = 0.1f;
    /// <summary>
    /// The leg starts 0.06 m below the hips, so 0.98 - 0.06 - 0.45 - 0.44 leaves the ankle 0.03 m
    /// above the root. Longer legs need a higher HipHeight to keep the feet there.
    /// </summary>
    const float UpperLegLength = 0.45f;
    const float LowerLegLength = 0.44f;

    // Bulk, metres.
    const float PelvisWidth = 0.34f;
    const float TorsoDepth = 0.21f;
    const float ArmThickness = 0.11f;
    const float ForearmThickness = 0.095f;
    const float ThighThickness = 0.16f;
    const float ShinThickness = 0.125f;
    const float HeadSize = 0.22f;

    // Character capsule and look pivot.
    const float CapsuleHeight = 1.8f;
    const float CapsuleRadius = 0.32f;
    /// <summary>
    /// The camera and eye points below are relative to this height: the shoulder camera stands at
    /// 1.4 + 0.2 = 1.6 m and the standing eye at 1.62 m.
    /// </summary>
    const float PivotHeight = 1.4f;
    // Far enough over the right shoulder that the crosshair looks past the soldier, not at his head.
    static readonly Vector3 CameraAnchor = new(0.75f, 0.2f, -2.3f);
    static readonly Vector3 CameraAimingOffset = new(0.5f, 0.12f, -1.1f);
    static readonly Vector3 EyePoint = new(0, 0.22f, 0.12f);
    static readonly Vector3 AimingEyePoint = new(0.02f, 0.2f, 0.18f);
    static readonly Vector3 SprintEyePoint = new(0, 0.17f, 0.22f);
    /// <summary>
    /// Measured from Body, not from the look pivot. The two hand targets below are relative to this
    /// point, so the right hand reaches for 1.38 - 0.08 = 1.30 m, 0.28 m ahead.
    /// </summary>
    static readonly Vector3 IKPivotHeight = new(0, 1.38f, 0);
    static readonly Vector3 RightHandAim = new(0.12f, -0.08f, 0.28f);
    static readonly Vector3 LeftHandAim = new(-0.03f, -0.04f, 0.55f);
    static readonly Vector3 GrenadeHand = new(0.25f, 1.55f, 0.35f);
    // Where enemies aim on this body, relative to its registry point.
    static readonly Vector3 AimDownShift = new(0f, -0.3f, 0f);

    // The weapon light of night levels: under the look pivot, by the gun, shining where the soldier looks.
    static readonly Vector3 WeaponLightAt = new(0.25f, -0.2f, 0.6f);
    const float WeaponLightAngle = 55f;
    static readonly Color WeaponLightColor = new(1f, 0.95f, 0.82f);

    /// <summary>
    /// A turn of 90 degrees about X carries +Z to -Y, and -Y is the way the hand points, since each
    /// arm joint hangs below the one before it.
    /// </summary>
    static readonly Quaternion GripRotation = MathX.Euler(90f, 0f, 0f);

    static readonly Color Metal = new(0.16f, 0.16f, 0.17f);
    static readonly Color LensGlass = new(0.25f, 0.45f, 0.5f);

    /// <summary>
    /// Later components take references to objects made earlier. The links that point forward are
    /// either looked up when they are used or set at the end, so moving a step can leave a
    /// reference empty.
    /// </summary>
    public static SceneObject Build(string name, SoldierSkin skin)
    {
        var root = new SceneObject(name) { Tag = Tags.Player, Layer = Layers.Player };
        // One Looks for each soldier: its materials are shared among this soldier's parts and not
        // with another soldier.
        var look = new Looks(skin);

        var body = new SceneObject("Body", root.Transform) { Layer = Layers.Player };
        Skeleton(body.Transform, look);
        // ToArray copies the list, so a part given to Cloth after this line would be missing from
        // the uniform.
        var uniform = new UniformMesh(look.UniformParts.ToArray());

        // The look pivot hangs on the root and not on Body, so animating the bones does not shake
        // the cameras or the weapon light.
        var pivot = Node("GimbalPivot", root.Transform, new Vector3(0, PivotHeight, 0));
        var cameraHolder = Node("CameraHolder", pivot, CameraAnchor);
        var fpsCam = Node("FpsCam", pivot, EyePoint);
        var fpsCamAiming = Node("FpsCamAiming", pivot, AimingEyePoint);
        var fpsCamSprint = Node("FpsCamSprint", pivot, SprintEyePoint);
        var weaponLight = WeaponLight(pivot);
        // The hand targets and the grenade point hang on Body instead, so they follow the figure
        // when it turns apart from the root.
        var ikPivot = Node("IKPivot", body.Transform, IKPivotHeight);
        var rightHandIK = Node("RHandIK", ikPivot, RightHandAim);
        var leftHandIK = Node("LHandIK", ikPivot, LeftHandAim);
        var grenadeSpawn = Node("GrenadeSpawnPoint", body.Transform, GrenadeHand);
        var aimTarget = Node("AimTarget", root.Transform, new Vector3(0, PivotHeight, 10f));
        var crosshair = Part("Crosshair", aimTarget, PrimitiveShape.Sphere, Vector3.Zero, Vector3.One * 0.06f, new Material(new Color(1f, 0.2f, 0.1f)));
        crosshair.SetActive(false);
        // Holds a screen point, not a place in the world: the aim test puts it where the HUD draws the crosshair.
        var screenCrosshair = new SceneObject("ScreenCrosshair", root.Transform);

        // The hull reaches further forward than the character capsule: its radius is 0.32 + 0.1 =
        // 0.42 m and its centre lies 0.15 m ahead, so its front is at 0.57 m against 0.32 m. As a
        // trigger it reports overlaps without blocking movement.
        var hull = new SceneObject("Hull", root.Transform) { Layer = Layers.IgnoreRaycast };
        var hullTrigger = hull.AddComponent<CapsuleCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0, CapsuleHeight / 2, 0.15f);
            c.Radius = CapsuleRadius + 0.1f;
            c.Height = CapsuleHeight;
        });
        // Starts off, so the hull reports nothing until it is enabled; AttackHandler receives this
        // same collider below.
        hullTrigger.Enabled = false;
        hull.AddComponent<BullHandler>();

        // A centre at half the height puts the capsule's bottom at the root's origin, level with
        // the feet, whatever CapsuleHeight is.
        root.AddComponent<CharacterController>(c =>
        {
            c.Center = new Vector3(0, CapsuleHeight / 2, 0);
            c.Height = CapsuleHeight;
            c.Radius = CapsuleRadius;
        });
        // The view and the input are kept in locals because the delegates of PlayerConfigStorage
        // capture them.
        var view = root.AddComponent<NetView>();
        var input = root.AddComponent<ZPlayerInput>(i =>
        {
            i.fireRateSwitchSound = SoundSynth.Click();
            i.isTouch = GameContent.StartOptions.Touch;
        });
        root.AddComponent<PlayerConfigStorage>(c =>
        {
            // Passed as functions, so ownership, bot state and team are read at each call and not
            // frozen at build time.
            c.IsMine = () => view.IsMine;
            c.IsBot = () => input.isAI;
            c.LocalTeamId = () => LocalPlayerProperties.Int("teamID");
            // Buffered: a player who joins later learns this character's side and looks too.
            c.AnnounceSetPlayer = (team, vest, camo) => view.RPC(nameof(PlayerConfigStorage.RPC_SetPlayer), RpcTarget.OthersBuffered, team, vest, camo);
            // PlayerVisualConfig is added further down, by Dress, so it is looked up at call time;
            // without it the call does nothing. The arguments change places here: vest comes first
            // on the way in, camo first in setCamoVest.
            c.ShowAppearance = (vest, camo) => root.GetComponent<PlayerVisualConfig>()?.setCamoVest(camo, vest);
        });
        root.AddComponent<HitFeedback>();
        // Built ahead of AttackHandler, which takes the canvas and both bars.
        var (floatingCanvas, healthBar, armorBar) = FloatingBar.Build(root.Transform);
        // A SpatialBlend of 1 makes the voice fully positional, so hurt and death sounds come from
        // where the soldier stands.
        var voice = root.AddComponent<AudioSource>(a => { a.PlayOnAwake = false; a.SpatialBlend = 1f; });
        root.AddComponent<AttackHandler>(a =>
        {
            a.hullTrigger = hullTrigger;
            a.floatingCanvas = floatingCanvas;
            a.healthBar = healthBar;
            a.armorBar = armorBar;
            a.audioSource = voice;
            a.hurtSounds = [SoundSynth.Impact(Surface.Flesh, 0), SoundSynth.Impact(Surface.Flesh, 1), SoundSynth.Impact(Surface.Flesh, 2)];
            a.deathSounds = [SoundSynth.Scream(0), SoundSynth.Scream(1)];
            // The index into this array is the kind of wound, so the order of the effects must
            // stay as it is. Its entries are nullable.
            a.Bloods = SoldierBlood.Effects();
        });
        root.AddComponent<PlayerMovement>(m =>
        {
            m.animatorObj = body.Transform;
            m.gimbalPivot = pivot;
            m.cameraHolder = cameraHolder;
            m.fpsCam = fpsCam;
            m.fpsCamAiming = fpsCamAiming;
            m.fpsCamSprint = fpsCamSprint;
            // The first-person holder begins at the standing eye point, not at the aiming or
            // sprinting one.
            m.fpsHolder = fpsCam;
            m.IKPivot = ikPivot;
            m.LHandIK = leftHandIK;
            m.RHandIK = rightHandIK;
            m.aimTarget = aimTarget;
            m.crosshair = crosshair;
            m.pl_crosshair = screenCrosshair.Transform;
            m.grenadeSpawnPoint = grenadeSpawn;
            m.camDefTPSLocalPos = CameraAnchor;
            m.camDefFpsLocalPos = CameraAnchor;
            m.camAimingOffset = CameraAimingOffset;
            m.lm = Layers.GetMask("Default", "Player", "Water");
            // Only the local player's light shines: a crowd of bots' lights would crowd out the level's.
            m.multiplayerTurnOffObj = [weaponLight];
        });
        // Both holders are found by name below the right hand, so Skeleton must have run and the
        // names must match those in Arm. The "!" only quiets the compiler: a renamed node would
        // leave a null holder here without an error at this point.
        root.AddComponent<WeaponManager>(w =>
        {
            w.RiflesHolder = root.Transform.FindDeep("RiflesHolder")!;
            w.PistolHolder = root.Transform.FindDeep("PistolHolder")!;
        });
        root.AddComponent<LutPickup>();
        Dress(root, uniform);
        root.AddComponent<CameraSFXProcessor>(c => c.cameraAnchor = cameraHolder);
        root.AddComponent<AIProcessor>(a => { a.drivesLocalHuman = GameContent.StartOptions.Autoplay; a.playsWithHands = GameContent.StartOptions.Human; });
        root.AddComponent<PerksProcessor>();
        root.AddComponent<NPCStack>(n => n.aimDownShift = AimDownShift);
        root.AddComponent<BlobShadow>(s => s.Size = 0.9f);

        // The animator sits on Body, the parent of the bones, so it poses the figure while the
        // root keeps the capsule and the cameras.
        body.AddComponent<Animator>(a => a.Controller = SoldierAnimation.Controller);
        body.AddComponent<PlayerAnimIK>();
        var hud = HudCanvas.Build(root.Transform);
        hud.showsBriefing = GameContent.StartOptions.ShowsBriefing;
        // PlayerMovement was added before the HUD existed, so it is fetched again to receive it.
        // The "!" relies on that earlier AddComponent.
        root.GetComponent<PlayerMovement>()!.hudCanvas = hud.GameObject;
        return root;
    }

    /// <summary>A spot light that <see cref="LighterEnable"/> switches on in night levels (range and strength are its).</summary>
    static SceneObject WeaponLight(Transform pivot)
    {
        var holder = Node("WeaponLight", pivot, WeaponLightAt).GameObject;
        holder.AddComponent<Light>(l =>
        {
            l.Type = LightType.Spot;
            l.SpotAngle = WeaponLightAngle;
            l.Color = WeaponLightColor;
            // No bounce: the lamp adds its direct beam and no indirect light.
            l.BounceIntensity = 0f;
            l.Enabled = false;
        });
        holder.AddComponent<LighterEnable>();
        return holder;
    }

    /// <summary>
    /// The soldier's figure alone, as the menus show it: the same skeleton, skin and uniform as the
    /// soldier, animated by the soldier's controller, dressed by faction; none of the fighting parts.
    /// </summary>
    public static SceneObject Figure(string name, SoldierSkin skin)
    {
        var root = new SceneObject(name);
        var look = new Looks(skin);
        var body = new SceneObject("Body", root.Transform);
        // Skeleton is shared with Build, so a figure also has the weapon holders and the disabled
        // kick trigger, and its primitives are on the Player layer although this root gets no
        // layer or tag.
        Skeleton(body.Transform, look);
        var uniform = new UniformMesh(look.UniformParts.ToArray());
        body.AddComponent<Animator>(a => a.Controller = SoldierAnimation.Controller);
        Dress(root, uniform);
        root.AddComponent<BlobShadow>(s => s.Size = 0.9f);
        return root;
    }

    /// <summary>The faction's uniform on the parts that wear it.</summary>
    static void Dress(SceneObject root, UniformMesh uniform) =>
        root.AddComponent<PlayerVisualConfig>(v =>
        {
            v.body = [uniform];
            // The materials are made anew for each soldier. bodyMat is Freedom, faction 1, and
            // bodyMatRu is Alliance, faction 0; exchanging them would exchange the sides'
            // uniforms.
            v.bodyMat = [new Material(SoldierSkins.FreedomUniform) { Name = "Freedom" }];
            v.bodyMatRu = [new Material(SoldierSkins.AllianceUniform) { Name = "Alliance" }];
        });

    /// <summary>The bones, named as the animator knows them, each with the primitives that make its flesh.</summary>
    static void Skeleton(Transform body, Looks look)
    {
        // Here nameof ties the node names to HumanBone, while Arm and Leg put theirs together from
        // strings, which have to be kept in step with the animator by hand.
        var hips = Node(nameof(HumanBone.Hips), body, new Vector3(0, HipHeight, 0));
        // Cloth around Part enters the renderer in the uniform list. Parts made without it, such
        // as the belt and the vest, stay out of the UniformMesh and keep the skin's own colours.
        look.Cloth(Part("Pelvis", hips, PrimitiveShape.Box, new Vector3(0, -0.02f, 0), new Vector3(PelvisWidth, 0.18f, TorsoDepth), look.Uniform));
        // The belt is 0.02 m larger than the pelvis in width and depth, so it stands out by 0.01 m
        // on each side and their faces do not coincide and flicker.
        Part("Belt", hips, PrimitiveShape.Box, new Vector3(0, 0.06f, 0), new Vector3(PelvisWidth + 0.02f, 0.05f, TorsoDepth + 0.02f), look.Gear);

        var spine = Node(nameof(HumanBone.Spine), hips, SpineAtHips);
        look.Cloth(Part("Belly", spine, PrimitiveShape.Box, new Vector3(0, 0.1f, 0), new Vector3(PelvisWidth - 0.02f, 0.2f, TorsoDepth - 0.02f), look.Uniform));
        var chest = Node(nameof(HumanBone.Chest), spine, ChestAtSpine);
        look.Cloth(Part("Torso", chest, PrimitiveShape.Box, new Vector3(0, 0.13f, 0), new Vector3(0.38f, 0.28f, TorsoDepth + 0.02f), look.Uniform));
        // The vest runs from -0.13 to 0.15 m in depth and the torso from -0.115 to 0.115 m, so the
        // vest covers the uniform in front and behind.
        Part("Vest", chest, PrimitiveShape.Box, new Vector3(0, 0.1f, 0.01f), new Vector3(0.36f, 0.3f, TorsoDepth + 0.07f), look.Vest);
        Part("Pouches", chest, PrimitiveShape.Box, new Vector3(0, 0.0f, 0.15f), new Vector3(0.26f, 0.09f, 0.05f), look.Gear);
        // The backpack's front face is at -0.19 + 0.08 = -0.11 m, slightly inside the vest's back
        // at -0.13 m, which leaves no gap between them.
        if (look.Skin.Backpack) Part("Backpack", chest, PrimitiveShape.Box, new Vector3(0, 0.1f, -0.19f), new Vector3(0.3f, 0.36f, 0.16f), look.Gear);
        if (look.Skin.Radio)
        {
            Part("Radio", chest, PrimitiveShape.Box, new Vector3(-0.12f, 0.2f, -0.15f), new Vector3(0.08f, 0.14f, 0.06f), new Material(Metal));
            Part("Antenna", chest, PrimitiveShape.Cylinder, new Vector3(-0.13f, 0.45f, -0.16f), new Vector3(0.012f, 0.18f, 0.012f), new Material(Metal));
        }

        var neck = Node(nameof(HumanBone.Neck), chest, NeckAtChest);
        Part("NeckFlesh", neck, PrimitiveShape.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(0.1f, 0.05f, 0.1f), look.Flesh);
        var head = Node(nameof(HumanBone.Head), neck, HeadAtNeck);
        Part("Face", head, PrimitiveShape.Sphere, new Vector3(0, 0.04f, 0.01f), new Vector3(HeadSize * 0.9f, HeadSize, HeadSize), look.Flesh);
        Part("Nose", head, PrimitiveShape.Box, new Vector3(0, 0.03f, 0.11f), new Vector3(0.03f, 0.05f, 0.03f), look.Flesh);
        Headgear(head, look);
        if (look.Skin.Beard) Part("Beard", head, PrimitiveShape.Box, new Vector3(0, -0.04f, 0.07f), new Vector3(0.17f, 0.08f, 0.09f), new Material(new Color(0.2f, 0.14f, 0.09f)));
        if (look.Skin.Goggles) Part("Goggles", head, PrimitiveShape.Box, new Vector3(0, 0.07f, 0.1f), new Vector3(0.19f, 0.05f, 0.04f), new Material(LensGlass) { Smoothness = 0.9f });

        // Arms hang from the chest and legs from the hips, so bending the spine carries the arms
        // along and leaves the legs in place.
        Arm(chest, look, left: true);
        Arm(chest, look, left: false);
        Leg(hips, look, left: true);
        Leg(hips, look, left: false);
    }

    /// <summary>
    /// Adds the parts for the skin's headgear. Inside this class the plain name Headgear means this
    /// method, so the cases reach the enum through its namespace. There is no default case: a new
    /// enum value adds nothing to the head until it gets a case here.
    /// </summary>
    static void Headgear(Transform head, Looks look)
    {
        var m = look.HeadgearMaterial;
        switch (look.Skin.Headgear)
        {
            case Soldier.Headgear.Helmet:
                Part("Helmet", head, PrimitiveShape.Sphere, new Vector3(0, 0.1f, -0.005f), new Vector3(0.26f, 0.19f, 0.28f), m);
                Part("HelmetRim", head, PrimitiveShape.Cylinder, new Vector3(0, 0.07f, 0), new Vector3(0.28f, 0.012f, 0.3f), m);
                break;
            case Soldier.Headgear.Beret:
                var beret = Part("Beret", head, PrimitiveShape.Cylinder, new Vector3(0.02f, 0.14f, 0), new Vector3(0.25f, 0.03f, 0.25f), m);
                // Turning by -12 degrees about Z lowers the +X edge, so the beret slopes down to
                // the soldier's right.
                beret.Transform.LocalRotation = MathX.Euler(0, 0, -12);
                break;
            case Soldier.Headgear.Cap:
                Part("Cap", head, PrimitiveShape.Cylinder, new Vector3(0, 0.12f, 0), new Vector3(0.23f, 0.045f, 0.24f), m);
                Part("Visor", head, PrimitiveShape.Box, new Vector3(0, 0.1f, 0.14f), new Vector3(0.18f, 0.015f, 0.1f), m);
                break;
            case Soldier.Headgear.Balaclava:
                // Slightly larger than the face in each direction, so the cloth covers the skin.
                // The slit below is a skin-coloured box whose front, at 0.1 + 0.015 = 0.115 m,
                // lies just ahead of the cloth at about 0.112 m; moved back, it would vanish
                // inside.
                Part("Balaclava", head, PrimitiveShape.Sphere, new Vector3(0, 0.05f, 0), new Vector3(HeadSize * 0.95f, HeadSize * 1.05f, HeadSize * 1.02f), m);
                Part("EyeSlit", head, PrimitiveShape.Box, new Vector3(0, 0.06f, 0.1f), new Vector3(0.13f, 0.035f, 0.03f), look.Flesh);
                break;
            case Soldier.Headgear.Bandana:
                Part("Bandana", head, PrimitiveShape.Sphere, new Vector3(0, 0.1f, -0.01f), new Vector3(0.23f, 0.13f, 0.24f), m);
                Part("BandanaKnot", head, PrimitiveShape.Box, new Vector3(0, 0.09f, -0.12f), new Vector3(0.05f, 0.05f, 0.06f), m);
                break;
            case Soldier.Headgear.Bare:
                // Hair has a fixed colour, so the skin's HeadgearColor has no effect on a bare
                // head.
                Part("Hair", head, PrimitiveShape.Sphere, new Vector3(0, 0.09f, -0.015f), new Vector3(0.22f, 0.13f, 0.22f), new Material(new Color(0.12f, 0.09f, 0.06f)));
                break;
        }
    }

    /// <summary>
    /// Builds one arm as a chain of upper arm, lower arm and hand, each joint placed at the end of
    /// the segment above it. Both sides share the code: side mirrors the X offset, giving -0.21 m
    /// for the left shoulder and 0.21 m for the right.
    /// </summary>
    static void Arm(Transform chest, Looks look, bool left)
    {
        var side = left ? -1f : 1f;
        // The prefix completes the bone names, as in LeftUpperArm, so its spelling matters to the
        // animator.
        var prefix = left ? "Left" : "Right";
        var upper = Node(prefix + "UpperArm", chest, new Vector3(side * ShoulderWidth, ShoulderHeight, 0));
        look.Cloth(Limb(prefix + "Sleeve", upper, UpperArmLength, ArmThickness, look.Uniform));
        Part(prefix + "Shoulder", upper, PrimitiveShape.Sphere, Vector3.Zero, Vector3.One * (ArmThickness + 0.03f), look.Vest);
        var lower = Node(prefix + "LowerArm", upper, new Vector3(0, -UpperArmLength, 0));
        look.Cloth(Limb(prefix + "Forearm", lower, LowerArmLength, ForearmThickness, look.Uniform));
        var hand = Node(prefix + "Hand", lower, new Vector3(0, -LowerArmLength, 0));
        Part(prefix + "Glove", hand, PrimitiveShape.Box, new Vector3(0, -0.05f, 0.01f), new Vector3(0.07f, 0.1f, 0.09f), look.Gloves);
        // Only the right hand carries weapon holders, so nothing meant for both arms may follow
        // this line.
        if (left) return;
        // A gun's barrel (+Z) runs along the fingers (down the hand), its top toward the back of the hand.
        Node("RiflesHolder", hand, new Vector3(0, -0.06f, 0.03f)).LocalRotation = GripRotation;
        Node("PistolHolder", hand, new Vector3(0, -0.06f, 0.03f)).LocalRotation = GripRotation;
    }

    /// <summary>
    /// Mirrors the leg by side as Arm does. The joints use the full segment lengths even where the
    /// visible part is shorter.
    /// </summary>
    static void Leg(Transform hips, Looks look, bool left)
    {
        var side = left ? -1f : 1f;
        var prefix = left ? "Left" : "Right";
        var upper = Node(prefix + "UpperLeg", hips, new Vector3(side * HipWidth, -0.06f, 0));
        look.Cloth(Limb(prefix + "Thigh", upper, UpperLegLength, ThighThickness, look.Uniform));
        var lower = Node(prefix + "LowerLeg", upper, new Vector3(0, -UpperLegLength, 0));
        // The shin's flesh stops at 0.7 of the length, 0.308 m below the knee, because the boot
        // shaft, centred 0.361 m below it, takes over from there.
        look.Cloth(Limb(prefix + "Shin", lower, LowerLegLength * 0.7f, ShinThickness, look.Uniform));
        Part(prefix + "Knee", lower, PrimitiveShape.Box, new Vector3(0, -0.02f, 0.06f), new Vector3(0.12f, 0.1f, 0.05f), look.Gear);
        Part(prefix + "BootShaft", lower, PrimitiveShape.Cylinder, new Vector3(0, -LowerLegLength * 0.82f, 0), new Vector3(0.13f, 0.09f, 0.14f), look.Boots);
        var foot = Node(prefix + "Foot", lower, new Vector3(0, -LowerLegLength, 0));
        Part(prefix + "Boot", foot, PrimitiveShape.Box, new Vector3(0, -0.04f, 0.05f), new Vector3(0.12f, 0.09f, 0.27f), look.Boots);
        // Only the right foot gets the kick trigger, so parts for both legs belong above this
        // line.
        if (left) return;
        var kick = new SceneObject(KickWindow.TriggerName, foot) { Layer = Layers.IgnoreRaycast };
        kick.Transform.LocalPosition = new Vector3(0, -0.03f, 0.08f);
        // The sphere reaches 0.08 + 0.16 = 0.24 m ahead of the ankle and the boot's toe 0.185 m,
        // so a kick touches slightly before the boot does.
        var trigger = kick.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = 0.16f; });
        // Off at the start, so walking into something does not count as a kick.
        trigger.Enabled = false;
        kick.AddComponent<ZKickHandler>();
    }

    /// <summary>
    /// A capsule that hangs from its joint: its centre lies half the length down. The Y scale is
    /// also half the length because the capsule primitive is two units tall, so a length of 0.29
    /// gives a scale of 0.145 and spans joint to joint.
    /// </summary>
    static SceneObject Limb(string name, Transform joint, float length, float thickness, Material material) =>
        Part(name, joint, PrimitiveShape.Capsule, new Vector3(0, -length / 2, 0), new Vector3(thickness, length / 2, thickness), material);

    /// <summary>
    /// An empty, unscaled joint or anchor. Flesh goes on it as separate parts, so a bone's children
    /// are not stretched by the size of its flesh.
    /// </summary>
    static Transform Node(string name, Transform parent, Vector3 localPosition) =>
        SceneObject.Create(name, parent, localPosition).Transform;

    static SceneObject Part(string name, Transform parent, PrimitiveShape shape, Vector3 localPosition, Vector3 scale, Material material)
    {
        var part = SceneObject.Create(name, parent, localPosition);
        part.Layer = Layers.Player;
        // The scale is the part's size, so nothing should be parented to a part: it would inherit
        // the stretch.
        part.Transform.LocalScale = scale;
        part.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = material; });
        return part;
    }

    /// <summary>The materials of one soldier and the parts that wear the uniform.</summary>
    sealed class Looks(SoldierSkin skin)
    {
        public SoldierSkin Skin { get; } = skin;
        /// <summary>
        /// Clothed parts start in the Freedom colour whatever the faction; the side's own material
        /// comes through PlayerVisualConfig.
        /// </summary>
        public Material Uniform { get; } = new(SoldierSkins.FreedomUniform);
        public Material Flesh { get; } = new(skin.SkinTone) { Smoothness = 0.2f };
        public Material Vest { get; } = new(skin.VestColor);
        /// <summary>
        /// Gear is the vest's colour at three quarters brightness: a vest of (0.25, 0.28, 0.20)
        /// gives (0.1875, 0.21, 0.15). WithAlpha keeps the result opaque whatever the
        /// multiplication does to alpha.
        /// </summary>
        public Material Gear { get; } = new((skin.VestColor * 0.75f).WithAlpha(1f));
        public Material Gloves { get; } = new(skin.GlovesColor);
        public Material Boots { get; } = new(skin.BootsColor);
        public Material HeadgearMaterial { get; } = new(skin.HeadgearColor);
        public List<MeshRenderer> UniformParts { get; } = new();

        /// <summary>
        /// Expects a part that already has a MeshRenderer, as those from Part and Limb do.
        /// </summary>
        public void Cloth(SceneObject part) => UniformParts.Add(part.GetComponent<MeshRenderer>()!);
    }
}
