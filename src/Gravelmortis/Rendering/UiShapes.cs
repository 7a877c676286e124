using System.Numerics;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Rendering;

/// <summary>A triangle of a UI shape in the element's own square (0 to 1, Y up), with a shade of the element's colour.</summary>
public readonly record struct UvTriangle(Vector2 A, Vector2 B, Vector2 C, float Shade = 1f);

/// <summary>
/// The procedural sprites and icons as triangles in the unit square, so any rectangle (turned or
/// not) can map them, and fills can cut them: a bar from the left or bottom, a gauge clockwise from
/// the top.
/// </summary>
public static class UiShapes
{
    /// <summary>Width of an icon standing in for a missing character, as a share of the font size.</summary>
    public const float IconAdvance = 1.05f;
    const int CircleSegments = 40;
    const int MinCircleSegments = 8;
    /// <summary>Pixels of a circle's rim each of its segments spans, at most (its flat edges then stay under a third of a pixel from round).</summary>
    const float PixelsPerSegment = 6f;
    const float StarInnerRadius = 0.21f;
    const float HoleShade = 0.25f;

    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The sprite's triangles for a rectangle of this aspect (width over height); round shapes take as many
    /// segments as a rim of <paramref name="pixelSize"/> (the rectangle's longer side on screen) needs.
    /// </summary>
    public static void Build(Sprite? sprite, float aspect, List<UvTriangle> output, float pixelSize = float.PositiveInfinity)
    {
        var segments = SegmentsFor(pixelSize);
        switch (sprite?.Shape ?? SpriteShape.Rectangle)
        {
            case SpriteShape.Rectangle: Quad(output, 0, 0, 1, 1); break;
            case SpriteShape.RoundedRectangle: Rounded(output, sprite!.Parameter, aspect); break;
            case SpriteShape.Circle: Ellipse(output, Centre, 0.5f, 0.5f, segments: segments); break;
            case SpriteShape.Ring: Ring(output, Centre, 0.5f, 0.5f * (1f - Math.Clamp(sprite!.Parameter, 0.01f, 1f)), segments: segments); break;
            case SpriteShape.Star: Star(output, Centre, 0.5f, Math.Max(3, (int)sprite!.Parameter)); break;
            case SpriteShape.Shield: Shield(output); break;
            case SpriteShape.Triangle: Polygon(output, [new(0, 0), new(1, 0), new(0.5f, 1)]); break;
            case SpriteShape.Icon: Icon(sprite!.Icon, output); break;
        }
    }

    /// <summary>Segments of a circle as wide as <paramref name="pixelSize"/> on screen: a radar dot of 9 pixels takes 8, a large ring 40.</summary>
    public static int SegmentsFor(float pixelSize) =>
        float.IsFinite(pixelSize) ? Math.Clamp((int)MathF.Ceiling(MathF.PI * pixelSize / PixelsPerSegment), MinCircleSegments, CircleSegments) : CircleSegments;

