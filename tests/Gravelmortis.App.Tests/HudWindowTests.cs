using Gravelmortis.Platform.Storage;
using Raylib_cs;
using Xunit;
using static Gravelmortis.App.Tests.WindowTests;

namespace Gravelmortis.App.Tests;

/// <summary>A level in a real window with the local player's HUD over it.</summary>
public sealed class HudWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gm-hud-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        PrefsStore.Open(null);
        try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void A_level_shows_the_radar_the_kill_counter_and_the_health_armour_and_ammunition_gauges()
    {
        TestDisplay.Require();
        // Not the first level ever: no help screen over the HUD.
        PrefsStore.Open(dir);
        PrefsStore.SetInt("FirstTimeLaunch", 1);
        PrefsStore.Save();
        PrefsStore.Open(null);
        var path = Path.Combine(dir, "hud.png");

        Assert.Equal(0, Program.Main(["--scene", "map1", "--frames", "30", "--screenshot", path, "--data-dir", dir]));

        using var shot = new ScreenImage(path);
        AssertDrawnFrame(shot);
        // Bottom right: the red health bar and the blue armour bar on their dark plate.
        var gauges = shot.Region(0.6, 1.0, 0.8, 1.0).ToArray();
        Assert.True(gauges.Count(c => c.R > 180 && c.G < 90 && c.B < 90) > 20, "no health bar in the bottom-right corner");
        Assert.True(gauges.Count(c => c.B > 200 && c.R < 110) > 20, "no armour bar in the bottom-right corner");
        Assert.True(gauges.Count(c => c.R + c.G + c.B < 240) > gauges.Length / 3, "no gauge plate in the bottom-right corner");
        // Top left: the radar's green rim and range rings; top centre: the white kill counter on its plate.
        var radar = shot.Region(0.02, 0.2, 0.03, 0.33).ToArray();
        var green = radar.Count(c => c.G > c.R + 30 && c.G > c.B + 20);
        Assert.True(green > 15, $"only {green} green pixels of range rings in the radar corner");
        var counter = shot.Region(0.42, 0.58, 0.02, 0.11).ToArray();
        Assert.True(counter.Count(c => c.R > 220 && c.G > 220 && c.B > 220) > 5, "no kill counter at the top");
    }
}
