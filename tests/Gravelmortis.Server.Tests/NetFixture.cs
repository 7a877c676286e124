using System.Collections.Concurrent;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Server;

namespace Gravelmortis.Server.Tests;

/// <summary>
/// A room server on 127.0.0.1 with an ephemeral port, headless clients of it, and a pump that runs
/// them (and the engine, when a test uses it) until a condition holds. The deadline is generous: it only
/// decides how long a broken test takes to fail, and a loaded machine must not fail a sound one.
/// </summary>
public sealed class NetFixture : IDisposable
{
    public const string Version = "gravelmortis_test_1";
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    readonly List<NetSession> sessions = new();
    readonly List<RawClient> raws = new();

    /// <param name="disconnectTimeoutMs">Long by default: a client starved of the processor for seconds is still there.</param>
    public NetFixture(int disconnectTimeoutMs = 30_000, int replayCapacity = 4096, Func<ServerOptions, ServerOptions>? configure = null)
    {
        var options = new ServerOptions
        {
            Port = 0,
            DisconnectTimeoutMs = disconnectTimeoutMs,
            LoadLogIntervalSeconds = 0,
            MaxReplayEntries = replayCapacity,
            // Every test client comes from 127.0.0.1; the tests of those limits set their own.
            MaxConnectionsPerAddress = 1000,
            MaxConnectionAttemptsPerAddress = 1000,
            Log = ServerLog.Enqueue,
        };
        Server = RoomServer.Start(configure?.Invoke(options) ?? options);
        Run = HeadlessRunner.Fresh();
    }

    public RoomServer Server { get; }
    public HeadlessRunner Run { get; }
    public ConcurrentQueue<string> ServerLog { get; } = new();
    /// <summary>The engine's own session (the one the game uses).</summary>
    public NetSession Engine => NetSession.Current;

    /// <summary>A headless client connected with that version.</summary>
    public NetSession Client(string version = Version, string nick = "player")
    {
        var s = new NetSession { NickName = nick };
        sessions.Add(s);
        s.Connect("127.0.0.1", Server.Port, version);
        Until(() => s.State == ClientState.ConnectedToMaster, "connect " + nick);
        return s;
    }

    /// <summary>Connects the engine's session.</summary>
    public NetSession EngineClient(string nick = "engine")
    {
        Engine.NickName = nick;
        Engine.Connect("127.0.0.1", Server.Port, Version);
        Until(() => Engine.State == ClientState.ConnectedToMaster, "connect the engine's session");
        return Engine;
    }

    /// <summary>A raw client the server has welcomed: its connection works both ways.</summary>
    public RawClient Raw()
    {
        // Seen once on a starved machine: the client counted itself connected while the server never
        // heard from it again. Such a connection is thrown away and another one made.
        for (var attempt = 1; ; attempt++)
        {
            var raw = RawUnconnected();
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            while (!raw.Of(Protocol.ServerOp.Welcome).Any() && DateTime.UtcNow < deadline) Pump();
            if (raw.Of(Protocol.ServerOp.Welcome).Any()) return raw;
            if (attempt == 3) Assert.Fail("a raw client was never welcomed (connected: " + raw.Connected + ", refused: " + raw.Refused + ")\n" + Server.Stats);
            raws.Remove(raw);
            raw.Dispose();
        }
    }

    /// <summary>A raw client that has only asked to connect, from a local address of the test's choice.</summary>
    public RawClient RawUnconnected(string from = "127.0.0.1")
    {
        var raw = new RawClient(Server.Port, Version, from);
        raws.Add(raw);
        return raw;
    }

    /// <summary>Creates a room with the first client and joins the rest into it.</summary>
    public void Meet(string room, NetSession creator, params NetSession[] joiners)
    {
        creator.CreateRoom(room, new RoomOptions { MaxPlayers = 8 });
        Until(() => creator.InRoom, "create " + room);
        foreach (var j in joiners)
        {
            j.JoinRoom(room);
            Until(() => j.InRoom, "join " + room);
        }
        Until(() => creator.CurrentRoom!.PlayerCount == joiners.Length + 1, "everybody in " + room);
    }

    /// <summary>Pumps every client and the engine until the condition holds; fails with the reason after the timeout.</summary>
    public void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail("timed out waiting for: " + what + "\nthe server's last lines:\n" + string.Join("\n", ServerLog.TakeLast(30)) + "\n" + Server.Stats);
            Pump();
        }
    }

    /// <summary>
    /// Waits until the server has handled everything these clients sent, and each has received everything
    /// the server sent it before: a round trip on the ordered channel. What has not arrived by then was
    /// never sent, which is how a test shows that something does not happen.
    /// </summary>
    public void Settle(params NetSession[] clients)
    {
        foreach (var client in clients)
        {
            var answered = false;
            void Answer(Protocol.ServerStats _) => answered = true;
            client.StatsReceived += Answer;
            client.RequestServerStats();
            Until(() => answered, client.NickName + "'s round trip to the server");
            client.StatsReceived -= Answer;
        }
    }

    /// <inheritdoc cref="Settle(NetSession[])"/>
    public void Settle(RawClient raw)
    {
        var before = raw.Of(Protocol.ServerOp.Stats).Count();
        raw.Send(Protocol.ClientOp.StatsRequest, _ => { });
        Until(() => raw.Of(Protocol.ServerOp.Stats).Count() > before, "a raw client's round trip to the server");
    }

    void Pump()
    {
        foreach (var s in sessions) s.Service();
        foreach (var r in raws) r.Poll();
        Run.Frame();
        Thread.Sleep(1);
    }

    public void Dispose()
    {
        foreach (var s in sessions) s.Dispose();
        foreach (var r in raws) r.Dispose();
        Platform.Runtime.Engine.Reset();
        Server.Dispose();
    }
}
