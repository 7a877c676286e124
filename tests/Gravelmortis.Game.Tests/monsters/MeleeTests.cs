/*
 * Tests blows that land through physics contact: a zombie's hand on a soldier, and a soldier's
 * foot on a zombie. Each test parks the soldier far away, teleports him into contact and runs a
 * few frames so that the overlap is noticed, then reads attackInProgress, lastAttackerID or the
 * limb healths. Moving him away and back makes a new contact, which the before-and-after
 * comparisons rely on. In the hand tests the zombie's behaviour is switched off, so SetDistance
 * alone decides whether it attacks.
 */
using System.Numerics;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Xunit;
using static Gravelmortis.Game.Tests.Monsters.ZombieFixture;

namespace Gravelmortis.Game.Tests.Monsters;

public sealed class MeleeTests : GameTest
{
    readonly ZombieFixture world = new();

    /// <summary>
    /// Builds a local human who can be struck and returns his AttackHandler. The kinematic body
    /// keeps gravity and shoves from moving him, so he stays where a test puts him while still
    /// taking part in contacts.
    /// </summary>
    AttackHandler HumanAt(Vector3 at)
    {
        var soldier = Soldier(at);
        soldier.AddComponent<ZPlayerInput>(i => i.isLocal = true);
        var health = soldier.AddComponent<AttackHandler>();
        soldier.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        return health;
    }

    [Fact]
    public void A_hand_hurts_a_soldier_only_while_the_zombie_attacks()
    {
        var zombie = world.Zombie();
        // Without its behaviour the zombie keeps the attack it is given.
        zombie.GetComponent<ZombiePlayMakerAction>()!.Enabled = false;
        // Kept as a transform and not as a position, because the animated hand moves and each
        // later read must give its current place.
        var hand = Part(zombie, BodyPart.rightPalm).Transform;
        var soldier = HumanAt(new Vector3(10f, 0f, 0f));
        world.Run.Frames(2);

        // The soldier's origin goes 0.9 below the hand, so the hand meets his body and not his
        // feet.
        soldier.Transform.Position = hand.Position - new Vector3(0f, 0.9f, 0f);
        world.Run.Frames(3);
        Assert.False(soldier.attackInProgress, "no blow lands");

        // He leaves before the attack starts, so the next move is a fresh entry into the hand's
        // reach.
        soldier.Transform.Position = new Vector3(10f, 0f, 0f);
        world.Run.Frames(3);
        zombie.SetDistance(1f, null);
        Assert.True(zombie.animator!.GetBool("Attack"));
        soldier.Transform.Position = hand.Position - new Vector3(0f, 0.9f, 0f);
        world.Run.Frames(3);
        Assert.True(soldier.attackInProgress, "the blow lands");
    }

    [Fact]
    public void A_hand_reaching_through_a_thin_wall_lands_no_blow()
    {
        var zombie = world.Zombie();
        zombie.GetComponent<ZombiePlayMakerAction>()!.Enabled = false;
        var hand = Part(zombie, BodyPart.rightPalm).Transform;
        var chest = Part(zombie, BodyPart.upTorso).Transform;
        var soldier = HumanAt(new Vector3(10f, 0f, 0f));
        world.Run.Frames(2);
        zombie.SetDistance(1f, null);
        Assert.True(zombie.animator!.GetBool("Attack"));

        // A wall a few centimetres thick between the chest and the hand; the soldier stands behind it, in the hand's reach.
        var across = Vector3.Normalize(new Vector3(hand.Position.X - chest.Position.X, 0f, hand.Position.Z - chest.Position.Z));
        // The direction is level and of unit length, so the wall's centre lies 0.12 short of the
        // hand. At 0.06 thick it covers 0.09 to 0.15 before the hand, which is thus already
        // through it.
        var wallAt = hand.Position - across * 0.12f;
        var wall = SceneObject.Create("ThinWall", null, new Vector3(wallAt.X, 1f, wallAt.Z));
        // Turns the wall's thin Z side along the line from chest to hand, so its broad face bars
        // the way.
        wall.Transform.Rotation = MathX.LookRotation(across);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(3f, 2f, 0.06f));
        // The wall gets a frame of its own, so it is in place before the soldier comes within
        // reach.
        world.Run.Frames(1);
        soldier.Transform.Position = hand.Position + across * 0.25f - new Vector3(0f, 0.9f, 0f);
        world.Run.Frames(3);
        Assert.False(soldier.attackInProgress, "the blow went through the wall");

        // Without the wall the same reach lands.
        SceneObject.Destroy(wall);
        // Parked again so that the second try is a new contact; the soldier then returns to the
        // same offset, leaving the wall as the sole difference.
        soldier.Transform.Position = new Vector3(10f, 0f, 0f);
        world.Run.Frames(3);
        soldier.Transform.Position = hand.Position + across * 0.25f - new Vector3(0f, 0.9f, 0f);
        world.Run.Frames(3);
        Assert.True(soldier.attackInProgress, "the blow lands");
    }

    [Fact]
    public void A_kick_hits_only_the_first_part_it_enters_until_it_has_left()
    {
        var zombie = world.Zombie();
        var kicker = HumanAt(new Vector3(20f, 0f, 0f));
        // hip / thigh / shin / foot: the kick trigger sits three levels below the soldier.
        var hip = SceneObject.Create("Hip", kicker.Transform, Vector3.Zero);
        var thigh = SceneObject.Create("Thigh", hip.Transform, Vector3.Zero);
        var shin = SceneObject.Create("Shin", thigh.Transform, Vector3.Zero);
        // The kicker stands a metre off, as a soldier does: nearer, the zombie would be shoved out of his way.
        var foot = SceneObject.Create("Foot", shin.Transform, new Vector3(0f, 0.5f, 1.3f));
        // As a trigger the foot reports overlaps without pushing the zombie away.
        foot.AddComponent<SphereCollider>(c => { c.Radius = 0.35f; c.IsTrigger = true; });
        foot.AddComponent<ZKickHandler>();
        world.Run.Frames(2);

        var knee = Part(zombie, BodyPart.leftLeg).Transform.Position;
        kicker.mpPlayerID = 5;
        // The foot hangs 0.5 up and 1.3 ahead of the kicker, so from here it sits 0.3 past the
        // knee, and its radius of 0.35 still reaches the knee.
        var kneeHigh = knee - new Vector3(0f, 0.5f, 1f);   // the foot then overlaps shin, thigh and more at once
        kicker.Transform.Position = kneeHigh;
        world.Run.Frames(2);
        Assert.Equal(5, zombie.lastAttackerID);
        // Counts the leg parts brought to zero; exactly one may be, although the foot overlaps
        // several.
        var hitLimbs = new[] { zombie.health_LeftDownLeg, zombie.health_LeftUpLeg, zombie.health_RightDownLeg, zombie.health_RightUpLeg }.Count(h => h <= 0f);
        Assert.Equal(1, hitLimbs);

        // A new attacker id makes a second hit visible. The shift of 0.05 keeps the foot inside
        // the zombie, so the id must stay 5.
        kicker.mpPlayerID = 6;
        kicker.Transform.Position += new Vector3(0.05f, 0f, 0f);
        world.Run.Frames(2);
        Assert.Equal(5, zombie.lastAttackerID);

        // Going out of reach ends the contact, so the same position afterwards counts as a new
        // kick and records id 6.
        kicker.Transform.Position = new Vector3(20f, 0f, 5f);
        world.Run.Frames(2);
        kicker.Transform.Position = kneeHigh;
        world.Run.Frames(2);
        Assert.Equal(6, zombie.lastAttackerID);
    }
}
