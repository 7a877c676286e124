namespace Gravelmortis.Platform.Net;

/// <summary>The ids, owner and data that the views of an object being built for the network take.</summary>
internal sealed class PendingInstantiation(int firstViewId, int owner, object[] data)
{
    public int Owner { get; } = owner;
    public object[] Data { get; } = data;
    public int Count { get; private set; }

    public int TakeId() => firstViewId + Count++;
}
