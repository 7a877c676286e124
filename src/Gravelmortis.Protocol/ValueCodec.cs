/*
 * Turns boxed values into tagged bytes and back. Write picks a tag from the runtime type, and Read
 * picks the reader calls from that tag; a single value follows its tag directly, while an array
 * puts a two-byte count before its untagged elements. Skip walks the same layout without building
 * the result, so a change to the format must be made in Write, Read and Skip together. The list
 * methods put a one-byte count in front and handle each element through these. Bad input to the
 * writing side throws ArgumentException, and bad bytes throw WireFormatException.
 */
using System.Numerics;

namespace Gravelmortis.Protocol;

/// <summary>
/// The values that travel in RPC arguments, instantiation data and property tables: int, bool, float,
/// double, string, Vector3, Quaternion and arrays of these, each behind a one-byte tag.
/// </summary>
public static class ValueCodec
{
    /// <summary>
    /// These numbers are the wire format, so reordering or inserting members changes what both ends
    /// understand.
    /// </summary>
    enum Tag : byte
    {
        Int = 1, Bool, Float, Double, String, Vector3, Quaternion,
        /// <summary>
        /// Arrays follow the order of the single kinds, each 16 above its element's tag (Int 1,
        /// IntArray 17; Quaternion 7, QuaternionArray 23). Skip depends on that fixed distance.
        /// </summary>
        IntArray = 17, BoolArray, FloatArray, DoubleArray, StringArray, Vector3Array, QuaternionArray,
    }

    /// <summary>Whether the type may travel as an argument.</summary>
    public static bool IsSupported(Type type) =>
        type == typeof(int) || type == typeof(bool) || type == typeof(float) || type == typeof(double) ||
        type == typeof(string) || type == typeof(Vector3) || type == typeof(Quaternion) ||
        type == typeof(int[]) || type == typeof(bool[]) || type == typeof(float[]) || type == typeof(double[]) ||
        type == typeof(string[]) || type == typeof(Vector3[]) || type == typeof(Quaternion[]);

    /// <summary>Whether the value may be a room or player property.</summary>
    public static bool IsPropertyValue(object? value) => value is int or bool or double or string;

    /// <summary>
    /// The tag comes from the value's runtime type, so an int passed as object stays an int and is
    /// not widened. Types outside the cases, such as long or object[], throw, as does null.
    /// </summary>
    public static void Write(WireWriter w, object value)
    {
        switch (value)
        {
            case int v: w.Byte((byte)Tag.Int); w.Int(v); break;
            case bool v: w.Byte((byte)Tag.Bool); w.Bool(v); break;
            case float v: w.Byte((byte)Tag.Float); w.Float(v); break;
            case double v: w.Byte((byte)Tag.Double); w.Double(v); break;
            case string v: w.Byte((byte)Tag.String); w.String(v); break;
            case Vector3 v: w.Byte((byte)Tag.Vector3); w.Vector3(v); break;
            case Quaternion v: w.Byte((byte)Tag.Quaternion); w.Quaternion(v); break;
            case int[] a: WriteArray(w, Tag.IntArray, a, w.Int); break;
            case bool[] a: WriteArray(w, Tag.BoolArray, a, w.Bool); break;
            case float[] a: WriteArray(w, Tag.FloatArray, a, w.Float); break;
            case double[] a: WriteArray(w, Tag.DoubleArray, a, w.Double); break;
            case string[] a: WriteArray(w, Tag.StringArray, a, w.String); break;
            case Vector3[] a: WriteArray(w, Tag.Vector3Array, a, w.Vector3); break;
            case Quaternion[] a: WriteArray(w, Tag.QuaternionArray, a, w.Quaternion); break;
            case null: throw new ArgumentNullException(nameof(value), "null cannot travel over the network");
            default: throw new ArgumentException("type " + value.GetType().Name + " cannot travel over the network");
        }
    }

    /// <summary>
    /// The callback is a method of the same writer, so elements land right after the count. The
    /// length is tested before anything is written and before the cast to ushort, so a refused
    /// array leaves no bytes behind.
    /// </summary>
    static void WriteArray<T>(WireWriter w, Tag tag, T[] items, Action<T> write)
    {
        if (items.Length > WireLimits.MaxArrayLength) throw new ArgumentException("array of " + items.Length + " is over the limit of " + WireLimits.MaxArrayLength);
        w.Byte((byte)tag);
        w.UShort((ushort)items.Length);
        foreach (var item in items) write(item);
    }

