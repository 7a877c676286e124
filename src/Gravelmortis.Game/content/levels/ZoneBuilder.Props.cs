/*
 * Composes scenery out of boxes, cylinders and spheres, using Solid for parts that collide and
 * Visual for parts that are only drawn. The kind of root decides the units of its children: a
 * Group is unscaled, so parts are placed in metres, while a Block is scaled to its own size, so
 * parts are placed in fractions of it, from -0.5 to 0.5. Parts parented to the root follow its
 * position and yaw; the tree and the street lamp instead place their second part beside the root
 * in zone coordinates. Building and Rock also draw from the level's shared random generator, so
 * adding, removing or reordering them changes the random scenery that follows.
 */
using System.Numerics;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Levels;

// Scenery pieces shared by every theme. Each piece is a root object carrying the piece's name (the key
// search looks for words such as "Building", "Car", "Table" in it) with its parts named after it.
public sealed partial class ZoneBuilder
{
    static readonly Color Tyre = new(0.08f, 0.08f, 0.08f);
    static readonly Color Glass = new(0.35f, 0.45f, 0.55f);
    static readonly Color Metal = new(0.45f, 0.46f, 0.48f);
    static readonly Color Bark = new(0.3f, 0.2f, 0.12f);
    static readonly Color Leaves = new(0.22f, 0.38f, 0.16f);
    static readonly Color Timber = new(0.5f, 0.34f, 0.18f);
    static readonly Color Linen = new(0.8f, 0.8f, 0.76f);
    static readonly Color HeadLamp = new(1f, 0.95f, 0.75f);
    static readonly Color WindowDark = new(0.12f, 0.14f, 0.18f);
    static readonly Color WindowLit = new(1f, 0.82f, 0.45f);

    /// <summary>
    /// Metres of wall per window column and per storey; Building divides its size by these to get
    /// its window grid.
    /// </summary>
    const float WindowSpacing = 3.2f;
    const float StoreyHeight = 3.2f;

    /// <summary>A block of flats or offices; windows on its front (+z) face, lit ones glow at night.</summary>
    public SceneObject Building(string name, Vector3 basePoint, Vector3 size, Color wall, float yaw = 0f, float litShare = 0f, MaterialTypeEnum material = MaterialTypeEnum.Brick)
    {
        var building = Block(name, basePoint, size, wall, material, yaw);
        var t = building.Transform;
        // The root is scaled to the building's size, so dividing by size.Y keeps the roof 4 cm
        // thick at any height, while 1.02 makes it overhang by a share of the width and depth.
        // Both size.X and size.Y are divisors here and below, so they must be above zero.
        Visual(name + "_Roof", PrimitiveShape.Box, new Vector3(0f, 0.5f + 0.04f / size.Y, 0f), new Vector3(1.02f, 0.04f / size.Y, 1.02f), wall * 0.7f, 0f, t);
        // The casts round down and Max keeps at least one window: a front 10 wide and 7 high gets
        // 3 columns and 2 storeys.
        var columns = Math.Max(1, (int)(size.X / WindowSpacing));
        var storeys = Math.Max(1, (int)(size.Y / StoreyHeight));
        for (var row = 0; row < storeys; row++)
        for (var col = 0; col < columns; col++)
        {
            // Centres each window in its column: with 3 columns, x is -1/3, 0 and 1/3 of the
            // width.
            var x = ((col + 0.5f) / columns - 0.5f);
            // Converts a height in metres to the root's fractions, measured from its middle. The
            // first row's centre is 0.55 * 3.2 = 1.76 m above the base.
            var y = ((row + 0.55f) * StoreyHeight) / size.Y - 0.5f;
            // One number is drawn per window even when litShare is 0, so changing the share leaves
            // later random placement alone, whereas changing the building's size does not.
            // NextDouble stays below 1, so a share of 1 lights every window and 0 lights none.
            var lit = Random.NextDouble() < litShare;
            var scale = new Vector3(1.2f / size.X, 1.4f / size.Y, 0.02f);
            // Only a lit pane passes a glow, which makes Visual create a separate emissive
            // material for it; dark panes use the level's material for their colour.
            Visual(name + "_Window", PrimitiveShape.Box, new Vector3(x, y, 0.5f), scale, lit ? WindowLit : WindowDark, 0f, t, lit ? WindowLit * 0.8f : null);
        }
        return building;
    }

