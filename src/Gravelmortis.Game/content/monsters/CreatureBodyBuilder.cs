/*
 * Turns one creature Look into a complete SceneObject tree each time a creature template is asked
 * for. Create makes the root, lets BuildUpright or BuildFourLegs grow the body, then wires senses,
 * sound, flame, navigation, manager and AI onto it. Both plans work through a shared Build object:
 * Part makes a hit volume and records it in Parts, while Piece makes a visible mesh and records
 * its renderer in Skins. Create needs the body finished before it goes on, because it looks up
 * Head and Chest by name and hands the renderers to the manager.
 */
using System.Numerics;
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using static Gravelmortis.Game.Content.Monsters.CreatureTemplates;

namespace Gravelmortis.Game.Content.Monsters;

/// <summary>
/// Builds a creature from primitives. The root stands on the ground and carries the manager, the
/// behaviour, the animator and the path planner (creatures walk on it, not by root motion); the named
/// parts below are kinematic hit volumes on the monsters' layer that follow the animation. "Hips" and
/// "Chest" are the torso (full damage); the head takes full damage too; every other part a third.
/// </summary>
public static class CreatureBodyBuilder
{
    // Proportions of a creature of size 1, metres.
    const float HipHeight = 0.95f;
    const float ChestHeight = 0.5f;
    const float ChestWidth = 0.46f;
    const float UpperLimb = 0.34f;
    const float LowerLimb = 0.34f;
    const float LimbWidth = 0.13f;
    const float HeadSize = 0.28f;
    const float BeastHeight = 0.58f;
    const float BeastLength = 0.95f;
    const float PartMass = 6f;

    /// <summary>
    /// Turns a limb's local X from the parent's right to straight down, a quarter turn about Z.
    /// Inside such a limb X runs along the bone, Y runs to the parent's right and Z still points
    /// forward, which is how the offsets of claws, feet and paws have to be read.
    /// </summary>
    static readonly Quaternion DownLimb = MathX.FromToRotation(MathX.Right, MathX.Down);
    /// <summary>
    /// Lays a capsule, whose long axis is Y, along X so that the mesh matches the limb's X-directed
    /// collider.
    /// </summary>
    static readonly Quaternion AlongX = MathX.Euler(0f, 0f, 90f);
    static readonly Color FireCore = new(1f, 0.75f, 0.2f);
    static readonly Color FireOuter = new(1f, 0.35f, 0.05f);

    /// <summary>
    /// Working state of a single Create call; a new one is made for each creature, so no transforms
    /// or renderers are shared between two of them.
    /// </summary>
    sealed class Build(Look look, Transform root)
    {
        public readonly Look Look = look;
        public readonly Transform Root = root;
        /// <summary>
        /// Keyed by part name, so names must be unique within a body: a second part of the same
        /// name would replace the first here while both stay in the scene.
        /// </summary>
        public readonly Dictionary<string, Transform> Parts = new();
        public readonly List<MeshRenderer> Skins = new();
        public float S => Look.Size;
    }

