/*
 * Plays successive frames against one VisibleSet that culls whole bodies, each call of Drawn
 * standing for a frame. The set and the list of pieces last for the whole test, so what the set
 * has kept about a body carries over to the next frame. The tests let a body settle, move
 * something, and count how soon it is drawn.
 */
using System.Numerics;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Rendering;
using Xunit;

namespace Gravelmortis.App.Tests;

/// <summary>Bodies out of view are left out whole; what comes into view must still be drawn in time.</summary>
public sealed class RenderBodyCullingTests
{
    /// <summary>
    /// The camera stays at the origin and looks along +Z, so a negative Z is out of view.
    /// </summary>
    static readonly Vector3 Behind = new(0, 0, -10);
    static readonly Vector3 Ahead = new(0, 0, 10);

    readonly Camera camera;
    readonly VisibleSet set = new() { CullsBodies = true };
    readonly List<MeshRenderer> pieces = new();

    public RenderBodyCullingTests()
    {
        HeadlessRunner.Fresh();
        camera = new SceneObject("Camera").AddComponent<Camera>();
    }

    /// <summary>A top with a torso at its place and an arm a metre above.</summary>
    (SceneObject Top, MeshRenderer Arm) Body(Vector3 at)
    {
        var top = new SceneObject("Body");
        top.Transform.Position = at;
        pieces.Add(Piece(top, "Torso", Vector3.Zero));
        var arm = Piece(top, "Arm", Vector3.UnitY);
        pieces.Add(arm);
        return (top, arm);
    }

    static MeshRenderer Piece(SceneObject top, string name, Vector3 local)
    {
        var piece = new SceneObject(name);
        piece.Transform.SetParent(top.Transform, worldPositionStays: false);
        piece.Transform.LocalPosition = local;
        return piece.AddComponent<MeshRenderer>(r => r.Material = new Material(Color.Gray));
    }

    int Drawn()
    {
        // Only the batches are counted, which is enough because the pieces are opaque grey.
        set.Collect(camera, pieces, ViewProjection.Of(camera, 16f / 9f));
        return set.Batches.Values.Sum(b => b.Count);
    }

    [Fact]
    public void A_body_is_drawn_the_frame_it_comes_into_view()
    {
        var (top, _) = Body(Behind);
        // Several empty frames first, so that the set already treats the body as out of view when
        // it moves.
        for (var i = 0; i < 3; i++) Assert.Equal(0, Drawn());

        top.Transform.Position = Ahead;

        Assert.Equal(2, Drawn());
    }

    [Fact]
    public void A_piece_that_wanders_into_view_from_a_body_out_of_it_is_drawn_within_the_recheck()
    {
        var (_, arm) = Body(Behind);
        Assert.Equal(0, Drawn());
        Assert.Equal(0, Drawn());

        arm.Transform.Position = Ahead;

        // Holds the number of the Drawn call that first shows the arm: 1 if the first call does,
        // one more for each empty call. If the arm never shows, it ends at RecheckFrames + 2 and
        // the assertion fails.
        var frames = 1;
        while (Drawn() == 0 && frames <= BodyCulling.RecheckFrames + 1) frames++;
        Assert.True(frames <= BodyCulling.RecheckFrames + 1, "the arm in view was never drawn");
        // One and not two, since the torso stays behind the camera.
        Assert.Equal(1, Drawn());
    }

    [Fact]
    public void A_piece_moved_under_a_body_in_view_is_drawn_with_it_at_once()
    {
        var (_, arm) = Body(Behind);
        var (seen, _) = Body(Ahead);
        Assert.Equal(2, Drawn());
        Assert.Equal(2, Drawn());

        // The arm keeps its local offset and so lands a metre above the new top: two pieces
        // already in view plus this one make three.
        arm.Transform.SetParent(seen.Transform, worldPositionStays: false);

        Assert.Equal(3, Drawn());
    }
}
