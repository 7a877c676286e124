using System.Numerics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content;

/// <summary>Circles a point slowly, looking at it: the showcase camera of the test scenes.</summary>
public sealed class OrbitingCamera : Component
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 10f;
    public float Height { get; set; } = 5f;
    /// <summary>Degrees per second of game time.</summary>
    public float Speed { get; set; } = 8f;

    protected override void LateUpdate()
    {
        var angle = Time.time * Speed * MathX.Deg2Rad + 0.6f;
        Transform.Position = Center + new Vector3(MathF.Sin(angle) * Radius, Height, -MathF.Cos(angle) * Radius);
        Transform.LookAt(Center);
    }
}
