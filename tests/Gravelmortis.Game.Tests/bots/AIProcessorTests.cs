/*
 * Puts a bot at the origin of a BotScene, facing +Z, and checks when it fires, in what rhythm, and
 * what it does at the location centre. Each test places its soldiers, then lets Watch step the
 * frames while a callback records the trigger, the bot's AIProcessor state or its movement axis.
 * The assertions mostly work on these records after the watch ends. Tests that depend on random
 * timing seed Rng before the scene is built.
 */
using System.Numerics;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Runtime;
using Xunit;
using static Gravelmortis.Game.Tests.Bots.BotScene;

namespace Gravelmortis.Game.Tests.Bots;

public class AIProcessorTests : GameTest
{
    [Theory]
    [InlineData(20f, false)]
    [InlineData(12f, true)]
    public void An_enemy_in_plain_sight_is_shot_only_within_the_line_of_fire(float distance, bool shot)
    {
        var scene = new BotScene(new Vector3(0, 0, 40));
        var bot = scene.Bot(Vector3.Zero, team: 1);
        var enemy = scene.Standing(new Vector3(0, 0, distance), team: 0);
        bool fired = false, inView = false;
        var start = Vector3.Distance(bot.Position, enemy.Position);

        scene.Watch(1.2f, () =>
        {
            // One frame is enough to set these flags, so the far case proves that the trigger
            // stayed up after every frame of the watch.
            fired |= Firing(bot);
            inView |= Mind(bot).targetOnDirectView;
        });

        // The enemy is the target at both distances: range decides whether the bot shoots, not
        // whether it picks a target.
        Assert.Same(enemy.Root.Transform, Mind(bot).targetObj);
        Assert.Equal(shot, inView);
        Assert.Equal(shot, fired);
        if (!shot) Assert.True(Vector3.Distance(bot.Position, enemy.Position) < start - 0.1f, "the bot closes in on a far enemy");
    }

    [Fact]
    public void A_team_mate_in_the_line_blocks_the_shot()
    {
        var scene = new BotScene(new Vector3(0, 0, 40));
        var bot = scene.Bot(Vector3.Zero, team: 1);
        // The mate stands at 5 m on the straight line to the enemy at 11 m. That is nearer than
        // the 12 m at which the test above sees a shot, so distance cannot be what holds the fire.
        scene.Standing(new Vector3(0, 0, 5), team: 1);
        var enemy = scene.Standing(new Vector3(0, 0, 11), team: 0);
        bool fired = false, inView = false;

        // Short enough that the bot does not walk round its mate.
        scene.Watch(0.6f, () =>
        {
            fired |= Firing(bot);
            inView |= Mind(bot).targetOnDirectView;
        });

        Assert.Same(enemy.Root.Transform, Mind(bot).targetObj);
        Assert.False(inView);
        Assert.False(fired);
    }

    [Fact]
    public void An_automatic_weapon_fires_in_bursts_of_four_to_six_half_second_presses()
    {
        // Seeded before the scene exists, so that random draws made while the bot spawns repeat as
        // well.
        Rng.SetSeed(7);
        var scene = new BotScene(new Vector3(0, 0, 40));
        var bot = scene.Bot(Vector3.Zero, team: 1);
        bot.Movement.weaponType = WeaponTypeEnum.auto;
        scene.Standing(new Vector3(0, 0, 7), team: 0);

        var presses = new List<(float down, float up)>();
        // A press already held when the watch begins has no known start.
        var held = Firing(bot);
        var since = float.NaN;
        scene.Watch(40f, () =>
        {
            // A press is stored only on release, as a pair of times, so one still held when the
            // watch ends is left out.
            var now = Firing(bot);
            if (now && !held) since = Time.time;
            if (!now && held && !float.IsNaN(since)) presses.Add((since, Time.time));
            held = now;
        });

        // Presses are noticed only between frames, so every measured time may be off by about one
        // frame.
        const float frame = 0.04f;
        Assert.All(presses, p => Assert.InRange(p.up - p.down, 0.5f - frame, 0.5f + frame));
        // The first press opens the first burst; a short gap adds to the current burst and a long
        // one opens the next. Gaps of 1.2, 1.2, 1.2 and 4 s give bursts of 4 and 1.
        var bursts = new List<int> { 1 };
        for (var i = 1; i < presses.Count; i++)
        {
            var gap = presses[i].down - presses[i - 1].up;
            if (gap <= 1.5f + frame)
            {
                Assert.InRange(gap, 1f - frame, 1.5f + frame);
                bursts[^1]++;
            }
            else
            {
                // The gap after a burst's last press, then the pause.
                Assert.InRange(gap, 1f + 1.5f - frame, 1.5f + 3f + frame);
                bursts.Add(1);
            }
        }
        // The first and last bursts may be cut by the start and end of the watch.
        bursts.RemoveAt(bursts.Count - 1);
        bursts.RemoveAt(0);
        var seen = string.Join(" ", presses.Select(p => $"{p.down:F2}-{p.up:F2}"));
        Assert.True(bursts.Count >= 2, "at least two whole bursts in 40 s, saw " + seen);
        Assert.True(bursts.All(n => n is >= 4 and <= 6), "bursts of 4 to 6 presses: " + seen);
    }

    [Fact]
    public void A_bot_at_the_location_centre_stands_and_looks_around_at_most_every_five_seconds()
    {
        Rng.SetSeed(3);
        var scene = new BotScene(new Vector3(0, 0, 1));
        var bot = scene.Bot(Vector3.Zero, team: 1);
        var changes = new List<float>();
        var last = Mind(bot).lastPosChangeTime;
        var start = bot.Position;

        scene.Watch(16f, () =>
        {
            // The new time is stored in last and in the list at once, so each change is recorded a
            // single time.
            if (Mind(bot).lastPosChangeTime != last) changes.Add(last = Mind(bot).lastPosChangeTime);
            Assert.Equal(0f, bot.Input.GetAxis("Vertical"));
        });

        // With more than 5 s between changes, 16 s has room for four at most.
        Assert.InRange(changes.Count, 2, 4);
        for (var i = 1; i < changes.Count; i++) Assert.True(changes[i] - changes[i - 1] > 5f);
        Assert.True(Vector3.Distance(start, bot.Position) < 0.5f, "the bot stays where it stands");
    }
}
