/*
 * Checks the zombie radar in three layers. The static maths of radarProcessing is tested on plain
 * vectors, its worker thread and marker on a small canvas from Build, and its static table of
 * zombie positions both directly and through a living zombie. The worker weighs the zombies in
 * that table against the beam, and the frame update then limits the weight and moves the marker,
 * so tests of the marker must wait for the thread and then run a frame. The last test covers
 * radarAnim, which steps sprites and needs no worker.
 */
using System.Numerics;
using Gravelmortis.Game.Hud;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using Xunit;

namespace Gravelmortis.Game.Tests.Hud;

public sealed class SweepRadarTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own fresh world.
    /// </summary>
    readonly HeadlessRunner run = TestWorld.Fresh();

    [Theory]
    [InlineData(0f, 10f, 1f)]
    [InlineData(0f, 5f, 2f)]
    [InlineData(15f, 10f, 0f)]
    [InlineData(-15f, 5f, 0f)]
    [InlineData(180f, 5f, 0f)]
    public void A_zombie_counts_by_its_angle_off_the_beam_and_its_distance(float degreesOff, float metres, float expected)
    {
        var beam = MathX.Forward;
        // Turns the beam by the angle and stretches it to the distance. On the beam, 10 m gives 1
        // and 5 m gives 2, so half the distance counts double; 15 degrees to either side already
        // gives 0.
        var zombie = Vector3.Transform(beam, MathX.AngleAxis(degreesOff, MathX.Up)) * metres;

        Assert.Equal(expected, radarProcessing.Contribution(beam, Vector3.Zero, zombie, out _), 4);
    }

    [Fact]
    public void A_zombie_straight_above_the_player_adds_nothing()
    {
        Assert.Equal(0f, radarProcessing.Contribution(MathX.Forward, Vector3.Zero, new Vector3(0, 3, 0), out var direction));
        Assert.Equal(Vector3.Zero, direction);
    }

    [Fact]
    public void The_beam_is_the_cameras_flat_forward_turned_by_the_beam_angle()
    {
        // The tilt of -0.5 is dropped, which leaves (0, 0, 2); brought to length 1 and turned 90
        // degrees, it points along +X.
        var ahead = radarProcessing.BeamDirection(new Vector3(0, -0.5f, 2), 90f);

        Assert.Equal(1f, ahead.Length(), 4);
        Assert.Equal(0f, ahead.Y);
        Assert.Equal(1f, ahead.X, 4);
        // A camera looking straight down has no flat part to normalise, so the result is the zero
        // vector and not NaN.
        Assert.Equal(Vector3.Zero, radarProcessing.BeamDirection(MathX.Down, 30f));
    }

    [Fact]
    public void The_worker_weighs_a_near_zombie_and_the_sweep_limits_it_and_lifts_the_marker()
    {
        var (radar, marker) = Build();
        // This frame must come before addZombie, because a starting radar empties the table.
        run.Frame();
        radarProcessing.addZombie(7, new Vector3(0, 0, 2));

        // The worker is a real thread: give it its first pass over the beam's first direction.
        Assert.True(SpinWait.SpinUntil(() => radar.readyFlag && radar.weight > 1.7f, TimeSpan.FromSeconds(60)), "the worker never weighed the zombie");
        run.Frame();

        // The limited weight of 1.7 lifts the marker from its resting 85 by 20 * 1.7 = 34, with a
        // spread of a tenth either way: 115.6 to 122.4.
        var lowest = 85f + 20f * 1.7f * 0.9f;
        var highest = 85f + 20f * 1.7f * 1.1f;
        Assert.InRange(marker.AnchoredPosition.Y, lowest - 0.01f, highest + 0.01f);
    }

    [Fact]
    public void A_new_radar_starts_with_an_empty_table_and_zombies_update_and_leave_it()
    {
        // The table is static and takes zombies before there is a radar; entry 99 is gone after
        // the new radar's first frame.
        radarProcessing.addZombie(99, Vector3.One);
        Build();
        run.Frame();
        Assert.Empty(radarProcessing.posesDict);

        radarProcessing.addZombie(1, Vector3.One);
        radarProcessing.addZombie(2, Vector3.One);
        radarProcessing.UpdateZombiePos(2, Vector3.UnitX);
        radarProcessing.removeZombie(1);

        Assert.Equal([2], radarProcessing.posesDict.Keys);
        Assert.Equal(Vector3.UnitX, radarProcessing.posesDict[2]);
    }

    [Fact]
    public void A_zombie_keeps_its_place_in_the_table_while_it_lives()
    {
        var scene = HudScene.Offline();
        var zombie = Templates.Instantiate(Gravelmortis.Game.Content.Monsters.ZombieTemplates.Man.TemplateName, new Vector3(3, 0, 3), Quaternion.Identity);
        scene.Run.Frame();
        var manager = zombie.GetComponent<Gravelmortis.Game.Monsters.ZombieManager>()!;
        // The table is keyed by the instance id of the animator's transform, not by that of the
        // zombie's root object.
        var id = manager.animator!.Transform.InstanceId;
        Assert.Equal([id], radarProcessing.posesDict.Keys);

        zombie.Transform.Position = new Vector3(-8, 0, 1);
        scene.Run.GameSeconds(0.6);
        Assert.Equal(-8f, radarProcessing.posesDict[id].X, 1);

        manager.isDead = true;
        scene.Run.GameSeconds(0.6);
        Assert.Empty(radarProcessing.posesDict);
    }

    [Fact]
    public void Disabling_ends_the_worker_and_enabling_starts_a_new_one()
    {
        var (radar, _) = Build();
        run.Frame();
        var first = radar.apThread!;
        Assert.True(first.IsAlive);

        radar.GameObject.SetActive(false);
        Assert.True(first.Join(TimeSpan.FromSeconds(60)), "the worker went on after the radar was hidden");

        radar.GameObject.SetActive(true);
        run.Frame();
        // A .NET thread can't be started twice, so enabling the radar again has to make a new one.
        Assert.NotSame(first, radar.apThread);
        Assert.True(radar.apThread!.IsAlive);

        var second = radar.apThread;
        SceneObject.Destroy(radar.GameObject);
        run.Frame();
        // There is no Join here: the worker must have ended by the time the frame that destroys
        // the radar returns.
        Assert.False(second.IsAlive);
    }

    [Fact]
    public void The_beam_picture_turns_four_degrees_a_step_against_the_clock()
    {
        var (radar, _) = Build();
        run.Frame();
        run.Frame();

        // Two steps done: the second turned the picture to -4 degrees.
        Assert.Equal(356f, radar.radar!.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void The_radar_sprite_steps_through_its_frames_wrapping_to_the_first_and_keeps_turning()
    {
        var step = new HeadlessRunner(0.05f);
        // Each sprite carries its index as its parameter, so the list of parameters shows which
        // sprite was on screen.
        var sprites = Enumerable.Range(0, 5).Select(i => new Sprite(SpriteShape.Ring, i)).ToArray();
        var image = RectTransform.Create("Sweep", null).GameObject.AddComponent<Image>();
        image.GameObject.AddComponent<radarAnim>(a => { a.sprites = sprites; a.minframeNumber = 1; a.maxFrameNumber = 3; });

        var shown = new List<float> { image.Sprite!.Parameter };
        for (var i = 0; i < 7; i++)
        {
            step.Frame();
            shown.Add(image.Sprite!.Parameter);
        }

        // Sprite 0 shows only at the start; after that the frames run from 1 to 3 and back to 1,
        // and sprite 4 never appears. Seven steps of 2 degrees give the 14 below.
        Assert.Equal([0f, 1f, 2f, 3f, 1f, 2f, 3f, 1f], shown);
        Assert.Equal(14f, image.Transform.LocalEulerAngles.Z, 2);
    }

    (radarProcessing Radar, RectTransform Marker) Build()
    {
        var eye = new SceneObject("Camera") { Tag = Tags.MainCamera };
        eye.AddComponent<Camera>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = RectTransform.Create("SweepRadar", canvas.Transform);
        var beam = RectTransform.Create("Beam", panel.Transform);
        var marker = RectTransform.Create("Echo", panel.Transform).At(0, 85);
        var radar = panel.GameObject.AddComponent<radarProcessing>(r => { r.radar = beam.Transform; r.marker = marker; });
        return (radar, marker);
    }
}
