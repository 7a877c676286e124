/*
 * Turns a ZombieLook into a finished zombie object tree and returns its root. Create starts with
 * the root and body objects, then runs the torso step, two arm steps and two leg steps, which pass
 * their results along in one shared Build record. The torso step has to come first, because the
 * arms hang from the chest and the legs from the hips, and both are looked up in that record.
 * Afterwards Create adds the animation, navigation and sound components and copies the collected
 * parts, skins and severed pieces into the ZombieManager. Part, PhysPiece, Skin and Full, with
 * their limb variants, sit on top of Piece and the engine's components and do the repeated wiring.
 */
using System.Numerics;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Bots;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Monsters;

/// <summary>
/// Builds a zombie from primitives. The root holds the manager and the behaviour; under it the animated
/// body stands on the ground with its pivot between the feet, and carries sixteen named parts, each a
/// kinematic rigid body with a collider, joined to its parent so that it falls as a ragdoll. Every part
/// wears a coarse full-skin piece (drawn while the zombie is intact) and hidden part skins (drawn once it
/// is hit, and hidden one by one as it loses pieces). Severable limbs have hidden physical duplicates.
/// </summary>
public static class ZombieBodyBuilder
{
    // Lengths of the limbs and torso, metres.
    const float UpperArm = 0.28f;
    /// <summary>
    /// Shared by the forearm's collider and skins, the hand's position and the severed duplicates,
    /// so a change here moves them together.
    /// </summary>
    const float Forearm = 0.2622f;
    /// <summary>
    /// In the built pose the sole lies 0.064 + 0.45 + 0.43 + 0.035 = 0.979 m below the hips'
    /// centre: hip drop, thigh, shin and half the foot's thickness. The look's HipHeight is set
    /// separately, so changing Thigh or Shin lifts the feet off the ground or sinks them unless
    /// HipHeight changes too.
    /// </summary>
    const float Thigh = 0.45f;
    const float Shin = 0.43f;
    /// <summary>
    /// The three torso heights are stacked by half-sums of neighbours, so the boxes keep touching
    /// when one of them changes.
    /// </summary>
    const float LowTorsoHeight = 0.2f;
    const float UpTorsoHeight = 0.34f;
    const float HipsHeight = 0.16f;
    const float HandSize = 0.09f;
    const float FootLength = 0.24f;
    /// <summary>Radius of the volume around a hand that lands a blow.</summary>
    const float HandReach = 0.16f;

    // Masses, kilograms.
    const float TorsoMass = 10f, HeadMass = 4f, UpperArmMass = 2.5f, ForearmMass = 1.5f, SmallMass = 0.5f, ThighMass = 6f, ShinMass = 4f;

    static readonly Color Flesh = new(0.5f, 0.08f, 0.07f);
    static readonly Color Bone = new(0.85f, 0.82f, 0.72f);
    static readonly Color Guts = new(0.62f, 0.28f, 0.3f);
    static readonly Color DeadStain = new(0.22f, 0.03f, 0.02f);
    static readonly Color FireCore = new(1f, 0.75f, 0.2f);
    static readonly Color FireOuter = new(1f, 0.35f, 0.05f);
    /// <summary>
    /// The row of organs is centred by the fixed offset (i - 2) in BuildTorsoAndHead, so another
    /// count here would shift it to one side.
    /// </summary>
    const int OrganPieces = 5;
    const float VoiceRange = 40f;

    // Limbs extend along their local X; the left leg along its local -X (see the animations).
    static readonly Quaternion DownLimb = MathX.FromToRotation(MathX.Right, MathX.Down);
    /// <summary>
    /// Points local +X up, which leaves local -X pointing down; the left leg, built along -X,
    /// therefore still hangs below the hip.
    /// </summary>
    static readonly Quaternion UpLimb = MathX.FromToRotation(MathX.Right, MathX.Up);
    /// <summary>Turns a unit capsule (height along Y) to lie along X.</summary>
    static readonly Quaternion AlongX = MathX.Euler(0f, 0f, 90f);

    /// <summary>
    /// Working record for one zombie. The build steps fill it and Create reads it out at the end,
    /// so nothing carries over from one zombie to the next.
    /// </summary>
    sealed class Build
    {
        public required ZombieLook Look;
        /// <summary>
        /// Indexed by the numeric value of BodyPart. A slot left empty makes Create fail when it
        /// collects the rigid bodies, so a new BodyPart value within PartCount needs a matching
        /// Part call.
        /// </summary>
        public readonly SceneObject?[] Parts = new SceneObject?[Body.PartCount];
        /// <summary>
        /// Indexed by skin number, not by order of creation. A number that no build step fills
        /// stays null and reaches the manager as null.
        /// </summary>
        public readonly Transform?[] Skins = new Transform?[ZombieManager.SkinIndex.Count];
        public readonly List<MeshRenderer> FullSkin = new();
        public readonly List<Transform> Liver = new();
        public Transform? Hair, Flame;
        public Transform? LeftElbowPhys, LeftPalmPhys, RightElbowPhys, RightPalmPhys, LeftDownLegPhys, RightDownLegPhys;

