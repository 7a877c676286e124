using Gravelmortis.Protocol;

namespace Gravelmortis.Platform.Net;

/// <summary>One view's state for one send tick: written by the controller, read in the same order by the others.</summary>
public sealed class NetStream
{
    readonly WireWriter? writer;
    readonly byte[]? data;
    int position;

    internal NetStream(WireWriter writer) => this.writer = writer;

    internal NetStream(byte[] data, NetPlayer? sender)
    {
        this.data = data;
        Sender = sender;
    }

    public bool IsWriting => writer != null;
    public bool IsReading => data != null;
    /// <summary>The controller that wrote what is being read.</summary>
    public NetPlayer? Sender { get; }

    public void SendNext(object value)
    {
        if (writer == null) throw new InvalidOperationException("the stream is being read");
        ValueCodec.Write(writer, value);
    }

    /// <summary>The next value, which must be of type <typeparamref name="T"/>.</summary>
    public T ReceiveNext<T>()
    {
        if (data == null) throw new InvalidOperationException("the stream is being written");
        var r = new WireReader(data.AsSpan(position));
        var value = ValueCodec.Read(ref r);
        position += r.Position;
        return value is T t ? t : throw new WireFormatException("stream value is " + value.GetType().Name + ", expected " + typeof(T).Name);
    }
}
