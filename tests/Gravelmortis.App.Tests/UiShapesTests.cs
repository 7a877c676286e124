/*
 * Checks the triangles that UI shapes are built from, in a unit square whose Y axis points up.
 * Shapes and fills are judged mostly by their summed area and by where their corners lie, so the
 * tests do not depend on how a shape is cut into triangles; only the circle test counts them.
 */
using System.Numerics;
using Gravelmortis.Platform.UI;
using Gravelmortis.Rendering;
using Xunit;

namespace Gravelmortis.App.Tests;

public sealed class UiShapesTests
{
    /// <summary>
    /// Half the cross product of two edges, made positive so that the winding does not matter.
    /// Overlapping triangles would count twice.
    /// </summary>
    static float Area(IEnumerable<UvTriangle> triangles) =>
        triangles.Sum(t => MathF.Abs((t.B.X - t.A.X) * (t.C.Y - t.A.Y) - (t.C.X - t.A.X) * (t.B.Y - t.A.Y)) / 2f);

    /// <summary>
    /// The square has area 1, so the area left after a fill is directly the share shown.
    /// </summary>
    static List<UvTriangle> Square()
    {
        var list = new List<UvTriangle>();
        UiShapes.Build(Sprite.Rectangle, 1f, list);
        return list;
    }

    [Theory]
    [InlineData(9f, 8)]                          // a radar dot
    [InlineData(40f, 21)]
    [InlineData(400f, 40)]
    [InlineData(float.PositiveInfinity, 40)]     // size unknown: the finest
    public void A_circle_takes_as_many_segments_as_its_size_on_screen_needs(float pixels, int segments)
    {
        var circle = new List<UvTriangle>();
        UiShapes.Build(Sprite.Circle, 1f, circle, pixels);
        // A disc of diameter 1 has area pi / 4, which an inscribed polygon cannot exceed. A
        // regular octagon in it covers 0.7071, just above the lower bound of 0.7069.
        Assert.Equal(segments, circle.Count);
        // However coarse, it still covers nearly the whole disc.
        Assert.InRange(Area(circle), MathF.PI / 4f * 0.9f, MathF.PI / 4f);
    }

    /// <summary>
    /// An eighth sweeps 45 degrees, from the top middle to a corner: a triangle of 0.5 x 0.5 / 2 =
    /// 0.125.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.3f)]
    [InlineData(FillMethod.Vertical, 0.7f)]
    [InlineData(FillMethod.Radial360, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.5f)]
    [InlineData(FillMethod.Radial360, 0.75f)]
    [InlineData(FillMethod.Radial360, 0.125f)]   // eighths: the angle swept and the area agree on a square
    [InlineData(FillMethod.Radial360, 0.875f)]
    public void A_filled_square_shows_its_share(FillMethod method, float amount) =>
        Assert.Equal(amount, Area(UiShapes.Fill(Square(), method, amount, clockwise: true)), 2);

    [Fact]
    public void A_clockwise_gauge_starts_at_the_top_and_sweeps_right()
    {
        var quarter = UiShapes.Fill(Square(), FillMethod.Radial360, 0.25f, clockwise: true);
        var points = quarter.SelectMany(t => new[] { t.A, t.B, t.C }).ToArray();
        // The small tolerance allows for rounding at the centre lines.
        Assert.All(points, p => Assert.True(p.X >= 0.5f - 1e-4f && p.Y >= 0.5f - 1e-4f, "point " + p + " outside the top-right quarter"));
        var anticlockwise = UiShapes.Fill(Square(), FillMethod.Radial360, 0.25f, clockwise: false);
        Assert.All(anticlockwise.SelectMany(t => new[] { t.A, t.B, t.C }), p => Assert.True(p.X <= 0.5f + 1e-4f));
    }

    [Fact]
    public void Empty_and_full_fills_are_nothing_and_everything()
    {
        Assert.Empty(UiShapes.Fill(Square(), FillMethod.Radial360, 0f, true));
        Assert.Equal(1f, Area(UiShapes.Fill(Square(), FillMethod.Horizontal, 1f, true)), 4);
    }

    [Theory]
    [MemberData(nameof(Icons))]
    public void Every_icon_has_a_shape_inside_its_square(IconKind icon)
    {
        var list = new List<UvTriangle>();
        UiShapes.Icon(icon, list);
        Assert.True(Area(list) > 0.05f);
        Assert.All(list.SelectMany(t => new[] { t.A, t.B, t.C }), p => Assert.True(p.X is >= -0.01f and <= 1.01f && p.Y is >= -0.01f and <= 1.01f, icon + " spills out at " + p));
    }

    /// <summary>
    /// Taken from the enum, so a newly added icon is tested without a change here.
    /// </summary>
    public static TheoryData<IconKind> Icons() => new(Enum.GetValues<IconKind>());
}
