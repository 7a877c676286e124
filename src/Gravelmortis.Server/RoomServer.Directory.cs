using System.Collections.Concurrent;
using Gravelmortis.Protocol;

namespace Gravelmortis.Server;

/// <summary>
/// Taking part in a shared room directory: heartbeats of this server's rooms, rooms of other servers in
/// the room list, unique names across the cluster, and joins that send the client to the server that
/// holds the room. Directory answers arrive on other threads and are applied on the server's own.
/// </summary>
public sealed partial class RoomServer
{
    const double DirectoryInterval = 1.0;

    readonly ConcurrentQueue<Action> directoryResults = new();
    double nextPublish, nextListRefresh;
    bool publishing;
    readonly HashSet<string> listsInFlight = new(StringComparer.Ordinal);
    // Versions whose room list this server keeps fresh: any that had lobby clients or rooms here, so the
    // first look of a new lobby client already shows the other servers' rooms.
    readonly HashSet<string> listedVersions = new(StringComparer.Ordinal);

    IRoomDirectory? Directory => options.Directory;

    /// <summary>Applies what the directory answered and, once a second, publishes and refreshes.</summary>
    void DirectoryPass()
    {
        while (directoryResults.TryDequeue(out var apply)) apply();
        if (Directory is not { } directory) return;
        if (!publishing && Time >= nextPublish)
        {
            publishing = true;
            nextPublish = Time + DirectoryInterval;
            var rooms = lobby.Rooms.Select(r => new PublishedRoom(r.GameVersion, r.Name, r.Visible && r.Open && !r.IsFull && r.HasActorsLeft, r.Visible && r.Open, ListingBytes(r))).ToList();
            Later(directory.PublishAsync(rooms), _ => publishing = false, "publish");
        }
        if (Time < nextListRefresh) return;
        nextListRefresh = Time + DirectoryInterval;
        listedVersions.UnionWith(lobby.LobbyVersions);
        listedVersions.UnionWith(lobby.Rooms.Select(r => r.GameVersion));
        foreach (var version in listedVersions)
        {
            if (!listsInFlight.Add(version)) continue;
            Later(directory.ListAsync(version), remote =>
            {
                listsInFlight.Remove(version);
                if (remote == null) return;
                lobby.SetRemoteListings(version, remote.Where(r => r.ServerId != directory.ServerId).Select(r => r.Listing).ToList());
            }, "room list");
        }
    }

    byte[] ListingBytes(Room room)
    {
        var w = new WireWriter(256);
        room.Listing().Write(w);
        return w.ToArray();
    }

    /// <summary>Runs <paramref name="apply"/> on the server's thread once the task ends (with default on failure).</summary>
    void Later<T>(Task<T> task, Action<T?> apply, string what) =>
        task.ContinueWith(t =>
        {
            if (t.IsFaulted) options.Log("room directory: " + what + " failed: " + t.Exception!.GetBaseException().Message);
            var result = t.IsCompletedSuccessfully ? t.Result : default;
            directoryResults.Enqueue(() => apply(result));
        }, TaskScheduler.Default);

    void Later(Task task, Action<bool> apply, string what) =>
        Later(task.ContinueWith(t => t.IsCompletedSuccessfully ? true : throw t.Exception!.GetBaseException(), TaskScheduler.Default), ok => apply(ok), what);

    /// <summary>A yes or no that becomes null when the directory did not answer.</summary>
    static async Task<bool?> Answer(Task<bool> question) => await question;

    bool IsStillHere(Connection c) => connections.TryGetValue(c.Peer.Id, out var now) && now == c;

    /// <summary>A create on a directory server first claims the name cluster-wide.</summary>
    bool CreateRoomClustered(Connection c, CreateRoomRequest request)
    {
        var directory = Directory!;
        Later(Answer(directory.ReserveAsync(c.GameVersion, request.Name)), reserved =>
        {
            if (!IsStillHere(c) || c.Room != null) return;
            if (reserved == false)
            {
                Fail(c, ServerOp.CreateFailed, "a room named " + request.Name + " exists already");
                return;
            }
            // No answer: the players come first, so the room opens here, its name checked only against this server.
            if (reserved == null) options.Log("room directory: no answer about the name " + request.Name + "; the room opens here unchecked");
            CreateLocal(c, request);
        }, "reserve " + request.Name);
        return true;
    }

    /// <summary>A join the local lobby cannot serve: the directory says where the room is.</summary>
    bool JoinRoomClustered(Connection c, JoinRequest request, bool random)
    {
        var directory = Directory!;
        // Charged before asking, so a flood of joins never becomes a flood of directory calls.
        if (!c.Joins.TryTake(1, Time))
        {
            Fail(c, random ? ServerOp.JoinRandomFailed : ServerOp.JoinFailed, "too many rooms joined in a short time; wait a moment");
            return true;
        }
        var find = random ? directory.FindRandomAsync(c.GameVersion) : directory.FindAsync(c.GameVersion, request.Name);
        Later(find, found =>
        {
            if (!IsStillHere(c) || c.Room != null) return;
            if (found == null || found.ServerId == directory.ServerId)
            {
                // Nowhere else (or here after all): answer from the local lobby as a lone server would.
                JoinLocal(c, request, random, found?.Name, charged: true);
                return;
            }
            options.Log("actor-less client sent to " + found.Address + " for room " + found.Name);
            writer.Reset();
            writer.Byte((byte)ServerOp.Redirect);
            new RedirectInfo(found.Address, found.Name).Write(writer);
            outbox.Send(c, writer);
        }, random ? "join random" : "find " + request.Name);
        return true;
    }

    void Fail(Connection c, ServerOp op, string reason)
    {
        writer.Reset();
        writer.Byte((byte)op);
        writer.String(reason);
        outbox.Send(c, writer);
    }

    void WithdrawFromDirectory()
    {
        if (Directory is not { } directory) return;
        try
        {
            directory.WithdrawAsync().Wait(TimeSpan.FromSeconds(2));
        }
        catch (Exception e)
        {
            options.Log("room directory: withdraw failed: " + e.GetBaseException().Message);
        }
    }
}
