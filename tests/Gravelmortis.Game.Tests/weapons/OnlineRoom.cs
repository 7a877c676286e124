/*
 * Starts a real room server on the local machine and brings two clients into one room: the
 * engine's own session, which makes the room, and Other, which joins it. RemoteCopy has Other
 * announce an object and returns the copy the engine builds from that message. Network work only
 * advances while Until is polling, so each step waits for its result before the next one begins.
 * Dispose closes the clients before the server.
 */
using System.Numerics;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Protocol;
using Gravelmortis.Server;
using Xunit;

namespace Gravelmortis.Game.Tests.Weapons;

/// <summary>
/// A room server on 127.0.0.1 with the engine's session in a room, and a second client in it whose
/// objects arrive here as remote copies.
/// </summary>
public sealed class OnlineRoom : IDisposable
{
    const string Version = "gravelmortis_weapons_test";

    readonly RoomServer server;
    public readonly HeadlessRunner Run;
    public readonly NetSession Other;

    public OnlineRoom(HeadlessRunner run)
    {
        Run = run;
        // Port 0 lets the system pick a free port, which is why the clients read server.Port after
        // the start.
        server = RoomServer.Start(new ServerOptions { Port = 0, LoadLogIntervalSeconds = 0, Log = _ => { } });
        Other = new NetSession { NickName = "other" };
        var engine = NetSession.Current;
        engine.Connect("127.0.0.1", server.Port, Version);
        Until(() => engine.State == ClientState.ConnectedToMaster, "the engine connects");
        Other.Connect("127.0.0.1", server.Port, Version);
        Until(() => Other.State == ClientState.ConnectedToMaster, "the other client connects");
        engine.CreateRoom("weapons", new RoomOptions { MaxPlayers = 8 });
        Until(() => engine.InRoom, "the room is made");
        Other.JoinRoom("weapons");
        // Waits for both views of the join, since the engine may learn of the second player later
        // than that player does.
        Until(() => Other.InRoom && engine.CurrentRoom!.PlayerCount == 2, "the other client joins");
    }

    /// <summary>An object of the other client, as this client builds it.</summary>
    public SceneObject RemoteCopy(string template, object[]? data = null)
    {
        // The ID is read before it is reserved; it is also the only link by which the copy is
        // found below.
        var id = Other.NextViewId;
        Other.ReserveViewIds(1);
        Other.SendInstantiate(new InstantiateCall(id, 1, template, Vector3.Zero, Quaternion.Identity, 0, false, data ?? []));
        SceneObject? copy = null;
        Until(() => (copy = SceneObject.FindObjectsOfType<NetView>().FirstOrDefault(v => v.ViewId == id)?.GameObject) != null, "the remote copy arrives");
        return copy!;
    }

    public void Until(Func<bool> condition, string what) => Waits.Until(condition, what, () =>
    {
        Other.Service();
        Run.Frame();
    });

    public void Dispose()
    {
        Other.Dispose();
        NetSession.Current.Disconnect();
        GameWorld.Reset();
        server.Dispose();
    }
}
