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

    static Dictionary<(string From, string To), SortedSet<string>> Edges() => TypeReferences.Between(typeof(HUDProcessing).Assembly);

    [Fact]
    public void Every_folder_of_the_game_has_a_role()
    {
        var folders = Edges().Keys.SelectMany(k => new[] { k.From, k.To }).Distinct();
        Assert.All(folders, f => Assert.True(Roles.ContainsKey(f), "the folder " + f + " has no role"));
    }

    [Fact]
    public void No_folder_uses_one_above_its_role()
    {
        var against = Edges()
            .Where(e => Roles.TryGetValue(e.Key.From, out var from) && Roles.TryGetValue(e.Key.To, out var to) && to > from)
            .SelectMany(e => e.Value.Select(t => e.Key.From + " -> " + e.Key.To + ": " + t));
        Assert.Empty(against);
    }
}
