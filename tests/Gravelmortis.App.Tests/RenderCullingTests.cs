/*
 * Checks what one VisibleSet.Collect call keeps for a camera and where it puts it: opaque
 * primitives go into batches by key, see-through ones into a sorted list. The constructor sets up
 * a camera with a far plane, a hidden layer and a layer with a shorter reach. Each test then
 * builds renderers with Primitive, gathers them into a new set with Collect, and reads the batches
 * or the total from Drawn.
 */
using System.Numerics;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Rendering;
using Xunit;

namespace Gravelmortis.App.Tests;

public sealed class RenderCullingTests
{
    const int FarLayer = 9;
    const int HiddenLayer = 10;

    readonly Camera camera;

    public RenderCullingTests()
    {
        HeadlessRunner.Fresh();
        camera = new SceneObject("Camera").AddComponent<Camera>(c =>
        {
            c.FarClipPlane = 200f;
            // Clears bit 10 alone, so every other layer stays visible.
            c.CullingMask = Layers.Everything & ~(1 << HiddenLayer);
            // Cuts this layer at 20 although the far plane is at 200: a box at 15 is drawn, one at
            // 25 is not.
            c.LayerCullDistances[FarLayer] = 20f;
        });
    }

    static MeshRenderer Primitive(PrimitiveShape shape, Vector3 at, Color color, int layer = 0, Color? emission = null)
    {
        var obj = new SceneObject(shape.ToString()) { Layer = layer };
        obj.Transform.Position = at;
        return obj.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.Material = new Material(color) { EmissionColor = emission ?? Color.Black };
        });
    }

    VisibleSet Collect(params MeshRenderer[] renderers)
    {
        var set = new VisibleSet();
        set.Collect(camera, renderers, ViewProjection.Of(camera, 16f / 9f));
        return set;
    }

    /// <summary>
    /// An opaque renderer is found in the batches and a see-through one in the list, so the sum
    /// counts both kinds.
    /// </summary>
    static int Drawn(VisibleSet set) => set.Batches.Values.Sum(b => b.Count) + set.SeeThrough.Count;

    [Theory]
    [InlineData(0, 0, 10, 0, true)]
    [InlineData(0, 0, -10, 0, false)]            // behind the camera
    [InlineData(60, 0, 10, 0, false)]            // off to the side
    [InlineData(0, 0, 250, 0, false)]            // past the far plane
    [InlineData(0, 0, 15, FarLayer, true)]       // inside its layer's distance
    [InlineData(0, 0, 25, FarLayer, false)]      // beyond its layer's distance
    [InlineData(0, 0, 10, HiddenLayer, false)]   // a layer the camera does not draw
    public void Only_what_the_camera_may_see_is_drawn(float x, float y, float z, int layer, bool drawn)
    {
        var set = Collect(Primitive(PrimitiveShape.Box, new Vector3(x, y, z), Color.Gray, layer));
        Assert.Equal(drawn ? 1 : 0, Drawn(set));
    }

    [Fact]
    public void Alike_primitives_share_a_batch_whatever_their_colour_and_far_round_ones_become_boxes()
    {
        var farLimb = Primitive(PrimitiveShape.Capsule, new Vector3(0, 0, VisibleSet.FarBoxDistance + 10), Color.Green);
        // A limb's size: far enough off to look small.
        farLimb.Transform.LocalScale = Vector3.One * 0.3f;
        var set = Collect(
            Primitive(PrimitiveShape.Capsule, new Vector3(0, 0, 5), Color.Red),
            Primitive(PrimitiveShape.Capsule, new Vector3(1, 0, 6), Color.Blue),
            Primitive(PrimitiveShape.Capsule, new Vector3(0, 0, 5), Color.Red, emission: Color.White),
            farLimb);

        // The key holds shape, emission, metallic and smoothness; 0 and 0.3 are what a plain
        // material gives. Colour is no part of it, so red and blue share the batch, in the order
        // they were passed.
        var near = set.Batches[new BatchKey(PrimitiveShape.Capsule, Vector3.Zero, 0f, 0.3f)];
        Assert.Equal([new Vector4(1, 0, 0, 1), new Vector4(0, 0, 1, 1)], near.Colors.ToArray());
        // The third capsule is as red as the first, but its white emission changes the key and
        // gives it a batch of its own.
        Assert.Equal(1, set.Batches[new BatchKey(PrimitiveShape.Capsule, Vector3.One, 0f, 0.3f)].Count);
        var far = set.Batches[new BatchKey(PrimitiveShape.Box, Vector3.Zero, 0f, 0.3f)];
        Assert.Equal(1, far.Count);
        // The stand-in box is about as tall as the capsule and narrower than it.
        var scale = new Vector3(far.Worlds[0].M11, far.Worlds[0].M22, far.Worlds[0].M33) / 0.3f;
        // Dividing by the limb's own 0.3 leaves the box's factors against an unscaled capsule,
        // which is 2 tall and 1 wide. The diagonal gives the scale directly because the limb is
        // not rotated.
        Assert.True(scale.Y > 1.5f && scale.X < 1f, $"stand-in box scale {scale}");
    }

    /// <summary>
    /// What counts is size against distance: 0.3 / 30 = 0.01 and 1.4 / 90 = 0.016 become boxes,
    /// while 0.3 / 15 = 0.02 and 1.4 / 30 = 0.047 stay capsules.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 30f, PrimitiveShape.Box)]      // a limb far off
    [InlineData(0.3f, 15f, PrimitiveShape.Capsule)]  // a limb near
    [InlineData(1.4f, 30f, PrimitiveShape.Capsule)]  // a tree's crown, large on screen at that distance
    [InlineData(1.4f, 90f, PrimitiveShape.Box)]
    public void Far_round_bodies_become_boxes_only_once_they_look_small(float radius, float distance, PrimitiveShape drawnAs)
    {
        var body = Primitive(PrimitiveShape.Capsule, new Vector3(0, 0, distance), Color.Gray);
        body.Transform.LocalScale = Vector3.One * radius;
        // Empty batches are passed over, so Single looks only at the batch that holds the body.
        Assert.Equal(drawnAs, Collect(body).Batches.Single(b => b.Value.Count > 0).Key.Shape);
    }

    [Theory]
    [InlineData(50f, true)]
    [InlineData(100f, false)]   // a hand at 100 m is under a pixel
    public void A_part_too_small_to_cover_a_pixel_is_left_out(float distance, bool drawn)
    {
        var hand = Primitive(PrimitiveShape.Box, new Vector3(0, 0, distance), Color.Gray);
        // Both distances are well inside the far plane of 200, so it is the 0.1 size that drops
        // the hand at 100.
        hand.Transform.LocalScale = Vector3.One * 0.1f;
        Assert.Equal(drawn ? 1 : 0, Drawn(Collect(hand)));
    }

    [Fact]
    public void See_through_primitives_come_after_in_far_to_near_order()
    {
        // The near sphere is passed before the far one, so the expected 15, 5 can only come from
        // sorting. Blending needs the farther surface drawn first. The opaque sphere at 10 belongs
        // in a batch instead.
        var set = Collect(
            Primitive(PrimitiveShape.Sphere, new Vector3(0, 0, 5), Color.White.WithAlpha(0.5f)),
            Primitive(PrimitiveShape.Sphere, new Vector3(0, 0, 15), Color.White.WithAlpha(0.5f)),
            Primitive(PrimitiveShape.Sphere, new Vector3(0, 0, 10), Color.White));

        Assert.Equal([15f, 5f], set.SeeThrough.Select(p => MathF.Round(p.Distance)).ToArray());
        Assert.Equal(1, set.Batches.Values.Sum(b => b.Count));
    }
}
