namespace Gravelmortis.Game.Data;

/// <summary>The primitive type codes of the MS-NRBF binary object format.</summary>
public enum NrbfPrimitive : byte
{
    Boolean = 1, Byte = 2, Char = 3, Decimal = 5, Double = 6, Int16 = 7, Int32 = 8, Int64 = 9,
    SByte = 10, Single = 11, TimeSpan = 12, DateTime = 13, UInt16 = 14, UInt32 = 15, UInt64 = 16,
}

/// <summary>How a member's type is described in a class record.</summary>
public enum NrbfMemberKind : byte
{
    Primitive = 0, String = 1, Object = 2, SystemClass = 3, Class = 4, ObjectArray = 5, StringArray = 6, PrimitiveArray = 7,
}

/// <summary>One member of a class record: its name and declared type.</summary>
public readonly record struct NrbfMember(string Name, NrbfMemberKind Kind, NrbfPrimitive Primitive = 0, string TypeName = "")
{
    public static NrbfMember Of(string name, NrbfPrimitive primitive) => new(name, NrbfMemberKind.Primitive, primitive);
    public static NrbfMember String(string name) => new(name, NrbfMemberKind.String);
    public static NrbfMember ArrayOf(string name, NrbfPrimitive primitive) => new(name, NrbfMemberKind.PrimitiveArray, primitive);
    public static NrbfMember StringArray(string name) => new(name, NrbfMemberKind.StringArray);
    /// <summary>A member of a class of the game's own library.</summary>
    public static NrbfMember Class(string name, string typeName) => new(name, NrbfMemberKind.Class, TypeName: typeName);
    /// <summary>A member of a class of the system library.</summary>
    public static NrbfMember SystemClass(string name, string typeName) => new(name, NrbfMemberKind.SystemClass, TypeName: typeName);
}

/// <summary>A class as the stream names it, with its members in stored order.</summary>
public sealed class NrbfClass(string name, bool isSystem, params NrbfMember[] members)
{
    public string Name { get; } = name;
    /// <summary>A class of the system library ("mscorlib") rather than of the game's library.</summary>
    public bool IsSystem { get; } = isSystem;
    public IReadOnlyList<NrbfMember> Members { get; } = members;
}
