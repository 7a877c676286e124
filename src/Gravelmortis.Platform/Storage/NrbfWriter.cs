using System.Text;

namespace Gravelmortis.Platform.Storage;

/// <summary>
/// Writes an object graph in the MS-NRBF binary object format the way the standard serializer lays it
/// out: value types inline in their owner, strings inline, every other reference (arrays, class
/// instances, maps) as a member reference whose record follows after the object that refers to it.
/// The caller describes each object's class and writes its member values in declared order.
/// </summary>
public sealed class NrbfWriter
{
    public const string SystemLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    const byte SerializedStreamHeader = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6, BinaryArray = 7, MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12,
        ArraySinglePrimitive = 15, ArraySingleString = 17;

    const int RootId = 1;

    readonly BinaryWriter output;
    readonly Dictionary<NrbfClass, int> classIds = new();
    readonly Queue<Action> deferred = new();
    readonly int libraryId;
    int nextId = RootId + 1;

    NrbfWriter(Stream stream, string libraryName)
    {
        output = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        output.Write(SerializedStreamHeader);
        output.Write(RootId);
        output.Write(-1);
        output.Write(1);
        output.Write(0);
        libraryId = nextId++;
        output.Write(BinaryLibrary);
        output.Write(libraryId);
        output.Write(libraryName);
    }

    /// <summary>The whole stream of one graph whose root object is a class instance.</summary>
    public static byte[] Write(string libraryName, NrbfClass rootClass, Action<NrbfWriter> writeRootMembers)
    {
        using var stream = new MemoryStream();
        var writer = new NrbfWriter(stream, libraryName);
        writer.ClassRecord(RootId, rootClass, () => writeRootMembers(writer));
        while (writer.deferred.Count > 0) writer.deferred.Dequeue()();
        writer.output.Write(MessageEnd);
        writer.output.Flush();
        return stream.ToArray();
    }

    /// <summary>The whole stream of one graph whose root is a single-dimensional array of class instances.</summary>
    public static byte[] WriteArray<T>(string libraryName, NrbfClass elementClass, IReadOnlyList<T> items, Action<NrbfWriter, T> writeElementMembers)
    {
        using var stream = new MemoryStream();
        var writer = new NrbfWriter(stream, libraryName);
        writer.ClassArrayRecord(RootId, elementClass, items, writeElementMembers);
        while (writer.deferred.Count > 0) writer.deferred.Dequeue()();
        writer.output.Write(MessageEnd);
        writer.output.Flush();
        return stream.ToArray();
    }

    // Member values, in the order the class declares them.
    public void Int32(int value) => output.Write(value);
    public void Int64(long value) => output.Write(value);
    public void Single(float value) => output.Write(value);
    public void Boolean(bool value) => output.Write(value);
    public void Char(char value) => output.Write(value);

    public void String(string? value)
    {
        if (value == null) { output.Write(ObjectNull); return; }
        output.Write(BinaryObjectString);
        output.Write(nextId++);
        output.Write(value);
    }

    /// <summary>A value-type member: its class record, inline.</summary>
    public void Inline(NrbfClass cls, Action writeMembers) => ClassRecord(nextId++, cls, writeMembers);

    /// <summary>A reference-type member: a class instance whose record follows later.</summary>
    public void Object(NrbfClass cls, Action writeMembers) => Reference(id => ClassRecord(id, cls, writeMembers));

    public void Int32Array(int[]? values) => PrimitiveArray(values, NrbfPrimitive.Int32, Int32);
    public void BooleanArray(bool[]? values) => PrimitiveArray(values, NrbfPrimitive.Boolean, Boolean);

    public void StringArray(string[]? values)
    {
        if (values == null) { output.Write(ObjectNull); return; }
        Reference(id =>
        {
            output.Write(ArraySingleString);
            output.Write(id);
            output.Write(values.Length);
            foreach (var v in values) String(v);
        });
    }

    /// <summary>An array of instances of one class; value-type elements are written inline.</summary>
    public void ClassArray<T>(IReadOnlyList<T>? items, NrbfClass elementClass, Action<NrbfWriter, T> writeElementMembers)
    {
        if (items == null) { output.Write(ObjectNull); return; }
        Reference(id => ClassArrayRecord(id, elementClass, items, writeElementMembers));
    }