    public static SceneObject Create(Look look)
    {
        var root = new SceneObject(look.TemplateName);
        root.AddComponent<NetView>();
        var b = new Build(look, root.Transform);
        // A new Plan value would fall into the four-legged branch here and again at the animator
        // below, so the two tests have to be extended together.
        if (look.Plan == Plan.Upright) BuildUpright(b);
        else BuildFourLegs(b);

        // Both body plans must register a part named Head and one named Chest; a plan that leaves
        // one out makes these lookups throw.
        var head = b.Parts["Head"];
        // Half the head's diameter forward puts the eye on the face. As a child of the head it
        // turns with it, and the AI below takes its forward direction from here.
        var eye = SceneObject.Create("Eye", head, new Vector3(0f, 0f, HeadSize * b.S * 0.5f));
        head.GameObject.AddComponent<AudioSource>(a => { a.PlayOnAwake = false; a.SpatialBlend = 1f; a.MaxDistance = 45f; });
        // Registered at the chest already: bots aim at that point itself.
        b.Parts["Chest"].GameObject.AddComponent<NPCStack>(n => n.aimDownShift = -AIProcessor.AimHeight * Vector3.UnitY);
        if (look.Charges)
        {
            // The centre lies one chest width ahead. For the troll that is 0.46 * 1.45 * 1.6 =
            // 1.07 m with a radius of 0.73 m, so the sphere begins about 0.34 m out, just beyond
            // the chest's front face at 0.32 m.
            var front = SceneObject.Create("ChargeFront", b.Parts["Chest"], new Vector3(0f, 0f, ChestWidth * b.S * look.Bulk));
            front.Layer = Layers.IgnoreRaycast;
            front.AddComponent<SphereCollider>(c => { c.Radius = 0.5f * b.S; c.IsTrigger = true; });
            front.AddComponent<BullHandler>();
        }
        SceneObject.Create("Shadow", root.Transform, Vector3.Zero).AddComponent<BlobShadow>(s => s.Size = 1.1f * b.S * look.Bulk);
        var navCompass = SceneObject.Create("NavCompass", root.Transform, Vector3.Zero);
        var flame = BuildFlame(b.Parts["Chest"], b.S);

        var animator = root.AddComponent<Animator>(a => a.Controller = look.Plan == Plan.Upright ? CreatureAnimations.Biped : CreatureAnimations.Quadruped);
        // The footprint grows with size and bulk, the height with size alone; LimbLength has no
        // part in it. The titan gets a radius of 0.4 * 2.2 * 1.5 = 1.32 m and a height of 3.96 m.
        root.AddComponent<NavMeshAgent>(a => { a.Radius = 0.4f * b.S * look.Bulk; a.Height = 1.8f * b.S; });
        var manager = root.AddComponent<CreatureManager>();
        manager.healthGain = look.HealthGain;
        // These names must match the ones both body plans pass to Part; renaming a torso part
        // there means changing it here too.
        manager.bodyPartsPattern = "Hips;Chest";
        manager.animator = animator;
        // The only variant is the controller set above, so the animator must have received it
        // before this line reads it back.
        manager.animVariants = [animator.Controller!];
        manager.headForSound = head;
        manager.flame = flame;
        // Holds what Piece has made, from skins to teeth and horns. The flame and the blob shadow
        // are made without Piece and so are not among them.
        manager.bodySkins = b.Skins;
        manager.body_blood = [BloodTemplates.Zombie[2], BloodTemplates.Zombie[0]];
        manager.head_blood = [BloodTemplates.Zombie[1], BloodTemplates.Zombie[4]];
        manager.scapula_blood = [BloodTemplates.Zombie[6]];
        manager.idleSFX = [SoundSynth.Groan(6), SoundSynth.Groan(7)];
        manager.pursuitSFX = [SoundSynth.Scream(6), SoundSynth.Groan(8)];
        manager.attackSFX = [SoundSynth.Scream(7)];
        manager.hurtSFX = [SoundSynth.Groan(9)];
        manager.onFireSFX = [SoundSynth.Scream(8)];
        manager.fleshImpact = Enumerable.Range(0, 3).Select(i => SoundSynth.Impact(Surface.Flesh, i)).ToList();
        root.AddComponent<CreatureAI>(ai =>
        {
            ai.navAgentSpeed = look.WalkSpeed;
            ai.forwardSource = eye.Transform;
            ai.navCompass = navCompass.Transform;
        });
        return root;
    }