    /// <summary>A small house with a pitched roof and a door on its front (+z) face.</summary>
    public SceneObject House(string name, Vector3 basePoint, Vector3 size, Color wall, Color roof, float yaw = 0f, bool litWindow = false)
    {
        var house = Group(name, basePoint, yaw);
        var t = house.Transform;
        Block(name + "_Walls", Vector3.Zero, size, wall, MaterialTypeEnum.Plaster, 0f, t);
        var halfWidth = size.X / 2f;
        // Each roof half is the hypotenuse of a 30 degree slope over half the width, plus 0.3 for
        // overlap at ridge and eaves. A 9 m wide house gives 4.5 / 0.866 + 0.3, about 5.5.
        var slopeLength = halfWidth / MathF.Cos(30f * MathX.Deg2Rad) + 0.3f;
        foreach (var side in new[] { -1f, 1f })
        {
            // The 0.29 is about half of tan 30, which lifts the slab's middle to half the roof's
            // rise. A different pitch needs this factor, the cosine above and the rotation below
            // changed together.
            var slope = Solid(name + "_Roof", PrimitiveShape.Box, new Vector3(side * halfWidth / 2f, size.Y + halfWidth * 0.29f, 0f),
                new Vector3(slopeLength, 0.15f, size.Z + 0.6f), roof, MaterialTypeEnum.Wood, 0f, t);
            // The sign tips the outer end of each half down, so the two meet high in the middle.
            slope.Transform.LocalRotation = MathX.Euler(0f, 0f, -side * 30f);
        }
        // Door and window are only drawn on the front of a solid wall box, so nobody can enter.
        // They sit at opposite fifths of the width and, being 1 m wide each, need a house wider
        // than 2.5 m to stay apart.
        Visual(name + "_Door", PrimitiveShape.Box, new Vector3(-size.X * 0.2f, 1.05f, size.Z / 2f), new Vector3(1f, 2.1f, 0.06f), Timber * 0.7f, 0f, t);
        var pane = litWindow ? WindowLit : WindowDark;
        Visual(name + "_Window", PrimitiveShape.Box, new Vector3(size.X * 0.2f, 1.6f, size.Z / 2f), new Vector3(1f, 0.9f, 0.06f), pane, 0f, t, litWindow ? WindowLit * 0.9f : null);
        return house;
    }

    /// <summary>A parked car, front along +z of its yaw.</summary>
    public SceneObject Car(string name, Vector3 basePoint, float yaw, Color paint)
    {
        var car = Group(name, basePoint, yaw);
        var t = car.Transform;
        Solid(name + "_Body", PrimitiveShape.Box, new Vector3(0f, 0.75f, 0f), new Vector3(1.8f, 0.75f, 4.2f), paint, MaterialTypeEnum.Metall, 0f, t);
        // The body's top is at 0.75 + 0.375 = 1.125 and the cabin's underside at 1.45 - 0.325 =
        // 1.125, so a change to either height must move the cabin too.
        Solid(name + "_Cabin", PrimitiveShape.Box, new Vector3(0f, 1.45f, -0.3f), new Vector3(1.6f, 0.65f, 2.1f), Glass, MaterialTypeEnum.Glass, 0f, t);
        Wheels(name, t, 0.72f, 1.35f, 0.36f);
        // The body's front face is at z = 2.1; the lamps lie just ahead of it so that they are not
        // buried in the paint.
        Visual(name + "_Headlight", PrimitiveShape.Box, new Vector3(0.6f, 0.8f, 2.11f), new Vector3(0.35f, 0.15f, 0.02f), HeadLamp, 0f, t);
        Visual(name + "_Headlight", PrimitiveShape.Box, new Vector3(-0.6f, 0.8f, 2.11f), new Vector3(0.35f, 0.15f, 0.02f), HeadLamp, 0f, t);
        return car;
    }

