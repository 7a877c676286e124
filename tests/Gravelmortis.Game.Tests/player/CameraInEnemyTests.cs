using System.Numerics;
using Gravelmortis.Game.Content.Levels;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Tests.Content;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Game.Tests.Player;

/// <summary>The third-person camera in a real level with a zombie crowding the soldier from every side behind.</summary>
public sealed class CameraInEnemyTests : GameTest
{
    /// <summary>The near plane: a part closer than this to the camera shows its inside.</summary>
    const float NearPlane = 0.1f;

    readonly HeadlessRunner run;
    readonly PlayerMovement movement;

    public CameraInEnemyTests()
    {
        run = LevelScene.Offline("map1", 0);
        var zone = SceneObject.FindObjectOfType<LevelManager>()!.LiveZone!;
        foreach (var group in new[] { ZoneBuilder.ZombieSpawnerGroup, ZoneBuilder.MonsterSpawnerGroup })
            zone.Transform.Find(group)!.GameObject.SetActive(false);
        run.GameSeconds(2);
        movement = PlayerSpawn.instance!.playerObj!.GetComponent<PlayerMovement>()!;
        Assert.Equal(CamType.tps, movement.camType);
    }

    Transform Body => movement.animatorObj;
    Vector3 CameraPosition => Camera.Main!.Transform.Position;

    [Fact]
    public void A_zombie_standing_anywhere_behind_the_soldier_never_has_the_camera_inside_it()
    {
        var inside = new List<string>();
        foreach (var right in new[] { -0.3f, 0f, 0.3f, 0.6f, 0.9f })
        foreach (var back in new[] { 0.3f, 0.6f, 1f, 1.5f, 2f, 2.4f })
        {
            var zombie = StillZombie(Body.Position + Body.Right * right - Body.Forward * back);
            run.Frames(10);
            var parts = Physics.OverlapSphere(CameraPosition, NearPlane, 1 << Layers.Water, QueryTriggerInteraction.Ignore);
            if (parts.Length > 0) inside.Add($"({right}, {back}): {string.Join(", ", parts.Select(p => p.GameObject.Name))}");
            SceneObject.Destroy(zombie);
            run.Frames(2);
        }
        Assert.True(inside.Count == 0, "camera inside the zombie standing at (right, back) " + string.Join("; ", inside));
    }

    [Fact]
    public void A_wall_just_behind_the_camera_anchor_pulls_the_camera_out_of_it()
    {
        // A thin wall whose front face lies a hand's width before the anchor: the anchor is inside it.
        var anchor = movement.cameraHolder.Position;
        var back = Vector3.Normalize(new Vector3(-Body.Forward.X, 0f, -Body.Forward.Z));
        var wall = SceneObject.Create("ThinWall", null, anchor + back * 0.05f, MathX.LookRotation(back));
        wall.Transform.LocalScale = new Vector3(4f, 4f, 0.3f);
        wall.AddComponent<BoxCollider>();
        run.Frames(10);

        Assert.False(Physics.CheckSphere(CameraPosition, NearPlane, 1 << Layers.Default, QueryTriggerInteraction.Ignore), "camera at " + CameraPosition + " inside the wall");
    }

    [Fact]
    public void Parts_of_a_zombie_the_camera_is_in_are_hidden_until_the_camera_leaves_them()
    {
        // A zombie's chest on the eye (its arms and head reach there when it is held at arm's length);
        // the soldier's own capsule would push him off it within a frame, so the hiding is asked at once.
        var zombie = StillZombie(Body.Position - Body.Forward * 3f);
        run.Frames(2);
        var chest = zombie.GetComponent<ZombieManager>()!.bodies[(int)BodyPart.upTorso].Transform;
        var chestRenderers = chest.GameObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.Transform == chest || r.Transform.Parent == chest).ToArray();
        var head = zombie.GetComponent<ZombieManager>()!.bodies[(int)BodyPart.head].GameObject.GetComponent<MeshRenderer>();
        var eye = chest.Position;

        movement.nearCamera.Update(eye);
        Assert.NotEmpty(chestRenderers);
        Assert.All(chestRenderers, r => Assert.False(r.Enabled, r.GameObject.Name + " drawn with the camera inside the chest"));
        Assert.True(head == null || head.Enabled, "the head, a part of its own away from the camera, stays drawn");

        movement.nearCamera.Update(eye + MathX.Up * 3f);
        Assert.All(chestRenderers, r => Assert.True(r.Enabled, r.GameObject.Name + " still hidden"));
        Assert.Empty(movement.nearCamera.Hidden);
    }

    SceneObject StillZombie(Vector3 at)
    {
        var zombie = Templates.Instantiate("ZMan_mult_mob", at, Body.Rotation);
        run.Frame();
        zombie.GetComponent<ZombiePlayMakerAction>()!.Enabled = false;
        return zombie;
    }
}
