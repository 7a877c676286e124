using System.Numerics;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Game.Tests.Player;

public sealed class CameraEffectsTests
{
    [Fact]
    public void A_moving_border_creeps_forward_and_stops_after_its_travel()
    {
        var run = HeadlessRunner.Fresh();
        var border = new SceneObject("Border").AddComponent<MapBorderMove>(b => { b.travelAmount = 1f; b.travelSpeed = 0.5f; });
        border.Transform.Rotation = MathX.Euler(0, 90, 0);
        run.GameSeconds(1);
        Assert.Equal(0.5f, border.Transform.Position.X, 1);
        run.GameSeconds(5);
        Assert.InRange(border.Transform.Position.X, 1f, 1.02f);
        Assert.Equal(0f, border.Transform.Position.Z, 3);
    }

    [Fact]
    public void Layers_without_a_distance_are_drawn_to_the_far_plane()
    {
        var run = HeadlessRunner.Fresh();
        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>(c => c.FarClipPlane = 300f);
        camera.GameObject.AddComponent<CamClippingDistances>(c => c.layerDistances = [0f, 0f, 0f, 40f]);
        run.Frame();
        Assert.Equal(300f, camera.LayerCullDistances[0]);
        Assert.Equal(40f, camera.LayerCullDistances[3]);
        Assert.Equal(300f, camera.LayerCullDistances[31]);
    }
}
