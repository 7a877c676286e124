/*
 * Hosts a room on the local engine with real bot spawners, waits until bots fill the roster, then
 * kills one and waits for its successor. The steps depend on their order: the local player is
 * prepared, the room is created and joined, the scene loads, and the host must have its id before
 * bots are counted. A roster entry's mpPlayerID links a dead bot to the one that replaces it.
 */
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Tests.Match;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Game.Tests.Bots;

/// <summary>Online, the master's bot spawners fill the free roster entries with bot soldiers that come back after death.</summary>
public sealed class OnlineBotFillTests : GameTest
{
    readonly OnlineMatch match = new(realBots: true);

    protected override void Cleanup() => match.Dispose();

    /// <summary>
    /// Dead soldiers that still exist are included, so callers check isDead themselves.
    /// </summary>
    static ZPlayerInput[] Bots() =>
        SceneObject.FindObjectsOfType<ZPlayerInput>().Where(i => i.isAI && i.GetComponent<AIProcessor>() != null).ToArray();

    [Fact]
    public void Free_entries_become_bot_soldiers_and_a_dead_bot_is_replaced()
    {
        match.PrepareLocalPlayer(team: 0);
        match.Engine.CreateRoom(OnlineMatch.Room, OnlineMatch.Options);
        match.Until(() => match.Engine.InRoom, "the engine hosts the room");
        match.Run.LoadScene("map_tutor");
        match.Until(() => OnlineMatch.Host.thisID >= 0, "the engine is served");

        match.Until(() => Bots().Length == 7, "seven bot soldiers fill the free entries");
        Assert.Equal(7, OnlineMatch.Host.playerList.Count(p => p.isAI));

        var victim = Bots()[0];
        var health = victim.GetComponent<AttackHandler>()!;
        var entry = health.mpPlayerID;
        health.BulletImpact(0, victim.GameObject, WeaponCalibre.redeemer, victim.Transform.Position, victim.Transform.Position, MathX.Up, 1f, 1f);
        match.Until(() => health.isDead, "the bot dies");

        match.Run.GameSeconds(2);
        // Two seconds after the death the entry must still have no living body, which shows that
        // the replacement comes with a delay.
        Assert.DoesNotContain(Bots(), b => !b.isDead && b.GetComponent<AttackHandler>()!.mpPlayerID == entry && b != victim);
        match.Until(() => Bots().Any(b => b != victim && !b.isDead && b.GetComponent<AttackHandler>()!.mpPlayerID == entry), "the entry's bot comes back");
    }
}
