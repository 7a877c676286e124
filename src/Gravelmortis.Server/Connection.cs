using System.Net;
using Gravelmortis.Protocol;
using LiteNetLib;

namespace Gravelmortis.Server;

/// <summary>One connected client as the server knows it. Its identity comes from the connection alone.</summary>
internal sealed class Connection(NetPeer peer, IPAddress address, string gameVersion, ServerOptions options)
{
    public NetPeer Peer { get; } = peer;
    /// <summary>Where it connects from: what the per-address limits count.</summary>
    public IPAddress Address { get; } = address;
    public string GameVersion { get; } = gameVersion;
    public string Nickname { get; set; } = "";
    /// <summary>Whether it got the server's welcome (its clock): once per connection.</summary>
    public bool Welcomed { get; set; }
    public Room? Room { get; set; }
    /// <summary>Actor number in <see cref="Room"/>; 0 outside a room.</summary>
    public int Actor { get; set; }
    public PropertyTable Properties { get; set; } = new();
    public RateLimiter Messages { get; } = new(options.MaxMessagesPerSecond);
    public RateLimiter Bytes { get; } = new(options.MaxBytesPerSecond);
    public RateLimiter Joins { get; } = new(options.MaxJoinsPerSecond);

    public override string ToString() => "connection " + Peer.Id + (Room != null ? " (actor " + Actor + " in " + Room.Name + ")" : "");
}
