using System.Globalization;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The campaign map: three blocks of stations, each station a location id (scene, "_", zone, "_", block)
/// and an index into the stations panel's eleven buttons.
/// </summary>
public static class CampaignLayout
{
    public const int Blocks = 3;
    public const int StationButtons = 11;

    /// <summary>Station button indices per block, in station order.</summary>
    public static readonly int[][] BlockStations = [[0, 1, 2, 9], [3, 4, 5, 10], [6, 7, 8]];

    /// <summary>Location ids per block, in station order.</summary>
    public static readonly string[][] BlockIndexes =
    [
        ["moonlight1_0_0", "moonlight2_0_0", "moonlight3_0_0", "asylum_0_0"],
        ["desert1_0_1", "desert2_0_1", "desert3_0_1", "desert4_0_1"],
        ["shipyard1_0_2", "shipyard2_0_2", "shipyard3_0_2"],
    ];

    /// <summary>A station's launch argument: scene, zone, block and station index joined by ";".</summary>
    public static string StationArgument(int block, int station)
    {
        var id = Parse(BlockIndexes[block][station]) ?? throw new InvalidOperationException("bad campaign id " + BlockIndexes[block][station]);
        return string.Join(';', id.Scene, id.Zone.ToString(CultureInfo.InvariantCulture), block.ToString(CultureInfo.InvariantCulture), station.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The parts of a location id ("desert2_0_1"); null when it is not one.</summary>
    public static CampaignId? Parse(string? sid)
    {
        if (string.IsNullOrEmpty(sid)) return null;
        var parts = sid.Split('_');
        if (parts.Length < 3) return null;
        if (!int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out var block)) return null;
        if (!int.TryParse(parts[^2], NumberStyles.None, CultureInfo.InvariantCulture, out var zone)) return null;
        var scene = string.Join('_', parts[..^2]);
        return scene.Length == 0 ? null : new CampaignId(scene, zone, block);
    }
}

public sealed record CampaignId(string Scene, int Zone, int Block)
{
    public string Sid => Scene + "_" + Zone.ToString(CultureInfo.InvariantCulture) + "_" + Block.ToString(CultureInfo.InvariantCulture);
}
