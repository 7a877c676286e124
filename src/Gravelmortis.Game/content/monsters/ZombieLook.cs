using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Monsters;

/// <summary>What makes one zombie template look unlike the others: proportions, colours and extras.</summary>
public sealed record ZombieLook(string TemplateName)
{
    // Proportions, metres.
    public float HipHeight { get; init; } = 0.95f;
    public float TorsoWidth { get; init; } = 0.38f;
    public float TorsoDepth { get; init; } = 0.22f;
    /// <summary>How far the belly sticks out in front.</summary>
    public float Belly { get; init; }
    public float ShoulderHalfWidth { get; init; } = 0.22f;
    public float HipHalfWidth { get; init; } = 0.1f;
    public float LimbThickness { get; init; } = 0.1f;
    public float HeadSize { get; init; } = 0.24f;

    // Colours.
    public Color Skin { get; init; } = new(0.47f, 0.56f, 0.42f);
    public Color Shirt { get; init; } = new(0.36f, 0.33f, 0.3f);
    public Color Trousers { get; init; } = new(0.22f, 0.24f, 0.3f);
    public Color Shoes { get; init; } = new(0.12f, 0.1f, 0.09f);
    public Color Hair { get; init; } = new(0.15f, 0.12f, 0.1f);

    // Extras.
    public bool Helmet { get; init; }
    public bool LongHair { get; init; }
    /// <summary>Bare forearms (rolled sleeves, a dress) show skin instead of the shirt.</summary>
    public bool BareForearms { get; init; }
    /// <summary>Skirt over the thighs instead of trousers.</summary>
    public bool Dress { get; init; }
}
