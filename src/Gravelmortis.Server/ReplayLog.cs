namespace Gravelmortis.Server;

/// <summary>
/// What a room replays to a client who joins: buffered RPCs and live instantiations, in order. It is
/// capped twice, by entries and by bytes, and its bytes also count against the whole server's budget.
/// </summary>
internal sealed class ReplayLog(int maxEntries, long maxBytes, ReplayBudget budget)
{
    internal sealed record Entry(bool IsInstantiation, int ViewId, int Sender, byte[] Message);

    readonly LinkedList<Entry> entries = new();

    public IEnumerable<Entry> Entries => entries;
    public int Count => entries.Count;
    public long Bytes { get; private set; }

    /// <summary>
    /// Adds an entry. When the room's log is full, the oldest buffered RPCs make room; live objects are
    /// never evicted, so a log full of them refuses the entry (false). The server's budget is not
    /// taken from other rooms: when it is spent, the entry is refused.
    /// </summary>
    public bool Add(Entry entry)
    {
        var size = entry.Message.Length;
        if (size > maxBytes) return false;
        while (entries.Count >= maxEntries || Bytes + size > maxBytes)
            if (!EvictOldestRpc()) return false;
        if (!budget.TryTake(size)) return false;
        entries.AddLast(entry);
        Bytes += size;
        return true;
    }

    /// <summary>Forgets a view: its instantiation and every RPC buffered on it.</summary>
    public void RemoveView(int viewId) => RemoveWhere(e => e.ViewId == viewId);

    /// <summary>Forgets the RPCs an actor buffered (it left).</summary>
    public void RemoveRpcsOf(int actor) => RemoveWhere(e => !e.IsInstantiation && e.Sender == actor);

    /// <summary>Forgets everything (the room closed) and gives its bytes back to the server.</summary>
    public void Clear()
    {
        budget.Give(Bytes);
        Bytes = 0;
        entries.Clear();
    }

    bool EvictOldestRpc()
    {
        var oldestRpc = entries.First;
        while (oldestRpc != null && oldestRpc.Value.IsInstantiation) oldestRpc = oldestRpc.Next;
        if (oldestRpc == null) return false;
        Remove(oldestRpc);
        return true;
    }

    void RemoveWhere(Func<Entry, bool> match)
    {
        for (var node = entries.First; node != null;)
        {
            var next = node.Next;
            if (match(node.Value)) Remove(node);
            node = next;
        }
    }

    void Remove(LinkedListNode<Entry> node)
    {
        Bytes -= node.Value.Message.Length;
        budget.Give(node.Value.Message.Length);
        entries.Remove(node);
    }
}
