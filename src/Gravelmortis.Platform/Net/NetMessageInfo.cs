namespace Gravelmortis.Platform.Net;

/// <summary>Who sent an RPC and which view it reached; an RPC method may take it as its last parameter.</summary>
public readonly record struct NetMessageInfo(NetPlayer? Sender, NetView View, double Time);
