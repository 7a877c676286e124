using System.Numerics;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Platform.Tests.Runtime;

public sealed class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw_turns_forward_toward_right_and_positive_pitch_looks_down()
    {
        HeadlessRunner.Fresh();
        var t = new SceneObject("t").Transform;
        t.Rotation = MathX.Euler(0, 90, 0);
        Near(new Vector3(1, 0, 0), t.Forward);
        Near(new Vector3(0, 0, -1), t.Right);
        t.Rotation = MathX.Euler(30, 0, 0);
        Assert.True(t.Forward.Y < -0.49f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 80)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var back = MathX.ToEuler(MathX.Euler(x, y, z));
        Assert.True(MathX.Angle(MathX.Euler(x, y, z), MathX.Euler(back)) < 0.01f, $"{back}");
        Assert.Equal(x % 360, back.X, 1);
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

        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(0, 0, 1), child.InverseTransformPoint(child.Position + child.Forward * 2));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
        Near(new Vector3(1, 0, 0), parent.TransformDirection(MathX.Forward));

        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position);

        var world = child.Position;
        child.SetParent(null);
        Near(world, child.Position);
        Near(new Vector3(2, 2, 2), child.LocalScale);

        child.LookAt(new Vector3(2, 5, 10));
        Near(new Vector3(0, 0, 1), child.Forward);
        Assert.Same(child, new SceneObject("x", child).Transform.Parent);
        Assert.Equal("x", child.Find("x")!.GameObject.Name);
    }
}
