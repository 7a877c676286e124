/*
 * Checks how NPCStack picks targets, counts who engages whom, feeds the radar and removes its
 * entries. Bodies are made by Body, which adds the component and runs a frame before the test goes
 * on. Entries sit in the static NPCStack.npcs under the transform's InstanceId, and their
 * engagedBy sets are what the crowding tests fill and read. Positions are chosen so that distance
 * alone would give a different answer wherever another rule should decide.
 */
using System.Numerics;
using Gravelmortis.Game.Bots;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Game.Tests.Bots;

public sealed class NPCStackTests : GameTest
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each one begins with a fresh world.
    /// </summary>
    readonly HeadlessRunner run = TestWorld.Fresh();

    /// <summary>
    /// The least a body needs to belong to a side. A body without it stands for a monster.
    /// </summary>
    sealed class Soldier : Component, ITeamMember
    {
        public int Team;
        public int getTeam => Team;
    }

    /// <summary>A registered body: a soldier of a team, or a monster when <paramref name="team"/> is null.</summary>
    NPCStack Body(Vector3 position, int? team)
    {
        var obj = SceneObject.Create(team.HasValue ? "Soldier" : "Zombie", null, position);
        if (team.HasValue) obj.AddComponent<Soldier>(s => s.Team = team.Value);
        var registry = obj.AddComponent<NPCStack>();
        run.Frame();
        return registry;
    }

    /// <summary>
    /// The values are squared distances. The current target at 10 m has 100, so 103 (about 10.15 m)
    /// is close enough to switch to and 105 (about 10.25 m) is not.
    /// </summary>
    [Theory]
    [InlineData(103f, true)]
    [InlineData(105f, false)]
    public void A_bot_leaves_its_crowded_target_10_m_away_only_for_one_within_the_margin(float otherSquared, bool switches)
    {
        var bot = Body(Vector3.Zero, 0);
        var current = Body(new Vector3(10f, 0f, 0f), 1);
        var other = Body(new Vector3(0f, 0f, MathF.Sqrt(otherSquared)), 1);
        // Eleven engagements are one more than the limit of 10 passed below, which makes the
        // current target crowded. The engaging bodies share the bot's team, so they are no targets
        // themselves.
        for (var i = 0; i < 11; i++) Body(new Vector3(-50f - i, 0f, 0f), 0).engageHuman(current.Transform);

        var chosen = bot.getNearestHuman(Vector3.Zero, 1000f, current.Transform, 0, 10, out _);

        Assert.Same(switches ? other.Transform : current.Transform, chosen);
        // Choosing also does the bookkeeping: the bot's id must be in the engagedBy of the chosen
        // enemy and not in that of the other.
        Assert.Equal(switches, NPCStack.npcs[other.Transform.InstanceId].engagedBy.Contains(bot.thisID));
        Assert.Equal(!switches, NPCStack.npcs[current.Transform.InstanceId].engagedBy.Contains(bot.thisID));
    }

    [Fact]
    public void A_bot_takes_the_nearest_enemy_even_when_it_has_a_target()
    {
        var bot = Body(Vector3.Zero, 0);
        var current = Body(new Vector3(10f, 0f, 0f), 1);
        var nearer = Body(new Vector3(0f, 0f, 9.9f), 1);
        // The first call leaves a target at 10 m for one at 9.9 m; the second already holds the
        // nearest and must keep it.
        Assert.Same(nearer.Transform, bot.getNearestHuman(Vector3.Zero, 1f, current.Transform, 0, 10, out _));
        Assert.Same(nearer.Transform, bot.getNearestHuman(Vector3.Zero, 1f, nearer.Transform, 0, 10, out _));
    }

    [Fact]
    public void An_enemy_crowded_by_more_than_the_limit_is_skipped_until_5_seconds_after_its_last_engagement()
    {
        var crowded = Body(new Vector3(5f, 0f, 0f), 1);
        var spare = Body(new Vector3(20f, 0f, 0f), 1);
        for (var i = 0; i < 11; i++) Body(new Vector3(-50f - i, 0f, 0f), 0).engageHuman(crowded.Transform);
        var bot = Body(Vector3.Zero, 0);

        Assert.Same(spare.Transform, bot.getNearestHuman(Vector3.Zero, 1000f, null, 0, 10, out _));
        bot.disengageHuman(spare.Transform);
        // Six real seconds pass the five-second limit. The eleven engagements are still in place,
        // so it is the elapsed time that makes the nearer enemy eligible again.
        run.RealSeconds(6);
        Assert.Same(crowded.Transform, bot.getNearestHuman(Vector3.Zero, 1000f, null, 0, 10, out _));
    }

    [Fact]
    public void Targets_are_never_the_caller_nor_its_team_and_zombies_are_enemies_of_every_side()
    {
        var bot = Body(Vector3.Zero, 0);
        Body(new Vector3(1f, 0f, 0f), 0);
        Assert.Null(bot.getNearestHuman(Vector3.Zero, 1f, null, 0, 10, out _));

        // Made without Body because aimDownShift is set while the component is added; the frame
        // that Body would run follows by hand.
        var zombie = SceneObject.Create("Zombie", null, new Vector3(8f, 0f, 0f)).AddComponent<NPCStack>(n => n.aimDownShift = new Vector3(0f, 0.5f, 0f));
        run.Frame();
        Assert.Same(zombie.Transform, bot.getNearestHuman(Vector3.Zero, 1f, null, 0, 10, out var aim));
        Assert.Equal(new Vector3(0f, 0.5f, 0f), aim);
    }

    [Fact]
    public void A_spawner_near_only_zombies_finds_no_human()
    {
        // These two are much nearer than either soldier below, so they would win if monsters were
        // counted as humans.
        Body(new Vector3(2f, 0f, 0f), null);
        Body(new Vector3(3f, 0f, 0f), null);
        Assert.Null(NPCStack.getNearestHumanForZSpawner(Vector3.Zero));

        var far = Body(new Vector3(90f, 0f, 0f), 1);
        var near = Body(new Vector3(40f, 0f, 0f), 0);
        Assert.Same(near.Transform, NPCStack.getNearestHumanForZSpawner(Vector3.Zero));
        // The search also leaves the id of the human it found in a static field.
        Assert.Equal(near.Transform.InstanceId, NPCStack.lastHumanID);
        Assert.NotSame(far.Transform, NPCStack.getNearestHumanForZSpawner(Vector3.Zero));
    }

    [Fact]
    public void Radar_shows_team_mates_but_not_the_caller_and_pulls_far_ones_to_the_edge()
    {
        var me = Body(Vector3.Zero, 0);
        Body(new Vector3(50f, 0f, 0f), 0);
        Body(new Vector3(0f, 0f, 10f), 0);
        Body(new Vector3(5f, 0f, 5f), 1);

        // With a scale of 3, the mate at 10 m lands at 30. The one at 50 m would land at 150 and
        // is pulled in to 100. The enemy at (5, 5) gives no dot.
        var dots = me.getRadarPositions(Vector3.Zero, 0, 3f);

        Assert.Equal(2, dots.Count);
        Assert.Equal(100f, dots[0].Length(), 3);
        Assert.Equal(new Vector2(0f, 30f), dots[1]);
        // The second call returns the same list object, so a caller must not keep it as a
        // snapshot.
        Assert.Same(dots, me.getRadarPositions(Vector3.Zero, 0, 3f));
    }

    [Fact]
    public void A_death_releases_the_engagements_and_the_later_destruction_only_logs()
    {
        var bot = Body(Vector3.Zero, 0);
        var enemy = Body(new Vector3(4f, 0f, 0f), 1);
        bot.engageHuman(enemy.Transform);
        using var log = Log.Capture();

        // Removal comes first, as in a death, so the destruction after it finds no entry left and
        // only writes a log line.
        bot.RemoveNode();
        SceneObject.Destroy(bot.GameObject);
        run.Frame();

        Assert.Empty(NPCStack.npcs[enemy.Transform.InstanceId].engagedBy);
        Assert.False(NPCStack.npcs.ContainsKey(bot.thisID));
        Assert.Contains("NPC already removed", log.Texts);
        ExpectError("Engage ERROR: ");
        // Engaging null is logged as an error and does not throw.
        bot.engageHuman(null);
        Assert.Contains(log.ErrorTexts, t => t.StartsWith("Engage ERROR: "));
    }
}
