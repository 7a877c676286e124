namespace Gravelmortis.Protocol;

/// <summary>Who receives an RPC.</summary>
public enum RpcTarget : byte
{
    /// <summary>Every client; the sender runs it at once.</summary>
    All,
    /// <summary>Every client, and kept for clients who join later.</summary>
    AllBuffered,
    /// <summary>Every client but the sender.</summary>
    Others,
    /// <summary>Only the master client.</summary>
    MasterClient,
    /// <summary>Every client but the sender, and kept for clients who join later.</summary>
    OthersBuffered,
}
