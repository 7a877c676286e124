using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Effects;

/// <summary>A soft dark disc on the ground under a body: the cheap shadow every character has.</summary>
public sealed class BlobShadow : Component
{
    /// <summary>Diameter of the disc in metres.</summary>
    public float Size { get; set; } = 1f;
    public float Opacity { get; set; } = 0.5f;
    /// <summary>Offset of the disc centre from the object, in the direction the sun casts (set by the game).</summary>
    public System.Numerics.Vector3 Offset { get; set; }

    protected override void OnEnable() => RenderRegistry.Of(Engine.Instance).Shadows.Add(this);
    protected override void OnDisable() => RenderRegistry.Of(Engine.Instance).Shadows.Remove(this);
}
