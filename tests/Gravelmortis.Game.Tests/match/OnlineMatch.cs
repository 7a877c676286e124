using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Tests.Content;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Protocol;
using Gravelmortis.Server;
using Xunit;

namespace Gravelmortis.Game.Tests.Match;

/// <summary>
/// A room server on 127.0.0.1 (ephemeral port), the engine's own session as one player with the level
/// scene, and plain headless sessions as the other players: they see the RPCs the match host sends and
/// answer as a client's match host would.
/// </summary>
public sealed class OnlineMatch : IDisposable
{
    public const string Version = "gravelmortis_match_test";
    public const string Room = "match-room";

    readonly List<(NetSession Session, List<RpcCall> Calls)> others = new();

    /// <param name="realBots">Keep the game's own bot spawner, so served bot entries become bot soldiers.</param>
    public OnlineMatch(bool realBots = false)
    {
        Server = RoomServer.Start(new ServerOptions { Port = 0, LoadLogIntervalSeconds = 0, Log = _ => { } });
        Run = LevelScene.Fresh();
        if (!realBots) Templates.Register(PlayerSpawn.BotSpawnerTemplate, () =>
        {
            var obj = new SceneObject(PlayerSpawn.BotSpawnerTemplate);
            obj.AddComponent<NetView>();
            // Kept from starting: only what the host writes into it matters here.
            obj.AddComponent<ZSpawner>(z => { z.spawnHumanBot = true; z.Enabled = false; });
            return obj;
        });
        Engine.NickName = "Engine";
        Engine.Connect("127.0.0.1", Server.Port, Version);
        Until(() => Engine.State == ClientState.ConnectedToMaster, "the engine connects");
    }

    public RoomServer Server { get; }
    public HeadlessRunner Run { get; }
    public NetSession Engine => NetSession.Current;
    public static PlayerSpawn Host => PlayerSpawn.instance!;

    /// <summary>What the launcher sets before a level: team, skin, name; the stored zone.</summary>
    public void PrepareLocalPlayer(int team, int skin = 0)
    {
        // The lobby stores the room's level before it loads it.
        PrefsStore.SetString("locationName", "map_tutor");
        PrefsStore.SetInt("locationNum", 0);
        Engine.LocalPlayer.SetCustomProperties(new Dictionary<string, object> { ["teamID"] = team, ["factionID"] = team, ["skin"] = skin, ["name"] = "Engine" });
    }

    public static RoomOptions Options => new()
    {
        MaxPlayers = 8,
        CustomRoomProperties = new PropertyTable { ["mapName"] = "map_tutor", ["sectorID"] = 0, ["teamsReady"] = true },
    };

    /// <summary>A plain client in the match room, recording every RPC it receives.</summary>
    public (NetSession Session, List<RpcCall> Calls) Join(string nick, bool create = false)
    {
        var session = new NetSession { NickName = nick };
        var calls = new List<RpcCall>();
        session.RpcReceived += (_, call) => calls.Add(call);
        others.Add((session, calls));
        session.Connect("127.0.0.1", Server.Port, Version);
        Until(() => session.State == ClientState.ConnectedToMaster, nick + " connects");
        if (create) session.CreateRoom(Room, Options);
        else session.JoinRoom(Room);
        Until(() => session.InRoom, nick + " is in the room");
        // The engine hears of the newcomer in a message of its own: a host that served itself before it would
        // count itself the whole room and hand the newcomer's entry to a bot.
        Until(() => !Engine.InRoom || Engine.CurrentRoom!.GetPlayer(session.LocalActor) != null, "the engine hears that " + nick + " joined");
        return (session, calls);
    }

    /// <summary>What a client's match host sends on joining: a spawn request for itself.</summary>
    public void RequestSpawn(NetSession client, int signature, int team) =>
        client.SendRpc(new RpcCall(Host.pView!.ViewId, RpcTarget.AllBuffered, "RPC_RequestSpawn", [signature, team, client.LocalActor]));

    /// <summary>Pumps the other clients and runs engine frames until the condition holds; fails with the reason after the timeout.</summary>
    public void Until(Func<bool> condition, string what) => Waits.Until(condition, what, Pump);

    public void Pump()
    {
        foreach (var (session, _) in others) session.Service();
        Run.Frame();
    }

    public void Dispose()
    {
        foreach (var (session, _) in others) session.Dispose();
        GameWorld.Reset();
        Server.Dispose();
    }
}
