using Gravelmortis.Game.Hud;
using Xunit;

namespace Gravelmortis.Game.Tests.Architecture;

/// <summary>
/// State flows one way inside the game: content builds everything; match, bots, autopilot, player,
/// weapons, monsters and perks produce state over data's tables and profile; the HUD and the menus read
/// it. A folder may use its own role and the roles below it, never one above.
/// </summary>
public sealed class ArchitectureTests : GameTest
{
    enum Role { Data, Producer, Reader, Builder }

    static readonly Dictionary<string, Role> Roles = new()
    {
        ["data"] = Role.Data,
        ["match"] = Role.Producer,
        ["bots"] = Role.Producer,
        ["autopilot"] = Role.Producer,
        ["player"] = Role.Producer,
        ["weapons"] = Role.Producer,
        ["monsters"] = Role.Producer,
        ["perks"] = Role.Producer,
        ["hud"] = Role.Reader,
        ["menus"] = Role.Reader,
        ["content"] = Role.Builder,
    };

    /// <summary>
    /// Uses against the direction that are still to be removed, with the types used. This list may only
    /// shrink: a new use against the direction fails the test, and so does an entry that no longer holds.
    /// </summary>
    static readonly Dictionary<(string From, string To), string[]> KnownExceptions = new()
    {
        // The match host switches the local player's HUD on and hands it the spawner.
        [("match", "hud")] = ["HUDProcessing"],
        // The body writes health, armour, alarms and the zoom into its HUD.
        [("player", "hud")] = ["HUDProcessing"],
    };

    static Dictionary<(string From, string To), SortedSet<string>> Edges() => TypeReferences.Between(typeof(HUDProcessing).Assembly);

    [Fact]
    public void Every_folder_of_the_game_has_a_role()
    {
        var folders = Edges().Keys.SelectMany(k => new[] { k.From, k.To }).Distinct();
        Assert.All(folders, f => Assert.True(Roles.ContainsKey(f), "the folder " + f + " has no role"));
    }

    [Fact]
    public void No_folder_uses_one_above_its_role_beyond_the_known_exceptions()
    {
        var against = Edges()
            .Where(e => Roles.TryGetValue(e.Key.From, out var from) && Roles.TryGetValue(e.Key.To, out var to) && to > from)
            .ToDictionary(e => e.Key, e => e.Value);

        var unexpected = against
            .SelectMany(e => e.Value.Where(t => !KnownExceptions.GetValueOrDefault(e.Key, []).Contains(t)).Select(t => e.Key.From + " -> " + e.Key.To + ": " + t));
        Assert.Empty(unexpected);
        var gone = KnownExceptions
            .SelectMany(k => k.Value.Where(t => !against.GetValueOrDefault(k.Key)?.Contains(t) ?? true).Select(t => k.Key.From + " -> " + k.Key.To + ": " + t));
        Assert.Empty(gone);
    }
}
