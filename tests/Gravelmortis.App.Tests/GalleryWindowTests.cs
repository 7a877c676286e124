using Raylib_cs;
using Xunit;
using static Gravelmortis.App.Tests.WindowTests;

namespace Gravelmortis.App.Tests;

/// <summary>Screenshots of the UI gallery and the walking demo body, checked for what they must show.</summary>
public sealed class GalleryWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gm-gallery-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void The_ui_gallery_draws_its_panels_text_and_widgets()
    {
        using var shot = Screenshot("ui-gallery", frames: 20);

        AssertDrawnFrame(shot);
        var pixels = shot.Pixels().ToArray();
        // The gallery's accent (headings, slider fills, the ring) and its near-black panels.
        var accent = pixels.Count(c => c.R > 200 && c.G is > 150 and < 215 && c.B < 90);
        var panel = pixels.Count(c => c.R < 40 && c.G < 40 && c.B < 45);
        Assert.True(accent > 150, $"only {accent} accent pixels: headings and sliders are missing");
        Assert.True(panel > pixels.Length / 5, $"only {panel} of {pixels.Length} panel pixels: the panels are missing");
        // Labels are light grey on the panels: a font that failed to draw leaves none.
        var text = pixels.Count(c => c.R > 200 && c.G > 200 && c.B > 195);
        Assert.True(text > 100, $"only {text} light text pixels: the labels are missing");
    }

    [Fact]
    public void The_demo_body_walks_in_its_yard()
    {
        using var early = Screenshot("demo-body", frames: 10);
        using var later = Screenshot("demo-body", frames: 60);

        AssertDrawnFrame(later);
        var uniform = later.Pixels().Count(IsUniformGreen);
        Assert.True(uniform > 60, $"only {uniform} uniform-green pixels: the body is missing");
        // Walking moves the body and its limbs: the two frames differ where the body is.
        var changed = early.Pixels().Zip(later.Pixels()).Count(p => IsUniformGreen(p.First) != IsUniformGreen(p.Second));
        Assert.True(changed > 20, $"only {changed} pixels changed between the frames: the body stands still");
    }

    static bool IsUniformGreen(Color c) => c.G > c.R && c.G > c.B + 15 && c.G is > 40 and < 140;

    ScreenImage Screenshot(string scene, int frames)
    {
        TestDisplay.Require();
        var path = Path.Combine(dir, scene + frames + ".png");
        var status = Program.Main(["--scene", scene, "--frames", frames.ToString(), "--screenshot", path, "--data-dir", dir]);
        Assert.Equal(0, status);
        Assert.True(File.Exists(path), "no screenshot was written");
        return new ScreenImage(path);
    }
}