    public static void Icon(IconKind icon, List<UvTriangle> o)
    {
        switch (icon)
        {
            case IconKind.Key:
                Ellipse(o, new(0.27f, 0.55f), 0.2f, 0.2f);
                Ellipse(o, new(0.27f, 0.55f), 0.08f, 0.08f, HoleShade);
                Quad(o, 0.42f, 0.5f, 0.95f, 0.6f);
                Quad(o, 0.72f, 0.33f, 0.8f, 0.5f);
                Quad(o, 0.86f, 0.36f, 0.94f, 0.5f);
                break;
            case IconKind.Lock:
                Ring(o, new(0.5f, 0.62f), 0.26f, 0.17f);
                Quad(o, 0.18f, 0.08f, 0.82f, 0.58f);
                Ellipse(o, new(0.5f, 0.36f), 0.07f, 0.07f, HoleShade);
                break;
            case IconKind.Check:
                Stroke(o, new(0.12f, 0.5f), new(0.4f, 0.2f), 0.12f);
                Stroke(o, new(0.4f, 0.2f), new(0.9f, 0.82f), 0.12f);
                break;
            case IconKind.Cross:
                Stroke(o, new(0.18f, 0.18f), new(0.82f, 0.82f), 0.13f);
                Stroke(o, new(0.18f, 0.82f), new(0.82f, 0.18f), 0.13f);
                break;
            case IconKind.Plus:
                Quad(o, 0.38f, 0.1f, 0.62f, 0.9f);
                Quad(o, 0.1f, 0.38f, 0.9f, 0.62f);
                break;
            case IconKind.Heart:
                Ellipse(o, new(0.32f, 0.64f), 0.22f, 0.22f);
                Ellipse(o, new(0.68f, 0.64f), 0.22f, 0.22f);
                Polygon(o, [new(0.11f, 0.58f), new(0.5f, 0.08f), new(0.89f, 0.58f), new(0.5f, 0.62f)]);
                break;
            case IconKind.Coin:
                Ellipse(o, Centre, 0.45f, 0.45f);
                Ring(o, Centre, 0.34f, 0.28f, 0.7f);
                break;
            case IconKind.Gem:
                Polygon(o, [new(0.5f, 0.05f), new(0.95f, 0.6f), new(0.75f, 0.9f), new(0.25f, 0.9f), new(0.05f, 0.6f)]);
                Polygon(o, [new(0.5f, 0.05f), new(0.7f, 0.6f), new(0.3f, 0.6f)], 0.75f);
                break;
            case IconKind.Skull:
                Ellipse(o, new(0.5f, 0.58f), 0.38f, 0.34f);
                Quad(o, 0.3f, 0.12f, 0.7f, 0.35f);
                Ellipse(o, new(0.36f, 0.58f), 0.09f, 0.1f, HoleShade);
                Ellipse(o, new(0.64f, 0.58f), 0.09f, 0.1f, HoleShade);
                break;
            case IconKind.ArrowDown: Polygon(o, [new(0.1f, 0.85f), new(0.9f, 0.85f), new(0.5f, 0.15f)]); break;
            case IconKind.Gear:
                for (var k = 0; k < 8; k++)
                {
                    var a = k * MathF.PI / 4f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    Stroke(o, Centre + d * 0.28f, Centre + d * 0.46f, 0.14f);
                }
                Ring(o, Centre, 0.34f, 0.14f);
                break;
            case IconKind.Speaker:
                Quad(o, 0.1f, 0.35f, 0.32f, 0.65f);
                Polygon(o, [new(0.3f, 0.35f), new(0.62f, 0.1f), new(0.62f, 0.9f), new(0.3f, 0.65f)]);
                Ring(o, new(0.62f, 0.5f), 0.3f, 0.24f);
                break;
            case IconKind.Star: Star(o, Centre, 0.5f, 5); break;
            default:
                // A plain diamond with a dot: clearly a symbol, never an empty box.
                Polygon(o, [new(0.5f, 0.05f), new(0.95f, 0.5f), new(0.5f, 0.95f), new(0.05f, 0.5f)]);
                Ellipse(o, Centre, 0.12f, 0.12f, HoleShade);
                break;
        }
    }

