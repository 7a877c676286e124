/*
 * Maps text keys to fixed three-column arrays for the daily reward, daily mission and free gift
 * screens. It is built once, when the class is first used, and is only read through its read-only
 * interface. A row's column order is what selects the language, so each new row needs all three
 * columns.
 */
namespace Gravelmortis.Game.Data;

/// <summary>
/// The texts of screens added to the game beyond the original table, by key: English, Russian, then the
/// third column (English). The localisation table looks here for keys it does not hold itself.
/// </summary>
public static class GameTexts
{
    /// <summary>
    /// Keys are case-sensitive. A repeated key does not fail: the later row silently replaces the
    /// earlier one. The numbers in mission texts are typed out, so "m_kill_zombies_25" and its
    /// "Kill 25 zombies" must be changed together, in each column.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string[]> Table = new Dictionary<string, string[]>
    {
        ["Collect"] = ["Collect", "Забрать", "Collect"],
        ["CLAIMED"] = ["CLAIMED", "ПОЛУЧЕНО", "CLAIMED"],
        ["t_DailyRewards"] = ["DAILY REWARDS", "ЕЖЕДНЕВНЫЕ НАГРАДЫ", "DAILY REWARDS"],
        ["t_DailyMissions"] = ["DAILY MISSIONS", "ЕЖЕДНЕВНЫЕ ЗАДАНИЯ", "DAILY MISSIONS"],
        ["t_MissionClaim"] = ["Claim", "Получить", "Claim"],
        ["t_FreeGold"] = ["Free silver", "Бесплатное серебро", "Free silver"],
        ["t_FreeAmmo"] = ["Free ammo", "Бесплатные патроны", "Free ammo"],
        ["m_kill_zombies_25"] = ["Kill 25 zombies", "Убейте 25 зомби", "Kill 25 zombies"],
        ["m_kill_zombies_60"] = ["Kill 60 zombies", "Убейте 60 зомби", "Kill 60 zombies"],
        ["m_kill_zombies_150"] = ["Kill 150 zombies", "Убейте 150 зомби", "Kill 150 zombies"],
        ["m_pass_levels_1"] = ["Clear a campaign station", "Пройдите этап кампании", "Clear a campaign station"],
        ["m_pass_levels_3"] = ["Clear 3 campaign stations", "Пройдите 3 этапа кампании", "Clear 3 campaign stations"],
        ["m_pass_levels_5"] = ["Clear 5 campaign stations", "Пройдите 5 этапов кампании", "Clear 5 campaign stations"],
        ["m_mastery_level_up_1"] = ["Raise a weapon's mastery", "Повысьте мастерство оружия", "Raise a weapon's mastery"],
        ["m_mastery_level_up_2"] = ["Raise weapon mastery twice", "Повысьте мастерство оружия дважды", "Raise weapon mastery twice"],
        ["m_mastery_level_up_4"] = ["Raise weapon mastery 4 times", "Повысьте мастерство оружия 4 раза", "Raise weapon mastery 4 times"],
    };
}
