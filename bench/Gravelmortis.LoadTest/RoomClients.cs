using System.Diagnostics;
using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Net;
using Gravelmortis.Protocol;

namespace Gravelmortis.LoadTest;

/// <summary>
/// The clients of a share of the rooms (all of them, or one client process's): they connect, create and
/// join their rooms, then exchange properties, RPCs and 10 Hz state streams for the measured seconds (light
/// traffic, or a fighting room's: <see cref="RoomTraffic"/>). The rooms are spread over worker threads,
/// each polling its own clients, so the tool does not queue its own messages. Latency is measured twice:
/// ping round trips to the server, and the one-way time of an RPC from one client through the server to
/// another (a room's clients share a process, so one clock).
/// </summary>
public sealed class RoomClients(LoadOptions options, string tag)
{
    const string RpcName = "RPC_LoadMark";
    static readonly TimeSpan SetupTimeout = TimeSpan.FromSeconds(60);

    sealed class Client
    {
        public required NetSession Session;
        public int Room;
        public int ViewId;
        public double NextStream, NextRpc, NextProperty, NextShot, NextHit, NextDeath, NextFrag;
        public int Counter;
        public string Server = "";
        public double JoinAsked;
        /// <summary>When a connection the server refused is tried again; 0 while none is due.</summary>
        public double RetryAt;
        /// <summary>The first of the room's zombie views, on the room's master; 0 elsewhere.</summary>
        public int FirstZombie;
    }

    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly List<Client> clients = new();
    readonly Percentiles rtt = new();
    readonly Percentiles relay = new();
    readonly Percentiles joins = new();
    readonly Dictionary<string, int> roomsPerServer = new();
    readonly Random random = new(1 + options.RoomOffset);
    long received;
    int connectRetries;
    long bytesSent;
    long bytesReceived;
    int errors;
    volatile bool measuring;
    bool RoomLoad => options.Traffic == "room";

    /// <summary>
    /// Sets the rooms up, waits at <paramref name="gate"/> ("start"), plays the measured seconds, waits at
    /// the gate again ("end"), and leaves. The gate gets a pump that keeps the idle clients connected.
    /// </summary>
    public Tally Run((string Host, int Port)[] servers, Action<string, Action> gate)
    {
        var logErrorsBefore = Log.Errors;
        try
        {
            var setup = Stopwatch.StartNew();
            Connect(servers);
            MeetInRooms();
            var setupSeconds = setup.Elapsed.TotalSeconds;
            var threads = options.ThreadsPerProcess;
            Schedule();
            MeasuredPlay.WarmUp(clock, () => Pass(clients, play: true));
            gate("start", () => Pass(clients, play: false));
            Schedule();
            // Only the measured seconds count.
            received = bytesSent = bytesReceived = 0;
            var shares = Enumerable.Range(0, threads).Select(t => clients.Where(c => c.Room % threads == t).ToList());
            measuring = true;
            var measured = MeasuredPlay.Run(clock, options.Seconds, shares, own => Pass(own, play: true), "load clients");
            measuring = false;
            gate("end", () => Pass(clients, play: false));
            var outOfRoom = clients.Where(c => !c.Session.InRoom).ToList();
            return new Tally
            {
                Received = received,
                BytesSent = bytesSent,
                BytesReceived = bytesReceived,
                // Every client out of its room is an error, and so is every error line logged.
                Errors = errors + outOfRoom.Count + Log.Errors - logErrorsBefore,
                ConnectRetries = connectRetries,
                Clients = clients.Count,
                Threads = threads,
                ClientsOutOfRoom = outOfRoom.Count,
                Seconds = measured.Seconds,
                SetupSeconds = setupSeconds,
                CpuSeconds = measured.CpuSeconds, GcPauseMs = measured.GcPauseMs,
                RoomsPerServer = roomsPerServer,
                // By the server that holds each room: a lost server costs its own rooms and no others.
                ClientsOutOfRoomByServer = outOfRoom.GroupBy(RoomServerOf).ToDictionary(g => g.Key, g => g.Count()),
                Rtt = rtt.ToArray(),
                Relay = relay.ToArray(),
                Joins = joins.ToArray(),
            };
        }
        finally
        {
            foreach (var c in clients) c.Session.Dispose();
        }
    }

