/*
 * Decodes a received message from the front, one field at a time. The read methods get their bytes
 * through Take, which checks the length and advances Position, so fields must be read in the order
 * WireWriter wrote them. Position lives in this struct, so helpers take the reader by ref; a copy
 * would advance alone and leave the caller's position behind. A caller that expects nothing more
 * finishes with End.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Gravelmortis.Protocol;

/// <summary>Reads one message; every read checks the remaining length and throws <see cref="WireFormatException"/>.</summary>
public ref struct WireReader
{
    /// <summary>
    /// Throws on invalid bytes, where Encoding.UTF8 would silently put replacement characters in
    /// their place.
    /// </summary>
    static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    readonly ReadOnlySpan<byte> data;

    public WireReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        Position = 0;
    }

    public int Position { get; private set; }
    public int Remaining => data.Length - Position;
    public bool AtEnd => Position == data.Length;

    ReadOnlySpan<byte> Take(int size)
    {
        // Comparing with Remaining avoids the overflow that Position + size could hit. A failed
        // read leaves Position alone: Int with 3 bytes left throws and consumes nothing.
        if (size < 0 || size > Remaining) throw new WireFormatException("message truncated at byte " + Position);
        var span = data.Slice(Position, size);
        Position += size;
        return span;
    }

    public byte Byte() => Take(1)[0];

    public bool Bool()
    {
        var b = Byte();
        if (b > 1) throw new WireFormatException("bad bool " + b);
        return b == 1;
    }

    public ushort UShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public long Long() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
    /// <summary>
    /// C# evaluates arguments left to right, so the components are read as X, Y, Z.
    /// </summary>
    public Vector3 Vector3() => new(Float(), Float(), Float());
    public Quaternion Quaternion() => new(Float(), Float(), Float(), Float());

    public string String(int maxBytes = WireLimits.MaxStringBytes)
    {
        var count = UShort();
        if (count > maxBytes) throw new WireFormatException("string of " + count + " bytes is over the limit of " + maxBytes);
        try
        {
            return StrictUtf8.GetString(Take(count));
        }
        catch (DecoderFallbackException)
        {
            throw new WireFormatException("string is not UTF-8");
        }
    }

    /// <summary>A string's bytes, checked as <see cref="String"/> checks them, but not decoded.</summary>
    public ReadOnlySpan<byte> Utf8(int maxBytes = WireLimits.MaxStringBytes)
    {
        var count = UShort();
        if (count > maxBytes) throw new WireFormatException("string of " + count + " bytes is over the limit of " + maxBytes);
        var bytes = Take(count);
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) throw new WireFormatException("string is not UTF-8");
        return bytes;
    }

    public string[] Strings()
    {
        var count = UShort();
        // Checked before the array is allocated, so a short message cannot claim 65535 entries.
        if (count > WireLimits.MaxArrayLength) throw new WireFormatException("too many strings: " + count);
        var result = new string[count];
        for (var i = 0; i < count; i++) result[i] = String();
        return result;
    }

    /// <summary>
    /// The span points into the message itself; copy it, as StreamBatch.Read does, to keep it
    /// longer.
    /// </summary>
    public ReadOnlySpan<byte> Blob() => Take(UShort());

    /// <summary>Fails unless the whole message was read: trailing bytes mean a malformed message.</summary>
    public void End()
    {
        if (!AtEnd) throw new WireFormatException(Remaining + " unexpected bytes at the end of the message");
    }
}
