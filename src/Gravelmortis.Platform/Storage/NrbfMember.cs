namespace Gravelmortis.Platform.Storage;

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
