using System.Numerics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Player;

/// <summary>A level-border object that creeps forward along its own axis until it has travelled its distance.</summary>
public sealed class MapBorderMove : Component
{
    public float travelAmount = 20f;
    /// <summary>Metres per second.</summary>
    public float travelSpeed = 0.1f;
    /// <summary>Where the border started.</summary>
    public Vector3 currentTravel;

    protected override void Start() => currentTravel = Transform.Position;

    protected override void Update()
    {
        if (Vector3.Distance(Transform.Position, currentTravel) < travelAmount)
            Transform.Position += Transform.Forward * travelSpeed * Time.deltaTime;
    }
}
