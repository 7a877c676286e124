using System.Numerics;
using Gravelmortis.Platform.Effects;

namespace Gravelmortis.Game.Monsters;

/// <summary>Whether a point of a monster is inside the view of the camera that draws the frame.</summary>
public static class MonsterVisibility
{
    public static bool IsSeen(Vector3 point)
    {
        var camera = Camera.Main;
        if (camera == null) return false;
        var v = camera.WorldToViewportPoint(point);
        return v.Z > camera.NearClipPlane && v.Z < camera.FarClipPlane && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
    }
}
