using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Physics;

/// <summary>The shape of an object for physics queries, contacts and triggers.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger { get; set; }
}
