namespace Gravelmortis.Protocol;

/// <summary>
/// A room's or a player's properties: case-sensitive string keys to int, bool, double or string values.
/// Writing a table merges its keys into the existing one; a key never set reads as absent.
/// </summary>
public sealed class PropertyTable : Dictionary<string, object>
{
    public PropertyTable() : base(StringComparer.Ordinal) { }

    public PropertyTable(IDictionary<string, object> source) : base(source, StringComparer.Ordinal) { }

    /// <summary>Copies every key of <paramref name="changes"/> into this table.</summary>
    public void Merge(IReadOnlyDictionary<string, object> changes)
    {
        foreach (var (key, value) in changes) this[key] = value;
    }

    /// <summary>Only the named keys that are present, in the order given (what the lobby publishes).</summary>
    public PropertyTable Subset(IEnumerable<string> keys)
    {
        var subset = new PropertyTable();
        foreach (var key in keys)
            if (TryGetValue(key, out var value)) subset[key] = value;
        return subset;
    }

    /// <summary>Throws a clear error for a value that cannot be a property.</summary>
    public static void Check(IReadOnlyDictionary<string, object> table)
    {
        if (table.Count > WireLimits.MaxTableEntries) throw new ArgumentException("too many properties: " + table.Count);
        foreach (var (key, value) in table)
            if (!ValueCodec.IsPropertyValue(value))
                throw new ArgumentException("property \"" + key + "\" has type " + (value?.GetType().Name ?? "null") + "; properties are int, bool, double or string");
    }

    /// <summary>The bytes the table takes on the wire.</summary>
    public int EncodedLength()
    {
        var w = new WireWriter(256);
        Write(w);
        return w.Length;
    }

    public void Write(WireWriter w)
    {
        Check(this);
        w.UShort((ushort)Count);
        foreach (var (key, value) in this)
        {
            w.String(key);
            ValueCodec.Write(w, value);
        }
    }

    public static PropertyTable Read(ref WireReader r)
    {
        var count = r.UShort();
        if (count > WireLimits.MaxTableEntries) throw new WireFormatException("too many properties: " + count);
        var table = new PropertyTable();
        for (var i = 0; i < count; i++)
        {
            var key = r.String(WireLimits.MaxKeyBytes);
            var value = ValueCodec.Read(ref r);
            if (!ValueCodec.IsPropertyValue(value)) throw new WireFormatException("property \"" + key + "\" has a type properties cannot have");
            table[key] = value;
        }
        return table;
    }
}
