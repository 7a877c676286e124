using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The shop's pictures, drawn from shapes: a side view of each weapon, a vest by its armour class,
/// a camouflage as the swatch of its soldier's colours, a grenade or a medkit.
/// </summary>
public static class ShopArt
{
    /// <summary>Side view of a gun in units of the picture's width: receiver, barrel, stock and magazine lengths, and extras.</summary>
    readonly record struct Gun(float Receiver, float Barrel, float Stock, float Magazine, bool Scope = false, bool Drum = false, bool Tank = false);

    // In the order of the profile's weapon list.
    static readonly Gun[] Guns =
    [
        new(0.42f, 0.12f, 0.0f, 0.12f), new(0.36f, 0.14f, 0.18f, 0.22f), new(0.4f, 0.24f, 0.2f, 0.2f, Scope: true),
        new(0.36f, 0.3f, 0.22f, 0.24f), new(0.36f, 0.34f, 0.22f, 0.16f, Scope: true), new(0.3f, 0.4f, 0.24f, 0f),
        new(0.4f, 0.34f, 0.2f, 0f, Drum: true), new(0.36f, 0.26f, 0.12f, 0f, Tank: true), new(0.34f, 0.44f, 0.2f, 0.12f, Scope: true),
        new(0.42f, 0.06f, 0f, 0.3f), new(0.34f, 0.26f, 0f, 0.3f), new(0.5f, 0.1f, 0f, 0.32f),
    ];

    static readonly Color Metal = new(0.72f, 0.74f, 0.76f), Furniture = new(0.55f, 0.4f, 0.25f), Greyed = new(0.32f, 0.32f, 0.32f);
    static readonly Color[] VestColors = [new(0.35f, 0.38f, 0.3f), new(0.4f, 0.45f, 0.32f), new(0.3f, 0.36f, 0.45f), new(0.25f, 0.3f, 0.4f), new(0.45f, 0.42f, 0.35f), new(0.3f, 0.3f, 0.3f), new(0.2f, 0.22f, 0.24f)];

    /// <summary>Draws weapon <paramref name="index"/> into the image's box; greyed when it is locked.</summary>
    public static void PaintWeapon(Image image, int index, bool enabled)
    {
        var root = Canvas(image);
        var g = Guns[Math.Clamp(index, 0, Guns.Length - 1)];
        var metal = enabled ? Metal : Greyed;
        var wood = enabled ? Furniture : Greyed * 0.8f;
        var pistol = index >= 9;
        var x = 0.05f + (pistol ? 0.2f : 0f);
        if (g.Stock > 0) { Part(root, "Stock", x, 0.42f, g.Stock, 0.18f, wood); x += g.Stock; }
        Part(root, "Receiver", x, 0.46f, g.Receiver, 0.2f, metal);
        Part(root, "Grip", x + (pistol ? 0.02f : g.Receiver * 0.3f), pistol ? 0.16f : 0.22f, 0.08f, pistol ? 0.3f : 0.24f, wood);
        if (g.Magazine > 0) Part(root, "Magazine", x + g.Receiver * (pistol ? 0.05f : 0.6f), 0.22f, 0.07f, g.Magazine, metal * 0.8f);
        if (g.Drum) Part(root, "Drum", x + g.Receiver * 0.45f, 0.18f, 0.16f, 0.28f, metal * 0.7f, Sprite.Circle);
        if (g.Tank) Part(root, "Tank", x + 0.04f, 0.08f, g.Receiver * 0.8f, 0.26f, enabled ? new Color(0.6f, 0.15f, 0.1f) : Greyed, Sprite.Rounded(0.5f));
        if (g.Scope) Part(root, "Scope", x + g.Receiver * 0.25f, 0.68f, g.Receiver * 0.55f, 0.1f, metal * 0.6f, Sprite.Rounded(0.5f));
        Part(root, "Barrel", x + g.Receiver, 0.54f, g.Barrel, 0.07f, metal * 0.85f);
    }

