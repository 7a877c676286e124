/*
 * Supplies two object templates, a physical ammunition box that can be picked up and a backpack
 * that is only a model. Register stores the build functions under their keys, so an object is made
 * when a template is asked for, not at registration. BuildAmmoLut joins a solid body to a trigger
 * child carrying the pickup, while BuildBackpack puts coloured boxes together through Part.
 */
using System.Numerics;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Levels;

/// <summary>
/// The pickups the levels hand out: the ammunition pickup a zombie drops (also the supply crate and the
/// level key are made from it) and the backpack model of the medkit.
/// </summary>
public static class SupplyTemplates
{
    public const string AmmoLut = "Pickups/AmmoLut";
    /// <summary>
    /// Takes its value from PlayerSpawn, so the key registered here can't drift from the one
    /// declared there.
    /// </summary>
    public const string Backpack = Match.PlayerSpawn.BackpackResource;

    const float BoxSize = 0.4f;
    const float PickupRadius = 0.9f;
    static readonly Color AmmoBox = new(0.3f, 0.35f, 0.22f);
    static readonly Color BackpackCloth = new(0.2f, 0.45f, 0.2f);
    static readonly Color Strap = new(0.12f, 0.12f, 0.1f);
    static readonly Color RedCross = new(0.85f, 0.1f, 0.1f);

    public static void Register()
    {
        Templates.Register(AmmoLut, BuildAmmoLut);
        Templates.Register(Backpack, BuildBackpack);
    }

    /// <summary>A small ammunition box that falls and lies where it lands; its trigger child is the pickup.</summary>
    static SceneObject BuildAmmoLut()
    {
        // The root carries the body and the solid collider, whose lower face is at the root's
        // origin. The drawn box is a separate child, so changing its scale leaves the collision
        // shape as it is.
        var root = new SceneObject("AmmoLut");
        root.AddComponent<Rigidbody>(r => r.Mass = 2f);
        root.AddComponent<BoxCollider>(c => { c.Size = Vector3.One * BoxSize; c.Center = new Vector3(0f, BoxSize / 2f, 0f); });
        var box = SceneObject.Create("AmmoBox", root.Transform, new Vector3(0f, BoxSize / 2f, 0f));
        box.Transform.LocalScale = new Vector3(BoxSize, BoxSize * 0.7f, BoxSize * 1.3f);
        box.AddComponent<MeshRenderer>(m => { m.Shape = PrimitiveShape.Box; m.Material = new Material(AmmoBox); });
        // The trigger is a child of its own, so it moves with the falling box while the root's
        // collider stays solid. Its radius of 0.9 reaches well past the 0.4 box, so a player need
        // not touch the box itself.
        var pickup = SceneObject.Create("Pickup", root.Transform, new Vector3(0f, BoxSize / 2f, 0f));
        pickup.Tag = LutPickup.PickupTag;
        pickup.Layer = Layers.IgnoreRaycast;
        pickup.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = PickupRadius; });
        // Only the kind is set; the amount stays at LutWeapon's own default, unlike in
        // SupplyCache, which sets both.
        pickup.AddComponent<LutWeapon>(l => l.lutType = LutWeapon.Ammunition);
        return root;
    }

    /// <summary>
    /// Meshes only, with no collider, body or pickup, so whatever uses the model has to add those
    /// itself.
    /// </summary>
    static SceneObject BuildBackpack()
    {
        var root = new SceneObject("backpack_1");
        Part(root, "Bag", PrimitiveShape.Box, new Vector3(0f, 0.25f, 0f), new Vector3(0.45f, 0.5f, 0.25f), BackpackCloth);
        Part(root, "Pocket", PrimitiveShape.Box, new Vector3(0f, 0.18f, 0.15f), new Vector3(0.32f, 0.22f, 0.08f), BackpackCloth * 0.8f);
        // The pocket's front face is at 0.15 + 0.04 = 0.19, and the cross, 0.01 thick around
        // 0.195, lies directly on it. Moving or thickening the pocket means moving both bars too.
        Part(root, "CrossUp", PrimitiveShape.Box, new Vector3(0f, 0.18f, 0.195f), new Vector3(0.05f, 0.15f, 0.01f), RedCross);
        Part(root, "CrossAcross", PrimitiveShape.Box, new Vector3(0f, 0.18f, 0.195f), new Vector3(0.15f, 0.05f, 0.01f), RedCross);
        foreach (var x in new[] { -0.12f, 0.12f })
            Part(root, "Strap", PrimitiveShape.Box, new Vector3(x, 0.28f, -0.14f), new Vector3(0.05f, 0.45f, 0.03f), Strap);
        return root;
    }

    /// <summary>
    /// Scale is set on the part and not on the root, so positions stay in the root's plain units
    /// and no part stretches another.
    /// </summary>
    static void Part(SceneObject root, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var part = SceneObject.Create(name, root.Transform, position);
        part.Transform.LocalScale = scale;
        part.AddComponent<MeshRenderer>(m => { m.Shape = shape; m.Material = new Material(color); });
    }
}
