/*
 * Checks which uniform a soldier is shown in, which depends on the viewer: the local player's
 * faction for team-mates, the other faction for everyone else. UniformOf sets the local player's
 * network properties, spawns a body that is not local, gives it a team and reads the material name
 * of its first body part.
 */
using System.Numerics;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Game.Tests.Player;

public sealed class PlayerVisualConfigTests : GameTest
{
    readonly SoldierScene scene = new();

    string UniformOf(int bodyTeam, Dictionary<string, object> localProperties)
    {
        NetSession.Current.LocalPlayer.SetCustomProperties(localProperties);
        var s = scene.Spawn(Vector3.Zero, beforeStart: i => i.Init(false));
        s.Config.currentTeamID = bodyTeam;
        var looks = s.Root.GetComponent<PlayerVisualConfig>()!;
        // The team was assigned after the body had started, so the uniform has to be worked out
        // again before it is read.
        looks.reloadFraction();
        Assert.True(looks.body[0].Shown);
        return looks.body[0].Material!.Name;
    }

    [Theory]
    [InlineData(1, 0, 1, "Alliance")]   // an enemy of a "Freedom" player wears the other side's uniform
    [InlineData(0, 0, 1, "Freedom")]    // a team-mate wears the player's own
    [InlineData(0, 1, 0, "Freedom")]
    [InlineData(1, 1, 0, "Alliance")]
    public void A_soldier_wears_the_local_players_uniform_when_on_their_team_and_the_other_one_when_not(int bodyTeam, int localTeam, int localFaction, string uniform) =>
        Assert.Equal(uniform, UniformOf(bodyTeam, new() { ["teamID"] = localTeam, ["factionID"] = localFaction }));

    [Theory]
    [InlineData(0, "Alliance")]
    [InlineData(1, "Freedom")]
    public void Missing_team_and_faction_properties_count_as_zero(int bodyTeam, string uniform) =>
        Assert.Equal(uniform, UniformOf(bodyTeam, new()));
}