    /// <summary>Draws a vest, a camouflage swatch (in the colours of its soldier: vest, headgear, boots, gloves), a grenade or a medkit.</summary>
    public static void PaintItem(Image image, ItemsStruct item, Color[][] camoPalette)
    {
        var root = Canvas(image);
        switch (item.type)
        {
            case 0:
                var vest = VestColors[Math.Clamp(item.index, 0, VestColors.Length - 1)];
                Part(root, "Vest", 0.22f, 0.1f, 0.56f, 0.74f, vest, Sprite.Rounded(0.2f));
                Part(root, "Collar", 0.38f, 0.6f, 0.24f, 0.26f, new Color(0.1f, 0.1f, 0.1f), Sprite.Rounded(0.5f));
                for (var i = 0; i <= item.index % 4; i++) Part(root, "Plate", 0.28f + i * 0.12f, 0.2f, 0.1f, 0.16f, vest * 0.7f, Sprite.Rounded(0.2f));
                break;
            case 1:
                Color[] c = camoPalette.Length > 0 ? camoPalette[Math.Clamp(item.index, 0, camoPalette.Length - 1)] : [Greyed, Metal, Furniture, Greyed];
                Part(root, "Swatch", 0.1f, 0.1f, 0.8f, 0.8f, c[0], Sprite.Rounded(0.15f));
                Part(root, "Patch", 0.2f, 0.45f, 0.35f, 0.3f, c[1], Sprite.Rounded(0.5f));
                Part(root, "Patch", 0.5f, 0.2f, 0.3f, 0.28f, c[2], Sprite.Rounded(0.5f));
                Part(root, "Patch", 0.55f, 0.58f, 0.25f, 0.22f, c[3], Sprite.Rounded(0.5f));
                break;
            case 2:
                Part(root, "Body", 0.3f, 0.12f, 0.4f, 0.56f, item.index == 0 ? new Color(0.3f, 0.36f, 0.22f) : new Color(0.22f, 0.26f, 0.18f), Sprite.Circle);
                Part(root, "Fuse", 0.44f, 0.62f, 0.12f, 0.16f, Metal, Sprite.Rounded(0.3f));
                Part(root, "Lever", 0.54f, 0.5f, 0.06f, 0.3f, Metal * 0.8f);
                break;
            default:
                Part(root, "Case", 0.16f, 0.2f, 0.68f, 0.56f, new Color(0.9f, 0.9f, 0.88f), Sprite.Rounded(0.2f));
                Part(root, "CrossH", 0.34f, 0.42f, 0.32f, 0.12f, new Color(0.85f, 0.12f, 0.12f));
                Part(root, "CrossV", 0.44f, 0.32f, 0.12f, 0.32f, new Color(0.85f, 0.12f, 0.12f));
                if (item.index > 0) Part(root, "Band", 0.16f, 0.66f, 0.68f, 0.06f, new Color(0.85f, 0.12f, 0.12f));
                break;
        }
    }

    /// <summary>An empty drawing box over the image (which itself stays clear).</summary>
    static Transform Canvas(Image image)
    {
        image.Color = Color.Clear;
        var old = image.Transform.Find("Art");
        if (old != null)
        {
            old.GameObject.Name = "Art (old)";
            SceneObject.Destroy(old.GameObject);
        }
        var art = RectTransform.Create("Art", image.Transform).Stretch();
        return art.Transform;
    }

    /// <summary>A shape at (x, y) of size (w, h), in fractions of the box from its bottom-left corner.</summary>
    static void Part(Transform box, string name, float x, float y, float w, float h, Color color, Sprite? sprite = null)
    {
        var rect = RectTransform.Create(name, box);
        rect.AnchorMin = new Vector2(x, y);
        rect.AnchorMax = new Vector2(x + w, y + h);
        rect.SizeDelta = Vector2.Zero;
        rect.GameObject.AddComponent<Image>(i => { i.Color = color; i.Sprite = sprite; i.RaycastTarget = false; });
    }
}