    void Connect((string Host, int Port)[] servers)
    {
        for (var room = options.RoomOffset; room < options.RoomOffset + options.Rooms; room++)
            for (var i = 0; i < options.Clients; i++)
            {
                // Rooms take turns over the servers, and a room's joiners come through the others.
                var (host, port) = servers[(room + i) % servers.Length];
                // Hundreds of clients: no transport threads each, the worker threads below pump them.
                var session = new NetSession { NickName = "load" + room + "_" + i, ManualTransport = true };
                var client = new Client { Session = session, Room = room, Server = host + ":" + port };
                session.RoundTripMeasured += seconds => { if (measuring) rtt.Add(seconds * 1000); };
                session.RpcReceived += (sender, call) => OnRpc(session, sender, call);
                session.StreamReceived += (_, entry) =>
                {
                    Interlocked.Increment(ref received);
                    Interlocked.Add(ref bytesReceived, entry.State.Length);
                };
                session.RoomPropertiesChanged += _ => Interlocked.Increment(ref received);
                session.PlayerPropertiesChanged += (p, _) => { if (!p.IsLocal) Interlocked.Increment(ref received); };
                session.Disconnected += _ => Interlocked.Increment(ref errors);
                // A server takes only so many new connections a second: a refused one tries again shortly.
                session.ConnectionFailed += _ => client.RetryAt = clock.Elapsed.TotalSeconds + 0.5;
                session.Connect(host, port, LoadRun.Version);
                clients.Add(client);
            }
        Until(() =>
        {
            var now = clock.Elapsed.TotalSeconds;
            foreach (var c in clients.Where(c => c.RetryAt > 0 && c.RetryAt <= now))
            {
                c.RetryAt = 0;
                connectRetries++;
                var (host, port) = NetSettings.ParseServer(c.Server);
                c.Session.Connect(host, port, LoadRun.Version);
            }
            return clients.All(c => c.Session.State == ClientState.ConnectedToMaster);
        }, "every client connected");
    }

    string RoomServerOf(Client c) => clients.First(o => o.Room == c.Room).Server;

    void OnRpc(NetSession at, int sender, RpcCall call)
    {
        if (sender == at.LocalActor || (call.Method != RpcName && !RoomTraffic.IsFight(call.Method)) || call.Args is not [double sent, ..]) return;
        Interlocked.Increment(ref received);
        Interlocked.Add(ref bytesReceived, RoomTraffic.SizeOf(call.Method));
        if (measuring) relay.Add((clock.Elapsed.TotalSeconds - sent) * 1000);
    }

    void MeetInRooms()
    {
        foreach (var creator in clients.Where(c => clients.First(o => o.Room == c.Room) == c))
            creator.Session.CreateRoom("load_" + creator.Room + "_" + tag, new RoomOptions
            {
                MaxPlayers = options.Clients,
                CustomRoomProperties = new PropertyTable { ["mapName"] = "map1", ["sectorID"] = creator.Room },
                CustomRoomPropertiesForLobby = ["mapName", "sectorID"],
            });
        Until(() => clients.Where(c => clients.First(o => o.Room == c.Room) == c).All(c => c.Session.InRoom), "every room created");
        foreach (var creator in clients.Where(c => c.Session.InRoom))
            roomsPerServer[creator.Server] = roomsPerServer.GetValueOrDefault(creator.Server) + 1;
        var waiting = clients.Where(c => !c.Session.InRoom).ToList();
        foreach (var joiner in waiting)
        {
            joiner.JoinAsked = clock.Elapsed.TotalSeconds;
            var name = "load_" + joiner.Room + "_" + tag;
            // In a cluster a room can be a moment away from the other servers' directory: ask again.
            joiner.Session.JoinRoomFailed += _ => joiner.Session.JoinRoom(name);
            joiner.Session.JoinRoom(name);
        }
        Until(() =>
        {
            foreach (var j in waiting.Where(j => j.JoinAsked > 0 && j.Session.InRoom))
            {
                joins.Add((clock.Elapsed.TotalSeconds - j.JoinAsked) * 1000);
                j.JoinAsked = 0;
            }
            return clients.All(c => c.Session.InRoom && c.Session.CurrentRoom!.PlayerCount == options.Clients);
        }, "every client in its room");
        foreach (var c in clients)
        {
            c.ViewId = c.Session.NextViewId;
            c.Session.ReserveViewIds(1);
            c.Session.SendInstantiate(new InstantiateCall(c.ViewId, 1, "LoadBody", Vector3.Zero, Quaternion.Identity, 0, false, []));
            if (RoomLoad && c.Session.IsMasterClient)
            {
                // The master owns the room's zombies and streams their state.
                c.FirstZombie = c.Session.NextViewId;
                c.Session.ReserveViewIds(RoomTraffic.ZombiesPerRoom);
                for (var z = 0; z < RoomTraffic.ZombiesPerRoom; z++)
                    c.Session.SendInstantiate(new InstantiateCall(c.FirstZombie + z, 1, "LoadZombie", Vector3.Zero, Quaternion.Identity, 0, false, []));
            }
        }
    }

