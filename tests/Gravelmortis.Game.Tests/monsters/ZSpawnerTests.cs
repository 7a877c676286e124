/*
 * Tests the spawners: how limits are scaled and summed into the kill goal, when and what they
 * spawn, when they remove themselves, how they open a barrier, and how a dead bot is replaced.
 * Spawner builds one with its settings in place, world.Run advances the frames, and the results
 * are read from the scene through Zombies or from the static counters on ZSpawner. Most spawners
 * need a soldier within range before they work, so the tests place one first. The bot tests use an
 * instantiated template instead and follow the body it controls.
 */
using System.Numerics;
using Gravelmortis.Game.Content.Monsters;
using Gravelmortis.Game.Content.Soldier;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Server;
using Gravelmortis.Platform.Storage;
using Xunit;
using static Gravelmortis.Game.Tests.Monsters.ZombieFixture;

namespace Gravelmortis.Game.Tests.Monsters;

public sealed class ZSpawnerTests : GameTest
{
    readonly ZombieFixture world = new();

    /// <summary>
    /// The rows imply a factor for each location: 5 for map1, 2.5 for desert1 and shipyard1, 7 for
    /// moonlight2. Halves go to the even neighbour, and a limit of 0, meaning unlimited, gives 1.
    /// </summary>
    [Theory]
    [InlineData("map1_0", 10, 50)]
    [InlineData("desert1_0", 10, 25)]
    [InlineData("shipyard1_0", 10, 25)]
    [InlineData("moonlight2_0", 10, 70)]
    [InlineData("desert1_0", 1, 2)]    // 2.5 rounds to the even 2
    [InlineData("desert1_0", 3, 8)]    // 7.5 rounds to the even 8
    [InlineData("map1_0", 0, 1)]       // unlimited spawners still count one
    public void The_location_rescales_a_spawners_limit(string location, int sceneLimit, int limit) =>
        Assert.Equal(limit, ZSpawner.RescaledLimit(location, sceneLimit));

    /// <summary>
    /// The settings are applied in the AddComponent callback, so they are in place before the first
    /// frame, when the spawner scales its limit and adds to the goal.
    /// </summary>
    ZSpawner Spawner(Vector3 at, int limit, Action<ZSpawner>? configure = null)
    {
        var point = SceneObject.Create("ZSpawner", null, at);
        return point.AddComponent<ZSpawner>(s =>
        {
            s.spawnLimit = limit;
            configure?.Invoke(s);
        });
    }

    /// <summary>
    /// Returns a snapshot, so callers may destroy zombies while looping over it. Dead ones still on
    /// the scene are included; creatures are not.
    /// </summary>
    static List<ZombieManager> Zombies() => SceneObject.FindObjectsOfType<ZombieManager>().ToList();

    [Fact]
    public void Spawner_limits_add_up_to_the_goal_and_an_unlimited_one_adds_one()
    {
        // Name and number together select the desert1_0 scaling, where a limit of 3 becomes 7.5
        // and rounds to 8.
        PrefsStore.SetString("locationName", "desert1");
        PrefsStore.SetInt("locationNum", 0);
        var limited = Spawner(Vector3.Zero, 3);
        var unlimited = Spawner(new Vector3(50f, 0f, 0f), 0);
        world.Run.Frame();
        Assert.Equal(8 + 1, ZSpawner.zombiesGoal);
        Assert.Equal(8, limited.spawnLimit);
        // Spawning itself has no limit here, although the goal counts this spawner as one.
        Assert.Equal(int.MaxValue, unlimited.spawnLimit);
        Assert.Equal(160f, limited.activationRadius);
        Assert.Equal(0.4f, limited.periodOfSpawn);
    }

