using System.Text.Json.Nodes;

namespace Gravelmortis.Game.Match;

/// <summary>
/// The match and player sections of the run report: the roster with its counters, the local player's
/// score and outcome, and the local player's own fight (shots, hits, damage, kills, deaths, time alive).
/// </summary>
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
        return new JsonObject
        {
            ["roster"] = roster,
            ["frags"] = LocalKills(),
            // Every death of the local body, whoever caused it (the roster counts only soldiers' kills).
            ["deaths"] = LocalDeaths(),
            ["roundFinished"] = PlayerSpawn.mpRoundFinished,
            ["spResult"] = PlayerSpawn.spResult,
        };
    }

    public static JsonNode? BuildPlayer()
    {
        var record = PlayerCombatRecord.Local;
        return new JsonObject
        {
            ["shotsFired"] = record.shotsFired,
            ["shotsHit"] = record.shotsHit,
            ["damageDealt"] = Math.Round(record.damageDealt, 2),
            ["damageTaken"] = Math.Round(record.damageTaken, 2),
            ["kills"] = LocalKills(),
            ["deaths"] = LocalDeaths(),
            ["timeAlive"] = Math.Round(record.timeAlive, 2),
        };
    }

    static int LocalDeaths()
    {
        var me = PlayerSpawn.instance?.thisID ?? -1;
        return Math.Max(PlayerCombatRecord.Local.deaths, me < 0 ? 0 : PlayerSpawn.GetPlayerDeaths(me));
    }

    static int LocalKills()
    {
        var me = PlayerSpawn.instance?.thisID ?? -1;
        return KillCounters.Sum(c => PlayerSpawn.GetPlayerFrags(me, c));
    }
}
