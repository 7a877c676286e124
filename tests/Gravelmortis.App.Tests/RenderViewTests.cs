using System.Numerics;
using Gravelmortis.Rendering;
using Xunit;

namespace Gravelmortis.App.Tests;

public sealed class RenderViewTests
{
    // A camera at the origin looking down +Z with +Y up, 90 degrees, square screen.
    static readonly ViewProjection View = new(
        Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY),
        ViewProjection.Perspective(90f, 1f, 0.5f, 100f), Vector3.Zero);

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
        Assert.Equal(visible, new Frustum(View.ViewProj).Intersects(new Vector3(x, y, z), radius));
    }
}