    /// <summary>Stands on two legs: hips, chest, head with jaw, two arms and two legs of two parts each.</summary>
    static void BuildUpright(Build b)
    {
        var look = b.Look;
        var s = b.S;
        // Size scales everything, Bulk only widths and thicknesses, and LimbLength only the limbs
        // and the hip height. The products are baked into offsets and sizes instead of being set
        // as a scale on the parts, since a scale would carry on to every child.
        var w = ChestWidth * s * look.Bulk;
        var limb = LimbWidth * s * look.Bulk;
        // Hip height takes the same LimbLength factor as the legs, so long legs lift the body. At
        // size 1 two leg bones of 0.34 * 1.35 = 0.459 m span 0.918 m of the 0.95 m.
        var hips = Part(b, "Hips", b.Root, new Vector3(0f, HipHeight * s * look.LimbLength, 0f), Quaternion.Identity, Box(w * 0.9f, 0.2f * s, w * 0.55f), look.Accent);
        // 0.1 is half the height of the hips box, so adding half the chest height rests the
        // chest's underside on top of the hips.
        var chest = Part(b, "Chest", hips, new Vector3(0f, (0.1f + ChestHeight * 0.5f) * s, 0.03f * s), Quaternion.Identity, Box(w, ChestHeight * s, w * 0.6f), look.Skin);
        var head = Part(b, "Head", chest, new Vector3(0f, (ChestHeight * 0.5f + HeadSize * 0.55f) * s, 0.06f * s), Quaternion.Identity, Ball(HeadSize * s), look.Skin);
        Jaw(b, head, HeadSize * s * (look.BigJaw ? 1.5f : 0.8f));
        Eyes(b, head, HeadSize * s);
        if (look.Horns) Horns(b, head, HeadSize * s);
        // Sits at 0.35 of the width behind the centre, clear of the chest's back face at 0.3.
        // Being a Piece it has no collider, so the cape is no hit volume.
        if (look.Cape) Piece(b, "Cape", chest, PrimitiveShape.Box, new Vector3(0f, -0.15f * s, -w * 0.35f), new Vector3(w * 1.3f, ChestHeight * s * 2f, 0.04f), look.Accent);
        if (look.Spikes)
            for (var i = 0; i < 4; i++)
                Piece(b, "Spike" + i, chest, PrimitiveShape.Box, new Vector3((i - 1.5f) * w * 0.25f, ChestHeight * s * 0.4f, -w * 0.35f), new Vector3(0.05f, 0.22f * s, 0.05f), look.Accent, MathX.Euler(-30f, 0f, 0f));
        if (look.Plates)
            foreach (var x in new[] { -1f, 1f })
                Piece(b, x < 0 ? "LeftPauldron" : "RightPauldron", chest, PrimitiveShape.Box, new Vector3(x * w * 0.6f, ChestHeight * s * 0.45f, 0f), new Vector3(w * 0.5f, 0.08f * s, w * 0.7f), look.Accent);

        foreach (var side in new[] { -1f, 1f })
        {
            var name = side < 0 ? "Left" : "Right";
            // Thickens the right arm, forearm and claw and widens the claw's reach, but leaves the
            // bone lengths alone, so both elbows stay level.
            var huge = look.OneHugeArm && side > 0 ? 2.2f : 1f;
            var armLength = UpperLimb * s * look.LimbLength;
            var arm = Part(b, name + "Arm", chest, new Vector3(side * (w * 0.5f + limb * 0.5f), ChestHeight * s * 0.38f, 0f), DownLimb, Limb(armLength, limb * huge), look.Skin);
            var forearm = Part(b, name + "Forearm", arm, new Vector3(armLength, 0f, 0f), Quaternion.Identity, Limb(LowerLimb * s * look.LimbLength, limb * 0.9f * huge), look.Skin);
            var claw = Piece(b, name + "Claw", forearm, PrimitiveShape.Box, new Vector3(LowerLimb * s * look.LimbLength + 0.05f * s * huge, 0f, 0f), new Vector3(0.12f * s * huge, limb * huge, limb * 1.2f * huge), look.Accent);
            // The trigger hangs from the forearm at the claw's position, not from the claw itself,
            // whose transform is scaled to the box and would distort the radius.
            Strikes(claw.Transform.Parent!, claw.Transform.LocalPosition, 0.2f * s * huge);
            var legLength = UpperLimb * 1.35f * s * look.LimbLength;
            var thigh = Part(b, name + "Thigh", hips, new Vector3(side * w * 0.3f, -0.08f * s, 0f), DownLimb, Limb(legLength, limb * 1.25f), look.Accent);
            var shin = Part(b, name + "Shin", thigh, new Vector3(legLength, 0f, 0f), Quaternion.Identity, Limb(legLength, limb * 1.05f), look.Skin);
            Piece(b, name + "Foot", shin, PrimitiveShape.Box, new Vector3(legLength, 0f, 0.08f * s), new Vector3(0.08f * s, limb, 0.26f * s), look.Accent);
        }
    }

