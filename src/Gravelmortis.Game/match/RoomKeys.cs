using Gravelmortis.Platform.Net;
using Gravelmortis.Protocol;

namespace Gravelmortis.Game.Match;

/// <summary>
/// The room and player property tables the online screens write, and the side counters of the
/// quick-match lobby: one place for every key, its type and its first value.
/// </summary>
public static class RoomKeys
{
    /// <summary>The room's caption in the room list; every creator writes the same.</summary>
    public const string RoomCaption = "Player" + "'s room";
    /// <summary>Places on one side of a quick-match room.</summary>
    public const int SideCapacity = 4;
    public const int Rate = 10;

    /// <summary>The keys a quick-match room shows in the lobby, in order.</summary>
    public static readonly string[] QuickMatchLobbyKeys = ["mapName", "sectorID", "playerName", "fr0", "fr1", "teamsReady"];
    /// <summary>The keys a created match shows in the lobby, in order.</summary>
    public static readonly string[] CreatedMatchLobbyKeys = ["mapName", "sectorID", "playerName"];

    /// <summary>A quick-match room at its creation: all nine keys.</summary>
    public static PropertyTable QuickMatchRoom(string map, int sector) => new()
    {
        ["rate"] = Rate,
        ["mapName"] = map,
        ["sectorID"] = sector,
        ["roomCreateTstamp"] = 1.0,
        ["roomTstampValid"] = false,
        ["playerName"] = RoomCaption,
        ["fr0"] = 0,
        ["fr1"] = 0,
        ["teamsReady"] = false,
    };

    /// <summary>A room of the create-match screen: only the four keys the room list needs.</summary>
    public static PropertyTable CreatedMatchRoom(string map, int sector) => new()
    {
        ["rate"] = Rate,
        ["mapName"] = map,
        ["sectorID"] = sector,
        ["playerName"] = RoomCaption,
    };

    /// <summary>A map entry of a screen's list: scene name, ";", location number.</summary>
    public static (string Scene, int Location) ParseMapEntry(string entry)
    {
        var parts = entry.Split(';');
        if (parts.Length != 2 || parts[0].Length == 0 || !int.TryParse(parts[1], out var location))
            throw new FormatException("map entry \"" + entry + "\" is not SCENE;NUMBER");
        return (parts[0], location);
    }

    public static string CounterKey(int team) => "fr" + team;

    /// <summary>A side counter as the room table holds it; a missing or foreign value counts 0.</summary>
    public static int Counter(IReadOnlyDictionary<string, object> room, int team) =>
        room.TryGetValue(CounterKey(team), out var v) && v is int n ? n : 0;

    /// <summary>
    /// A joiner takes its own faction while that side has fewer than four, else the other side; the
    /// side's counter goes up by one, kept within 0..4. Returns the side taken.
    /// </summary>
    public static int TakeSide(PropertyTable room, int faction)
    {
        var team = faction is 0 or 1 ? faction : 0;
        var count = Counter(room, team);
        if (count >= SideCapacity)
        {
            team = 1 - team;
            count = Counter(room, team);
        }
        room[CounterKey(team)] = Math.Clamp(count + 1, 0, SideCapacity);
        return team;
    }

    /// <summary>Gives a side's place back: its counter goes down by one, never below 0.</summary>
    public static void GiveSideBack(PropertyTable room, int team)
    {
        if (team is not (0 or 1)) return;
        room[CounterKey(team)] = Math.Clamp(Counter(room, team) - 1, 0, SideCapacity);
    }

    /// <summary>
    /// The sides the quick-match master deals at the end of the countdown, in player-list order: the
    /// first three on side 0, the rest on side 1; a player who would be a fifth on side 1 goes to side
    /// 0 instead, since a side has four places in every level.
    /// </summary>
    public static int[] DealSides(int players)
    {
        var sides = new int[players];
        var onOne = 0;
        for (var i = 0; i < players; i++)
        {
            var side = i < 3 ? 0 : 1;
            if (side == 1 && onOne >= SideCapacity) side = 0;
            if (side == 1) onOne++;
            sides[i] = side;
        }
        return sides;
    }

    /// <summary>A bool property of the joined room, false when absent.</summary>
    public static bool RoomFlag(NetSession session, string key) =>
        session.CurrentRoom?.CustomProperties.TryGetValue(key, out var v) == true && v is true;
}
