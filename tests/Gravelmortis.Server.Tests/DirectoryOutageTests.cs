/*
 * Checks that a room server carries on alone when its directory fails. The nested directory
 * answers each query with a faulted task, the fixture hands it to the server through the options,
 * and ordinary clients then create, join and list rooms.
 */
using Gravelmortis.Platform.Net;
using Gravelmortis.Server;

namespace Gravelmortis.Server.Tests;

/// <summary>A clustered server whose directory does not answer at all (every silo gone) goes on serving its own rooms.</summary>
public sealed class DirectoryOutageTests
{
    sealed class SilentDirectory : IRoomDirectory
    {
        /// <summary>
        /// The task comes back already faulted instead of the call throwing, so the server meets
        /// the error where it awaits. Methods that return a plain Task use Fails&lt;bool&gt;, since
        /// a Task&lt;bool&gt; is a Task.
        /// </summary>
        static Task<T> Fails<T>() => Task.FromException<T>(new TimeoutException("no directory silo answers"));

        public string ServerId => "127.0.0.1:1";
        public string PublicAddress => "127.0.0.1:1";
        public Task<bool> ReserveAsync(string gameVersion, string name) => Fails<bool>();
        public Task<DirectoryRoom?> FindAsync(string gameVersion, string name) => Fails<DirectoryRoom?>();
        public Task<DirectoryRoom?> FindRandomAsync(string gameVersion) => Fails<DirectoryRoom?>();
        public Task<IReadOnlyList<DirectoryRoom>> ListAsync(string gameVersion) => Fails<IReadOnlyList<DirectoryRoom>>();
        public Task PublishAsync(IReadOnlyList<PublishedRoom> rooms) => Fails<bool>();
        public Task WithdrawAsync() => Fails<bool>();
    }

    [Fact]
    public void Rooms_open_and_joins_land_here_while_the_directory_is_silent()
    {
        using var net = new NetFixture(configure: o => o with { Directory = new SilentDirectory() });
        var host = net.Client(nick: "host");
        host.CreateRoom("alone", new RoomOptions { MaxPlayers = 8 });
        net.Until(() => host.InRoom, "the room opens although the name could not be checked");
        Assert.Contains(net.ServerLog, l => l.Contains("no answer about the name alone"));

        var byName = net.Client(nick: "by-name");
        byName.JoinRoom("alone");
        var random = net.Client(nick: "random");
        random.JoinRandomRoom();
        var lister = net.Client(nick: "lister");
        lister.JoinLobby();
        net.Until(() => byName.InRoom && random.InRoom && lister.RoomList.Any(r => r.Name == "alone"), "joins and the list served from this server");
        // Host, by-name and random make three, so the random join landed in the host's room; the
        // lister only entered the lobby.
        Assert.Equal(3, host.CurrentRoom!.PlayerCount);
    }
}
