using Gravelmortis.Game.Menus;

namespace Gravelmortis.Game.Content.Rewards;

/// <summary>The missions a day's three are drawn from: three sizes of each kind of progress the game reports.</summary>
public static class DailyMissionPool
{
    public static List<DailyMissionManager.Mission> Create() =>
    [
        new("kill_zombies", "m_kill_zombies_25", 25, 300, 'S'),
        new("kill_zombies", "m_kill_zombies_60", 60, 800, 'S'),
        new("kill_zombies", "m_kill_zombies_150", 150, 5, 'H'),
        new("pass_levels", "m_pass_levels_1", 1, 400, 'S'),
        new("pass_levels", "m_pass_levels_3", 3, 1200, 'S'),
        new("pass_levels", "m_pass_levels_5", 5, 8, 'H'),
        new("mastery_level_up", "m_mastery_level_up_1", 1, 500, 'S'),
        new("mastery_level_up", "m_mastery_level_up_2", 2, 1500, 'S'),
        new("mastery_level_up", "m_mastery_level_up_4", 4, 10, 'H'),
    ];
}
