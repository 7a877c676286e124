/*
 * Drives a soldier-sized CharacterController through small scenes and checks where it ends up.
 * Each test clears the engine with Fresh, builds ground and obstacles, then adds the soldier and
 * moves it, mostly through Walk, which pairs each Move with one engine frame. The asserts compare
 * the final position with the faces of the obstacles, less the capsule's radius.
 */
using System.Numerics;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Xunit;
using static Gravelmortis.Platform.Tests.Physics.PhysicsScene;

namespace Gravelmortis.Platform.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>
    /// The pivot is at the feet: a centre 0.9 m up is half the 1.8 m height, so Position.Y reads
    /// directly as height above the ground.
    /// </summary>
    static CharacterController Soldier(Vector3 feet)
    {
        var obj = SceneObject.Create("Soldier", null, feet);
        obj.Layer = Layers.Player;
        return obj.AddComponent<CharacterController>(c => { c.Height = 1.8f; c.Radius = 0.4f; c.Center = new Vector3(0, 0.9f, 0); });
    }

    /// <summary>Walks for <paramref name="seconds"/> with gravity, as the movement code does every frame.</summary>
    static void Walk(HeadlessRunner run, CharacterController cc, Vector3 velocity, float seconds)
    {
        var fall = 0f;
        for (var t = 0f; t < seconds; t += run.Step)
        {
            // While grounded, a steady 1 m/s downwards keeps the capsule pressed to the floor; in
            // the air the fall speed builds up from frame to frame.
            fall = cc.IsGrounded ? -1f : fall - 9.81f * run.Step;
            cc.Move(new Vector3(velocity.X, fall, velocity.Z) * run.Step);
            run.Frame();
        }
    }

    [Fact]
    public void Falls_onto_the_ground_and_stands_there()
    {
        var run = Fresh();
        Ground();
        var cc = Soldier(new Vector3(0, 2, 0));

        Walk(run, cc, Vector3.Zero, 2f);

        Assert.True(cc.IsGrounded);
        Assert.Equal(0f, cc.Transform.Position.Y, 1);
        Assert.True(cc.Transform.Position.Y >= -0.001f);
    }

    [Fact]
    public void Slides_along_a_wall_it_walks_into_at_an_angle()
    {
        var run = Fresh();
        Ground();
        Box("Wall", new Vector3(0, 1.5f, 3), new Vector3(20, 3, 1));
        var cc = Soldier(Vector3.Zero);

        Walk(run, cc, new Vector3(3, 0, 3), 2f);

        var p = cc.Transform.Position;
        // The wall's near face is at 3 - 0.5 = 2.5 and the radius is 0.4, so the centre should
        // stop near 2.1; 0.39 allows a centimetre.
        Assert.True(p.Z < 2.5f - 0.39f, "stays in front of the wall, z = " + p.Z);
        Assert.True(p.X > 5f, "kept going sideways, x = " + p.X);
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(200f)]
    [InlineData(5000f)]
    public void Cannot_pass_a_thin_wall_at_any_speed(float speed)
    {
        var run = Fresh();
        Ground();
        Box("Wall", new Vector3(0, 1.5f, 3), new Vector3(20, 3, 0.1f));
        var cc = Soldier(Vector3.Zero);

        Walk(run, cc, new Vector3(0, 0, speed), 0.5f);

        Assert.True(cc.Transform.Position.Z < 3f - 0.05f - 0.39f, "z = " + cc.Transform.Position.Z);
        Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void Climbs_steps_up_to_the_step_offset(float stepHeight, bool climbs)
    {
        var run = Fresh();
        Ground();
        Box("Step", new Vector3(0, stepHeight / 2f, 5), new Vector3(4, stepHeight, 4));
        var cc = Soldier(Vector3.Zero);

        // Walking 4.8 m ends on top of the step, which begins at z = 3; a blocked capsule stops
        // near 2.6, so 3.5 separates the two.
        Walk(run, cc, new Vector3(0, 0, 3), 1.6f);

        var p = cc.Transform.Position;
        Assert.Equal(climbs, p.Z > 3.5f);
        if (climbs) Assert.InRange(p.Y, stepHeight, stepHeight + 0.03f);
    }

    [Fact]
    public void Is_pushed_out_of_geometry_it_was_placed_inside_and_switched_off_does_not_move()
    {
        var run = Fresh();
        Ground();
        var cc = Soldier(new Vector3(0, -0.3f, 0));
        // The move asks for just 1 cm downwards, so a rise from -0.3 can come only from being
        // pushed out.
        cc.Move(new Vector3(0, -0.01f, 0));
        Assert.True(cc.Transform.Position.Y > -0.05f, "y = " + cc.Transform.Position.Y);
        Assert.True(cc.IsGrounded);

        cc.Enabled = false;
        var before = cc.Transform.Position;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(5, 0, 0)));
        Assert.Equal(before, cc.Transform.Position);
        // The disabled capsule must be gone from queries too: this sphere sits at its middle,
        // clear of the ground.
        Assert.False(Gravelmortis.Platform.Physics.Physics.CheckSphere(before + new Vector3(0, 0.9f, 0), 0.1f, Layers.Everything));
        run.Frame();
    }

    [Fact]
    public void What_the_soldier_carries_does_not_block_him()
    {
        var run = Fresh();
        Ground();
        var cc = Soldier(Vector3.Zero);
        // The box spans z 0 to 1 and so starts inside the capsule; being a child of the soldier is
        // what ties it to him.
        var rifle = SceneObject.Create("Rifle", cc.Transform, new Vector3(0, 1.2f, 0.5f));
        rifle.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.1f, 0.1f, 1f));

        Walk(run, cc, new Vector3(0, 0, 2), 1f);

        Assert.InRange(cc.Transform.Position.Z, 1.8f, 2.2f);
    }
}
