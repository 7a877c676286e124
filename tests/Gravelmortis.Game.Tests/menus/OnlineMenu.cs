using Gravelmortis.Game.Menus;
using Gravelmortis.Game.Tests.Content;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Server;
using Xunit;

namespace Gravelmortis.Game.Tests.Menus;

/// <summary>
/// A room server on 127.0.0.1, the online menu scene in the engine (whose session is the player at the
/// screen), and plain sessions as the other players.
/// </summary>
public sealed class OnlineMenu : IDisposable
{
    public const string Version = "gravelmortis_mh.1.1_0";

    readonly List<NetSession> others = new();

    public OnlineMenu()
    {
        Server = RoomServer.Start(new ServerOptions { Port = 0, LoadLogIntervalSeconds = 0, Log = _ => { } });
        Run = LevelScene.Fresh();
        NetSettings.SetServer("127.0.0.1:" + Server.Port);
        Run.LoadScene(OnlineMenuScene.SceneName);
    }

    public RoomServer Server { get; }
    public HeadlessRunner Run { get; }
    public NetSession Engine => NetSession.Current;

    public static T Screen<T>() where T : class => SceneObject.FindObjectOfType<T>(includeInactive: true)!;

    /// <summary>Another player's plain client, connected.</summary>
    public NetSession Other(string nick)
    {
        var session = new NetSession { NickName = nick, AutomaticallySyncScene = true };
        others.Add(session);
        session.Connect("127.0.0.1", Server.Port, Version);
        Until(() => session.State == ClientState.ConnectedToMaster, nick + " connects");
        return session;
    }

    /// <summary>Pumps the other clients and runs engine frames until the condition holds; fails with the reason after the timeout.</summary>
    public void Until(Func<bool> condition, string what) => Waits.Until(condition, what, Pump);

    public void Pump()
    {
        foreach (var s in others) s.Service();
        Run.Frame();
        // While the engine waits on the network its simulated clock must not outrun the wall clock: the
        // screens' watchdogs count real seconds, and a loaded machine answers slowly.
        if (Engine.State is ClientState.Connecting or ClientState.JoiningLobby or ClientState.Joining) Thread.Sleep(16);
    }

    public void Dispose()
    {
        foreach (var s in others) s.Dispose();
        GameWorld.Reset();
        Server.Dispose();
        NetSettings.SetServer(NetSettings.DefaultServer);
    }
}
