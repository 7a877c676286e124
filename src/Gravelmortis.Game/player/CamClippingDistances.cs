using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Player;

/// <summary>Gives the main camera a drawing distance per layer, so small clutter vanishes before the scenery.</summary>
public sealed class CamClippingDistances : Component
{
    /// <summary>Per layer; 0 means as far as the camera sees.</summary>
    public float[] layerDistances = new float[32];

    protected override void Start()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var distances = new float[32];
        for (var layer = 0; layer < distances.Length; layer++)
        {
            var d = layer < layerDistances.Length ? layerDistances[layer] : 0f;
            distances[layer] = d == 0f ? camera.FarClipPlane : d;
        }
        layerDistances = distances;
        camera.LayerCullDistances = distances;
    }
}
