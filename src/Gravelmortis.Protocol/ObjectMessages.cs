using System.Numerics;

namespace Gravelmortis.Protocol;

/// <summary>A call of a marked method on a view. The server relays it with the sender in front.</summary>
public sealed record RpcCall(int ViewId, RpcTarget Target, string Method, object[] Args)
{
    public void Write(WireWriter w)
    {
        w.Int(ViewId);
        w.Byte((byte)Target);
        w.String(Method);
        ValueCodec.WriteList(w, Args);
    }

    public static RpcCall Read(ref WireReader r)
    {
        var viewId = r.Int();
        var target = r.Byte();
        if (target > (byte)RpcTarget.OthersBuffered) throw new WireFormatException("unknown RPC target " + target);
        var method = r.String(WireLimits.MaxKeyBytes);
        return new RpcCall(viewId, (RpcTarget)target, method, ValueCodec.ReadList(ref r));
    }
}

/// <summary>
/// What a relay needs of an RPC: its view, its target and its method's name; the arguments are checked
/// as <see cref="RpcCall.Read"/> checks them, but not made, so passing an RPC on allocates nothing.
/// </summary>
public readonly ref struct RpcHeader
{
    public int ViewId { get; }
    public RpcTarget Target { get; }
    /// <summary>The method's name as UTF-8.</summary>
    public ReadOnlySpan<byte> Method { get; }

    RpcHeader(int viewId, RpcTarget target, ReadOnlySpan<byte> method)
    {
        ViewId = viewId;
        Target = target;
        Method = method;
    }

    public string MethodName => System.Text.Encoding.UTF8.GetString(Method);

    public static RpcHeader Read(ref WireReader r)
    {
        var viewId = r.Int();
        var target = r.Byte();
        if (target > (byte)RpcTarget.OthersBuffered) throw new WireFormatException("unknown RPC target " + target);
        var method = r.Utf8(WireLimits.MaxKeyBytes);
        ValueCodec.SkipList(ref r);
        return new RpcHeader(viewId, (RpcTarget)target, method);
    }
}

/// <summary>
/// A networked object made from a template; owned by its creator, or by the room. Its views take the
/// ids from <see cref="ViewId"/> on, one per view in the built tree.
/// </summary>
public sealed record InstantiateCall(int ViewId, byte ViewCount, string Template, Vector3 Position, Quaternion Rotation, byte Group, bool RoomObject, object[] Data)
{
    public void Write(WireWriter w)
    {
        w.Int(ViewId);
        w.Byte(ViewCount);
        w.String(Template);
        w.Vector3(Position);
        w.Quaternion(Rotation);
        w.Byte(Group);
        w.Bool(RoomObject);
        ValueCodec.WriteList(w, Data);
    }

    public static InstantiateCall Read(ref WireReader r) =>
        new(r.Int(), r.Byte(), r.String(WireLimits.MaxKeyBytes * 2), r.Vector3(), r.Quaternion(), r.Byte(), r.Bool(), ValueCodec.ReadList(ref r));
}

/// <summary>One view's state in a stream batch.</summary>
public readonly record struct StreamEntry(int ViewId, byte[] State)
{
    /// <summary>A view's state from its streamed components' sections, in their order (an empty one: nothing to say).</summary>
    public static byte[] Sections(params byte[][] sections)
    {
        var w = new WireWriter();
        foreach (var s in sections) w.Blob(s);
        return w.ToArray();
    }
}

/// <summary>The state streams of one client for one send tick.</summary>
public static class StreamBatch
{
    /// <summary>Bytes of the count in front of the entries.</summary>
    public const int HeaderBytes = 2;

    /// <summary>Bytes one entry takes in a batch.</summary>
    public static int SizeOf(StreamEntry e) => 4 + 2 + e.State.Length;

    /// <summary>
    /// Splits a tick's entries into runs that each fit <paramref name="budget"/> bytes once written
    /// (count included). An entry too big for any run comes alone: the caller sends it fragmented.
    /// </summary>
    public static IEnumerable<ArraySegment<StreamEntry>> Pack(StreamEntry[] entries, int budget)
    {
        var start = 0;
        var size = HeaderBytes;
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = SizeOf(entries[i]);
            if (i > start && size + entry > budget)
            {
                yield return new ArraySegment<StreamEntry>(entries, start, i - start);
                start = i;
                size = HeaderBytes;
            }
            size += entry;
        }
        if (start < entries.Length) yield return new ArraySegment<StreamEntry>(entries, start, entries.Length - start);
    }

    /// <summary>Whether a written run fits one unfragmented packet of <paramref name="budget"/> bytes.</summary>
    public static bool Fits(IReadOnlyList<StreamEntry> run, int budget)
    {
        var size = HeaderBytes;
        foreach (var e in run) size += SizeOf(e);
        return size <= budget;
    }

    public static void Write(WireWriter w, IReadOnlyList<StreamEntry> entries)
    {
        w.UShort((ushort)entries.Count);
        foreach (var e in entries)
        {
            w.Int(e.ViewId);
            w.Blob(e.State);
        }
    }

    public static List<StreamEntry> Read(ref WireReader r)
    {
        var count = r.UShort();
        if (count > WireLimits.MaxArrayLength) throw new WireFormatException("stream batch of " + count + " views");
        var entries = new List<StreamEntry>(count);
        for (var i = 0; i < count; i++) entries.Add(new StreamEntry(r.Int(), r.Blob().ToArray()));
        return entries;
    }
}
