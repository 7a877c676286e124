/*
 * Checks the camera matrices, the culling test and the on-screen position of drawn points, without
 * opening a window. The first two tests share one static view with a 90 degree field and depths
 * 0.5 to 100, so their expected values can be worked out by hand. The last test builds a real
 * camera and compares two ways of projecting a point: the matrix used for drawing and the camera's
 * own answer.
 */
using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Rendering;
using Xunit;

namespace Gravelmortis.App.Tests;

public sealed class RenderViewTests
{
    // A camera at the origin looking down +Z with +Y up, 90 degrees, square screen.
    static readonly ViewProjection View = new(
        Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY),
        ViewProjection.Perspective(90f, 1f, 0.5f, 100f), Vector3.Zero);

    /// <summary>
    /// The division by W turns clip space into normalized coordinates, where the visible range is
    /// -1 to 1 on each axis.
    /// </summary>
    static Vector3 Ndc(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), View.ViewProj);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Fact]
    public void The_left_handed_world_reaches_the_screen_unmirrored_with_opengl_depth()
    {
        Assert.True(Ndc(new Vector3(2, 0, 10)).X > 0, "+X must be on the right of the screen");
        Assert.True(Ndc(new Vector3(0, 2, 10)).Y > 0, "+Y must be up");
        Assert.Equal(-1f, Ndc(new Vector3(0, 0, 0.5f)).Z, 4);
        Assert.Equal(1f, Ndc(new Vector3(0, 0, 100f)).Z, 4);
        // At 90 degrees the half-width of the view equals the depth, so x 10 at depth 10 sits
        // exactly on the right edge, at 1.
        Assert.Equal(1f, Ndc(new Vector3(10, 0, 10)).X, 4);
    }

    [Theory]
    [InlineData(0, 0, 10, 0.5f, true)]       // straight ahead
    [InlineData(0, 0, -5, 1f, false)]         // behind
    [InlineData(0, 0, -0.3f, 1f, true)]       // behind, but reaching through the near plane
    [InlineData(20, 0, 10, 1f, false)]        // far to the right of a 90 degree view
    [InlineData(11, 0, 10, 1.5f, true)]       // just outside the right edge, overlapping it
    [InlineData(0, -30, 10, 1f, false)]       // below
    [InlineData(0, 0, 120, 5f, false)]        // past the far plane
    [InlineData(0, 0, 103, 5f, true)]         // straddling the far plane
    public void Frustum_keeps_what_may_be_seen(float x, float y, float z, float radius, bool visible)
    {
        // The right edge is the plane x = z. The sphere at (11, 0, 10) is 1 / sqrt(2), about 0.71,
        // beyond it and its radius of 1.5 reaches back in; the one at x 20 is 7.07 beyond with a
        // radius of 1.
        Assert.Equal(visible, new Frustum(View.ViewProj).Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void What_is_drawn_lands_where_the_camera_says_a_point_is_on_screen()
    {
        HeadlessRunner.Fresh();
        var camera = new SceneObject("Camera").AddComponent<Camera>(c => c.FieldOfView = 55f);
        camera.Transform.Position = new Vector3(3, 4, -6);
        camera.Transform.LookAt(new Vector3(-1, 1, 8));
        var drawn = ViewProjection.Of(camera, (float)Screen.Width / Screen.Height);

        foreach (var world in new[] { new Vector3(0, 1, 5), new Vector3(-4, 0, 12), new Vector3(2, 3, 3) })
        {
            var clip = Vector4.Transform(new Vector4(world, 1), drawn.ViewProj);
            // Maps -1..1 to 0..size without flipping Y, so pixels count from the bottom, which
            // WorldToScreenPoint has to match to within half a pixel.
            var pixels = new Vector2((clip.X / clip.W + 1) * 0.5f * Screen.Width, (clip.Y / clip.W + 1) * 0.5f * Screen.Height);
            var told = camera.WorldToScreenPoint(world);
            Assert.True(Vector2.Distance(pixels, new Vector2(told.X, told.Y)) < 0.5f, $"{world}: drawn at {pixels}, camera says {told}");
        }
    }
}
