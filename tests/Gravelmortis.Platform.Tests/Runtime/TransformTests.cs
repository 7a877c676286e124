/*
 * Checks the axis conventions, root tracking, parent and child arithmetic and cached world poses
 * of Transform. Each test that builds objects first calls HeadlessRunner.Fresh and compares points
 * through Near. The cache test goes further: after every change it recomputes the world matrix
 * from local values with Composed and holds the cached answers against it.
 */
using System.Numerics;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Platform.Tests.Runtime;

public sealed class TransformTests
{
    /// <summary>
    /// Passes when the points lie less than 0.001 apart, which absorbs float error from the
    /// rotations.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw_turns_forward_toward_right_and_positive_pitch_looks_down()
    {
        HeadlessRunner.Fresh();
        var t = new SceneObject("t").Transform;
        t.Rotation = MathX.Euler(0, 90, 0);
        // Forward is +Z without rotation, so a yaw of 90 degrees takes it to +X and takes right
        // from +X to -Z.
        Near(new Vector3(1, 0, 0), t.Forward);
        Near(new Vector3(0, 0, -1), t.Right);
        t.Rotation = MathX.Euler(30, 0, 0);
        // A pitch of 30 degrees gives a height of -sin 30 = -0.5; the bound leaves a little slack.
        Assert.True(t.Forward.Y < -0.49f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 80)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var back = MathX.ToEuler(MathX.Euler(x, y, z));
        // Different angle triples can describe one rotation, so the rotations are compared by the
        // angle between them. The X angle is then checked alone: 350 must come back as 350, not as
        // -10.
        Assert.True(MathX.Angle(MathX.Euler(x, y, z), MathX.Euler(back)) < 0.01f, $"{back}");
        Assert.Equal(x % 360, back.X, 1);
    }

    [Fact]
    public void The_root_follows_every_change_of_parent_down_the_moved_tree()
    {
        HeadlessRunner.Fresh();
        Transform Make(string name, Transform? under = null)
        {
            var t = new SceneObject(name).Transform;
            t.SetParent(under);
            return t;
        }
        var body = Make("body");
        var arm = Make("arm", body);
        var hand = Make("hand", arm);
        var gun = Make("gun");
        var sight = Make("sight", gun);
        Assert.Same(body, hand.Root);
        Assert.Same(gun, sight.Root);

        // Sight is not touched itself but now hangs at the end of body, arm, hand, gun, so its
        // root has to change with its parent's.
        gun.SetParent(hand);
        Assert.Same(body, sight.Root);
        Assert.Same(body, gun.Root);

        arm.SetParent(null);
        Assert.Same(arm, sight.Root);
        Assert.Same(arm, arm.Root);
        Assert.Same(body, body.Root);

        Engine.Instance.DestroyImmediate(hand.GameObject);
        // Destroying the hand cuts it off from the arm, while the objects below still hang on it,
        // so it becomes their root.
        Assert.Same(hand, sight.Root);
        Assert.Same(arm, arm.Root);
    }

    [Fact]
    public void World_and_local_values_follow_the_parent_and_reparenting_keeps_the_world_pose()
    {
        HeadlessRunner.Fresh();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathX.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) doubles to (0, 0, 2), turns to (2, 0, 0) and moves by 10 to give
        // (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        // Two world units ahead are one local unit, because the child inherits the scale of 2.
        Near(new Vector3(0, 0, 1), child.InverseTransformPoint(child.Position + child.Forward * 2));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
        // Directions are turned but not scaled, so the length stays 1 in spite of the parent's
        // scale of 2.
        Near(new Vector3(1, 0, 0), parent.TransformDirection(MathX.Forward));

        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position);

        var world = child.Position;
        child.SetParent(null);
        Near(world, child.Position);
        // To keep its world size, the child takes over the scale it had inherited.
        Near(new Vector3(2, 2, 2), child.LocalScale);

        child.LookAt(new Vector3(2, 5, 10));
        Near(new Vector3(0, 0, 1), child.Forward);
        Assert.Same(child, new SceneObject("x", child).Transform.Parent);
        Assert.Equal("x", child.Find("x")!.GameObject.Name);
    }

    /// <summary>The world pose composed afresh from the local values up the chain, bypassing every cache.</summary>
    static Matrix4x4 Composed(Transform t)
    {
        // System.Numerics multiplies row vectors, so transforms apply from left to right: scale,
        // rotation, translation, and then the parent. Another order would give a different pose.
        var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? m : m * Composed(t.Parent);
    }

    [Fact]
    public void Cached_world_poses_follow_every_kind_of_change_above_them()
    {
        HeadlessRunner.Fresh();
        var root = new SceneObject("root").Transform;
        var arm = new SceneObject("arm", root).Transform;
        // More children than the marking keeps bits for: the late ones must follow their parent too.
        var fingers = Enumerable.Range(0, 70).Select(i => new SceneObject("finger" + i, arm).Transform).ToList();
        foreach (var (f, i) in fingers.Select((f, i) => (f, i))) f.LocalPosition = new Vector3(i * 0.1f, 1f, 0f);
        // Hangs below the last finger, so a change at the root has to pass through a late child to
        // reach it.
        var tip = new SceneObject("tip", fingers[69]).Transform;
        tip.LocalPosition = new Vector3(0f, 0f, 0.5f);
        var other = new SceneObject("other").Transform;
        other.Position = new Vector3(-3f, 2f, 1f);
        other.LocalScale = new Vector3(1f, 2f, 1f);

        // The changes run in this order and build on each other; the later ones act on a tree that
        // has been reordered, thinned out and moved.
        var changes = new (string What, Action Change)[]
        {
            ("root moves", () => root.Position = new Vector3(1f, 2f, 3f)),
            ("root turns", () => root.Rotation = MathX.Euler(10f, 40f, 0f)),
            ("arm scales", () => arm.LocalScale = new Vector3(1f, 1.5f, 2f)),
            ("a finger is put first", () => fingers[69].SetAsFirstSibling()),
            ("root turns again", () => root.Rotation = MathX.Euler(0f, -30f, 5f)),
            ("a finger leaves", () => Engine.Instance.DestroyImmediate(fingers[3].GameObject)),
            ("root moves again", () => root.Position = new Vector3(-2f, 0f, 4f)),
            ("the arm goes under another", () => arm.SetParent(other, worldPositionStays: false)),
            ("the other moves", () => other.Position = new Vector3(5f, 1f, -1f)),
        };
        // Picks an early finger, two places that depend on late ones, and the arm above them; the
        // finger that gets destroyed is not among them.
        var read = new[] { tip, fingers[0], fingers[68], arm };
        foreach (var (what, change) in changes)
        {
            // Reading first leaves the poses cached, so the change has to reach them.
            foreach (var t in read) _ = t.Position;
            change();
            foreach (var t in read.Where(t => !t.IsDestroyed))
            {
                var expected = Composed(t);
                Assert.True(Vector3.Distance(expected.Translation, t.Position) < 1e-4f, $"{what}: {t.GameObject.Name} at {t.Position}, expected {expected.Translation}");
                // Tests the inverse side of the cache too: a stale inverse matrix would give a
                // different local point than the one from the fresh pose.
                Near(Vector3.Transform(t.Position, Matrix4x4.Invert(expected, out var inverse) ? inverse : default), t.InverseTransformPoint(t.Position));
            }
        }
        // The finger put first has to stay first after a sibling was destroyed and the arm changed
        // parents.
        Assert.Equal(0, fingers[69].GetSiblingIndex());
    }
}