    /// <summary>A lorry: cab in front (+z), cargo box behind.</summary>
    public SceneObject Truck(string name, Vector3 basePoint, float yaw, Color cab, Color cargo)
    {
        var truck = Group(name, basePoint, yaw);
        var t = truck.Transform;
        Solid(name + "_Cab", PrimitiveShape.Box, new Vector3(0f, 1.5f, 2.6f), new Vector3(2.3f, 2.2f, 1.9f), cab, MaterialTypeEnum.Metall, 0f, t);
        Solid(name + "_Cargo", PrimitiveShape.Box, new Vector3(0f, 1.9f, -1.2f), new Vector3(2.4f, 2.8f, 5.4f), cargo, MaterialTypeEnum.Metall, 0f, t);
        // Centred 1 cm ahead of the cab's front face at z = 3.55, so the glass shows.
        Visual(name + "_Windshield", PrimitiveShape.Box, new Vector3(0f, 2f, 3.56f), new Vector3(2f, 0.8f, 0.03f), Glass, 0f, t);
        Wheels(name, t, 1.05f, 2.4f, 0.5f);
        return truck;
    }

    /// <summary>A motorbike lying on its stand.</summary>
    public SceneObject Bike(string name, Vector3 basePoint, float yaw, Color paint)
    {
        var bike = Group(name, basePoint, yaw);
        var t = bike.Transform;
        Solid(name + "_Frame", PrimitiveShape.Box, new Vector3(0f, 0.65f, 0f), new Vector3(0.3f, 0.35f, 1.3f), paint, MaterialTypeEnum.Metall, 0f, t);
        // Both wheels lie on the centre line, so the bike makes its own pair instead of calling
        // Wheels, which places four. A centre height of 0.33 equals the radius and rests them on
        // the ground.
        foreach (var z in new[] { -0.7f, 0.7f })
        {
            var wheel = Visual(name + "_Wheel", PrimitiveShape.Cylinder, new Vector3(0f, 0.33f, z), new Vector3(0.66f, 0.06f, 0.66f), Tyre, 0f, t);
            wheel.Transform.LocalRotation = MathX.Euler(0f, 0f, 90f);
        }
        return bike;
    }

    /// <summary>
    /// Puts a wheel at each corner for Car and Truck. The parent must be an unscaled group, since
    /// these are metres. Using the radius as the centre height makes the wheels touch y = 0; they
    /// have no collider, so only the bodywork blocks anything.
    /// </summary>
    void Wheels(string name, Transform parent, float halfTrack, float halfBase, float radius)
    {
        foreach (var x in new[] { -halfTrack, halfTrack })
        foreach (var z in new[] { -halfBase, halfBase })
        {
            var wheel = Visual(name + "_Wheel", PrimitiveShape.Cylinder, new Vector3(x, radius, z), new Vector3(radius * 2f, 0.12f, radius * 2f), Tyre, 0f, parent);
            // A cylinder stands along y, so a quarter turn about z lays its axis across the
            // vehicle as an axle.
            wheel.Transform.LocalRotation = MathX.Euler(0f, 0f, 90f);
        }
    }

