namespace Gravelmortis.Platform.Net;

/// <summary>Who sent an RPC and which view it reached; an RPC method may take it as its last parameter.</summary>
public readonly record struct NetMessageInfo(NetPlayer? Sender, NetView View, double Time)
{
    /// <summary>Whether the sender controls the view (its owner, or the master for a room object): who may change its state.</summary>
    public bool FromController
    {
        get
        {
            if (Sender == null) return false;
            var session = View.Session;
            var sender = Sender.IsLocal ? session.LocalActor : Sender.ActorNumber;
            return session.ControllerOf(View.OwnerActorNumber) == sender;
        }
    }
}