    [Fact]
    public void A_master_switch_resumes_spawning_without_scaling_the_limits_again()
    {
        // Port 0 lets the system pick a free port, which is read back from server.Port for both
        // connections.
        using var server = RoomServer.Start(new ServerOptions { Port = 0, LoadLogIntervalSeconds = 0, Log = _ => { } });
        using var first = new NetSession { NickName = "first" };
        var engine = NetSession.Current;
        // Both sides must be pumped while waiting: the first session by its own Service call, the
        // engine's session by the game frame.
        void Until(Func<bool> condition, string what) => Waits.Until(condition, what, () =>
        {
            first.Service();
            world.Run.Frame();
        });
        first.Connect("127.0.0.1", server.Port, "spawner_test");
        engine.Connect("127.0.0.1", server.Port, "spawner_test");
        Until(() => first.State == ClientState.ConnectedToMaster && engine.State == ClientState.ConnectedToMaster, "both connect");
        // The first session makes the room and is therefore its master, so the engine starts its
        // spawners as an ordinary member.
        first.CreateRoom("room", new RoomOptions { MaxPlayers = 8 });
        Until(() => first.InRoom, "the room");
        engine.JoinRoom("room");
        Until(() => engine.InRoom, "the engine joins");

        PrefsStore.SetString("locationName", "desert1");
        var limited = Spawner(Vector3.Zero, 3);
        var unlimited = Spawner(new Vector3(50f, 0f, 0f), 0);
        world.Run.Frame();
        // The limits are already scaled before the switch, although the engine is not the master
        // yet.
        Assert.Equal(8 + 1, ZSpawner.zombiesGoal);

        // With the master gone, the role passes to the engine, the one member left.
        first.LeaveRoom();
        Until(() => engine.IsMasterClient, "the engine becomes the master");
        world.Run.Frame();
        // Scaling a second time would turn the limit of 8 into 20 and raise the goal, so unchanged
        // numbers show it ran once.
        Assert.Equal(8 + 1, ZSpawner.zombiesGoal);
        Assert.Equal(8, limited.spawnLimit);
        Assert.Equal(int.MaxValue, unlimited.spawnLimit);
        engine.Disconnect();
    }

    [Fact]
    public void A_spawner_never_uses_one_template_twice_in_a_row_and_waits_between_spawns()
    {
        Soldier(new Vector3(0f, 0f, 20f));
        // Limit 0 and spawnOnce off keep the spawner producing for the whole run.
        Spawner(Vector3.Zero, 0, s => s.spawnOnce = false);
        var templates = new List<string>();
        var times = new List<float>();
        for (var i = 0; i < 60 * 8; i++)
        {
            world.Run.Frame();
            foreach (var zombie in Zombies())
            {
                // The name of the source template tells which kind was drawn; it must be read
                // before the zombie is destroyed.
                templates.Add(zombie.GameObject.SourceTemplate!.Name);
                times.Add(Time.realtimeSinceStartup);
                // Gone at once: the spawner does not wait for it to walk off.
                SceneObject.Destroy(zombie.GameObject);
            }
        }
        // Without a minimum count the comparisons below could pass on an almost empty list.
        Assert.True(templates.Count >= 8, "spawned " + templates.Count);
        for (var i = 1; i < templates.Count; i++)
        {
            Assert.NotEqual(templates[i - 1], templates[i]);
            // 0.4 is the default periodOfSpawn, the shortest gap allowed between two spawns.
            Assert.True(times[i] - times[i - 1] >= 0.4f, "spawns " + (times[i] - times[i - 1]) + " s apart");
        }
        Assert.True(templates.Distinct().Count() >= 3, "it draws among all templates: " + string.Join(",", templates));
    }

    /// <summary>
    /// The activation radius is 160, so a soldier at 150 wakes the spawner and one at 170 does not.
    /// </summary>
    [Theory]
    [InlineData(150f, true)]
    [InlineData(170f, false)]
    public void A_spawner_works_only_while_a_human_is_within_160_units(float distance, bool spawns)
    {
        Soldier(new Vector3(distance, 0f, 0f));
        Spawner(Vector3.Zero, 1);
        world.Run.GameSeconds(4);
        Assert.Equal(spawns, Zombies().Count == 1);
        // The static count must agree with the scene, so a spawn that is not counted fails as
        // well.
        Assert.Equal(spawns ? 1 : 0, ZSpawner.zombiesTotalOnScene);
    }

