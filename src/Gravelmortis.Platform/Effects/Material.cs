using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Effects;

/// <summary>The surface of a drawn primitive. Renderers may share one material.</summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionColorProperty = "_EmissionColor";

    public Material(Color color) => Color = color;
    public Material() : this(Color.White) { }

    public Color Color { get; set; }
    /// <summary>Light the surface gives off by itself (black: none).</summary>
    public Color EmissionColor { get; set; } = Color.Black;
    public float Metallic { get; set; }
    public float Smoothness { get; set; } = 0.3f;
    public string Name { get; set; } = "";

    /// <summary>Sets a colour by its shader property name; unknown names are ignored.</summary>
    public void SetColor(string property, Color value)
    {
        if (property == ColorProperty) Color = value;
        else if (property == EmissionColorProperty) EmissionColor = value;
    }

    public Color GetColor(string property) =>
        property == EmissionColorProperty ? EmissionColor : Color;

    public Material Clone() => (Material)MemberwiseClone();
}
