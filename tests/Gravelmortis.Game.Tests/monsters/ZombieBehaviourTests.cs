/*
 * Checks how a zombie chooses where to go, sets its animator flags and steers round walls and
 * soldiers. Each test builds a headless world through ZombieFixture, places soldiers and walls
 * first, spawns the zombie and advances game time so that its ZombiePlayMakerAction can decide.
 * The distance and flinch tests skip that and call ZombieManager directly, reading the animator or
 * lastHitTime after each call. The last shot's place and time and the fear switch are static, so
 * they are shared by the zombies of a world.
 */
using System.Numerics;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Xunit;
using static Gravelmortis.Game.Tests.Monsters.ZombieFixture;

namespace Gravelmortis.Game.Tests.Monsters;

public sealed class ZombieBehaviourTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no world is carried from one
    /// case to the next.
    /// </summary>
    readonly ZombieFixture world = new();

    static void Wall(float z)
    {
        // Centred at height 2 and 4 high, the wall stands from 0 to 4 and blocks the line between
        // zombie and soldier.
        var wall = SceneObject.Create("Wall", null, new Vector3(0f, 2f, z));
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 4f, 0.5f));
    }

    /// <summary>A zombie facing +Z that has had time to pick its target and decide.</summary>
    ZombiePlayMakerAction Decided(ZombieManager zombie)
    {
        world.Run.GameSeconds(3.6);
        return zombie.GetComponent<ZombiePlayMakerAction>()!;
    }

    /// <summary>
    /// The cases bracket two limits: nearness alone suffices at 40 but not at 60, and sight works
    /// at 60 but not at 120.
    /// </summary>
    [Theory]
    [InlineData(40f, true, true)]     // close enough to need no sight
    [InlineData(60f, true, false)]    // behind a wall
    [InlineData(60f, false, true)]    // in plain sight ahead
    [InlineData(-60f, false, false)]  // in plain sight, but behind its back
    [InlineData(120f, false, false)]  // too far to see
    public void A_zombie_chases_what_is_near_or_what_it_sees(float z, bool wall, bool chases)
    {
        var soldier = Soldier(new Vector3(0f, 0f, z));
        // Half way to the soldier: for z = 60 the wall stands at 30. It must be there before the
        // zombie decides.
        if (wall) Wall(z * 0.5f);
        var behaviour = Decided(world.Zombie());
        var target = soldier.Transform.Position;
        // Having a destination is not enough, it must lie on the soldier; a case that expects no
        // chase also passes with a destination elsewhere.
        Assert.Equal(chases, behaviour.destination.HasValue && Vector3.Distance(behaviour.destination.Value, target) < 0.01f);
        // Choosing a target also writes its position to the static shot place.
        if (chases) Assert.Equal(target, ZombiePlayMakerAction.lastShootPlace);
    }

    [Fact]
    public void An_unseen_zombie_stands_until_a_newer_shot_and_then_walks_to_it()
    {
        Soldier(new Vector3(0f, 0f, 60f));
        // Same layout as the walled 60 unit case above, so the soldier is neither near nor seen
        // and gives no target.
        Wall(30f);
        var zombie = world.Zombie();
        var behaviour = Decided(zombie);
        Assert.Null(behaviour.destination);
        Assert.Equal(0f, zombie.animator!.GetFloat("Speed"));
        ZombiePlayMakerAction.lastShootPlace = new Vector3(10f, 0f, 10f);
        // The stamp is in real time, not game time, and is what makes this shot newer than
        // anything the zombie already knows.
        ZombiePlayMakerAction.lastShootTime = Time.realtimeSinceStartup;
        world.Run.GameSeconds(0.6);
        Assert.Equal(new Vector3(10f, 0f, 10f), behaviour.destination);
        Assert.True(behaviour.pathToShootTriggered);
        Assert.Equal(1f, zombie.animator.GetFloat("Speed"));
    }

    [Fact]
    public void With_the_fear_perk_every_zombie_walks_away_from_its_target()
    {
        Soldier(new Vector3(0f, 0f, 10f));
        // Must be set before the zombie decides. The soldier at 10 units would otherwise be chased
        // without needing sight.
        ZombiePlayMakerAction.isFear = true;
        var behaviour = Decided(world.Zombie());
        var eye = behaviour.forwardSource!.Position;
        Assert.NotNull(behaviour.destination);
        // The expected point is at eye.Z - 5, so the limit of 4 leaves one unit of slack.
        Assert.True(behaviour.destination!.Value.Z < eye.Z - 4f, "it heads away, 5 units behind its eyes");
    }

    /// <summary>
    /// Between the two limits the flag keeps its state. That is why 1.8 is tried three times: off
    /// at the start, on after 1.6, off again after 2.0.
    /// </summary>
    [Fact]
    public void The_attack_starts_below_1_7_and_ends_above_1_9()
    {
        var zombie = world.Zombie();
        var attacking = () => zombie.animator!.GetBool("Attack");
        zombie.SetDistance(1.8f, null);
        Assert.False(attacking());
        zombie.SetDistance(1.6f, null);
        Assert.True(attacking());
        zombie.SetDistance(1.8f, null);
        Assert.True(attacking());
        zombie.SetDistance(2.0f, null);
        Assert.False(attacking());
        zombie.SetDistance(1.8f, null);
        Assert.False(attacking());
    }

    /// <summary>
    /// Each case starts with a fresh zombie, and the animator flag and isSprint must agree.
    /// </summary>
    [Theory]
    [InlineData(true, 60f, false)]
    [InlineData(true, 49f, true)]
    [InlineData(true, 2.5f, false)]
    [InlineData(false, 49f, false)]
    public void Only_a_fast_zombie_sprints_from_50_units_and_stops_below_3(bool fast, float distance, bool sprints)
    {
        var zombie = world.Zombie();
        zombie.isFastZombie = fast;
        zombie.SetDistance(distance, null);
        Assert.Equal(sprints, zombie.animator!.GetBool("Sprint"));
        Assert.Equal(sprints, zombie.isSprint);
    }

    [Fact]
    public void Frontal_hits_flinch_at_most_once_in_three_quarters_of_a_second()
    {
        var zombie = world.Zombie();
        // The zombie faces +Z, so a shot from its front travels towards -Z.
        var fromTheFront = MathX.Back;
        zombie.AnimatorProcessing(fromTheFront, false);
        var first = zombie.lastHitTime;
        world.Run.GameSeconds(0.5);
        zombie.AnimatorProcessing(fromTheFront, false);
        Assert.Equal(first, zombie.lastHitTime);
        // 0.5 + 0.3 = 0.8 seconds since the first flinch, past the 0.75 limit. This only works if
        // the ignored hit in between did not restart the wait.
        world.Run.GameSeconds(0.3);
        zombie.AnimatorProcessing(fromTheFront, false);
        Assert.True(zombie.lastHitTime > first);
        var before = zombie.lastHitTime;
        // Waits out the limit, so that only the direction can be the reason for the missing
        // flinch.
        world.Run.GameSeconds(1);
        zombie.AnimatorProcessing(MathX.Forward, false);   // from behind: no flinch
        Assert.Equal(before, zombie.lastHitTime);
    }
}

