using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Levels;

/// <summary>The screen shown over a level while it starts, until the local player is in.</summary>
public static class LoadingOverlay
{
    public const string Name = "LoadingOverlay";

    public static SceneObject Build(Transform parent) => SceneObject.Create(Name, parent, System.Numerics.Vector3.Zero);
}
