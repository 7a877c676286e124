/*
 * Carries the result of a nearest-point query; a failed query leaves it at default, with Hit
 * false.
 */
using System.Numerics;

namespace Gravelmortis.Platform.Navigation;

/// <summary>A point found on the navigation grid.</summary>
public struct NavMeshHit
{
    public Vector3 Position { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public float Distance { get; internal set; }
    public int Mask { get; internal set; }
    public bool Hit { get; internal set; }
}
