using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Content.Levels;

/// <summary>
/// A supply cache of the level: a stack of olive ammunition boxes under a red mark, or a white first-aid
/// box under a red cross. Walking into it takes what it holds; a while later it is stocked again, so a
/// long fight never runs dry for good, but a player who stands and shoots must move to reload or heal.
/// </summary>
public sealed class SupplyCache : Component
{
    public const string StockName = "SupplyStock";
    const float PickupRadius = 1.1f;
    const float BoxSize = 0.45f;
    static readonly Vector3 MarkOffset = new(0f, 1.6f, 0f);
    static readonly Color BoxOlive = new(0.3f, 0.35f, 0.22f);
    static readonly Color BoxWhite = new(0.92f, 0.92f, 0.9f);
    static readonly Color MarkRed = new(1f, 0f, 0f);

    /// <summary>What a stock is: <see cref="LutWeapon.Ammunition"/> or <see cref="LutWeapon.Medkit"/>.</summary>
    public int kind = LutWeapon.Ammunition;
    /// <summary>Rounds one stock of ammunition gives (a first-aid stock heals as a medkit found in the level does).</summary>
    public int amount = 50;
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
        var medical = kind == LutWeapon.Medkit;
        var material = new Material(medical ? BoxWhite : BoxOlive);
        if (medical) Box(root, "FirstAidBox", new Vector3(0f, BoxSize * 0.4f, 0f), new Vector3(BoxSize * 1.4f, BoxSize * 0.8f, BoxSize), material);
        else
        {
            for (var i = 0; i < 3; i++)
                Box(root, "AmmoBox", new Vector3((i - 1) * BoxSize * 1.05f, BoxSize * 0.35f, 0f), new Vector3(BoxSize, BoxSize * 0.7f, BoxSize * 1.3f), material);
            Box(root, "AmmoBox", new Vector3(0f, BoxSize * 1.05f, 0f), new Vector3(BoxSize, BoxSize * 0.7f, BoxSize * 1.3f), material);
        }

        var mark = SceneObject.Create("SupplyMark", root.Transform, MarkOffset);
        mark.AddComponent<FloatingText>(t =>
        {
            t.Value = medical ? "✚" : "▼";
            t.Color = MarkRed;
            t.CharacterSize = 0.1f;
            t.FontSize = 45;
            t.Anchor = TextAnchor.MiddleCenter;
        });

        var pickup = SceneObject.Create("Pickup", root.Transform, new Vector3(0f, BoxSize, 0f));
        pickup.Tag = LutPickup.PickupTag;
        pickup.Layer = Layers.IgnoreRaycast;
        pickup.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = PickupRadius; });
        pickup.AddComponent<LutWeapon>(l => { l.lutType = kind; l.lutAmount = medical ? 0 : amount; l.rotationSpeed = 0f; });
        return root;
    }

    static void Box(SceneObject root, string name, Vector3 at, Vector3 size, Material material)
    {
        var box = SceneObject.Create(name, root.Transform, at);
        box.Transform.LocalScale = size;
        box.AddComponent<MeshRenderer>(m => { m.Shape = PrimitiveShape.Box; m.Material = material; });
    }
}