    /// <summary>On four legs: hips and chest along the body, head in front with a jaw, a tail behind.</summary>
    static void BuildFourLegs(Build b)
    {
        var look = b.Look;
        var s = b.S;
        var w = ChestWidth * 0.8f * s * look.Bulk;
        var limb = LimbWidth * 0.9f * s * look.Bulk;
        var height = BeastHeight * s * look.LimbLength;
        var length = BeastLength * s * look.Bulk;
        // Hips cover -0.5 to 0 of the body length along Z. The chest, centred at +0.25 with 0.55
        // of the length, covers -0.025 to 0.525, and the small overlap keeps the two boxes joined.
        var hips = Part(b, "Hips", b.Root, new Vector3(0f, height, -length * 0.25f), Quaternion.Identity, Box(w, w * 0.8f, length * 0.5f), look.Skin);
        var chest = Part(b, "Chest", hips, new Vector3(0f, 0.03f * s, length * 0.5f), Quaternion.Identity, Box(w * 1.1f, w * 0.95f, length * 0.55f), look.Skin);
        var head = Part(b, "Head", chest, new Vector3(0f, w * 0.35f, length * 0.4f), Quaternion.Identity, Ball(HeadSize * s), look.Skin);
        Jaw(b, head, HeadSize * s * (look.BigJaw ? 1.4f : 1f));
        Eyes(b, head, HeadSize * s);
        Strikes(head, new Vector3(0f, -HeadSize * s * 0.2f, HeadSize * s * 0.5f), 0.25f * s);
        var tail = SceneObject.Create("Tail", hips, new Vector3(0f, w * 0.2f, -length * 0.3f), MathX.Euler(-30f, 0f, 0f));
        Piece(b, "TailSkin", tail.Transform, PrimitiveShape.Capsule, new Vector3(0f, 0f, -0.2f * s), new Vector3(limb * 0.5f, 0.22f * s, limb * 0.5f), look.Skin, MathX.Euler(90f, 0f, 0f));
        // Indices 0 to 2 give the chest offsets -1, 0 and 1; indices 3 and 4 give the hips -1 and
        // 0. The row runs from -0.4 to +0.4 of the body length.
        if (look.Spikes)
            for (var i = 0; i < 5; i++)
                Piece(b, "Spike" + i, i < 3 ? chest : hips, PrimitiveShape.Box, new Vector3(0f, w * 0.5f, (i % 3 - 1) * length * 0.15f), new Vector3(0.05f, 0.2f * s, 0.05f), look.Accent);
        foreach (var (name, parent, x) in new[] { ("FrontLeftLeg", chest, -1f), ("FrontRightLeg", chest, 1f), ("BackLeftLeg", hips, -1f), ("BackRightLeg", hips, 1f) })
        {
            var leg = Part(b, name, parent, new Vector3(x * w * 0.4f, -w * 0.3f, 0f), DownLimb, Limb(height * 0.9f, limb), look.Skin);
            Piece(b, name + "Paw", leg, PrimitiveShape.Box, new Vector3(height * 0.9f, 0f, 0.04f * s), new Vector3(0.06f * s, limb * 1.2f, 0.14f * s), look.Accent);
        }
    }

    // ----- pieces -----

    static Action<SceneObject, Color, Build> Box(float x, float y, float z) => (part, colour, b) =>
    {
        var size = new Vector3(x, y, z);
        // The collider takes its size directly and the mesh child takes it as scale, so the part's
        // own transform stays unscaled for the parts hung from it.
        part.AddComponent<BoxCollider>(c => c.Size = size);
        Piece(b, part.Name + "Skin", part.Transform, PrimitiveShape.Box, Vector3.Zero, size, colour);
    };

    static Action<SceneObject, Color, Build> Ball(float size) => (part, colour, b) =>
    {
        part.AddComponent<SphereCollider>(c => c.Radius = size * 0.5f);
        Piece(b, part.Name + "Skin", part.Transform, PrimitiveShape.Sphere, Vector3.Zero, new Vector3(size * 0.9f, size, size), colour);
    };

    /// <summary>A capsule along the limb's local X from its joint.</summary>
    static Action<SceneObject, Color, Build> Limb(float length, float thickness) => (part, colour, b) =>
    {
        // The centre is moved half a length along X so that the part's origin stays at the joint;
        // turning the part then swings the limb about its shoulder, elbow, hip or knee.
        part.AddComponent<CapsuleCollider>(c => { c.Direction = CapsuleDirection.X; c.Height = length; c.Radius = thickness * 0.5f; c.Center = new Vector3(length * 0.5f, 0f, 0f); });
        Piece(b, part.Name + "Skin", part.Transform, PrimitiveShape.Capsule, new Vector3(length * 0.5f, 0f, 0f), new Vector3(thickness, length * 0.5f, thickness), colour, AlongX);
    };

    /// <summary>
    /// Makes the named, tagged volume, lets the shape callback add the collider and skin, and
    /// returns the transform so that the caller can hang the next part from it. The object exists
    /// before the callback runs because the callback reads its name.
    /// </summary>
    static Transform Part(Build b, string name, Transform parent, Vector3 at, Quaternion rotation, Action<SceneObject, Color, Build> shape, Color colour)
    {
        var part = SceneObject.Create(name, parent, at, rotation);
        part.Tag = Tags.Enemy;
        part.Layer = Layers.Water;
        shape(part, colour, b);
        // Kinematic, so physics forces do not pull the parts off the animated pose. Each part
        // weighs the same whatever its shape: 4.8 for the dog, 13.2 for the titan.
        part.AddComponent<Rigidbody>(r => { r.Mass = PartMass * b.S; r.IsKinematic = true; });
        b.Parts[name] = part.Transform;
        return part.Transform;
    }

