namespace Gravelmortis.Platform.Net;

/// <summary>
/// A component whose state travels in its view's stream: the controller writes its fields and the
/// other clients read them, always in the same order.
/// </summary>
public interface INetStreamed
{
    void OnNetStream(NetStream stream);
}
