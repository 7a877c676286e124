namespace Gravelmortis.Server;

/// <summary>The bytes every replay log of one server may hold together; each log takes from it and gives back.</summary>
internal sealed class ReplayBudget(long capacity)
{
    public long Capacity { get; } = capacity;
    public long Used { get; private set; }

    public bool TryTake(long bytes)
    {
        if (Used + bytes > Capacity) return false;
        Used += bytes;
        return true;
    }

    public void Give(long bytes) => Used -= bytes;
}