        /// <summary>
        /// Valid once Part has stored the object: the null check is suppressed, so asking too early
        /// yields null and fails at the caller.
        /// </summary>
        public SceneObject this[BodyPart part] => Parts[(int)part]!;
    }

    /// <summary>
    /// Builds the geometry before adding the components that refer to it, since the chest, head and
    /// hips are fetched from the Build record while those components are set up.
    /// </summary>
    public static SceneObject Create(ZombieLook look)
    {
        var b = new Build { Look = look };
        var root = new SceneObject(look.TemplateName);
        // The network identity comes first: the manager sends its first RPC when it wakes.
        root.AddComponent<NetView>();
        // A child of the root rather than of the body, so it does not turn or move along when root
        // motion or the agent moves the body.
        var navCompass = SceneObject.Create("NavCompass", root.Transform, Vector3.Zero);
        var body = SceneObject.Create("Body", root.Transform, Vector3.Zero);
        var forwardSensor = SceneObject.Create("ForwardSensor", body.Transform, new Vector3(0f, 1.2f, 0.3f));

        // Must run before the limbs: BuildArm reads the chest and BuildLeg the hips from the
        // record, and Part looks for the parent's rigid body to attach the joint.
        BuildTorsoAndHead(b, body.Transform);
        BuildArm(b, true);
        BuildArm(b, false);
        BuildLeg(b, true);
        BuildLeg(b, false);

        // Root motion is applied to the body object, not to the root, and the navigation agent
        // sits on that same object.
        var animator = body.AddComponent<Animator>(a => { a.Controller = ZombieAnimations.Controller; a.ApplyRootMotion = true; });
        body.AddComponent<NavMeshAgent>(a => { a.Radius = 0.35f; a.Height = 1.8f; });
        // Registered at the chest already: bots aim at that point itself.
        b[BodyPart.upTorso].AddComponent<NPCStack>(n => n.aimDownShift = -AIProcessor.AimHeight * Vector3.UnitY);
        b[BodyPart.upTorso].AddComponent<ZVisibilityDetect>();
        // Placed on the head, the same transform the manager receives as headForSound, so the
        // voice comes from where the head is.
        b[BodyPart.head].AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.SpatialBlend = 1f; s.MaxDistance = VoiceRange; });
        // The shadow has its own object: death hides it.
        var shadow = SceneObject.Create("Shadow", body.Transform, Vector3.Zero).AddComponent<BlobShadow>(s => s.Size = 0.9f + look.Belly);
        body.AddComponent<RagdollControl_Lite>(r => r.ragdollRendererHips = b[BodyPart.hips].Transform);
        body.AddComponent<DeathLoot>();

        // Follows the head's movement and lies 0.45 of the head size in front of its centre, just
        // short of the surface. It becomes the forwardSource of the behaviour below.
        var eye = SceneObject.Create("Eye", b[BodyPart.head].Transform, new Vector3(0f, 0.03f, look.HeadSize * 0.45f));
        var manager = root.AddComponent<ZombieManager>();
        // Keeps the order of the Parts array, so position n in this list is the body whose
        // BodyPart value is n.
        manager.bodies = b.Parts.Select(p => p!.GetComponent<Rigidbody>()!).ToList();
        manager.animator = animator;
        manager.animVariants = ZombieAnimations.Variants;
        manager.fs_shadow = shadow;
        manager.headForSound = b[BodyPart.head].Transform;
        manager.forwardSensor = forwardSensor.Transform;
        manager.ammoLut = Templates.Find(Levels.SupplyTemplates.AmmoLut);
        manager.flame = b.Flame;
        manager.fullSkin = b.FullSkin;
        // Copied with its gaps, so the positions still agree with the skin numbers used when the
        // pieces were made.
        manager.bodySkins = b.Skins.ToList();
        manager.bloods = BloodTemplates.Zombie;
        manager.liver = b.Liver;
        ZombieVoices.Give(manager);
        manager.hair_Skin = b.Hair;
        manager.LeftElbow_Phys = b.LeftElbowPhys;
        manager.LeftPalm_Phys = b.LeftPalmPhys;
        manager.RightElbow_Phys = b.RightElbowPhys;
        manager.RightPalm_Phys = b.RightPalmPhys;
        manager.LeftDownLeg_Phys = b.LeftDownLegPhys;
        manager.RightDownLeg_Phys = b.RightDownLegPhys;
        root.AddComponent<ZombiePlayMakerAction>(z =>
        {
            z.forwardSource = eye.Transform;
            z.ragdoll_root = body.Transform;
            z.navCompass = navCompass.Transform;
        });
        return root;
    }

    static void BuildTorsoAndHead(Build b, Transform body)
    {
        var look = b.Look;
        var w = look.TorsoWidth;
        var d = look.TorsoDepth;

        // The body object is given no rigid body, so Part finds nothing above the hips to join to.
        // That makes the hips the free root from which the rest of the ragdoll hangs.
        var hips = Part(b, BodyPart.hips, "Hips", body, new Vector3(0f, look.HipHeight, 0f), Quaternion.Identity, TorsoMass,
            p => p.AddComponent<BoxCollider>(c => c.Size = new Vector3(w * 0.95f, HipsHeight, d + look.Belly * 0.5f)));
        // The slot is given as a plain number here. Skin overwrites without warning, so no other
        // piece may use 14.
        Skin(b, 14, "HipsSkin", hips, PrimitiveShape.Box, Vector3.Zero, new Vector3(w * 0.95f, HipsHeight, d + look.Belly * 0.5f), look.Dress ? look.Shirt : look.Trousers);
        Full(b, "HipsFull", hips, PrimitiveShape.Box, Vector3.Zero, new Vector3(w * 0.95f, HipsHeight, d + look.Belly * 0.5f), look.Dress ? look.Shirt : look.Trousers);

        // The belly grows forward only: the extra depth is matched by moving the centre half as
        // far. With a depth of 0.2 and a belly of 0.1 the box is 0.3 deep and centred at 0.05, so
        // it runs from -0.1, level with the chest's back, to 0.2 in front.
        var bellySize = new Vector3(w * 0.92f, LowTorsoHeight, d + look.Belly);
        // Half of both heights, (0.16 + 0.2) / 2 = 0.18, puts the belly's underside at 0.08 above
        // the hips' centre, exactly at the top of the hips.
        var belly = Part(b, BodyPart.lowTorso, "LowTorso", hips.Transform, new Vector3(0f, (HipsHeight + LowTorsoHeight) * 0.5f, 0f), Quaternion.Identity, TorsoMass,
            p => p.AddComponent<BoxCollider>(c => { c.Size = bellySize; c.Center = new Vector3(0f, 0f, look.Belly * 0.5f); }));
        Skin(b, ZombieManager.SkinIndex.IntactBelly, "BellySkin", belly, PrimitiveShape.Box, new Vector3(0f, 0f, look.Belly * 0.5f), bellySize, look.Shirt);
        // The opened belly sits just inside the intact one and shows once that is hidden.
        Skin(b, ZombieManager.SkinIndex.OpenBelly, "OpenBellySkin", belly, PrimitiveShape.Box, new Vector3(0f, 0f, look.Belly * 0.5f), bellySize * 0.94f, Flesh);
        for (var i = 0; i < OrganPieces; i++)
        {
            // Spreads the pieces from -0.12 to 0.12 across the belly and lowers the odd ones by
            // 0.04. The depth puts their centres slightly behind the belly's front face, which
            // lies at d * 0.5 plus the belly.
            var at = new Vector3((i - 2) * 0.06f, -0.04f * (i % 2), d * 0.45f + look.Belly);
            var organ = SceneObject.Create("Organ" + i, belly.Transform, at);
            organ.Transform.LocalScale = new Vector3(0.09f, 0.07f, 0.08f);
            organ.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Sphere; r.Material = new Material(Guts); });
            // The first three hang out of the wound; the rest spill onto the ground.
            if (i >= 3)
            {
                organ.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
                // Not kinematic, unlike the body parts, so these pieces drop as soon as they are
                // activated.
                organ.AddComponent<Rigidbody>(r => r.Mass = SmallMass);
            }
            organ.SetActive(false);
            // The list keeps the order of creation: entries 0 to 2 have no physics, entries 3 and
            // 4 do.
            b.Liver.Add(organ.Transform);
        }

        var chestSize = new Vector3(w, UpTorsoHeight, d);
        var chest = Part(b, BodyPart.upTorso, "UpTorso", belly.Transform, new Vector3(0f, (LowTorsoHeight + UpTorsoHeight) * 0.5f, 0f), Quaternion.Identity, TorsoMass,
            p => p.AddComponent<BoxCollider>(c => c.Size = chestSize));
        Skin(b, ZombieManager.SkinIndex.UpperBody, "ChestSkin", chest, PrimitiveShape.Box, Vector3.Zero, chestSize, look.Shirt);
        // Spans 0.128 to 0.178 above the chest's centre, so it rises 8 mm over the chest's top at
        // 0.17, and its extra depth keeps it visible at front and back. Slot 18 is a plain number
        // and must stay unique.
        Skin(b, 18, "CollarSkin", chest, PrimitiveShape.Box, new Vector3(0f, UpTorsoHeight * 0.45f, 0f), new Vector3(w * 0.55f, 0.05f, d * 1.05f), look.Shirt * 0.8f);
        // A plate 0.01 thick whose centre is 0.004 in front of the chest, so it sticks out by 9 mm
        // and its faces do not coincide with the shirt's and flicker.
        Skin(b, ZombieManager.SkinIndex.Dead, "DeadStainSkin", chest, PrimitiveShape.Box, new Vector3(0f, -0.02f, d * 0.5f + 0.004f), new Vector3(w * 0.5f, UpTorsoHeight * 0.55f, 0.01f), DeadStain);
        // The whole torso is one coarse piece while the zombie is intact.
        Full(b, "TorsoFull", chest, PrimitiveShape.Box, new Vector3(0f, -LowTorsoHeight * 0.5f, look.Belly * 0.25f),
            new Vector3(w, UpTorsoHeight + LowTorsoHeight, d + look.Belly * 0.5f), look.Shirt);
        b.Flame = BuildFlame(chest.Transform);

        var h = look.HeadSize;
        // The centre is 0.62 of the head size above the chest while the radius is 0.5, which
        // leaves a gap of 0.12 for the neck: 0.03 m for a head of 0.25.
        var head = Part(b, BodyPart.head, "Head", chest.Transform, new Vector3(0f, UpTorsoHeight * 0.5f + h * 0.62f, 0.02f), Quaternion.Identity, HeadMass,
            p => p.AddComponent<SphereCollider>(c => c.Radius = h * 0.5f));
        // Kept in a variable because the eyes and jaw become its children and are placed in its
        // scaled space. Dividing x by h there cancels the head size: 0.045 / h times the width
        // 0.85h is about 0.038 m to either side.
        var headSkin = Skin(b, ZombieManager.SkinIndex.Head, "HeadSkin", head, PrimitiveShape.Sphere, Vector3.Zero, new Vector3(h * 0.85f, h, h * 0.95f), look.Skin);
        // Attached to the chest, not the head, so it stays with the torso when the head comes off.
        Skin(b, ZombieManager.SkinIndex.NeckStump, "NeckStumpSkin", chest, PrimitiveShape.Cylinder, new Vector3(0f, UpTorsoHeight * 0.5f + 0.03f, 0.02f), new Vector3(0.1f, 0.03f, 0.1f), Flesh);
        // Dark hollow eyes and a slack jaw on the head skin.
        foreach (var x in new[] { -0.045f, 0.045f })
            Piece("EyeSocket", headSkin.Transform, PrimitiveShape.Sphere, new Vector3(x / h, 0.1f, 0.42f), new Vector3(0.2f, 0.14f, 0.1f), DeadStain);
        Piece("Jaw", headSkin.Transform, PrimitiveShape.Box, new Vector3(0f, -0.3f, 0.3f), new Vector3(0.5f, 0.14f, 0.3f), look.Skin * 0.8f);
        Full(b, "HeadFull", head, PrimitiveShape.Sphere, Vector3.Zero, new Vector3(h * 0.85f, h, h * 0.95f), look.Skin);
        b.Hair = BuildHair(look, head.Transform);
    }

    /// <summary>
    /// Returns one object that serves as hair or helmet; the two differ in scale, not in shape or
    /// colour source. It hangs from the head part rather than the head skin, so its own offset is
    /// in metres.
    /// </summary>
    static Transform BuildHair(ZombieLook look, Transform head)
    {
        var h = look.HeadSize;
        var hair = SceneObject.Create("Hair", head, new Vector3(0f, h * 0.28f, -h * 0.05f));
        if (look.Helmet)
        {
            hair.Transform.LocalScale = new Vector3(h * 1.05f, h * 0.5f, h * 1.15f);
            hair.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Sphere; r.Material = new Material(look.Hair); });
        }
        else
        {
            hair.Transform.LocalScale = new Vector3(h * 0.9f, h * 0.35f, h * 0.95f);
            hair.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Sphere; r.Material = new Material(look.Hair); });
        }
        // Applies to both shapes above. Position and size are multiplied by the dome's scale: over
        // hair the tail is 2.2 * 0.35h = 0.77h long, over a helmet 1.1h.
        if (look.LongHair)
            Piece("Ponytail", hair.Transform, PrimitiveShape.Box, new Vector3(0f, -1.3f, -0.45f), new Vector3(0.8f, 2.2f, 0.2f), look.Hair);
        return hair.Transform;
    }

    /// <summary>
    /// Builds a looping particle fire with six glowing tongues inside it and returns it switched
    /// off, ready for the manager to hold.
    /// </summary>
    static Transform BuildFlame(Transform chest)
    {
        var flame = SceneObject.Create("Flame", chest, new Vector3(0f, 0.1f, 0f));
        flame.AddComponent<ParticleSystem>(p =>
        {
            p.Loop = true;
            p.RateOverTime = 45f;
            p.StartLifetime = new MinMax(0.4f, 0.9f);
            p.StartSpeed = new MinMax(0.4f, 1.4f);
            p.StartSize = new MinMax(0.12f, 0.3f);
            p.StartColor = FireCore;
            p.StartColorAlternative = FireOuter;
            p.EndColor = new Color(0.2f, 0.15f, 0.12f, 0.4f);
            p.EndSizeFactor = 1.8f;
            // Negative gravity makes the particles rise.
            p.GravityModifier = -0.25f;
            p.Shape = ParticleShape.Sphere;
            p.Radius = 0.3f;
            // Particles already emitted stay where they were born, so a moving zombie trails its
            // fire behind it.
            p.SimulationSpace = ParticleSpace.World;
        });
        for (var i = 0; i < 6; i++)
        {
            var angle = i * 60f * MathX.Deg2Rad;
            // Six steps of 60 degrees on an ellipse of 0.16 by 0.12, with heights cycling through
            // 0, 0.1 and 0.2. Tongue 1, for example, lands at about (0.08, 0.1, 0.104).
            var tongue = SceneObject.Create("Tongue" + i, flame.Transform, new Vector3(MathF.Cos(angle) * 0.16f, 0.1f * (i % 3), MathF.Sin(angle) * 0.12f));
            tongue.Transform.LocalScale = new Vector3(0.14f, 0.32f + 0.06f * (i % 2), 0.14f);
            var colour = i % 2 == 0 ? FireCore : FireOuter;
            tongue.AddComponent<MeshRenderer>(r =>
            {
                r.Shape = PrimitiveShape.Sphere;
                r.Material = new Material(colour) { EmissionColor = colour * 2f };
                r.CastShadows = false;
            });
        }
        // Switched off at the parent, which hides the tongues and the particles together.
        flame.SetActive(false);
        return flame.Transform;
    }

    /// <summary>
    /// Both arms run along local +X and share the same measurements; the side changes just the
    /// shoulder's offset, the part and skin numbers, the names and the fields filled at the end.
    /// </summary>
    static void BuildArm(Build b, bool left)
    {
        var look = b.Look;
        var side = left ? -1f : 1f;
        var t = look.LimbThickness;
        var sleeve = look.BareForearms ? look.Skin : look.Shirt;
        var chest = b[BodyPart.upTorso].Transform;
        // The names sit one joint higher than one might expect: the shoulder part is the whole
        // upper arm, the arm part is the forearm, and the elbow part is a small ball at the joint
        // between them.
        BodyPart shoulderPart = left ? BodyPart.leftShoulder : BodyPart.rightShoulder, armPart = left ? BodyPart.leftArm : BodyPart.rightArm;
        BodyPart elbowPart = left ? BodyPart.leftElbow : BodyPart.rightElbow, palmPart = left ? BodyPart.leftPalm : BodyPart.rightPalm;
        var prefix = left ? "Left" : "Right";
        int S(int leftIndex, int rightIndex) => left ? leftIndex : rightIndex;

        var shoulder = Part(b, shoulderPart, prefix + "Shoulder", chest, new Vector3(side * look.ShoulderHalfWidth, UpTorsoHeight * 0.38f, 0f), DownLimb, UpperArmMass,
            p => Capsule(p, UpperArm, t));
        LimbSkin(b, S(ZombieManager.SkinIndex.LeftShoulder, ZombieManager.SkinIndex.RightShoulder), prefix + "ShoulderSkin", shoulder, UpperArm, t, look.Shirt);
        FullLimb(b, prefix + "UpperArmFull", shoulder, UpperArm, t, look.Shirt);

        // Starts at the far end of the upper arm. The identity rotation lets it inherit the
        // downward direction set at the shoulder.
        var arm = Part(b, armPart, prefix + "Arm", shoulder.Transform, new Vector3(UpperArm, 0f, 0f), Quaternion.Identity, ForearmMass,
            p => Capsule(p, Forearm, t * 0.85f));
        LimbSkin(b, S(ZombieManager.SkinIndex.LeftArm, ZombieManager.SkinIndex.RightArm), prefix + "ArmSkin", arm, Forearm, t * 0.85f, sleeve);
        // Longer than the forearm by one hand, 0.2622 + 0.09 = 0.3522, because the intact zombie
        // has no separate coarse piece for the hand.
        FullLimb(b, prefix + "ForearmFull", arm, Forearm + HandSize, t * 0.85f, sleeve);

        // Shares its origin with the forearm and is joined to it, but is a side branch: the palm
        // hangs from the arm, not from the elbow.
        var elbow = Part(b, elbowPart, prefix + "Elbow", arm.Transform, Vector3.Zero, Quaternion.Identity, SmallMass,
            p => p.AddComponent<SphereCollider>(c => c.Radius = t * 0.55f));
        Skin(b, S(ZombieManager.SkinIndex.LeftElbow, ZombieManager.SkinIndex.RightElbow), prefix + "ElbowSkin", elbow, PrimitiveShape.Sphere, Vector3.Zero, Vector3.One * t * 1.05f, look.Shirt);

        var palm = Part(b, palmPart, prefix + "Palm", arm.Transform, new Vector3(Forearm, 0f, 0f), Quaternion.Identity, SmallMass,
            p => p.AddComponent<BoxCollider>(c => { c.Size = new Vector3(HandSize, HandSize * 0.45f, HandSize * 0.9f); c.Center = new Vector3(HandSize * 0.5f, 0f, 0f); }));
        Skin(b, S(ZombieManager.SkinIndex.LeftPalm, ZombieManager.SkinIndex.RightPalm), prefix + "PalmSkin", palm, PrimitiveShape.Box, new Vector3(HandSize * 0.5f, 0f, 0f),
            new Vector3(HandSize, HandSize * 0.45f, HandSize * 0.9f), look.Skin);

        // The hand hurts soldiers it touches while the zombie attacks.
        var reach = SceneObject.Create(prefix + "HandTrigger", palm.Transform, new Vector3(HandSize * 0.5f, 0f, 0f));
        reach.Layer = Layers.IgnoreRaycast;
        // A trigger detects overlap without pushing things away, so the volume can be much wider
        // than the 0.09 hand without shoving what it meets.
        reach.AddComponent<SphereCollider>(c => { c.Radius = HandReach; c.IsTrigger = true; });
        reach.AddComponent<ZAttackTrigger>();

        // The severed forearm (with its own hand as second child) and the severed hand, hidden until they come off.
        var elbowPhys = PhysPiece(prefix + "Elbow_Phys", arm.Transform, Vector3.Zero, ForearmMass, p => Capsule(p, Forearm, t * 0.85f), shoulder.GetComponent<Rigidbody>());
        // Created before the hand so that the hand becomes the second child; inserting a piece
        // between them would change that position.
        LimbPiece(prefix + "Elbow_PhysForearm", elbowPhys.Transform, Forearm, t * 0.85f, sleeve);
        Piece(prefix + "Elbow_PhysHand", elbowPhys.Transform, PrimitiveShape.Box, new Vector3(Forearm + HandSize * 0.5f, 0f, 0f), new Vector3(HandSize, HandSize * 0.45f, HandSize * 0.9f), look.Skin);
        // Centred 0.02 behind the joint so that the stump shows at the torn end.
        Piece(prefix + "Elbow_PhysBone", elbowPhys.Transform, PrimitiveShape.Cylinder, new Vector3(-0.02f, 0f, 0f), new Vector3(0.03f, 0.03f, 0.03f), Bone, AlongX);
        // Joined to the forearm, whereas the severed forearm above is joined to the upper arm,
        // because that piece stands in for the forearm itself.
        var palmPhys = PhysPiece(prefix + "Palm_Phys", arm.Transform, new Vector3(Forearm, 0f, 0f), SmallMass,
            p => p.AddComponent<BoxCollider>(c => { c.Size = new Vector3(HandSize, HandSize * 0.45f, HandSize * 0.9f); c.Center = new Vector3(HandSize * 0.5f, 0f, 0f); }),
            arm.GetComponent<Rigidbody>());
        Piece(prefix + "Palm_PhysHand", palmPhys.Transform, PrimitiveShape.Box, new Vector3(HandSize * 0.5f, 0f, 0f), new Vector3(HandSize, HandSize * 0.45f, HandSize * 0.9f), look.Skin);
        if (left) { b.LeftElbowPhys = elbowPhys.Transform; b.LeftPalmPhys = palmPhys.Transform; }
        else { b.RightElbowPhys = elbowPhys.Transform; b.RightPalmPhys = palmPhys.Transform; }
    }

    /// <summary>
    /// Mirrors the direction as well as the side: for the left leg the lengths are negated through
    /// along, and every collider, skin and severed piece must receive the same sign or it would
    /// stick up from the joint.
    /// </summary>
    static void BuildLeg(Build b, bool left)
    {
        var look = b.Look;
        var t = look.LimbThickness * 1.25f;
        // The left leg runs along its local -X: stumps then sit at the same place on either leg.
        var along = left ? -1f : 1f;
        var hips = b[BodyPart.hips].Transform;
        var prefix = left ? "Left" : "Right";
        BodyPart upPart = left ? BodyPart.leftUpLeg : BodyPart.rightUpLeg, downPart = left ? BodyPart.leftLeg : BodyPart.rightLeg;
        // Covers the shin; the thigh chooses its own colour. With a dress the thigh takes the
        // shirt's colour and the shin is bare skin, otherwise both are trousers.
        var legColour = look.Dress ? look.Skin : look.Trousers;

        // The left thigh gets UpLimb and a negative direction, which cancel out: its shin sits at
        // local x = -0.45, and that is 0.45 below the hip, as on the right.
        var thigh = Part(b, upPart, prefix + "UpLeg", hips, new Vector3((left ? -1f : 1f) * look.HipHalfWidth, -HipsHeight * 0.4f, 0f), left ? UpLimb : DownLimb, ThighMass,
            p => Capsule(p, Thigh, t, along));
        LimbSkin(b, left ? ZombieManager.SkinIndex.LeftUpLeg : ZombieManager.SkinIndex.RightUpLeg, prefix + "UpLegSkin", thigh, Thigh, t, look.Dress ? look.Shirt : look.Trousers, along);
        FullLimb(b, prefix + "ThighFull", thigh, Thigh, t, look.Dress ? look.Shirt : look.Trousers, along);

        var shin = Part(b, downPart, prefix + "Leg", thigh.Transform, new Vector3(along * Thigh, 0f, 0f), Quaternion.Identity, ShinMass,
            p => Capsule(p, Shin, t * 0.85f, along));
        LimbSkin(b, left ? ZombieManager.SkinIndex.LeftDownLeg : ZombieManager.SkinIndex.RightDownLeg, prefix + "DownLegSkin", shin, Shin, t * 0.85f, legColour, along);
        // Local X runs down the leg, so x is the ankle and z points forward. The foot reaches from
        // 0.048 behind the shin's axis to 0.192 in front.
        var footAt = new Vector3(along * Shin, 0f, FootLength * 0.3f);
        var footSize = new Vector3(0.07f, t * 0.9f, FootLength);
        // The foot is a skin on the shin part, with no collider or rigid body of its own.
        Skin(b, left ? ZombieManager.SkinIndex.LeftFoot : ZombieManager.SkinIndex.RightFoot, prefix + "FootSkin", shin, PrimitiveShape.Box, footAt, footSize, look.Shoes);
        FullLimb(b, prefix + "ShinFull", shin, Shin, t * 0.85f, legColour, along);
        Full(b, prefix + "FootFull", shin, PrimitiveShape.Box, footAt, footSize, look.Shoes);

        // Passing null means no joint, so this piece falls free once activated, unlike the arm's
        // duplicates.
        var shinPhys = PhysPiece(prefix + "DownLeg_Phys", shin.Transform, Vector3.Zero, ShinMass, p => Capsule(p, Shin, t * 0.85f, along), null);
        LimbPiece(prefix + "DownLeg_PhysShin", shinPhys.Transform, Shin, t * 0.85f, legColour, along);
        Piece(prefix + "DownLeg_PhysFoot", shinPhys.Transform, PrimitiveShape.Box, footAt, footSize, look.Shoes);
        if (left) b.LeftDownLegPhys = shinPhys.Transform;
        else b.RightDownLegPhys = shinPhys.Transform;
    }

    // ----- pieces -----

    /// <summary>A body part: tagged and layered for hits, kinematic while alive, joined to the part above.</summary>
    static SceneObject Part(Build b, BodyPart index, string name, Transform parent, Vector3 at, Quaternion rotation, float mass, Action<SceneObject> collider)
    {
        // Stays unscaled; sizes are put on the collider and the pieces instead, so offsets of
        // child parts remain in metres.
        var part = SceneObject.Create(name, parent, at, rotation);
        part.Tag = Tags.Enemy;
        part.Layer = Layers.Water;
        collider(part);
        part.AddComponent<Rigidbody>(r => { r.Mass = mass; r.IsKinematic = true; });
        // The parent must already have its rigid body at this point, otherwise the part gets no
        // joint and would drop away from the ragdoll.
        var above = parent.GetComponent<Rigidbody>();
        if (above != null) part.AddComponent<CharacterJoint>(j => j.ConnectedBody = above);
        b.Parts[(int)index] = part;
        return part;
    }

    /// <summary>A hidden physical duplicate of something that can come off; held by a joint when it has one to hang from.</summary>
    static SceneObject PhysPiece(string name, Transform parent, Vector3 at, float mass, Action<SceneObject> collider, Rigidbody? hangsFrom)
    {
        // Gets no Enemy tag and no entry in Parts, so it is not among the bodies handed to the
        // manager.
        var piece = SceneObject.Create(name, parent, at);
        piece.Layer = Layers.Water;
        collider(piece);
        piece.AddComponent<Rigidbody>(r => r.Mass = mass);
        if (hangsFrom != null) piece.AddComponent<CharacterJoint>(j => j.ConnectedBody = hangsFrom);
        // The body is not kinematic, so it has to stay inactive until the limb is severed, or it
        // would start to fall at once.
        piece.SetActive(false);
        return piece;
    }

    /// <summary>
    /// Lays the collider from the joint outwards rather than around it. A thigh of 0.45 is centred
    /// at 0.225 and spans 0 to 0.45; with along = -1 it spans -0.45 to 0.
    /// </summary>
    static void Capsule(SceneObject part, float length, float thickness, float along = 1f) =>
        part.AddComponent<CapsuleCollider>(c =>
        {
            c.Direction = CapsuleDirection.X;
            c.Height = length;
            c.Radius = thickness * 0.5f;
            c.Center = new Vector3(along * length * 0.5f, 0f, 0f);
        });

    /// <summary>
    /// Makes a detail piece and files it under its skin number. The piece is left enabled: this
    /// class does not choose which set is drawn.
    /// </summary>
    static Transform Skin(Build b, int index, string name, SceneObject part, PrimitiveShape shape, Vector3 at, Vector3 size, Color colour)
    {
        var skin = Piece(name, part.Transform, shape, at, size, colour);
        b.Skins[index] = skin.Transform;
        return skin.Transform;
    }

    static void LimbSkin(Build b, int index, string name, SceneObject part, float length, float thickness, Color colour, float along = 1f)
    {
        var skin = LimbPiece(name, part.Transform, length, thickness, colour, along);
        b.Skins[index] = skin.Transform;
    }

    static void Full(Build b, string name, SceneObject part, PrimitiveShape shape, Vector3 at, Vector3 size, Color colour) =>
        b.FullSkin.Add(Piece(name, part.Transform, shape, at, size, colour).GetComponent<MeshRenderer>()!);

    /// <summary>
    /// Stores the renderer instead of the transform, as Full does. The capsule's height scale
    /// inside LimbPiece is half the length, because a unit capsule is two units tall.
    /// </summary>
    static void FullLimb(Build b, string name, SceneObject part, float length, float thickness, Color colour, float along = 1f) =>
        b.FullSkin.Add(LimbPiece(name, part.Transform, length, thickness, colour, along).GetComponent<MeshRenderer>()!);

    /// <summary>A capsule lying along the limb from its joint.</summary>
    static SceneObject LimbPiece(string name, Transform parent, float length, float thickness, Color colour, float along = 1f) =>
        Piece(name, parent, PrimitiveShape.Capsule, new Vector3(along * length * 0.5f, 0f, 0f), new Vector3(thickness, length * 0.5f, thickness), colour, AlongX);

    /// <summary>
    /// Creates something to look at without a collider; hits are left to the colliders on the
    /// parts. The new material per piece lets one be recoloured without touching the others.
    /// </summary>
    static SceneObject Piece(string name, Transform parent, PrimitiveShape shape, Vector3 at, Vector3 size, Color colour, Quaternion? rotation = null)
    {
        var piece = SceneObject.Create(name, parent, at, rotation);
        piece.Transform.LocalScale = size;
        piece.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = new Material(colour); });
        return piece;
    }
}