    /// <summary>A shipping container (6 m), doors at its back (-z).</summary>
    public SceneObject Container(string name, Vector3 basePoint, float yaw, Color paint)
    {
        var box = Block(name, basePoint, new Vector3(2.44f, 2.6f, 6.06f), paint, MaterialTypeEnum.Metall, yaw);
        var t = box.Transform;
        // Seven ribs divide the length into eighths, from -0.375 to 0.375, on the +x side only.
        // The float divisor matters: integer division would give 0 for each of them.
        for (var i = 1; i < 8; i++)
            Visual(name + "_Rib", PrimitiveShape.Box, new Vector3(0.5f, 0f, i / 8f - 0.5f), new Vector3(0.02f, 0.94f, 0.012f), paint * 0.75f, 0f, t);
        Visual(name + "_Doors", PrimitiveShape.Box, new Vector3(0f, 0f, -0.5f), new Vector3(0.94f, 0.94f, 0.01f), paint * 0.8f, 0f, t);
        return box;
    }

    /// <summary>A boat on the ground or the water: hull, cabin and mast, bow along +z.</summary>
    public SceneObject Boat(string name, Vector3 basePoint, float yaw, Vector3 hullSize, Color hull, Color cabin)
    {
        var boat = Group(name, basePoint, yaw);
        var t = boat.Transform;
        Solid(name + "_Hull", PrimitiveShape.Box, new Vector3(0f, hullSize.Y / 2f, 0f), hullSize, hull, MaterialTypeEnum.Metall, 0f, t);
        // A square box turned 45 degrees forms the pointed bow. Its diagonal is 0.7 * 1.414, about
        // 0.99 of the hull's width, so its corners line up with the sides; a hull 4 wide gets a
        // point almost 2 m ahead of it.
        Solid(name + "_Bow", PrimitiveShape.Box, new Vector3(0f, hullSize.Y / 2f, hullSize.Z / 2f), new Vector3(hullSize.X * 0.7f, hullSize.Y, hullSize.X * 0.7f), hull, MaterialTypeEnum.Metall, 45f, t);
        Solid(name + "_Cabin", PrimitiveShape.Box, new Vector3(0f, hullSize.Y + 1.2f, -hullSize.Z * 0.2f), new Vector3(hullSize.X * 0.6f, 2.4f, hullSize.Z * 0.3f), cabin, MaterialTypeEnum.Metall, 0f, t);
        // A cylinder's y scale is half its height, so 3.5 makes a 7 m mast, and the matching 3.5
        // offset stands its foot on the deck.
        Solid(name + "_Mast", PrimitiveShape.Cylinder, new Vector3(0f, hullSize.Y + 3.5f, hullSize.Z * 0.1f), new Vector3(0.25f, 3.5f, 0.25f), Metal, MaterialTypeEnum.Metall, 0f, t);
        return boat;
    }

    /// <summary>A tree: trunk and crown.</summary>
    public SceneObject Tree(string name, Vector3 basePoint, float height, Color? crown = null)
    {
        var tree = Column(name, basePoint, 0.35f, height * 0.6f, Bark, MaterialTypeEnum.Wood);
        // The crown is placed in zone coordinates, not under the trunk, whose uneven scale would
        // distort it; moving the returned trunk therefore leaves the crown behind. At height 6 the
        // trunk ends at 3.6 and the crown spans 2.82 to 5.82, hiding the trunk's top. The overhead
        // layer lets walkers pass beneath it.
        Overhead(Solid(name + "_Crown", PrimitiveShape.Sphere, basePoint + new Vector3(0f, height * 0.72f, 0f), Vector3.One * height * 0.5f, crown ?? Leaves, MaterialTypeEnum.Folliage));
        return tree;
    }

    /// <summary>A street lamp; its light shines only in levels where it is dark enough to matter.</summary>
    public SceneObject LampPost(string name, Vector3 basePoint, Color light, float range, float intensity)
    {
        var post = Column(name, basePoint, 0.16f, 4.6f, Metal * 0.6f, MaterialTypeEnum.Metall);
        // The bulb is also a sibling of the post, clear of the post's scale, and its 0.35 sphere
        // encloses the top at 4.6. Moving the returned post does not move the light.
        Lamp(name + "_Lamp", basePoint + new Vector3(0f, 4.7f, 0f), light, range, intensity);
        return post;
    }

