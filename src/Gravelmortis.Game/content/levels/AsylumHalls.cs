using System.Numerics;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Levels;

/// <summary>
/// An asylum at night: a long central hall under flickering lamps, wards of beds and cabinets off it, the
/// doctors' offices with desks and shelves, a walled courtyard with dead trees and a wrecked ambulance.
/// The halls are roofless so the night sky and the overview can look in.
/// </summary>
public static class AsylumHalls
{
    const float WingLength = 84f;
    const float HallWidth = 8f;
    const float RoomDepth = 10f;
    const float RoomWidth = 12f;
    const float WallHeight = 4.5f;
    const float CourtyardDepth = 26f;
    static readonly Color NightSky = new(0.03f, 0.03f, 0.05f);
    static readonly Color AmbientSky = new(0.2f, 0.2f, 0.26f);
    static readonly Color AmbientGround = new(0.05f, 0.05f, 0.05f);
    static readonly Color Moonlight = new(0.55f, 0.6f, 0.8f);
    static readonly Color Tiles = new(0.42f, 0.44f, 0.4f);
    static readonly Color WardFloor = new(0.35f, 0.33f, 0.3f);
    static readonly Color PaleGreen = new(0.5f, 0.58f, 0.5f);
    static readonly Color Plaster = new(0.62f, 0.6f, 0.55f);
    static readonly Color Gravel = new(0.3f, 0.29f, 0.27f);
    static readonly Color TubeLight = new(0.85f, 0.95f, 0.9f);
    static readonly Color DeadWood = new(0.2f, 0.17f, 0.14f);
    static readonly Color Ambulance = new(0.85f, 0.85f, 0.8f);

    public static void Build(string scene)
    {
        var level = new LevelBuilder(scene);
        level.Night(NightSky, AmbientSky, AmbientGround, 0.025f);
        level.Sun(40f, 200f, Moonlight, 0.45f);
        Asylum(level.Zone());
    }

