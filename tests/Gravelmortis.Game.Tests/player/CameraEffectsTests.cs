/*
 * Checks a creeping map border, per-layer draw distances and the camera's fly-out shot, each in a
 * world of its own, by running frames and reading transforms, camera settings or flags.
 */
using System.Numerics;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Game.Tests.Player;
using Xunit;

namespace Gravelmortis.Game.Tests.Player;

public sealed class CameraEffectsTests : GameTest
{
    [Fact]
    public void A_moving_border_creeps_forward_and_stops_after_its_travel()
    {
        var run = TestWorld.Fresh();
        var border = new SceneObject("Border").AddComponent<MapBorderMove>(b => { b.travelAmount = 1f; b.travelSpeed = 0.5f; });
        // A yaw of 90 degrees points forward along +X, so the travel shows in X while Z must stay
        // at zero.
        border.Transform.Rotation = MathX.Euler(0, 90, 0);
        run.GameSeconds(1);
        Assert.Equal(0.5f, border.Transform.Position.X, 1);
        run.GameSeconds(5);
        // At 0.5 per second the travel of 1 ends after two seconds; the small margin allows for
        // the last frame's step.
        Assert.InRange(border.Transform.Position.X, 1f, 1.02f);
        Assert.Equal(0f, border.Transform.Position.Z, 3);
    }

    [Fact]
    public void Layers_without_a_distance_are_drawn_to_the_far_plane()
    {
        var run = TestWorld.Fresh();
        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>(c => c.FarClipPlane = 300f);
        // Only four layers are given. A zero entry and a layer past the end of the array, such as
        // 31, both get the far plane's 300.
        camera.GameObject.AddComponent<CamClippingDistances>(c => c.layerDistances = [0f, 0f, 0f, 40f]);
        run.Frame();
        Assert.Equal(300f, camera.LayerCullDistances[0]);
        Assert.Equal(40f, camera.LayerCullDistances[3]);
        Assert.Equal(300f, camera.LayerCullDistances[31]);
    }

    [Fact]
    public void The_fly_out_takes_the_camera_away_and_back_and_a_second_request_waits_its_turn()
    {
        var scene = new SoldierScene();
        var s = scene.Spawn(Vector3.Zero);
        var sfx = s.Root.GetComponent<CameraSFXProcessor>()!;
        var camera = Camera.Main!.Transform;
        CameraSFXProcessor.sfxTrig = true;
        scene.Run.Frame();
        Assert.True(s.Movement.sfxInProgress);
        var begun = Time.time;

        CameraSFXProcessor.sfxTrig = true;
        scene.Run.GameSeconds(2);
        Assert.True(CameraSFXProcessor.sfxTrig, "the second request is kept while the first shot runs");
        Assert.True(Vector3.Distance(camera.Position, s.Movement.cameraHolder.Position) > 4f);

        // The flag clears when the second shot begins, so both conditions together mean that both
        // shots are over. The time range below therefore covers two flights.
        Assert.True(scene.Run.Until(() => !CameraSFXProcessor.sfxTrig && !sfx.sfxInProcess, 2000));
        Assert.InRange(Time.time - begun, 7f, 10f);
        Assert.False(s.Movement.sfxInProgress);
        Assert.True(Vector3.Distance(camera.Position, s.Movement.cameraHolder.Position) < 0.25f);
    }
}
