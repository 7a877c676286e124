using Raylib_cs;
using Xunit;

namespace Gravelmortis.App.Tests;

/// <summary>The local soldier in a level, drawn in a real window from the third-person camera.</summary>
public sealed class SoldierWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gm-soldier-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void The_third_person_camera_shows_the_soldier_in_the_street()
    {
        TestDisplay.Require();
        // A first start would open the help screen over the view.
        var prefs = Gravelmortis.Platform.Storage.PrefsStore.Open(dir);
        prefs.SetInt("FirstTimeLaunch", 1);
        prefs.Save();
        var path = Path.Combine(dir, "soldier.png");
        Assert.Equal(0, Program.Main(["--scene", "map1", "--location", "0", "--frames", "40", "--screenshot", path, "--data-dir", dir]));
        using var shot = new WindowTests.ScreenImage(path);

        WindowTests.AssertDrawnFrame(shot);
        // The camera looks over the soldier's right shoulder: the olive uniform fills the lower middle-left.
        // Pixels() walks every fifth pixel, row by row.
        var perRow = (shot.Width + 4) / 5;
        var lowerMiddleLeft = shot.Pixels()
            .Select((c, i) => (c, x: i % perRow * 5, y: i / perRow * 5))
            .Where(p => p.y > shot.Height * 0.45 && p.x > shot.Width * 0.2 && p.x < shot.Width * 0.6)
            .ToArray();
        var uniform = lowerMiddleLeft.Count(p => IsOlive(p.c));
        var sampled = lowerMiddleLeft.Length;
        Assert.True(uniform > sampled / 20, $"only {uniform} of {sampled} pixels show the uniform: no soldier in view");
    }

    static bool IsOlive(Color c) => c.G > c.R && c.R > c.B && c.G > c.B * 1.3f && c.G > 35;
}