    /// <summary>Keeps only the filled share of the shape.</summary>
    public static List<UvTriangle> Fill(List<UvTriangle> shape, FillMethod method, float amount, bool clockwise)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount >= 1f) return shape;
        var result = new List<UvTriangle>();
        if (amount <= 0f) return result;
        switch (method)
        {
            case FillMethod.Horizontal: ClipAll(shape, [(new Vector2(-1, 0), amount)], result); break;
            case FillMethod.Vertical: ClipAll(shape, [(new Vector2(0, -1), amount)], result); break;
            default:
                // The swept pie, cut into pieces of at most half a turn (each the meet of two half-planes).
                var sweep = amount * MathF.Tau;
                var start = MathF.PI / 2f;
                var sign = clockwise ? -1f : 1f;
                for (var done = 0f; done < sweep - 1e-5f; done += MathF.PI)
                {
                    var a0 = start + sign * done;
                    var a1 = start + sign * MathF.Min(sweep, done + MathF.PI);
                    var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
                    var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
                    // Inside: on the sweep side of the first edge and before the second.
                    var n0 = clockwise ? new Vector2(d0.Y, -d0.X) : new Vector2(-d0.Y, d0.X);
                    var n1 = clockwise ? new Vector2(-d1.Y, d1.X) : new Vector2(d1.Y, -d1.X);
                    ClipAll(shape, [(n0, Vector2.Dot(n0, Centre)), (n1, Vector2.Dot(n1, Centre))], result, dotForm: true);
                }
                break;
        }
        return result;
    }

    /// <summary>Clips each triangle by half-planes: n·p ≤ d (or n·p ≥ d in dot form, for the pie's edges through the centre).</summary>
    static void ClipAll(List<UvTriangle> shape, (Vector2 N, float D)[] planes, List<UvTriangle> output, bool dotForm = false)
    {
        foreach (var t in shape)
        {
            var poly = new List<Vector2> { t.A, t.B, t.C };
            foreach (var (n, d) in planes)
            {
                // Bars keep -x ≥ -amount, that is x ≤ amount; pies keep n·p ≥ n·centre.
                Func<Vector2, float> inside = dotForm ? p => Vector2.Dot(n, p) - d : p => Vector2.Dot(n, p) + d;
                poly = ClipPolygon(poly, inside);
                if (poly.Count < 3) break;
            }
            for (var k = 1; k + 1 < poly.Count; k++) output.Add(new UvTriangle(poly[0], poly[k], poly[k + 1], t.Shade));
        }
    }

    static List<Vector2> ClipPolygon(List<Vector2> poly, Func<Vector2, float> inside)
    {
        var result = new List<Vector2>();
        for (var i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            var da = inside(a);
            var db = inside(b);
            if (da >= 0) result.Add(a);
            if (da >= 0 != db >= 0) result.Add(Vector2.Lerp(a, b, da / (da - db)));
        }
        return result;
    }

    static void Quad(List<UvTriangle> o, float x0, float y0, float x1, float y1, float shade = 1f)
    {
        o.Add(new UvTriangle(new(x0, y0), new(x1, y0), new(x1, y1), shade));
        o.Add(new UvTriangle(new(x0, y0), new(x1, y1), new(x0, y1), shade));
    }

    static void Polygon(List<UvTriangle> o, Vector2[] points, float shade = 1f)
    {
        for (var k = 1; k + 1 < points.Length; k++) o.Add(new UvTriangle(points[0], points[k], points[k + 1], shade));
    }

    static void Ellipse(List<UvTriangle> o, Vector2 c, float rx, float ry, float shade = 1f, int segments = CircleSegments)
    {
        for (var k = 0; k < segments; k++)
        {
            var a0 = k * MathF.Tau / segments;
            var a1 = (k + 1) * MathF.Tau / segments;
            o.Add(new UvTriangle(c, c + new Vector2(MathF.Cos(a0) * rx, MathF.Sin(a0) * ry), c + new Vector2(MathF.Cos(a1) * rx, MathF.Sin(a1) * ry), shade));
        }
    }

    static void Ring(List<UvTriangle> o, Vector2 c, float outer, float inner, float shade = 1f, int segments = CircleSegments)
    {
        for (var k = 0; k < segments; k++)
        {
            var a0 = k * MathF.Tau / segments;
            var a1 = (k + 1) * MathF.Tau / segments;
            var u0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var u1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            o.Add(new UvTriangle(c + u0 * inner, c + u0 * outer, c + u1 * outer, shade));
            o.Add(new UvTriangle(c + u0 * inner, c + u1 * outer, c + u1 * inner, shade));
        }
    }

    static void Star(List<UvTriangle> o, Vector2 c, float radius, int points)
    {
        for (var k = 0; k < points * 2; k++)
        {
            var a0 = MathF.PI / 2f + k * MathF.PI / points;
            var a1 = MathF.PI / 2f + (k + 1) * MathF.PI / points;
            var r0 = k % 2 == 0 ? radius : radius * StarInnerRadius / 0.5f;
            var r1 = k % 2 == 0 ? radius * StarInnerRadius / 0.5f : radius;
            o.Add(new UvTriangle(c, c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1));
        }
    }

    static void Shield(List<UvTriangle> o)
    {
        Polygon(o, [new(0.08f, 0.98f), new(0.92f, 0.98f), new(0.92f, 0.45f), new(0.5f, 0.02f), new(0.08f, 0.45f)]);
        Polygon(o, [new(0.25f, 0.7f), new(0.5f, 0.5f), new(0.75f, 0.7f), new(0.75f, 0.55f), new(0.5f, 0.35f), new(0.25f, 0.55f)], 0.55f);
    }

    static void Rounded(List<UvTriangle> o, float radiusFraction, float aspect)
    {
        // Radius as a share of the short side, turned into each axis's share of the unit square.
        var r = Math.Clamp(radiusFraction, 0f, 0.5f);
        var rx = aspect >= 1f ? r / aspect : r;
        var ry = aspect >= 1f ? r : r * aspect;
        var points = new List<Vector2>();
        Vector2[] corners = [new(1 - rx, 1 - ry), new(rx, 1 - ry), new(rx, ry), new(1 - rx, ry)];
        for (var q = 0; q < 4; q++)
            for (var k = 0; k <= 6; k++)
            {
                var a = (q + k / 6f) * MathF.PI / 2f;
                points.Add(corners[q] + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry));
            }
        Polygon(o, [Centre, .. points, points[0]]);
    }

    static void Stroke(List<UvTriangle> o, Vector2 a, Vector2 b, float width)
    {
        var n = Vector2.Normalize(new Vector2(-(b - a).Y, (b - a).X)) * width / 2f;
        Polygon(o, [a - n, b - n, b + n, a + n]);
    }
}