/// <summary>
/// Both tests lay the colliders, run a frame and build the mesh before anyone is spawned, so the
/// soldier's own collider is no part of it.
/// </summary>
public sealed class ZombieNavigationTests : GameTest
{
    readonly ZombieFixture world = new();

    [Fact]
    public void On_a_navigation_mesh_a_zombie_heads_for_the_way_round_a_wall_not_straight_at_its_target()
    {
        var ground = SceneObject.Create("Ground", null, new Vector3(0f, -0.5f, 0f));
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(60f, 1f, 60f));
        // A wall across the straight line, open on the zombie's right (+X).
        var wall = SceneObject.Create("Wall", null, new Vector3(-4f, 1.5f, 10f));
        // The wall spans X from -14 to 6, so the right end is the shorter way round.
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 3f, 1f));
        world.Run.Frame();
        NavMesh.Build(new Bounds(Vector3.Zero, new Vector3(60f, 10f, 60f)));
        ZombieFixture.Soldier(new Vector3(0f, 0f, 20f));
        var zombie = world.Zombie();
        world.Run.GameSeconds(4.2);
        var behaviour = zombie.GetComponent<ZombiePlayMakerAction>()!;
        Assert.True(behaviour.navAgent!.IsOnNavMesh);
        Assert.True(behaviour.navAgent.HasPath);
        var heading = Vector3.Transform(MathX.Forward, behaviour.q);
        // Straight at the soldier would give X = 0; for a level unit vector 0.3 is about 17
        // degrees to the right.
        Assert.True(heading.X > 0.3f, "it turns towards the open end of the wall, heading " + heading);
        Assert.Equal(0f, behaviour.navAgent.Speed);   // the agent plans; the walk clip moves the body
    }

    [Fact]
    public void A_zombie_never_stands_inside_a_soldier_whether_it_walks_in_or_he_walks_through()
    {
        var ground = SceneObject.Create("Ground", null, new Vector3(0f, -0.5f, 0f));
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(60f, 1f, 60f));
        world.Run.Frame();
        NavMesh.Build(new Bounds(Vector3.Zero, new Vector3(60f, 10f, 60f)));
        var soldier = Soldier(new Vector3(0f, 0f, 6f));
        var zombie = world.Zombie();
        var body = zombie.GetComponent<ZombiePlayMakerAction>()!.ragdoll_root!;
        var closest = float.MaxValue;
        // Samples the gap after every frame and keeps the smallest, so a brief overlap is caught
        // too. Height is left out, as it would make the gap look larger.
        void Watch(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                world.Run.Frame();
                var gap = new Vector2(body.Position.X - soldier.Transform.Position.X, body.Position.Z - soldier.Transform.Position.Z).Length();
                closest = MathF.Min(closest, gap);
            }
        }

        Watch(60 * 15);   // it walks up and attacks
        // 120 steps of 0.1 carry him 12 units, from Z = 6 to -6, past the zombie wherever it
        // stopped between.
        for (var i = 0; i < 120; i++)
        {
            soldier.Transform.Position += new Vector3(0f, 0f, -0.1f);   // he walks straight through where it stands
            Watch(1);
        }
        Assert.True(closest >= SoldierClearance.Reach - 0.01f, "closest " + closest);
    }
}