    [Fact]
    public void An_always_visible_spawner_needs_no_human()
    {
        // No soldier is placed, so the spawn can come from alwaysVisible alone.
        Spawner(Vector3.Zero, 1, s => s.alwaysVisible = true);
        world.Run.GameSeconds(4);
        Assert.Single(Zombies());
    }

    [Fact]
    public void A_spawn_once_spawner_makes_one_monster_and_goes_a_second_after_it_walked_off()
    {
        Soldier(new Vector3(0f, 0f, 30f));
        // spawnOnce keeps its default here, so one monster is made in spite of the limit of 5.
        var spawner = Spawner(Vector3.Zero, 5);
        world.Run.GameSeconds(4);
        var zombie = Assert.Single(Zombies());
        world.Run.GameSeconds(2);
        Assert.False(spawner.IsDestroyed, "it waits while the zombie stands on the spawn point");
        // Moving the ragdoll by hand stands in for walking off. The spawner must survive the next
        // 0.6 seconds and be gone by 1.6, which brackets the one-second delay.
        zombie.ragdollControl!.Transform.Position = new Vector3(0f, 0f, 3.5f);
        world.Run.GameSeconds(0.6);
        Assert.False(spawner.IsDestroyed);
        world.Run.GameSeconds(1.0);
        Assert.True(spawner.IsDestroyed);
        Assert.Single(Zombies());
    }

    [Fact]
    public void A_corpse_kept_in_sight_on_the_spawn_point_does_not_hold_the_next_spawn_back()
    {
        NetSession.Current.OfflineMode = true;
        // The box is one unit thick and centred at -0.5, so its top lies at height 0 and the
        // corpse comes to rest at the spawn point.
        SceneObject.Create("Ground", null, new Vector3(0f, -0.5f, 0f)).AddComponent<BoxCollider>(c => c.Size = new Vector3(40f, 1f, 40f));
        Soldier(new Vector3(0f, 0f, 30f));
        // The player looks at the spawn point, so the offline corpse is kept where it fell.
        var eye = new SceneObject("Eye") { Tag = Tags.MainCamera };
        eye.AddComponent<Platform.Effects.Camera>();
        eye.Transform.Position = new Vector3(0f, 3f, -8f);
        // Aimed after the camera has been placed, because the direction is worked out from its
        // current position.
        eye.Transform.LookAt(Vector3.Zero);
        Spawner(Vector3.Zero, 2, s => s.spawnOnce = false);
        Assert.True(world.Run.Until(() => Zombies().Count == 1, 60 * 4));
        var first = Zombies()[0];
        first.SetDead(1);
        // Counts the living alone, since the corpse is still in the list.
        Assert.True(world.Run.Until(() => Zombies().Count(z => !z.isDead) == 1, 60 * 4), "no second zombie while the first lies on the spawn point");
        // Proves that the corpse was really there during the second spawn; had it been removed,
        // the spawn point would have been free anyway.
        Assert.False(first.IsDestroyed);
        Assert.True(Vector3.Distance(first.bodies[(int)BodyPart.hips].Position, Vector3.Zero) < 3f, "the corpse lies on the spawn point");
    }

    /// <summary>
    /// An index of -1 leaves that setting unused. Limiter 1 narrows the draw to a single template,
    /// override 7 names one directly, and the boss flag beats override 3.
    /// </summary>
    [Theory]
    [InlineData(false, -1, 1, "Devourer_mob")]        // a range of one index yields it
    [InlineData(false, 7, -1, "Vampire_mob")]
    [InlineData(true, 3, -1, "Titan_mob")]            // the boss wins over everything
    public void A_creature_spawner_draws_its_template_by_limiter_override_and_boss(bool boss, int overrideIndex, int limiter, string expected)
    {
        Soldier(new Vector3(0f, 0f, 20f));
        Spawner(Vector3.Zero, 1, s => { s.spawnCreature = true; s.spawnBoss = boss; s.creatureOverride = overrideIndex; s.creatureTypeLimiter = limiter; });
        world.Run.GameSeconds(4);
        var creature = Assert.Single(SceneObject.FindObjectsOfType<CreatureManager>());
        Assert.Equal(expected, creature.GameObject.SourceTemplate!.Name);
        Assert.Empty(Zombies());
    }

