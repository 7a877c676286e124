using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Content.Levels;

/// <summary>
/// An ammunition cache of the level: a stack of olive boxes with a red mark over it. Walking into it
/// takes its rounds; a while later the cache is stocked again, so a long fight never runs dry for
/// good, but a player who stands and shoots must move to reload.
/// </summary>
public sealed class AmmoCache : Component
{
    public const string StockName = "AmmoStock";
    const float PickupRadius = 1.1f;
    const float BoxSize = 0.45f;
    static readonly Vector3 MarkOffset = new(0f, 1.6f, 0f);
    static readonly Color BoxOlive = new(0.3f, 0.35f, 0.22f);
    static readonly Color MarkRed = new(1f, 0f, 0f);

    /// <summary>Rounds one stock gives.</summary>
    public int rounds = 50;
    /// <summary>Seconds from a stock being taken to the next.</summary>
    public float restockSeconds = 30f;

    SceneObject? stock;

    /// <summary>The stock waiting to be taken, if any.</summary>
    public LutWeapon? Stock => stock is { IsDestroyed: false } s ? s.GetComponentInChildren<LutWeapon>() : null;

    protected override void Start() => StartRoutine(Keep());

    IEnumerator Keep()
    {
        while (true)
        {
            stock = Place();
            yield return new WaitUntil(() => stock.IsDestroyed);
            yield return new WaitSeconds(restockSeconds);
        }
    }

    SceneObject Place()
    {
        var root = SceneObject.Create(StockName, Transform, Vector3.Zero);
        // Held still, but a body of its own: a soldier without a controller (a bot) still walks into its trigger.
        root.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var material = new Material(BoxOlive);
        for (var i = 0; i < 3; i++)
        {
            var box = SceneObject.Create("AmmoBox", root.Transform, new Vector3((i - 1) * BoxSize * 1.05f, BoxSize * 0.35f, 0f));
            box.Transform.LocalScale = new Vector3(BoxSize, BoxSize * 0.7f, BoxSize * 1.3f);
            box.AddComponent<MeshRenderer>(m => { m.Shape = PrimitiveShape.Box; m.Material = material; });
        }
        var top = SceneObject.Create("AmmoBox", root.Transform, new Vector3(0f, BoxSize * 1.05f, 0f));
        top.Transform.LocalScale = new Vector3(BoxSize, BoxSize * 0.7f, BoxSize * 1.3f);
        top.AddComponent<MeshRenderer>(m => { m.Shape = PrimitiveShape.Box; m.Material = material; });

        var mark = SceneObject.Create("AmmoCacheMark", root.Transform, MarkOffset);
        mark.AddComponent<FloatingText>(t =>
        {
            t.Value = "▼";
            t.Color = MarkRed;
            t.CharacterSize = 0.1f;
            t.FontSize = 45;
            t.Anchor = TextAnchor.MiddleCenter;
        });

        var pickup = SceneObject.Create("Pickup", root.Transform, new Vector3(0f, BoxSize, 0f));
        pickup.Tag = LutPickup.PickupTag;
        pickup.Layer = Layers.IgnoreRaycast;
        pickup.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = PickupRadius; });
        pickup.AddComponent<LutWeapon>(l => { l.lutType = LutWeapon.Ammunition; l.lutAmount = rounds; l.rotationSpeed = 0f; });
        return root;
    }
}
