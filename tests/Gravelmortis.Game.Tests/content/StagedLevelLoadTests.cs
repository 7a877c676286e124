/*
 * Checks that a level loaded asynchronously over many frames ends up the same as one loaded in a
 * single call, and that the loading bars behave on the way. Snapshot turns the engine's objects
 * and navigation grids into sorted text lines that the first test compares between the two kinds
 * of load. The second test follows the menu's loading screen and then the level's own, sampling
 * the shown value each frame. Both set the static SceneLoader.FrameBudget to zero and must put it
 * back afterwards.
 */
using System.Globalization;
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Menus;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Game.Tests.Content;

/// <summary>A level loaded over many frames behind its loading screens, against the same level loaded at once.</summary>
public sealed class StagedLevelLoadTests : GameTest
{
    const string Level = "map1";
    const int Zone = 1;

    /// <summary>
    /// Every object by path with whether it is active and, but for the soldier's animated parts (his pose goes
    /// with the game time, which runs on while a staged load builds), its place; and a line of the walkable grid.
    /// </summary>
    static List<string> Snapshot()
    {
        // The lines are sorted, so objects created in a different order still compare equal.
        var lines = Engine.Instance.Objects.Where(o => !o.IsDestroyed).Select(o =>
        {
            var path = o.Name;
            // Becomes true only when an ancestor has PlayerMovement. The object that carries the
            // component is not its own ancestor, so its position is still compared while its
            // children's positions are written as zero.
            var posed = false;
            for (var t = o.Transform.Parent; t != null; t = t.Parent)
            {
                path = t.GameObject.Name + "/" + path;
                posed |= t.GameObject.GetComponent<PlayerMovement>() != null;
            }
            var p = posed ? Vector3.Zero : o.Transform.Position;
            return string.Format(CultureInfo.InvariantCulture, "{0} @{1:F3},{2:F3},{3:F3} {4}", path, p.X, p.Y, p.Z, o.ActiveInHierarchy);
        }).Order().ToList();
        foreach (var grid in NavigationSystem.Current.Grids)
        {
            var walkable = 0;
            // Samples every third cell in both directions, which keeps the count cheap while still
            // showing a changed grid.
            for (var z = 0; z < grid.Rows; z += 3)
            for (var x = 0; x < grid.Columns; x += 3)
            {
                // The centre of the cell at the top of the grid's bounds: for x = 3 it lies 3.5
                // cell sizes from the minimum edge.
                var at = grid.Bounds.Min + new Vector3((x + 0.5f) * grid.CellSize, grid.Bounds.Size.Y, (z + 0.5f) * grid.CellSize);
                // The reach is the full height plus a margin, so ground at any level below the
                // point is found. The flat distance check then rejects answers from a neighbouring
                // cell.
                if (grid.SamplePosition(at, out var hit, 0.01f + grid.Bounds.Size.Y) && Vector2.Distance(new(hit.Position.X, hit.Position.Z), new(at.X, at.Z)) < 0.01f) walkable++;
            }
            lines.Add("grid " + grid.Columns + "x" + grid.Rows + " walkable " + walkable);
        }
        return lines;
    }

    [Fact]
    public void A_level_loaded_over_frames_is_the_level_loaded_at_once_with_its_player_and_walkable_grid()
    {
        var run = LevelScene.Fresh();
        OfflineLaunch.Prepare(Level, Zone);
        run.LoadScene(Level);
        // Frames run until the player has spawned, so both snapshots are taken at the same stage
        // and include the soldier.
        Assert.True(run.Until(() => LevelManager.playerSpawnedFirstTime, 600));
        var atOnce = Snapshot();

        run = LevelScene.Fresh();
        // An empty scene gives the staged load a running scene to leave.
        SceneRegistry.Register("before-the-level", () => { });
        run.LoadScene("before-the-level");
        OfflineLaunch.Prepare(Level, Zone);
        var budget = SceneLoader.FrameBudget;
        // With no time budget the load is spread over as many frames as it can be. The finally
        // block restores the old value even when an assertion fails, since later tests share this
        // setting.
        SceneLoader.FrameBudget = TimeSpan.Zero;
        try
        {
            var load = SceneManager.LoadSceneAsync(Level);
            Assert.True(run.Until(() => load.IsDone, 5000));
            Assert.True(run.Until(() => LevelManager.playerSpawnedFirstTime, 600));
            Assert.Equal(atOnce, Snapshot());
        }
        finally { SceneLoader.FrameBudget = budget; }
    }

    [Fact]
    public void From_the_campaign_the_loading_bars_rise_without_falling_to_full_and_the_level_shows_when_it_runs()
    {
        var run = LevelScene.Fresh();
        run.LoadScene(CampaignScene.SceneName);
        var config = MenuConfig.Find()!;
        var budget = SceneLoader.FrameBudget;
        SceneLoader.FrameBudget = TimeSpan.Zero;   // a step a frame, however fast the machine
        try
        {
            var menuScreen = SceneObject.FindObjectOfType<LoadingScreen>(includeInactive: true)!;
            menuScreen.GameObject.SetActive(true);
            var load = CampaignLauncher.Launch(config, new CampaignId("moonlight1", 0, 0))!;
            menuScreen.Track(load);
            var shown = new List<float>();
            LoadingScreen? levelScreen = null;
            for (var frame = 0; frame < 5000 && !load.IsDone; frame++)
            {
                run.Frame();
                // The level's screen is looked up only once its scene is active, so the menu's
                // screen cannot be mistaken for it. Once found, it is kept.
                levelScreen ??= SceneManager.ActiveScene.Name == "moonlight1" ? SceneObject.FindObjectOfType<LoadingScreen>() : null;
                // The menu's screen is sampled until the level's takes over. When the first is
                // destroyed and the second not yet found, the frame adds no sample.
                var screen = levelScreen ?? (menuScreen.IsDestroyed ? null : menuScreen);
                if (screen != null) shown.Add(screen.Shown);
                // The level's own screen stays up while its parts start.
                if (levelScreen != null && !load.IsDone) Assert.True(levelScreen.IsActiveAndEnabled);
            }
            Assert.True(load.IsDone);
            Assert.NotNull(levelScreen);
            // A list equal to its sorted self never falls; repeated values are allowed. This runs
            // across the change of screens, so the level's bar must carry on from where the menu's
            // stopped.
            Assert.Equal(shown.Order(), shown);
            Assert.Equal(1f, shown[^1]);
            Assert.True(shown.Distinct().Count() > 4, "the bar moved in steps: " + string.Join(" ", shown.Distinct()));
            Assert.Equal("100%", levelScreen!.percent!.Value);
            // The screen still reads 100% when the load is done and must be gone one frame later.
            run.Frame();
            Assert.False(levelScreen.GameObject.ActiveInHierarchy);
        }
        finally { SceneLoader.FrameBudget = budget; }
    }
}
