using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Navigation;

/// <summary>
/// A way across what the walkable grid cannot join, declared by level content: a gap to jump, a drop to
/// fall down. Agents plan through it and cross it from <see cref="StartTransform"/> to <see cref="EndTransform"/>
/// (and back, when bidirectional). Links are read where they stand when they are enabled.
/// </summary>
public sealed class OffMeshLink : Component
{
    public Transform? StartTransform { get; set; }
    public Transform? EndTransform { get; set; }
    public bool BiDirectional { get; set; } = true;
    /// <summary>Cost per metre relative to walking; zero or less keeps the plain length.</summary>
    public float CostOverride { get; set; } = -1f;
    public int Area { get; set; } = NavMeshAreas.Jump;
    bool activated = true;

    /// <summary>A deactivated link stays declared but is not planned through.</summary>
    public bool Activated
    {
        get => activated;
        set
        {
            activated = value;
            if (GameObject != null && IsActiveAndEnabled) NavigationSystem.Current.Add(this);
        }
    }

    protected override void OnEnable() => NavigationSystem.Current.Add(this);
    protected override void OnDisable() => NavigationSystem.Current.Remove(this);
}
