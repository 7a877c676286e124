/*
 * Checks which surfaces ShadingRule wants lit per pixel. Rule prepares one frame's lights and
 * shadow range, Surface makes a batch key, and the table of cases asks the rule about each surface
 * directly. The last test passes the same rule to VisibleSet and checks that the two ways of
 * lighting end up in separate batches.
 */
using System.Numerics;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Rendering;
using Xunit;

namespace Gravelmortis.App.Tests;

/// <summary>Which surfaces are lit per pixel and which at their vertices.</summary>
public sealed class RenderShadingTests
{
    static readonly Vector3 Lamp = new(0, 4, 20);
    const float LampRange = 10f;

    static ShadingRule Rule(bool lamp, float shadowRange = 0f)
    {
        var lights = new FrameLighting();
        if (lamp)
        {
            // Only the first slot is filled, so the count must say one; without a lamp it stays at
            // zero.
            lights.Count = 1;
            lights.Positions[0] = Lamp;
            lights.Shapes[0] = new Vector3(LampRange, -2f, -1f);
        }
        var rule = new ShadingRule();
        // Begin hands the rule this frame's lights and shadow range, and has to come before
        // PerPixel is asked.
        rule.Begin(lights, shadowRange);
        return rule;
    }

    /// <summary>
    /// The defaults describe a dull surface that receives shadows, so each case names only what
    /// differs.
    /// </summary>
    static BatchKey Surface(float smoothness = 0.3f, float metallic = 0f, bool receivesShadows = true) =>
        new(PrimitiveShape.Box, Vector3.Zero, metallic, smoothness, receivesShadows);

    /// <summary>
    /// The lamp reaches 10. A wall of radius 4 with its centre 8 away is lit by it; with its centre
    /// 20 away its nearest point is still 16 off. The arm is 3.2 away, well within reach, but too
    /// small at 0.3. With shadows up to 40, a part at 10 counts however small, while a wall at 60
    /// begins at 56, past the range.
    /// </summary>
    public static TheoryData<string, bool, float, Vector3, float, BatchKey, bool> Cases() => new()
    {
        { "a zombie's arm under the lamp", true, 0f, Lamp + new Vector3(1, -3, 0), 0.3f, Surface(), false },
        { "a wall the lamp reaches", true, 0f, Lamp + new Vector3(8, 0, 0), 4f, Surface(), true },
        { "a wall out of the lamp's reach", true, 0f, Lamp + new Vector3(20, 0, 0), 4f, Surface(), false },
        { "a wall in daylight", false, 0f, new Vector3(5, 0, 10), 4f, Surface(), false },
        { "the street the eye stands on, no shadows this frame", false, 0f, new Vector3(0, -1, 20), 80f, Surface(), false },
        { "a shiny car near the eye", false, 0f, new Vector3(0, 0, 10), 2.4f, Surface(smoothness: 0.7f), true },
        { "a metal door near the eye", false, 0f, new Vector3(0, 0, 10), 1.5f, Surface(metallic: 0.6f), true },
        { "a shiny car far off", false, 0f, new Vector3(0, 0, 60), 2.4f, Surface(smoothness: 0.7f), false },
        { "a small part in the sun's shadowed range", false, 40f, new Vector3(0, 0, 10), 0.2f, Surface(), true },
        { "a wall past the shadowed range", false, 40f, new Vector3(0, 0, 60), 4f, Surface(), false },
        { "a part that receives no shadows", false, 40f, new Vector3(0, 0, 10), 0.2f, Surface(receivesShadows: false), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_large_surfaces_whose_light_changes_across_them_and_shadow_receivers_are_lit_per_pixel(
        string what, bool lamp, float shadowRange, Vector3 centre, float radius, BatchKey key, bool perPixel)
    {
        var rule = Rule(lamp, shadowRange);
        // The eye is at the origin, so the length of the centre is its distance from the eye.
        Assert.True(perPixel == rule.PerPixel(centre, radius, centre.Length(), key), what);
    }

    [Fact]
    public void The_visible_set_batches_each_way_of_lighting_apart()
    {
        HeadlessRunner.Fresh();
        var camera = new SceneObject("Camera").AddComponent<Camera>(c => c.FarClipPlane = 200f);
        MeshRenderer Box(Vector3 at, float size)
        {
            var obj = new SceneObject("Box");
            obj.Transform.Position = at;
            obj.Transform.LocalScale = Vector3.One * size;
            return obj.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Box; r.Material = new Material(Color.Gray); });
        }

        var set = new VisibleSet();
        // The two small boxes are 3 and 3.6 from the lamp and stay lit at their vertices. The
        // third, 6 wide and 4.2 away, is large enough to be lit per pixel. The shadow range is 0,
        // so shadows decide nothing here.
        set.Collect(camera, [Box(Lamp + new Vector3(0, -3, 0), 0.3f), Box(Lamp + new Vector3(0, -3, 2), 0.3f), Box(Lamp + new Vector3(3, -3, 0), 6f)],
            ViewProjection.Of(camera, 16f / 9f), Rule(lamp: true));

        // ToDictionary throws on a repeated key, so this also proves that each way of lighting
        // filled no more than one batch.
        var counts = set.Batches.Where(b => b.Value.Count > 0).ToDictionary(b => b.Key.PerPixel, b => b.Value.Count);
        Assert.Equal(2, counts[false]);
        Assert.Equal(1, counts[true]);
    }
}
