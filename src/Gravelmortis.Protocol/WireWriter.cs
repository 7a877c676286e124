/*
 * Encodes a message into a growing buffer, appending fields in the order of the calls. The write
 * methods reserve their bytes through Grow, which enlarges the buffer when needed and advances
 * Length. Nothing here records field names or types, so WireReader must read the same sequence
 * back. Span and ToArray give the finished bytes, and Reset lets the same buffer serve the next
 * message.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Gravelmortis.Protocol;

/// <summary>Builds one message: little-endian numbers, length-prefixed UTF-8 strings, tagged values.</summary>
public sealed class WireWriter
{
    byte[] buffer;

    public WireWriter(int capacity = 256) => buffer = new byte[capacity];

    public int Length { get; private set; }
    /// <summary>
    /// A view of the live buffer: writes after Reset overwrite what it shows, so use ToArray for
    /// bytes that must last.
    /// </summary>
    public ReadOnlySpan<byte> Span => buffer.AsSpan(0, Length);

    public WireWriter Reset()
    {
        Length = 0;
        return this;
    }

    public byte[] ToArray() => Span.ToArray();

    Span<byte> Grow(int size)
    {
        // Doubles, or takes the exact need if larger: 250 of 256 bytes used plus 20 gives 512,
        // plus 600 gives 850. Resizing replaces the array, so fill the returned span before
        // growing again.
        if (Length + size > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + size));
        var span = buffer.AsSpan(Length, size);
        Length += size;
        return span;
    }

    public void Byte(byte value) => Grow(1)[0] = value;
    public void Bool(bool value) => Byte(value ? (byte)1 : (byte)0);
    public void UShort(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Grow(2), value);
    public void Int(int value) => BinaryPrimitives.WriteInt32LittleEndian(Grow(4), value);
    public void Long(long value) => BinaryPrimitives.WriteInt64LittleEndian(Grow(8), value);
    public void Float(float value) => BinaryPrimitives.WriteSingleLittleEndian(Grow(4), value);
    public void Double(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Grow(8), value);

    public void Vector3(Vector3 v)
    {
        Float(v.X);
        Float(v.Y);
        Float(v.Z);
    }

    public void Quaternion(Quaternion q)
    {
        Float(q.X);
        Float(q.Y);
        Float(q.Z);
        Float(q.W);
    }

    public void String(string value)
    {
        // The prefix counts UTF-8 bytes, not characters: "é" is written as length 2 and two bytes.
        var count = Encoding.UTF8.GetByteCount(value);
        if (count > WireLimits.MaxStringBytes) throw new ArgumentException("string of " + count + " bytes is over the limit of " + WireLimits.MaxStringBytes);
        UShort((ushort)count);
        Encoding.UTF8.GetBytes(value, Grow(count));
    }

    public void Strings(IReadOnlyCollection<string> values)
    {
        if (values.Count > WireLimits.MaxArrayLength) throw new ArgumentException("too many strings: " + values.Count);
        UShort((ushort)values.Count);
        foreach (var s in values) String(s);
    }

    /// <summary>Raw bytes with a length in front.</summary>
    public void Blob(ReadOnlySpan<byte> bytes)
    {
        // The length prefix is a ushort, so the cast below would wrap for anything longer.
        if (bytes.Length > ushort.MaxValue) throw new ArgumentException("blob of " + bytes.Length + " bytes is too long");
        UShort((ushort)bytes.Length);
        bytes.CopyTo(Grow(bytes.Length));
    }

    /// <summary>Raw bytes as they are (already encoded values).</summary>
    public void Raw(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Grow(bytes.Length));
}
