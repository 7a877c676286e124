using Gravelmortis.Platform.Effects;

namespace Gravelmortis.Game.Player;

/// <summary>One uniform of a soldier: the body parts that wear its cloth, shown or hidden together.</summary>
public sealed class UniformMesh(MeshRenderer[] parts)
{
    public IReadOnlyList<MeshRenderer> Parts => parts;

    public bool Shown
    {
        get => parts.Length > 0 && parts[0].Enabled;
        set { foreach (var p in parts) p.Enabled = value; }
    }

    /// <summary>The cloth every part wears.</summary>
    public Material? Material
    {
        get => parts.Length > 0 ? parts[0].Material : null;
        set { if (value != null) foreach (var p in parts) p.Material = value; }
    }
}
