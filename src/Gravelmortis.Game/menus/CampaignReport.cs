/*
 * Turns the runs booked by CampaignAutoplay and the saved player profile into one JSON object.
 * Build lists the runs in booking order, then decodes the stored text and summarises its active
 * player; with no stored text the profile is null and the runs are still reported.
 */
using System.Text.Json.Nodes;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game.Menus;

/// <summary>The campaign section of the run report: the runs booked, and the profile as it is stored (not as any copy in memory holds it).</summary>
public static class CampaignReport
{
    public static JsonNode? Build()
    {
        var runs = new JsonArray();
        foreach (var run in CampaignAutoplay.runs)
            runs.Add(new JsonObject { ["location"] = run.Location, ["won"] = run.Won, ["stars"] = run.Stars, ["xp"] = run.Experience, ["silver"] = run.Silver });
        var text = PrefsStore.GetString("playerClass", "");
        JsonObject? profile = null;
        if (text.Length > 0)
        {
            var stored = ProfileStorage.Decode(text);
            // A negative pIdx, such as -1, falls back to player 0.
            var active = stored.player[Math.Max(0, stored.pIdx)];
            var stars = new JsonObject();
            // Ordinal order keeps the output independent of culture and dictionary order; "10"
            // comes before "2".
            foreach (var (sid, loc) in active.spProgress.OrderBy(p => p.Key, StringComparer.Ordinal)) stars[sid] = loc.resultStars;
            profile = new JsonObject
            {
                ["level"] = active.currentLevel,
                ["experience"] = active.experienceScore,
                ["softCurrency"] = active.softCurrency,
                ["stars"] = stars,
            };
        }
        return new JsonObject { ["runs"] = runs, ["profile"] = profile };
    }
}