    /// <summary>Every client's first message of each kind at a random moment of its interval from now, so the run starts without a burst.</summary>
    void Schedule()
    {
        var now = clock.Elapsed.TotalSeconds;
        foreach (var c in clients)
        {
            c.NextStream = now + random.NextDouble() * 0.1;
            c.NextRpc = now + random.NextDouble() * 0.5;
            c.NextProperty = now + random.NextDouble();
            c.NextShot = now + random.NextDouble() * RoomTraffic.ShotInterval;
            c.NextHit = now + random.NextDouble() * RoomTraffic.HitInterval;
            c.NextDeath = now + random.NextDouble() * RoomTraffic.DeathInterval;
            c.NextFrag = now + random.NextDouble() * RoomTraffic.FragInterval;
        }
    }

    void Pass(List<Client> some, bool play)
    {
        var passStart = clock.Elapsed.TotalSeconds;
        foreach (var c in some)
        {
            var s = c.Session;
            s.Poll();
            s.Dispatch(null);
            if (play && s.InRoom)
            {
                if (RoomLoad) Fight(c, clock.Elapsed.TotalSeconds);
                else Play(c, clock.Elapsed.TotalSeconds);
            }
            s.Flush();
        }
        if (clock.Elapsed.TotalSeconds - passStart < 0.001) Thread.Sleep(1);
    }

    /// <summary>A fighting room's share of one client (<see cref="RoomTraffic"/>).</summary>
    void Fight(Client c, double now)
    {
        var s = c.Session;
        if (now >= c.NextStream)
        {
            c.NextStream += RoomTraffic.StreamInterval;
            var entries = new List<StreamEntry>(1 + (c.FirstZombie != 0 ? RoomTraffic.ZombiesPerRoom : 0)) { RoomTraffic.Pose(c.ViewId) };
            if (c.FirstZombie != 0)
                for (var z = 0; z < RoomTraffic.ZombiesPerRoom; z++) entries.Add(RoomTraffic.Zombie(c.FirstZombie + z));
            s.SendStreams(entries);
            Interlocked.Add(ref bytesSent, RoomTraffic.SoldierPoseBytes + (c.FirstZombie != 0 ? RoomTraffic.ZombiesPerRoom * RoomTraffic.ZombieStateBytes : 0));
        }
        Send(c, now, ref c.NextShot, RoomTraffic.ShotInterval, RoomTraffic.ShotCall);
        Send(c, now, ref c.NextHit, RoomTraffic.HitInterval, RoomTraffic.HitCall);
        if (c.FirstZombie == 0) return;
        Send(c, now, ref c.NextDeath, RoomTraffic.DeathInterval, RoomTraffic.DeathCall);
        Send(c, now, ref c.NextFrag, RoomTraffic.FragInterval, RoomTraffic.FragCall);
    }

    void Send(Client c, double now, ref double next, double interval, Func<int, double, int, RpcCall> make)
    {
        if (now < next) return;
        next += interval;
        var call = make(c.ViewId, now, c.Counter++);
        c.Session.SendRpc(call);
        Interlocked.Add(ref bytesSent, RoomTraffic.SizeOf(call.Method));
    }

    void Play(Client c, double now)
    {
        var s = c.Session;
        if (now >= c.NextStream)
        {
            c.NextStream += 0.1;
            var state = new byte[44];
            Random.Shared.NextBytes(state);
            s.SendStreams([new StreamEntry(c.ViewId, state)]);
        }
        if (now >= c.NextRpc)
        {
            c.NextRpc += 0.5;
            s.SendRpc(new RpcCall(c.ViewId, RpcTarget.Others, RpcName, [now, c.Counter++, "hit"]));
        }
        if (now >= c.NextProperty)
        {
            c.NextProperty += 1.0;
            s.LocalPlayer.SetCustomProperties(new PropertyTable { ["score"] = c.Counter, ["Ready"] = true });
            if (s.IsMasterClient) s.CurrentRoom!.SetCustomProperties(new PropertyTable { ["tick"] = c.Counter });
        }
    }

    void Until(Func<bool> condition, string what)
    {
        var deadline = clock.Elapsed + SetupTimeout;
        while (!condition())
        {
            if (clock.Elapsed > deadline) throw new TimeoutException("load test setup timed out waiting for: " + what);
            Pass(clients, play: false);
        }
    }
}
