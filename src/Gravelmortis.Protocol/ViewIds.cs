namespace Gravelmortis.Protocol;

/// <summary>
/// View ids: each actor allocates from its own block, so ids never collide without a round trip;
/// block 0 (ids below <see cref="PerActor"/>) holds the views placed in a scene.
/// </summary>
public static class ViewIds
{
    public const int PerActor = 1_000_000;
    /// <summary>Actor numbers above this have no id block left; the server stops admitting them to a room.</summary>
    public const int MaxActor = int.MaxValue / PerActor - 1;

    public static int ActorOf(int viewId) => viewId / PerActor;
    public static bool IsSceneView(int viewId) => viewId is > 0 and < PerActor;
    public static bool BelongsTo(int viewId, int actor) => viewId > 0 && ActorOf(viewId) == actor;
}