    /// <summary>An array of references to instances of one class, each record following later.</summary>
    public void ObjectArray<T>(IReadOnlyList<T>? items, NrbfClass elementClass, Action<NrbfWriter, T> writeElementMembers) where T : class
    {
        if (items == null) { output.Write(ObjectNull); return; }
        Reference(id =>
        {
            ArrayHeader(id, elementClass, items.Count);
            foreach (var item in items)
            {
                if (item == null) output.Write(ObjectNull);
                else Object(elementClass, () => writeElementMembers(this, item));
            }
        });
    }

    /// <summary>
    /// A map from string keys in the standard serialized form of a generic dictionary: its version,
    /// comparer, bucket count and an array of key/value pairs.
    /// </summary>
    public void StringDictionary<T>(IReadOnlyCollection<KeyValuePair<string, T>>? map, DictionaryShape shape, Action<T> writeValue)
    {
        if (map == null) { output.Write(ObjectNull); return; }
        Object(shape.Dictionary, () =>
        {
            Int32(map.Count);
            Object(shape.Comparer, () => { });
            Int32(map.Count);
            ClassArray(map.ToArray(), shape.Pair, (w, pair) =>
            {
                w.String(pair.Key);
                writeValue(pair.Value);
            });
        });
    }

    void PrimitiveArray<T>(T[]? values, NrbfPrimitive type, Action<T> writeValue)
    {
        if (values == null) { output.Write(ObjectNull); return; }
        Reference(id =>
        {
            output.Write(ArraySinglePrimitive);
            output.Write(id);
            output.Write(values.Length);
            output.Write((byte)type);
            foreach (var v in values) writeValue(v);
        });
    }

    void Reference(Action<int> writeRecord)
    {
        var id = nextId++;
        output.Write(MemberReference);
        output.Write(id);
        deferred.Enqueue(() => writeRecord(id));
    }

    void ClassArrayRecord<T>(int id, NrbfClass elementClass, IReadOnlyList<T> items, Action<NrbfWriter, T> writeElementMembers)
    {
        ArrayHeader(id, elementClass, items.Count);
        foreach (var item in items) Inline(elementClass, () => writeElementMembers(this, item));
    }

    void ArrayHeader(int id, NrbfClass elementClass, int length)
    {
        output.Write(BinaryArray);
        output.Write(id);
        output.Write((byte)0); // single-dimensional, zero-based
        output.Write(1);
        output.Write(length);
        TypeInfo(elementClass.IsSystem ? NrbfMemberKind.SystemClass : NrbfMemberKind.Class, 0, elementClass.Name);
    }

    void ClassRecord(int id, NrbfClass cls, Action writeMembers)
    {
        if (classIds.TryGetValue(cls, out var metadataId))
        {
            output.Write(ClassWithId);
            output.Write(id);
            output.Write(metadataId);
        }
        else
        {
            classIds[cls] = id;
            output.Write(cls.IsSystem ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
            output.Write(id);
            output.Write(cls.Name);
            output.Write(cls.Members.Count);
            foreach (var m in cls.Members) output.Write(m.Name);
            foreach (var m in cls.Members) output.Write((byte)m.Kind);
            foreach (var m in cls.Members) TypeInfo(m.Kind, m.Primitive, m.TypeName, kindWritten: true);
            if (!cls.IsSystem) output.Write(libraryId);
        }
        writeMembers();
    }

    void TypeInfo(NrbfMemberKind kind, NrbfPrimitive primitive, string typeName, bool kindWritten = false)
    {
        if (!kindWritten) output.Write((byte)kind);
        switch (kind)
        {
            case NrbfMemberKind.Primitive or NrbfMemberKind.PrimitiveArray:
                output.Write((byte)primitive);
                break;
            case NrbfMemberKind.SystemClass:
                output.Write(typeName);
                break;
            case NrbfMemberKind.Class:
                output.Write(typeName);
                output.Write(libraryId);
                break;
        }
    }
}
