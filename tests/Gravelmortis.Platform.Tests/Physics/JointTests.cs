/*
 * Checks that joints hold bodies together, break under load and can be handed to another body.
 * Each test starts from Fresh, links rigid bodies with a CharacterJoint or FixedJoint, lets game
 * time pass and then reads the transforms. Expected heights and distances follow from the sizes
 * and anchors of the bodies.
 */
using System.Numerics;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Xunit;
using static Gravelmortis.Platform.Tests.Physics.PhysicsScene;

namespace Gravelmortis.Platform.Tests.Physics;

public class JointTests
{
    /// <summary>Five capsules in a row along X, each jointed to the one before, like a limb.</summary>
    static Rigidbody[] Chain(Vector3 start)
    {
        var bodies = new Rigidbody[5];
        for (var i = 0; i < bodies.Length; i++)
        {
            // The quarter turn about Z lays the capsule along X, and the 0.5 m spacing equals its
            // height, so neighbours meet end to end.
            var obj = SceneObject.Create("Link" + i, null, start + new Vector3(i * 0.5f, 0, 0), MathX.Euler(0, 0, 90));
            obj.AddComponent<CapsuleCollider>(c => { c.Radius = 0.1f; c.Height = 0.5f; });
            bodies[i] = obj.AddComponent<Rigidbody>(rb => rb.Mass = 3f);
            if (i == 0) continue;
            obj.AddComponent<CharacterJoint>(j =>
            {
                j.ConnectedBody = bodies[i - 1];
                // Local +Y points to -X after the turn, so this anchor lies at the end facing the
                // previous link, halfway between the two centres.
                j.Anchor = new Vector3(0, 0.25f, 0);
                j.Axis = Vector3.UnitY;
            });
        }
        return bodies;
    }

    [Fact]
    public void A_five_body_chain_falls_and_settles_without_exploding()
    {
        var run = Fresh();
        Ground();
        var chain = Chain(new Vector3(-1, 3, 0));

        run.GameSeconds(6);

        foreach (var link in chain)
        {
            var p = link.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
            Assert.InRange(p.Y, 0f, 0.4f);
            Assert.InRange(MathF.Abs(p.X) + MathF.Abs(p.Z), 0f, 4f);
            Assert.True(link.IsAtRest(0.1f, 0.3f), link.Name + " still moves at " + link.Velocity);
        }
        // Centres start 0.5 m apart, 0.25 on each side of the joint. A right-angled bend brings
        // them to about 0.35, still in range, while a torn joint would let them drift beyond 0.7.
        for (var i = 1; i < chain.Length; i++)
            Assert.InRange(Vector3.Distance(chain[i].Transform.Position, chain[i - 1].Transform.Position), 0.3f, 0.7f);
    }

    sealed class BreakListener : Component
    {
        public float? BrokeAt;
        /// <summary>
        /// No code here calls this and it is not an override, so the compiler would not notice a
        /// rename; the break test would fail on a null BrokeAt.
        /// </summary>
        public void OnJointBreak(float force) => BrokeAt = force;
    }

    [Fact]
    public void A_joint_pulled_past_its_break_force_is_removed_and_frees_its_body()
    {
        var run = Fresh();
        Ground();
        var anchor = Ball("Anchor", new Vector3(0, 3, 0), kinematic: true);
        var weight = Ball("Weight", new Vector3(0, 2.5f, 0));
        weight.Mass = 10f;
        var listener = weight.GameObject.AddComponent<BreakListener>();
        // Half a metre above the weight's centre is (0, 3, 0), the centre of the anchor ball.
        var joint = weight.GameObject.AddComponent<FixedJoint>(j => { j.ConnectedBody = anchor; j.Anchor = new Vector3(0, 0.5f, 0); });

        run.GameSeconds(1);
        Assert.Equal(2.5f, weight.Transform.Position.Y, 1);

        joint.BreakForce = 50f;  // it holds about 98 N
        run.GameSeconds(2);

        Assert.NotNull(listener.BrokeAt);
        Assert.True(joint.IsDestroyed);
        Assert.Null(weight.GetComponent<FixedJoint>());
        // Once free, the ball drops to the ground and rests at its own radius, 0.25.
        Assert.Equal(0.25f, weight.Transform.Position.Y, 1);
    }

    [Fact]
    public void Changing_the_connected_body_hangs_the_body_elsewhere()
    {
        var run = Fresh();
        var first = Ball("First", new Vector3(0, 3, 0), kinematic: true);
        var second = Ball("Second", new Vector3(2, 3, 0), kinematic: true);
        var weight = Ball("Weight", new Vector3(0, 2.5f, 0));
        var joint = weight.GameObject.AddComponent<CharacterJoint>(j => j.ConnectedBody = first);
        run.GameSeconds(0.5);

        second.Transform.Position = new Vector3(0.5f, 3, 0);
        joint.ConnectedBody = second;
        run.Frame();
        // First stays at x = 0 with the weight hanging just below it, so the weight can pass x = 2
        // only if it now follows Second.
        second.Transform.Position = new Vector3(5, 3, 0);
        run.GameSeconds(3);

        Assert.True(weight.Transform.Position.X > 2f, "follows the new body, x = " + weight.Transform.Position.X);
    }
}
