using System.Numerics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.UI;

/// <summary>Draws the text (or image) of its object again, offset around it in the effect colour, so it reads on any background.</summary>
public sealed class Outline : Component
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);
    /// <summary>Offset of the copies in canvas units.</summary>
    public Vector2 EffectDistance { get; set; } = new(1, -1);
}
