namespace Gravelmortis.Platform.Storage;

/// <summary>
/// The classes of a string-keyed generic dictionary in its standard serialized form, for one value
/// type: the dictionary, its string comparer and its key/value pair.
/// </summary>
public sealed class DictionaryShape
{
    const string StringType = "System.String, " + NrbfWriter.SystemLibrary;

    static readonly Dictionary<(NrbfMember, string), DictionaryShape> Cache = new();

    public NrbfClass Dictionary { get; }
    public NrbfClass Comparer { get; }
    public NrbfClass Pair { get; }

    DictionaryShape(NrbfMember valueMember, string libraryName)
    {
        var valueType = valueMember.Kind switch
        {
            NrbfMemberKind.Primitive => "System." + valueMember.Primitive + ", " + NrbfWriter.SystemLibrary,
            NrbfMemberKind.Class => valueMember.TypeName + ", " + libraryName,
            _ => throw new ArgumentException("dictionary values must be primitives or classes of the library", nameof(valueMember)),
        };
        var arguments = "[[" + StringType + "],[" + valueType + "]]";
        Pair = new NrbfClass("System.Collections.Generic.KeyValuePair`2" + arguments, isSystem: true,
            NrbfMember.String("key"), valueMember with { Name = "value" });
        Comparer = new NrbfClass("System.Collections.Generic.GenericEqualityComparer`1[[" + StringType + "]]", isSystem: true);
        Dictionary = new NrbfClass("System.Collections.Generic.Dictionary`2" + arguments, isSystem: true,
            NrbfMember.Of("Version", NrbfPrimitive.Int32),
            NrbfMember.SystemClass("Comparer", Comparer.Name),
            NrbfMember.Of("HashSize", NrbfPrimitive.Int32),
            NrbfMember.SystemClass("KeyValuePairs", Pair.Name + "[]"));
    }

    /// <summary>The shape for that value type (one instance per value type, so class records are shared).</summary>
    public static DictionaryShape For(NrbfMember valueMember, string libraryName)
    {
        var key = (valueMember with { Name = "value" }, libraryName);
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var shape)) Cache[key] = shape = new DictionaryShape(valueMember, libraryName);
            return shape;
        }
    }
}