    /// <summary>A straight wall from <paramref name="from"/> to <paramref name="to"/> (both on its base line).</summary>
    public SceneObject Wall(string name, Vector3 from, Vector3 to, float height, float thickness, Color color, MaterialTypeEnum material)
    {
        var d = to - from;
        // The block's length runs along z, so the yaw is measured from +z towards +x. From (0, 0,
        // 0) to (3, 0, 4) it is about 36.9 degrees, with length 5 and the middle at (1.5, 0, 2).
        // Length ignores any height difference between the ends.
        var yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        var length = new Vector2(d.X, d.Z).Length();
        return Block(name, (from + to) / 2f, new Vector3(thickness, height, length), color, material, yaw);
    }

    /// <summary>Walls around a rectangle centred on <paramref name="center"/>, leaving the given gaps closed.</summary>
    public void Perimeter(string name, Vector3 center, Vector2 size, float height, Color color, MaterialTypeEnum material, float thickness = 0.6f)
    {
        // Four unbroken walls, north being +z. Each is centred on the rectangle's edge, so half
        // its thickness lies outside the given size, and neighbours overlap at the corners.
        var h = size / 2f;
        Wall(name + "_North", center + new Vector3(-h.X, 0, h.Y), center + new Vector3(h.X, 0, h.Y), height, thickness, color, material);
        Wall(name + "_South", center + new Vector3(-h.X, 0, -h.Y), center + new Vector3(h.X, 0, -h.Y), height, thickness, color, material);
        Wall(name + "_East", center + new Vector3(h.X, 0, -h.Y), center + new Vector3(h.X, 0, h.Y), height, thickness, color, material);
        Wall(name + "_West", center + new Vector3(-h.X, 0, -h.Y), center + new Vector3(-h.X, 0, h.Y), height, thickness, color, material);
    }

    public SceneObject Crate(string name, Vector3 basePoint, float size, float yaw = 0f) =>
        Block(name, basePoint, Vector3.One * size, Timber, MaterialTypeEnum.Wood, yaw);

    public SceneObject Barrel(string name, Vector3 basePoint, Color paint) =>
        Column(name, basePoint, 0.6f, 0.9f, paint, MaterialTypeEnum.Metall);

    /// <summary>
    /// The centre sits at 0.35 of the height, not half, which sinks the lowest 15 percent into the
    /// ground: a rock 2 high reaches up to 1.7. The random yaw costs one draw from the shared
    /// generator.
    /// </summary>
    public SceneObject Rock(string name, Vector3 basePoint, Vector3 size, Color color) =>
        Solid(name, PrimitiveShape.Sphere, basePoint + new Vector3(0f, size.Y * 0.35f, 0f), size, color, MaterialTypeEnum.Rock, Range(0f, 360f));

    /// <summary>A table with four legs.</summary>
    public SceneObject Table(string name, Vector3 basePoint, Vector2 top, float yaw = 0f, Color? wood = null)
    {
        var table = Group(name, basePoint, yaw);
        var t = table.Transform;
        var color = wood ?? Timber;
        // The underside is at 0.72, exactly the height of the legs. Only the top has a collider;
        // top.Y is the table's depth along z.
        Solid(name + "_Top", PrimitiveShape.Box, new Vector3(0f, 0.75f, 0f), new Vector3(top.X, 0.06f, top.Y), color, MaterialTypeEnum.Wood, 0f, t);
        foreach (var x in new[] { -1f, 1f })
        foreach (var z in new[] { -1f, 1f })
            Visual(name + "_Leg", PrimitiveShape.Box, new Vector3(x * (top.X / 2f - 0.08f), 0.36f, z * (top.Y / 2f - 0.08f)), new Vector3(0.07f, 0.72f, 0.07f), color * 0.8f, 0f, t);
        return table;
    }

