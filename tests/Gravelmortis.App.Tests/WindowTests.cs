/*
 * Runs the whole program in a real window and judges the picture it saves. Most tests go through
 * Screenshot, which draws a named scene for 20 frames and loads the PNG; some first register a
 * small scene of their own under that name. Since exact pixels vary between drivers, the checks
 * use medians, colour counts and brightness spreads with generous limits. AssertDrawnFrame and
 * ScreenImage also serve the other window tests.
 */
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Xunit;

namespace Gravelmortis.App.Tests;

/// <summary>Opens a real window (under Xvfb on CI) and checks that what it drew is a lit scene.</summary>
public sealed class WindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gm-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void The_window_draws_the_test_room_lit()
    {
        using var shot = Screenshot("test-room");

        AssertDrawnFrame(shot);
        // The camera looks down into the room: sky across the top, floor across the bottom middle.
        var sky = shot.Median(0.3, 0.7, 0.01, 0.06);
        var floor = shot.Median(0.4, 0.6, 0.82, 0.95);
        // The distance is taken in RGB space, where black and white are about 441 apart.
        Assert.True(Distance(sky, floor) > 40, $"sky {sky} and floor {floor} look the same");
        // The crates share one material: their faces toward the sun and away from it must differ.
        var crate = shot.Pixels().Where(IsCrateBrown).Select(Luminance).Order().ToArray();
        Assert.True(crate.Length > 100, $"only {crate.Length} crate pixels found");
        // Compares the 90th with the 10th percentile, so a few stray pixels cannot decide the
        // result. With 200 samples these are entries 180 and 20 of the sorted list.
        var spread = crate[crate.Length * 9 / 10] - crate[crate.Length / 10];
        Assert.True(spread >= 20, $"crate faces differ by only {spread} in brightness: the scene looks unlit");
    }

    [Theory]
    [InlineData("horde-demo")]
    [InlineData("horde-night")]
    public void The_window_draws_the_horde(string scene)
    {
        using var shot = Screenshot(scene);

        AssertDrawnFrame(shot);
        // Keeps the top four bits of each channel, so slight shading differences do not count as
        // new colours. (200, 100, 50) becomes 12, 6, 3, packed as 0xC63.
        var colours = shot.Pixels().Select(c => c.R >> 4 << 8 | c.G >> 4 << 4 | c.B >> 4).Distinct().Count();
        Assert.True(colours >= 40, $"only {colours} colours: the horde and the street are missing");
    }

    [Fact]
    public void The_sky_fills_what_nothing_covers_and_stays_behind_the_farthest_surface()
    {
        // Registered before the run, because the program looks the scene up by name.
        SceneRegistry.Register("render-sky-test", () =>
        {
            RenderSettings.Reset();
            // Fog could tint a wall this far away and spoil the colour check.
            RenderSettings.Fog = false;
            new SceneObject("Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>(c =>
            {
                c.FarClipPlane = 100f;
                c.BackgroundColor = new Platform.Runtime.Color(0.4f, 0.6f, 0.9f);
            });
            // Red and nearly at the far plane, where the sky lies.
            var wall = new SceneObject("FarWall");
            wall.Transform.Position = new System.Numerics.Vector3(0, 0, 97f);
            wall.Transform.LocalScale = new System.Numerics.Vector3(16f, 16f, 1f);
            // Black with red emission shows red whatever the lighting does.
            wall.AddComponent<MeshRenderer>(r => r.Material = new Platform.Effects.Material(Platform.Runtime.Color.Black) { EmissionColor = Platform.Runtime.Color.Red });
        });

        using var shot = Screenshot("render-sky-test");

        var wall = shot.Median(0.48, 0.52, 0.48, 0.52);
        Assert.True(wall.R > wall.B + 60 && wall.R > wall.G + 60, $"the far wall is {wall}: the sky covered it");
        var top = shot.Median(0.1, 0.9, 0.0, 0.03);
        // Lies to the left of the wall and below the middle, so it shows only sky, which has to be
        // bluer than at the top.
        var low = shot.Median(0.05, 0.2, 0.6, 0.7);
        Assert.True(top.B > 100 && low.B > top.B, $"sky at the top {top}, lower down {low}: no sky, or no gradient toward the horizon");
    }

    [Fact]
    public void A_scene_that_cannot_be_drawn_is_logged_once_and_the_window_goes_on()
    {
        SceneRegistry.Register("render-broken-test", () =>
        {
            new SceneObject("Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
            var broken = new SceneObject("Broken");
            broken.Transform.Position = new System.Numerics.Vector3(0, 0, 5);
            // A null material makes drawing fail.
            broken.AddComponent<MeshRenderer>(r => r.Material = null!);
        });
        using var log = Log.Capture();

        using var shot = Screenshot("render-broken-test");

        // The scene is drawn for 20 frames, so a single entry shows that the failure is not
        // repeated for each. That the window went on is checked inside Screenshot, by the exit
        // status and the written file.
        Assert.Single(log.ErrorTexts, e => e.Contains("the scene could not be drawn"));
    }

    [Fact]
    public void Screenshots_on_a_moment_are_taken_as_the_run_goes_on()
    {
        TestDisplay.Require();
        string early = Path.Combine(dir, "early.png"), consent = Path.Combine(dir, "consent.png"), never = Path.Combine(dir, "never.png");
        // The option takes comma-separated pairs of moment and path, where a moment is a time or
        // the name of something that appears. The name that does not turn up within the four
        // seconds writes no file and does not change the exit status.
        var status = Program.Main(["--seconds", "4", "--data-dir", dir, "--screenshot-on", "0.5s=" + early + ",gpdrWindow=" + consent + ",NoSuchThing=" + never]);

        Assert.Equal(0, status);
        foreach (var path in new[] { early, consent })
        {
            using var shot = new ScreenImage(path);
            AssertDrawnFrame(shot);
        }
        Assert.False(File.Exists(never));
    }

    /// <summary>
    /// The caller owns the returned image and has to dispose it. The scene name also becomes the
    /// file name, so it has to be valid as one.
    /// </summary>
    ScreenImage Screenshot(string scene)
    {
        TestDisplay.Require();
        var path = Path.Combine(dir, scene + ".png");
        var status = Program.Main(["--scene", scene, "--frames", "20", "--screenshot", path, "--data-dir", dir]);
        Assert.Equal(0, status);
        Assert.True(File.Exists(path), "no screenshot was written");
        return new ScreenImage(path);
    }

    /// <summary>A blank or single-colour frame has almost no distinct colours; a lit scene has many.</summary>
    internal static void AssertDrawnFrame(ScreenImage shot)
    {
        Assert.True(shot.Width >= 640 && shot.Height >= 360, $"screenshot is {shot.Width}x{shot.Height}");
        var pixels = shot.Pixels().ToArray();
        // Five bits per channel are kept, so noise in the lowest three bits does not make a blank
        // frame look colourful.
        var colours = pixels.Select(c => c.R >> 3 << 10 | c.G >> 3 << 5 | c.B >> 3).Distinct().Count();
        Assert.True(colours >= 12, $"only {colours} distinct colours: the frame looks blank");
        Assert.True(pixels.Count(c => c.R + c.G + c.B < 30) < pixels.Length * 0.9, "the frame is almost all black");
    }

    /// <summary>
    /// Works on channel ratios so that sunlit and shaded faces both match: (100, 65, 35) passes,
    /// and so does (50, 33, 18) at half the brightness. The floor on red drops near-black pixels,
    /// whose ratios mean little.
    /// </summary>
    static bool IsCrateBrown(Color c) =>
        c.R > 30 && c.B > 0 && c.R > c.G * 1.25f && c.R < c.G * 2f && c.G > c.B * 1.5f && c.G < c.B * 2.6f;

    /// <summary>
    /// Integer weights near the eye's sensitivity: green counts most and blue least, and white
    /// stays 255.
    /// </summary>
    static int Luminance(Color c) => (c.R * 3 + c.G * 6 + c.B) / 10;

    static double Distance(Color a, Color b) =>
        Math.Sqrt(Math.Pow(a.R - b.R, 2) + Math.Pow(a.G - b.G, 2) + Math.Pow(a.B - b.B, 2));

    /// <summary>
    /// Holds an image in native memory until Dispose. Pixels and Region read it lazily, so their
    /// results have to be consumed before that.
    /// </summary>
    internal sealed class ScreenImage(string path) : IDisposable
    {
        readonly Image image = Raylib.LoadImage(path);

        public int Width => image.Width;
        public int Height => image.Height;

        /// <summary>Every fifth pixel in both directions.</summary>
        public IEnumerable<Color> Pixels()
        {
            // Goes row by row with (Width + 4) / 5 samples in each, 256 for a width of 1280. The
            // soldier test recovers x and y from a sample's index, so this order and step have to
            // stay.
            for (var y = 0; y < Height; y += 5)
            for (var x = 0; x < Width; x += 5)
                yield return Raylib.GetImageColor(image, x, y);
        }

        /// <summary>Every third pixel of a rectangle given in shares of the width and height.</summary>
        public IEnumerable<Color> Region(double left, double right, double top, double bottom)
        {
            // The right and bottom edges are exclusive, so a rectangle narrower than a pixel can
            // yield nothing.
            for (var y = (int)(top * Height); y < (int)(bottom * Height); y += 3)
            for (var x = (int)(left * Width); x < (int)(right * Width); x += 3)
                yield return Raylib.GetImageColor(image, x, y);
        }

        /// <summary>The per-channel median over a rectangle given in shares of the width and height.</summary>
        public Color Median(double left, double right, double top, double bottom)
        {
            // Stored in a list so the region is read once, not once per channel. It must not be
            // empty, or ElementAt throws. With an even count the upper middle value is taken: the
            // third of four.
            var samples = Region(left, right, top, bottom).ToList();
            byte Mid(Func<Color, byte> channel) => samples.Select(channel).Order().ElementAt(samples.Count / 2);
            // Channels are chosen independently, so the result may be a colour that no single
            // pixel has.
            return new Color(Mid(c => c.R), Mid(c => c.G), Mid(c => c.B), (byte)255);
        }

        public void Dispose() => Raylib.UnloadImage(image);
    }
}