    public static object Read(ref WireReader r)
    {
        var tag = (Tag)r.Byte();
        switch (tag)
        {
            case Tag.Int: return r.Int();
            case Tag.Bool: return r.Bool();
            case Tag.Float: return r.Float();
            case Tag.Double: return r.Double();
            case Tag.String: return r.String();
            case Tag.Vector3: return r.Vector3();
            case Tag.Quaternion: return r.Quaternion();
        }
        // Single kinds have returned by now, so whatever is left is read as an array; an unknown
        // tag therefore uses up two count bytes before it is rejected.
        var count = r.UShort();
        // Tested before allocating, so a count taken from the bytes cannot ask for an array above
        // the limit.
        if (count > WireLimits.MaxArrayLength) throw new WireFormatException("array of " + count + " is over the limit");
        switch (tag)
        {
            case Tag.IntArray: { var a = new int[count]; for (var i = 0; i < count; i++) a[i] = r.Int(); return a; }
            case Tag.BoolArray: { var a = new bool[count]; for (var i = 0; i < count; i++) a[i] = r.Bool(); return a; }
            case Tag.FloatArray: { var a = new float[count]; for (var i = 0; i < count; i++) a[i] = r.Float(); return a; }
            case Tag.DoubleArray: { var a = new double[count]; for (var i = 0; i < count; i++) a[i] = r.Double(); return a; }
            case Tag.StringArray: { var a = new string[count]; for (var i = 0; i < count; i++) a[i] = r.String(); return a; }
            case Tag.Vector3Array: { var a = new Vector3[count]; for (var i = 0; i < count; i++) a[i] = r.Vector3(); return a; }
            case Tag.QuaternionArray: { var a = new Quaternion[count]; for (var i = 0; i < count; i++) a[i] = r.Quaternion(); return a; }
            default: throw new WireFormatException("unknown value tag " + (byte)tag);
        }
    }

    /// <summary>Checks one value as <see cref="Read"/> does and steps over it without making it.</summary>
    public static void Skip(ref WireReader r)
    {
        var tag = (Tag)r.Byte();
        if (tag is >= Tag.Int and <= Tag.Quaternion)
        {
            SkipOne(ref r, tag);
            return;
        }
        var count = r.UShort();
        if (count > WireLimits.MaxArrayLength) throw new WireFormatException("array of " + count + " is over the limit");
        // SkipOne has no default case and would pass over an unknown tag without reading, so the
        // range is tested here first.
        if (tag is < Tag.IntArray or > Tag.QuaternionArray) throw new WireFormatException("unknown value tag " + (byte)tag);
        // An array's elements carry the tag of their single kind.
        var element = tag - (Tag.IntArray - Tag.Int);
        // For Vector3Array, 22 - 16 gives 6, the Vector3 tag, and each element is stepped over as
        // one. A count of zero reads nothing more.
        for (var i = 0; i < count; i++) SkipOne(ref r, element);
    }

    /// <summary>
    /// Calls the reader methods that Read uses, strings excepted, so the position advances alike
    /// and the results are dropped.
    /// </summary>
    static void SkipOne(ref WireReader r, Tag tag)
    {
        switch (tag)
        {
            case Tag.Int: r.Int(); break;
            case Tag.Bool: r.Bool(); break;
            case Tag.Float: r.Float(); break;
            case Tag.Double: r.Double(); break;
            // Takes the string's bytes as a span, where Read would create a string.
            case Tag.String: r.Utf8(); break;
            case Tag.Vector3: r.Vector3(); break;
            case Tag.Quaternion: r.Quaternion(); break;
        }
    }

    /// <summary>Checks an argument list as <see cref="ReadList"/> does and steps over it.</summary>
    public static void SkipList(ref WireReader r)
    {
        var count = r.Byte();
        if (count > WireLimits.MaxRpcArguments) throw new WireFormatException("too many arguments: " + count);
        for (var i = 0; i < count; i++) Skip(ref r);
    }

    /// <summary>An argument list: a count, then the values.</summary>
    public static void WriteList(WireWriter w, IReadOnlyList<object> values)
    {
        // Tested before the count is narrowed to a byte. An array argument counts as one value
        // here, whatever its length.
        if (values.Count > WireLimits.MaxRpcArguments) throw new ArgumentException("too many arguments: " + values.Count);
        w.Byte((byte)values.Count);
        foreach (var v in values) Write(w, v);
    }

    /// <summary>
    /// Values come back in written order, boxed where they are value types; a count of zero gives
    /// an empty array, not null.
    /// </summary>
    public static object[] ReadList(ref WireReader r)
    {
        var count = r.Byte();
        if (count > WireLimits.MaxRpcArguments) throw new WireFormatException("too many arguments: " + count);
        var values = new object[count];
        for (var i = 0; i < count; i++) values[i] = Read(ref r);
        return values;
    }
}