    /// <summary>A bed: frame, mattress and pillow, head at -z.</summary>
    public SceneObject Bed(string name, Vector3 basePoint, float yaw = 0f)
    {
        var bed = Group(name, basePoint, yaw);
        var t = bed.Transform;
        Solid(name + "_Frame", PrimitiveShape.Box, new Vector3(0f, 0.25f, 0f), new Vector3(1f, 0.3f, 2.05f), Metal, MaterialTypeEnum.Metall, 0f, t);
        // Rests on the frame: both meet at a height of 0.4.
        Solid(name + "_Mattress", PrimitiveShape.Box, new Vector3(0f, 0.48f, 0f), new Vector3(0.92f, 0.16f, 1.95f), Linen, MaterialTypeEnum.Plaster, 0f, t);
        Visual(name + "_Pillow", PrimitiveShape.Box, new Vector3(0f, 0.6f, -0.78f), new Vector3(0.6f, 0.1f, 0.3f), Color.White, 0f, t);
        return bed;
    }

    public SceneObject Cabinet(string name, Vector3 basePoint, float yaw = 0f, Color? color = null) =>
        Block(name, basePoint, new Vector3(0.9f, 1.9f, 0.5f), color ?? Metal, MaterialTypeEnum.Metall, yaw);

    /// <summary>
    /// One solid block down to the floor, unlike Table, so there is no open space under it.
    /// </summary>
    public SceneObject Desk(string name, Vector3 basePoint, float yaw = 0f) =>
        Block(name, basePoint, new Vector3(1.4f, 0.76f, 0.7f), Timber * 0.85f, MaterialTypeEnum.Wood, yaw);

    /// <summary>A shelf with three boards.</summary>
    public SceneObject Shelf(string name, Vector3 basePoint, float yaw = 0f)
    {
        var shelf = Group(name, basePoint, yaw);
        var t = shelf.Transform;
        foreach (var x in new[] { -0.6f, 0.6f })
            Solid(name + "_Side", PrimitiveShape.Box, new Vector3(x, 1f, 0f), new Vector3(0.05f, 2f, 0.4f), Timber, MaterialTypeEnum.Wood, 0f, t);
        // Boards sit at 0.1, 0.7, 1.3 and 1.9, within the 2 m sides. Each has its own collider, so
        // the gaps between them stay open.
        for (var i = 0; i < 4; i++)
            Solid(name + "_Board", PrimitiveShape.Box, new Vector3(0f, 0.1f + i * 0.6f, 0f), new Vector3(1.2f, 0.04f, 0.4f), Timber, MaterialTypeEnum.Wood, 0f, t);
        return shelf;
    }

    /// <summary>A canvas tent: a ridge of two sloped sheets.</summary>
    public SceneObject Tent(string name, Vector3 basePoint, float yaw, Color canvas)
    {
        var tent = Group(name, basePoint, yaw);
        foreach (var side in new[] { -1f, 1f })
        {
            var sheet = Solid(name + "_Sheet", PrimitiveShape.Box, new Vector3(side * 0.9f, 1.05f, 0f), new Vector3(2.2f, 0.06f, 4f), canvas, MaterialTypeEnum.Plaster, 0f, tent.Transform);
            // Tilts each sheet's outer edge down to about 0.2 m above the ground, with the inner
            // edge near 1.9 m. Nothing closes the two ends along z.
            sheet.Transform.LocalRotation = MathX.Euler(0f, 0f, -side * 50f);
        }
        return tent;
    }

    /// <summary>A low wall of sandbags.</summary>
    public SceneObject Sandbags(string name, Vector3 basePoint, float length, float yaw, Color color) =>
        Block(name, basePoint, new Vector3(length, 1f, 0.8f), color, MaterialTypeEnum.Dirt, yaw);
}