    /// <summary>A volume that hurts a soldier it touches while the creature attacks (a claw, the jaws).</summary>
    static void Strikes(Transform parent, Vector3 at, float radius)
    {
        var reach = SceneObject.Create(parent.GameObject.Name + "Strike", parent, at);
        reach.Layer = Layers.IgnoreRaycast;
        // As a trigger it reports overlaps without pushing anything. It is not made by Part, so it
        // carries no Enemy tag and is no place to hit the creature.
        reach.AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = true; });
        reach.AddComponent<ZAttackTrigger>();
    }

    static void Jaw(Build b, Transform head, float size)
    {
        // The joint is kept unscaled and apart from its skin, so the teeth below can be its
        // children and move with it.
        var jaw = SceneObject.Create("Jaw", head, new Vector3(0f, -size * 0.3f, size * 0.15f));
        Piece(b, "JawSkin", jaw.Transform, PrimitiveShape.Box, new Vector3(0f, -size * 0.1f, size * 0.25f), new Vector3(size * 0.7f, size * 0.22f, size * 0.6f), b.Look.Accent);
        for (var i = 0; i < 4; i++)
            Piece(b, "Tooth" + i, jaw.Transform, PrimitiveShape.Box, new Vector3((i - 1.5f) * size * 0.15f, size * 0.02f, size * 0.5f), new Vector3(0.02f, size * 0.12f, 0.02f), new Color(0.9f, 0.88f, 0.75f));
    }

    static void Eyes(Build b, Transform head, float size)
    {
        foreach (var x in new[] { -1f, 1f })
        {
            var eye = Piece(b, x < 0 ? "LeftEyeGlow" : "RightEyeGlow", head, PrimitiveShape.Sphere, new Vector3(x * size * 0.2f, size * 0.12f, size * 0.42f), Vector3.One * size * 0.16f, b.Look.Eyes);
            // Each Piece gets a material of its own, so the glow set here stays on this one eye.
            eye.GetComponent<MeshRenderer>()!.Material.EmissionColor = b.Look.Eyes * 1.5f;
        }
    }

    static void Horns(Build b, Transform head, float size)
    {
        // The roll of -x * 35 degrees leans each horn outward, away from the middle of the head.
        foreach (var x in new[] { -1f, 1f })
            Piece(b, x < 0 ? "LeftHorn" : "RightHorn", head, PrimitiveShape.Capsule, new Vector3(x * size * 0.4f, size * 0.45f, 0f), new Vector3(0.05f, size * 0.35f, 0.05f), new Color(0.85f, 0.8f, 0.65f), MathX.Euler(0f, 0f, -x * 35f));
    }

    static SceneObject Piece(Build b, string name, Transform parent, PrimitiveShape shape, Vector3 at, Vector3 size, Color colour, Quaternion? rotation = null)
    {
        var piece = SceneObject.Create(name, parent, at, rotation);
        // Scaling is harmless here only while nothing is parented to a piece; a child would
        // inherit the stretched axes.
        piece.Transform.LocalScale = size;
        var renderer = piece.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = new Material(colour); });
        b.Skins.Add(renderer);
        return piece;
    }

    static Transform BuildFlame(Transform chest, float size)
    {
        var flame = SceneObject.Create("Flame", chest, Vector3.Zero);
        flame.AddComponent<ParticleSystem>(p =>
        {
            p.Loop = true;
            p.RateOverTime = 45f * size;
            p.StartLifetime = new MinMax(0.4f, 0.9f);
            p.StartSpeed = new MinMax(0.4f, 1.4f);
            p.StartSize = new MinMax(0.15f * size, 0.35f * size);
            p.StartColor = FireCore;
            p.StartColorAlternative = FireOuter;
            p.EndColor = new Color(0.2f, 0.15f, 0.12f, 0.4f);
            p.EndSizeFactor = 1.8f;
            p.GravityModifier = -0.25f;
            p.Shape = ParticleShape.Sphere;
            p.Radius = 0.35f * size;
            // Particles already emitted stay where they are in the world, so a burning creature on
            // the move leaves a trail.
            p.SimulationSpace = ParticleSpace.World;
        });
        // Stays off until something activates the object through the transform returned here,
        // which Create gives to the manager.
        flame.SetActive(false);
        return flame.Transform;
    }
}
