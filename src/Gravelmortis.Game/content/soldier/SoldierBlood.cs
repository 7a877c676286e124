using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Soldier;

/// <summary>
/// The six blood effects of a soldier's wounds, by the damage model's index: 0-2 light, 3 heavy,
/// 4 very heavy, 5 death. They reuse the blood the monsters bleed.
/// </summary>
public static class SoldierBlood
{
    static readonly string[] EffectNames =
    [
        "Blood/LightSpurt", "Blood/TorsoEntry", "Blood/LightSpurt",
        "Blood/TorsoExit", "Blood/HeadBurst", "Blood/OmniBurst",
    ];

    public static Template?[] Effects() => EffectNames.Select(Templates.Find).ToArray();
}
