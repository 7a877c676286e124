using System.Text.Json.Nodes;

namespace Gravelmortis.Game.Match;

/// <summary>The match section of the run report: the roster with its counters, and the local player's score and outcome.</summary>
public static class MatchReport
{
    static readonly string[] KillCounters = ["f_human", "f_zombie", "f_cre"];

    public static JsonNode? Build()
    {
        var host = PlayerSpawn.instance;
        var roster = new JsonArray();
        if (host != null)
        {
            for (var i = 0; i < host.playerList.Count; i++)
            {
                var p = host.playerList[i];
                roster.Add(new JsonObject
                {
                    ["id"] = i,
                    ["name"] = p.pName,
                    ["fraction"] = p.fraction,
                    ["isAI"] = p.isAI,
                    ["isFree"] = p.isFree,
                    ["f_human"] = p.Counter("f_human"),
                    ["f_zombie"] = p.Counter("f_zombie"),
                    ["f_cre"] = p.Counter("f_cre"),
                    ["f_death"] = p.Counter("f_death"),
                });
            }
        }
        var me = host?.thisID ?? -1;
        return new JsonObject
        {
            ["roster"] = roster,
            ["frags"] = KillCounters.Sum(c => PlayerSpawn.GetPlayerFrags(me, c)),
            ["deaths"] = me < 0 ? 0 : PlayerSpawn.GetPlayerDeaths(me),
            ["roundFinished"] = PlayerSpawn.mpRoundFinished,
            ["spResult"] = PlayerSpawn.spResult,
        };
    }
}
