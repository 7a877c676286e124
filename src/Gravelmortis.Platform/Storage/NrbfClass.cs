namespace Gravelmortis.Platform.Storage;

/// <summary>A class as the stream names it, with its members in stored order.</summary>
public sealed class NrbfClass(string name, bool isSystem, params NrbfMember[] members)
{
    public string Name { get; } = name;
    /// <summary>A class of the system library ("mscorlib") rather than of the game's library.</summary>
    public bool IsSystem { get; } = isSystem;
    public IReadOnlyList<NrbfMember> Members { get; } = members;
}
