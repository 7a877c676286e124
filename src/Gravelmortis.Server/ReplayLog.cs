namespace Gravelmortis.Server;

/// <summary>What a room replays to a client who joins: buffered RPCs and live instantiations, in order.</summary>
internal sealed class ReplayLog(int capacity)
{
    internal sealed record Entry(bool IsInstantiation, int ViewId, int Sender, byte[] Message);

    readonly LinkedList<Entry> entries = new();

    public IEnumerable<Entry> Entries => entries;

    /// <summary>
    /// Adds an entry. When full, the oldest buffered RPC makes room; live objects are never evicted,
    /// so a log full of them refuses the entry (false).
    /// </summary>
    public bool Add(Entry entry)
    {
        if (entries.Count >= capacity)
        {
            var oldestRpc = entries.First;
            while (oldestRpc != null && oldestRpc.Value.IsInstantiation) oldestRpc = oldestRpc.Next;
            if (oldestRpc == null) return false;
            entries.Remove(oldestRpc);
        }
        entries.AddLast(entry);
        return true;
    }

    /// <summary>Forgets a view: its instantiation and every RPC buffered on it.</summary>
    public void RemoveView(int viewId) => RemoveWhere(e => e.ViewId == viewId);

    /// <summary>Forgets the RPCs an actor buffered (it left).</summary>
    public void RemoveRpcsOf(int actor) => RemoveWhere(e => !e.IsInstantiation && e.Sender == actor);

    void RemoveWhere(Func<Entry, bool> match)
    {
        for (var node = entries.First; node != null;)
        {
            var next = node.Next;
            if (match(node.Value)) entries.Remove(node);
            node = next;
        }
    }
}
