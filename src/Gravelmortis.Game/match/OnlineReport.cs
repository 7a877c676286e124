using System.Text.Json.Nodes;
using Gravelmortis.Platform.Net;

namespace Gravelmortis.Game.Match;

/// <summary>
/// The online section of the run report: the room, the local side, the master, the roster and the
/// frags per side as this client last saw them in a match (a finished round as it ended), and whether
/// the round finished.
/// </summary>
public static class OnlineReport
{
    static JsonObject? last;

    /// <summary>Takes the match as it stands now (the match host calls it while a match runs).</summary>
    public static void Capture()
    {
        var host = PlayerSpawn.instance;
        var session = NetSession.Current;
        if (host == null || session.OfflineMode || !session.InRoom) return;
        // A finished round is reported as it ended: players leaving afterwards (bots take their places) change nothing.
        if (last?["roundFinished"]?.GetValue<bool>() == true && (string?)last["room"] == session.CurrentRoom!.Name) return;
        var roster = new JsonArray();
        for (var i = 0; i < host.playerList.Count; i++)
        {
            var p = host.playerList[i];
            roster.Add(new JsonObject { ["id"] = i, ["name"] = p.pName, ["fraction"] = p.fraction, ["isAI"] = p.isAI, ["actor"] = p.actorID });
        }
        var master = session.MasterClient;
        last = new JsonObject
        {
            ["room"] = session.CurrentRoom!.Name,
            ["team"] = PlayerSpawn.GetMyFraction(),
            ["master"] = master == null ? null : new JsonObject { ["actor"] = master.ActorNumber, ["name"] = master.NickName },
            ["roster"] = roster,
            ["frags"] = new JsonObject { ["0"] = PlayerSpawn.GetFractionFrags(0), ["1"] = PlayerSpawn.GetFractionFrags(1) },
            ["roundFinished"] = PlayerSpawn.mpRoundFinished,
        };
    }

    /// <summary>The last match seen online; null when this run never played one.</summary>
    public static JsonNode? Build()
    {
        Capture();
        return last?.DeepClone();
    }

    /// <summary>Forgets the last match (a new run).</summary>
    public static void Reset() => last = null;
}
