namespace Gravelmortis.Platform.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the whole window.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed in the world at its object and drawn facing the camera (floating bars and marks).</summary>
    WorldSpace,
}
