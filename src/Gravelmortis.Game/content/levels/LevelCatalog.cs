/*
 * Keeps the playable levels in one ordered table that pairs a scene name with its zone count, a
 * caption and the function that builds it. Register passes each name and builder to SceneRegistry
 * as a function, without running it, so making the table builds no scene. LevelList walks the same
 * table to make its rows, and Find looks up one entry by scene name.
 */
using System.Numerics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Levels;

/// <summary>Every level scene of the game with its zones, registered in this order after the menu and the test scenes.</summary>
public static class LevelCatalog
{
    /// <summary>A level scene; its builder yields between stages (a zone each), so a load spreads over frames.</summary>
    public sealed record Level(string Scene, int Zones, string Theme, Func<IEnumerable<float>> Build);

    /// <summary>
    /// CityStreets levels are given one block size per zone: map1 passes three sizes for its 3
    /// zones, map_survive one for its single zone. map2 and map3 use the same three sizes in a
    /// different order.
    /// </summary>
    static readonly Vector2 SmallBlock = new(44f, 80f);
    static readonly Vector2 LongStreet = new(48f, 110f);
    static readonly Vector2 WideBlock = new(60f, 90f);

    /// <summary>
    /// Zones is written by hand and LevelList trusts it for its rows, so it has to change together
    /// with the builder. Builders that run in one go return nothing, so InOneStage wraps them into
    /// the staged form the record expects. Variants count from 0: shipyard1 passes 0, shipyard3
    /// passes 2.
    /// </summary>
    public static readonly IReadOnlyList<Level> All =
    [
        new("map_tutor", 2, "tutorial yard", () => TutorialYard.Build("map_tutor")),
        new("map1", 3, "city streets", () => CityStreets.Build("map1", CityStreets.Noon, SmallBlock, LongStreet, WideBlock)),
        new("map2", 3, "city streets at dusk", () => CityStreets.Build("map2", CityStreets.Dusk, LongStreet, WideBlock, SmallBlock)),
        new("map3", 3, "city streets, overcast", () => CityStreets.Build("map3", CityStreets.Overcast, WideBlock, SmallBlock, LongStreet)),
        new("Subway", 1, "subway station", () => SceneRegistry.InOneStage(() => SubwayTunnels.Build("Subway"))),
        new("map_devel", 2, "city streets (development)", () => CityStreets.Build("map_devel", CityStreets.Noon, SmallBlock, SmallBlock)),
        new("shipyard1", 1, "container shipyard", () => SceneRegistry.InOneStage(() => ContainerShipyard.Build("shipyard1", 0))),
        new("shipyard2", 1, "container shipyard", () => SceneRegistry.InOneStage(() => ContainerShipyard.Build("shipyard2", 1))),
        new("shipyard3", 1, "container shipyard", () => SceneRegistry.InOneStage(() => ContainerShipyard.Build("shipyard3", 2))),
        new("desert1", 1, "desert outpost", () => SceneRegistry.InOneStage(() => DesertOutpost.Build("desert1", 0))),
        new("desert2", 1, "desert outpost", () => SceneRegistry.InOneStage(() => DesertOutpost.Build("desert2", 1))),
        new("desert3", 1, "desert outpost", () => SceneRegistry.InOneStage(() => DesertOutpost.Build("desert3", 2))),
        new("desert4", 1, "desert outpost", () => SceneRegistry.InOneStage(() => DesertOutpost.Build("desert4", 3))),
        new("moonlight1", 1, "moonlit village", () => SceneRegistry.InOneStage(() => MoonlitVillage.Build("moonlight1", 0))),
        new("moonlight2", 1, "moonlit village", () => SceneRegistry.InOneStage(() => MoonlitVillage.Build("moonlight2", 1))),
        new("moonlight3", 1, "moonlit village", () => SceneRegistry.InOneStage(() => MoonlitVillage.Build("moonlight3", 2))),
        new("asylum", 1, "asylum at night", () => SceneRegistry.InOneStage(() => AsylumHalls.Build("asylum"))),
        new("map_survive", 1, "city square (survival)", () => CityStreets.Build("map_survive", CityStreets.Dusk, WideBlock)),
    ];

    public static void Register()
    {
        foreach (var level in All) SceneRegistry.RegisterStaged(level.Scene, level.Build);
    }

    /// <summary>
    /// Compares names exactly, including case: "Subway" finds the station, "subway" gives null, as
    /// does any name not in the table.
    /// </summary>
    public static Level? Find(string scene) => All.FirstOrDefault(l => l.Scene == scene);
}
