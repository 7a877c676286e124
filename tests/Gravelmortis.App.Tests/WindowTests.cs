using Raylib_cs;
using Xunit;

namespace Gravelmortis.App.Tests;

/// <summary>Opens a real window (under Xvfb on CI) and checks that what it drew is a scene.</summary>
public sealed class WindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gm-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void The_window_draws_the_test_room()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "the window test needs a display: run it under Xvfb (.ci/run starts one) with DISPLAY set");
        var shot = Path.Combine(dir, "room.png");

        var status = Program.Main(["--frames", "20", "--screenshot", shot, "--data-dir", dir]);

        Assert.Equal(0, status);
        Assert.True(File.Exists(shot), "no screenshot was written");
        AssertDrawnFrame(shot);
    }

    /// <summary>A blank or single-colour frame has almost no distinct colours; a lit scene has many.</summary>
    static void AssertDrawnFrame(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width >= 640 && image.Height >= 360, $"screenshot is {image.Width}x{image.Height}");
            var colours = new HashSet<int>();
            var dark = 0;
            var samples = 0;
            for (var y = 0; y < image.Height; y += 7)
            for (var x = 0; x < image.Width; x += 7)
            {
                var c = Raylib.GetImageColor(image, x, y);
                colours.Add(c.R >> 3 << 10 | c.G >> 3 << 5 | c.B >> 3);
                if (c.R + c.G + c.B < 30) dark++;
                samples++;
            }
            Assert.True(colours.Count >= 12, $"only {colours.Count} distinct colours: the frame looks blank");
            Assert.True(dark < samples * 0.9, "the frame is almost all black");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
