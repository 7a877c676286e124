/*
 * Checks how a soldier throws grenades and reacts to hits, by driving a spawned soldier through
 * game time and reading the results from the scene and its animator. The constructor registers the
 * weapon content and then spawns the soldier at the origin. SetGrenades fixes the stock before a
 * throw, the test calls toGrenadeThrow or toGetHit, and scene.Run moves the clock on until the
 * outcome can be seen. A thrown grenade is found by its object name, "Grenade".
 */
using System.Numerics;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Game.Tests.Player;

public sealed class ThrowAndHitTests : GameTest
{
    readonly SoldierScene scene = new();
    readonly Soldier s;

    public ThrowAndHitTests()
    {
        Gravelmortis.Game.Content.Weapons.WeaponContent.Register();
        s = scene.Spawn(Vector3.Zero);
    }

    /// <summary>
    /// Reads the "gr0" item, changes its count and stores it back, so the new stock holds even if
    /// getItemByName hands out a copy.
    /// </summary>
    void SetGrenades(int pieces)
    {
        var item = s.Config.getItemByName("gr0");
        item.pcs = pieces;
        item.en = true;
        s.Config.setItemByName("gr0", item);
    }

    /// <summary>
    /// The force equals the distance inside the range and is cut at its ends: 2 gives 5, 9 stays 9,
    /// 40 gives 15.
    /// </summary>
    [Theory]
    [InlineData(2f, 5f)]
    [InlineData(9f, 9f)]
    [InlineData(40f, 15f)]
    public void The_throw_force_is_the_distance_kept_between_5_and_15(float distance, float force) =>
        Assert.Equal(force, PlayerMovement.ThrowForce(Vector3.Zero, new Vector3(0, 0, distance)), 4);

    [Fact]
    public void With_no_grenade_left_nothing_is_thrown_or_consumed()
    {
        SetGrenades(0);
        s.Movement.toGrenadeThrow();
        // Two seconds outlast a real throw, which shows its grenade within 0.6 s and frees the
        // body within 1.7 s.
        scene.Run.GameSeconds(2);
        Assert.False(s.Movement.isBusy);
        Assert.Null(SceneObject.Find("Grenade"));
    }

    [Fact]
    public void A_throw_uses_one_grenade_keeps_the_body_busy_and_sends_it_flying()
    {
        SetGrenades(2);
        s.Movement.toGrenadeThrow();
        Assert.True(s.Movement.isBusy);
        // A second request while the body is busy must be ignored, which is why the stock ends at
        // 1 and not 0.
        s.Movement.toGrenadeThrow();
        scene.Run.GameSeconds(0.6);
        Assert.Equal(1, s.Config.getItemByName("gr0").pcs);
        var grenade = SceneObject.Find("Grenade");
        Assert.NotNull(grenade);
        var blast = grenade!.GetComponent<GrenadeExplosion>()!;
        Assert.Equal(s.Health.mpPlayerID, blast.OwnerID);
        Assert.Equal(s.Config.getItemByName("gr0").armor, blast.energy);
        Assert.Contains(blast.radius, new[] { 3.5f, 5f });
        scene.Run.GameSeconds(0.1);
        Assert.True(grenade.GetComponent<Rigidbody>()!.Velocity.Z > 5f);
        scene.Run.GameSeconds(1);
        Assert.False(s.Movement.isBusy);
    }

    [Fact]
    public void A_hit_during_a_throw_cancels_its_animation_but_the_grenade_still_flies()
    {
        SetGrenades(1);
        s.Movement.toGrenadeThrow();
        // At 0.2 s the throw is still under way, so the hit lands in the middle of it. The null
        // attacker leaves the body no one to turn to.
        scene.Run.GameSeconds(0.2);
        s.Movement.toGetHit(null);
        var animator = s.Movement.animatorObj.GetComponent<Gravelmortis.Platform.Animation.Animator>()!;
        Assert.False(animator.GetBool("IsGrenade"));
        Assert.True(animator.GetBool("IsHit1"));
        scene.Run.GameSeconds(1.5);
        Assert.NotNull(SceneObject.Find("Grenade"));
        Assert.False(s.Movement.isBusy);
    }

    [Fact]
    public void A_hit_turns_the_body_toward_its_attacker()
    {
        var attacker = new SceneObject("Zombie");
        attacker.Transform.Position = new Vector3(-5, 0, 0);
        s.Movement.toGetHit(attacker.Transform);
        Assert.Equal(0f, s.Movement.inputMagnitude);
        scene.Run.GameSeconds(0.6);
        // For unit vectors a dot product above 0.95 means the body faces within about 18 degrees
        // of the attacker, who stands on the negative X side.
        Assert.True(Vector3.Dot(s.Movement.animatorObj.Forward, MathX.Left) > 0.95f);
    }
}