    [Fact]
    public void A_barrier_opens_when_its_last_side_scroller_spawner_has_used_up_its_limit()
    {
        using var log = Log.Capture();
        var barrierObject = new SceneObject("Barrier");
        // The barrier waits for two spawners to run dry, the number that is given this barrier
        // below.
        var barrier = barrierObject.AddComponent<ZSpawnerBarrier>(b => b.spawnersTotalEmpty = 2);
        Soldier(new Vector3(0f, 0f, 20f));
        var first = Spawner(Vector3.Zero, 1, s => { s.spawnOnce = false; s.SideScroller = true; s.barrier = barrier; });
        var second = Spawner(new Vector3(30f, 0f, 0f), 2, s => { s.spawnOnce = false; s.SideScroller = true; s.barrier = barrier; });
        // Stops as soon as the barrier opens; the frame limit keeps a barrier that never opens
        // from hanging the test.
        for (var i = 0; i < 60 * 12 && barrierObject.ActiveSelf; i++)
        {
            world.Run.Frame();
            // Clearing the zombies at once frees the spawn points, so the spawners use up their
            // limits quickly.
            foreach (var zombie in Zombies()) SceneObject.Destroy(zombie.GameObject);
            if (second.spawnedByThis < second.spawnLimit) Assert.True(barrierObject.ActiveSelf, "closed until the second spawner is spent");
        }
        Assert.False(barrierObject.ActiveSelf);
        // Compared with spawnLimit and not with the 1 and 2 given above, because a spawner
        // rescales its limit for the location when it starts.
        Assert.Equal(first.spawnLimit, first.spawnedByThis);
        Assert.Equal(second.spawnLimit, second.spawnedByThis);
        Assert.True(log.Contains("Disable barrier"));
    }
}

/// <summary>
/// Covers the spawner that controls a human bot: it makes a body, notices its death through zInput,
/// and after a delay makes another with the same id.
/// </summary>
public sealed class BotSpawnerTests : GameTest
{
    readonly ZombieFixture world = new();

    [Fact]
    public void A_dead_bot_is_replaced_four_seconds_later_by_a_new_body_of_its_faction_and_id()
    {
        // The soldier templates must be registered before the spawner runs, as it instantiates the
        // bot's body from one of them.
        SoldierTemplates.Register();
        using var weapons = new Gravelmortis.Game.Tests.Weapons.WeaponContentScope();
        var spawner = Templates.Instantiate(MonsterContent.BotSpawner, new Vector3(3f, 0f, 3f), Quaternion.Identity).GetComponent<ZSpawner>()!;
        // Faction and id are set after instantiation but before the first frame, so the first body
        // already carries them.
        spawner.humanFraction = 1;
        spawner.humanBotID = 4;
        world.Run.GameSeconds(1.5);
        // Kept so that the replacement can be recognised as a different object and the old body
        // checked for removal.
        var first = spawner.playerObj!;
        Assert.NotNull(first);
        Assert.True(spawner.zInput!.isAI);
        Assert.Equal(4, first.GetComponent<AttackHandler>()!.mpPlayerID);
        Assert.StartsWith("Mult_MainPlayerLocal_MH", first.SourceTemplate!.Name);
        Assert.Equal(0, ZSpawner.zombiesGoal);   // a bot spawner adds nothing to the kill goal

        // Marks the bot as dead directly on its input, so no weapon or damage is needed.
        spawner.zInput.isDead = true;
        var died = Time.time;
        Assert.True(world.Run.Until(() => spawner.playerObj != first, 60 * 8));
        // Measured in game time: a replacement sooner than 4 seconds or later than 5.05 fails.
        Assert.InRange(Time.time - died, 4f, 5.05f);
        Assert.True(first.IsDestroyed);
        Assert.Equal(4, spawner.playerObj!.GetComponent<AttackHandler>()!.mpPlayerID);
    }
}
