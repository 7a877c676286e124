/*
 * Checks how anchors, pivot, offset and size become a rectangle on the canvas, and how the canvas
 * scales with the window. The tests build elements in a UiFixture and compare CanvasRect, or the
 * canvas's ScaleFactor and Size, with figures worked out by hand. No frame is run: the rectangles
 * are read straight after the properties are set. A UiRect here is left, bottom, width and height,
 * with y growing upwards, so offsets down from the top are negative.
 */
using System.Numerics;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using Xunit;

namespace Gravelmortis.Platform.Tests.UI;

public sealed class RectLayoutTests
{
    [Fact]
    public void List_rows_at_anchored_positions_stack_down_from_the_top_left()
    {
        using var ui = new UiFixture();
        var content = ui.Element("Content").Anchors(new Vector2(0, 1)).WithPivot(new Vector2(0, 1)).At(0, 0);
        const int rows = 4;
        content.SizeDelta = new Vector2(400, 5 + 30 * rows);
        var placed = new List<UiRect>();
        for (var k = 0; k < rows; k++)
        {
            var row = ui.Element("Row" + k, content.Transform).Anchors(new Vector2(0, 1)).WithPivot(new Vector2(0, 1)).Sized(300, 25);
            // Rows are 25 high at a step of 30. Row 1 has its top 35 below the canvas top, at y
            // 685, and so its bottom at 660.
            row.AnchoredPosition = new Vector2(5, -5 - 30 * k);
            placed.Add(row.CanvasRect);
        }

        // Four rows make the content 5 + 30 * 4 = 125 high, and hanging from the top of a 720
        // canvas its bottom lies at 595.
        Assert.Equal(new UiRect(0, 720 - 125, 400, 125), content.CanvasRect);
        for (var k = 0; k < rows; k++)
            Assert.Equal(new UiRect(5, 720 - 5 - 30 * k - 25, 300, 25), placed[k]);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 590, 335)]   // centred
    [InlineData(0f, 0f, 640, 360)]       // pivot at its bottom-left corner
    [InlineData(1f, 1f, 540, 310)]       // pivot at its top-right corner
    public void The_pivot_is_the_point_placed_at_the_anchored_position(float px, float py, float expectX, float expectY)
    {
        using var ui = new UiFixture();
        // The box's anchored position is the canvas centre, and its corner is that point less
        // pivot times size: for 0.5 that gives 640 - 50 = 590 and 360 - 25 = 335.
        var e = ui.Element("Box").WithPivot(new Vector2(px, py)).Sized(100, 50);
        Assert.Equal(new UiRect(expectX, expectY, 100, 50), e.CanvasRect);
    }

    [Fact]
    public void Stretched_anchors_follow_the_parent_with_a_size_delta()
    {
        using var ui = new UiFixture();
        var panel = ui.Element("Panel").Sized(400, 200).At(100, 0);
        // The panel spans 540 to 940 by 260 to 460. An inset of 10 on each side takes 20 off both
        // width and height.
        var fill = ui.Element("Fill", panel.Transform).Stretch(10);
        Assert.Equal(new UiRect(540 + 10, 260 + 10, 380, 180), fill.CanvasRect);
    }

    /// <summary>
    /// With match 0 the scale is the width ratio, with 1 the height ratio. In between, the ratios
    /// blend as powers: 640/1280 = 0.5 and 720/720 = 1 at match 0.5 give the square root of 0.5,
    /// about 0.7071. Canvas units are window pixels divided by that scale, 640 / 0.7071 being about
    /// 905.1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1f, 1280, 720)]
    [InlineData(2560, 1440, 0f, 2f, 1280, 720)]
    [InlineData(1920, 720, 1f, 1f, 1920, 720)]     // matching height: wider window, more units across
    [InlineData(1920, 720, 0f, 1.5f, 1280, 480)]   // matching width
    [InlineData(640, 720, 0.5f, 0.7071f, 905.1f, 1018.2f)]
    public void A_reference_resolution_scales_with_the_window(int w, int h, float match, float scale, float unitsX, float unitsY)
    {
        using var ui = new UiFixture(w, h, new Vector2(1280, 720), match);
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 3);
        Assert.Equal(unitsX, ui.Canvas.Size.X, 0);
        Assert.Equal(unitsY, ui.Canvas.Size.Y, 0);
    }

    [Fact]
    public void A_top_right_corner_element_stays_in_the_corner_at_any_window_size()
    {
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (800, 600) })
        {
            // The canvas size in units differs from the window's pixels at most sizes, so the
            // expected corner comes from Canvas.Size and not from w and h.
            using var ui = new UiFixture(w, h, new Vector2(1280, 720), 0.5f);
            var e = ui.Element("Corner").Anchors(Vector2.One).WithPivot(Vector2.One).At(-20, -20).Sized(100, 40);
            var r = e.CanvasRect;
            var size = ui.Canvas.Size;
            Assert.Equal(size.X - 20, r.Max.X, 2);
            Assert.Equal(size.Y - 20, r.Max.Y, 2);
        }
    }

    [Fact]
    public void Scale_and_turn_apply_about_the_pivot()
    {
        using var ui = new UiFixture();
        var ring = ui.Element("Ring").Sized(100, 100);
        ring.Transform.LocalScale = new Vector3(2, 2, 1);
        // Doubling about the central pivot adds 50 on each side, so the left edge moves from 590
        // to 540.
        Assert.Equal(new UiRect(540, 260, 200, 200), ring.CanvasRect);
        ring.Transform.LocalScale = Vector3.One;
        ring.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var r = ring.CanvasRect;
        // CanvasRect is the upright box around the turned square, so at 45 degrees its width is
        // the diagonal, about 141.42, while the centre stays put.
        Assert.Equal(100 * MathF.Sqrt(2), r.Width, 2);
        Assert.Equal(new Vector2(640, 360), r.Center);
    }
}
