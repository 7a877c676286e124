/*
 * Loads the developer level list, checks that it shows one button for each zone in the catalogue,
 * and clicks one row to see that it stores the location, loads its scene and runs it in offline
 * mode.
 */
using Gravelmortis.Game.Content;
using Gravelmortis.Game.Content.Levels;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using Xunit;

namespace Gravelmortis.Game.Tests.Content;

public sealed class LevelListTests : GameTest
{
    [Fact]
    public void The_developer_list_shows_every_zone_and_a_click_starts_it_single_player()
    {
        var run = LevelScene.Fresh();
        using var log = Platform.Device.Log.Capture();
        run.LoadScene(LevelList.SceneName);
        Assert.Empty(log.ErrorTexts);
        var rows = SceneObject.FindObjectsOfType<Button>().Where(b => b.GameObject.Name.StartsWith("Level_", StringComparison.Ordinal)).ToArray();
        Assert.Equal(LevelCatalog.All.Sum(l => l.Zones), rows.Length);

        // The click is raised directly on the button, so no pointer input is needed. The zone
        // number 1 in the row name must come back as locationNum 1 below.
        SceneObject.Find(LevelList.RowName("map2", 1))!.GetComponent<Button>()!.OnClick.Invoke();
        run.Frames(3);

        Assert.Equal("map2", SceneManager.ActiveScene.Name);
        Assert.Equal(1, SceneObject.FindObjectOfType<LevelManager>()!.locationNum);
        Assert.Equal("map2", PrefsStore.GetString("locationName"));
        Assert.True(NetSession.Current.OfflineMode);
    }
}