    static void Asylum(ZoneBuilder zone)
    {
        var halfLength = WingLength / 2f;
        var halfWidth = HallWidth / 2f + RoomDepth;
        var depth = (halfWidth * 2f) + CourtyardDepth;
        zone.Ground("Courtyard", new Vector2(WingLength + 8f, depth + 8f), Gravel, MaterialTypeEnum.Dirt);
        var hallCenter = new Vector3(0f, 0f, -CourtyardDepth / 2f);
        zone.Slab("HallFloor", hallCenter + new Vector3(0f, 0.03f, 0f), new Vector2(WingLength, HallWidth), Tiles, MaterialTypeEnum.Concrete);

        // Outer walls of the wing and of the courtyard.
        zone.Perimeter("AsylumWall", new Vector3(0f, 0f, 0f), new Vector2(WingLength, depth), WallHeight, Plaster, MaterialTypeEnum.Plaster);

        // Rooms on both sides of the hall, each with a doorway onto it.
        var rooms = 0;
        foreach (var side in new[] { -1f, 1f })
        {
            var wallZ = hallCenter.Z + side * HallWidth / 2f;
            var roomZ = hallCenter.Z + side * (HallWidth / 2f + RoomDepth / 2f);
            for (var x = -halfLength; x < halfLength - 1f; x += RoomWidth)
            {
                var isOffice = rooms % 3 == 2;
                zone.Slab(isOffice ? "Room_Office_Floor" : "Room_Ward_Floor", new Vector3(x + RoomWidth / 2f, 0.03f, roomZ), new Vector2(RoomWidth, RoomDepth), WardFloor, MaterialTypeEnum.Concrete);
                // Hall wall with a 2 m doorway in the middle of the room.
                zone.Wall("HallWall", new Vector3(x, 0f, wallZ), new Vector3(x + RoomWidth / 2f - 1f, 0f, wallZ), WallHeight, 0.3f, PaleGreen, MaterialTypeEnum.Plaster);
                zone.Wall("HallWall", new Vector3(x + RoomWidth / 2f + 1f, 0f, wallZ), new Vector3(x + RoomWidth, 0f, wallZ), WallHeight, 0.3f, PaleGreen, MaterialTypeEnum.Plaster);
                zone.Wall("RoomWall", new Vector3(x, 0f, wallZ), new Vector3(x, 0f, wallZ + side * RoomDepth), WallHeight, 0.3f, PaleGreen, MaterialTypeEnum.Plaster);
                var back = new Vector3(x + RoomWidth / 2f, 0f, roomZ + side * (RoomDepth / 2f - 1.4f));
                if (isOffice)
                {
                    zone.Desk("Desk_" + rooms, back + new Vector3(-2f, 0f, -side * 2f), side > 0 ? 0f : 180f);
                    zone.Shelf("Shelf_" + rooms, back + new Vector3(3.5f, 0f, side * 0.8f), side > 0 ? 180f : 0f);
                    zone.Cabinet("Cabinet_" + rooms, back + new Vector3(-4.5f, 0f, side * 0.9f), side > 0 ? 180f : 0f);
                    zone.Table("Table_" + rooms, back + new Vector3(1f, 0f, -side * 3.5f), new Vector2(1.6f, 0.9f));
                }
                else
                {
                    for (var b = 0; b < 4; b++)
                        zone.Bed("Bed_" + rooms + "_" + b, back + new Vector3(-4.5f + b * 3f, 0f, -side * 0.3f), side > 0 ? 180f : 0f);
                    zone.Cabinet("Cabinet_" + rooms, new Vector3(x + 1f, 0f, roomZ), 90f, PaleGreen * 0.8f);
                }
                rooms++;
            }
        }

        // The hall's lamps, and the far end of the hall barred until the wards are cleared.
        for (var x = -halfLength + 6f; x < halfLength; x += 12f)
            zone.Lamp("HallLamp", hallCenter + new Vector3(x, WallHeight - 0.3f, 0f), TubeLight, 11f, 1.3f);
        zone.Barrier("EastWing", hallCenter + new Vector3(halfLength - 10f, 0f, 0f), new Vector3(1f, 3f, HallWidth));

        // The courtyard: dead trees, benches, an ambulance, a boiler house that must not be entered.
        var yard = new Vector3(0f, 0f, depth / 2f - CourtyardDepth / 2f);
        for (var i = 0; i < 6; i++)
            zone.Tree("Tree_Dead", yard + new Vector3(-30f + i * 12f, 0f, zone.Range(-8f, 8f)), zone.Range(4f, 6f), DeadWood);
        zone.Truck("Vehicle_Ambulance", yard + new Vector3(12f, 0f, 4f), 75f, Ambulance, Ambulance);
        zone.Table("Table_Picnic", yard + new Vector3(-8f, 0f, -4f), new Vector2(2f, 1f), 30f);
        var boiler = yard + new Vector3(-halfLength + 8f, 0f, 6f);
        zone.Building("Building_Boiler", boiler, new Vector3(10f, 5f, 8f), Plaster * 0.7f, 0f, 0f, MaterialTypeEnum.Brick);
        zone.Deadzone("Boiler", boiler + new Vector3(0f, 0f, 6f), new Vector3(6f, 2f, 3f));
        zone.Proximity("Boiler", boiler + new Vector3(0f, 0f, 6f), new Vector3(10f, 2f, 6f));
        zone.Lamp("YardLamp", yard + new Vector3(0f, 4f, 0f), new Color(1f, 0.75f, 0.5f), 22f, 1.8f);

        // The north wards open onto the courtyard, where both sides start.
        zone.Sides(yard + new Vector3(-24f, 0f, -6f), yard + new Vector3(24f, 0f, -6f));
        zone.ZombieSpawnPoint(hallCenter);
        zone.ZombieSpawnPoint(hallCenter + new Vector3(10f, 0f, 0f));
        zone.ZombieSpawnPoint(hallCenter + new Vector3(30f, 0f, 0f));
        zone.ZombieSpawnPoint(yard + new Vector3(2f, 0f, -6f));
        zone.ZombieSpawnPoint(yard + new Vector3(20f, 0f, -6f));
        zone.MonsterSpawnPoint(yard + new Vector3(0f, 0f, 8f));
        zone.AmmoCache(yard + new Vector3(-26f, 0f, 0f));
        zone.AmmoCache(hallCenter + new Vector3(-12f, 0f, 0f));
        zone.Center(new Vector3(0f, 0f, 0f));
        zone.OverviewCamera(new Vector3(0f, 0f, 0f), 40f, 36f);
    }
}
