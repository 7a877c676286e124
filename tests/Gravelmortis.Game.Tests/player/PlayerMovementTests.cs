/*
 * Exercises how a soldier moves, turns, sprints, falls and aims, and how the camera goes with it.
 * Local soldiers are driven through the platform's keyboard and mouse state, puppets through their
 * own input component, and remote copies by writing syncData, the pose their owner would send.
 * After each change a test runs a fixed number of frames or game seconds and then reads the
 * position, animator, camera or movement fields. Input stays as it was set until the test changes
 * it, so every release has to be written out.
 */
using System.Numerics;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Xunit;
using PlatformInput = Gravelmortis.Platform.Input.Input;

namespace Gravelmortis.Game.Tests.Player;

public sealed class PlayerMovementTests : GameTest
{
    readonly SoldierScene scene = new();

    static Animator AnimatorOf(Soldier s) => s.Movement.animatorObj.GetComponent<Animator>()!;

    [Theory]
    [InlineData(0f, 0f, 0.05f)]      // no input: stands
    [InlineData(0.2f, 1.2f, 1.6f)]   // walk
    [InlineData(1f, 3.4f, 4.2f)]     // run
    public void The_move_axis_levels_give_a_soldiers_stand_walk_and_run(float level, float minSpeed, float maxSpeed)
    {
        var s = scene.SpawnPuppet(Vector3.Zero);
        s.Input.updateAxis("Vertical", level);
        // The first second brings the soldier up to speed and is not measured; the distance
        // covered in the next two, halved, gives units per second.
        scene.Run.GameSeconds(1);
        var from = s.Position;
        scene.Run.GameSeconds(2);
        var speed = Vector3.Distance(from, s.Position) / 2f;
        Assert.InRange(speed, minSpeed, maxSpeed);
        // The stop flag must be set for level 0 and clear for both moving levels.
        Assert.Equal(level == 0f, AnimatorOf(s).GetBool("IsStopRU"));
    }

    [Fact]
    public void W_runs_the_local_player_forward_with_the_camera_following_behind()
    {
        var s = scene.Spawn(Vector3.Zero);
        PlatformInput.State.SetKey(Key.W, true);
        scene.Run.GameSeconds(2);
        Assert.InRange(s.Position.Z, 4f, 8f);
        var camera = Camera.Main!.Transform;
        // The soldier faces +Z, so a camera behind it has the smaller Z.
        Assert.InRange(s.Position.Z - camera.Position.Z, 1.5f, 3f);
        Assert.True(camera.Position.Y > 1.2f);
    }

    [Theory]
    [InlineData(false, -45f)]
    [InlineData(true, -200f)]
    public void Pitch_stops_at_45_degrees_in_third_person_only(bool firstPerson, float pitch)
    {
        // Stored before the spawn, because the soldier has already taken its camera mode from here
        // when Spawn returns.
        PrefsStore.SetInt("FPSCameraEnabled", firstPerson ? 1 : 0);
        var s = scene.Spawn(Vector3.Zero);
        Assert.Equal(firstPerson ? CamType.fps : CamType.tps, s.Movement.camType);
        // Mouse up: 10 axis units a frame, times the stored sensitivity 2 and the normal (-1) inversion.
        PlatformInput.State.MouseDelta = new Vector2(0, 100);
        // Each frame adds 10 * 2 * -1 = -20 degrees, so ten frames ask for -200. First person gets
        // all of it, while third person is held at -45.
        scene.Run.Frames(10);
        Assert.Equal(pitch, s.Movement.rotationY, 1);
    }

    [Fact]
    public void Sprint_starts_only_on_a_press_with_movement_and_every_release_ends_it()
    {
        var s = scene.SpawnPuppet(Vector3.Zero);
        var animator = AnimatorOf(s);

        // Pressing without movement must not start a sprint. forbidShoot serves as the sign of
        // one, since it is set while the soldier sprints.
        s.Input.updateButton("Sprint", true);
        scene.Run.Frames(3);
        Assert.False(s.Input.forbidShoot);
        s.Input.updateButton("Sprint", false);
        scene.Run.Frame();
        Assert.False(s.Input.forbidShoot);
        // The release is flagged for the other clients even though no sprint had begun, so a copy
        // cannot be left sprinting.
        Assert.True(s.Movement.syncData.sprintUp);

        // Movement comes before the press: a sprint starts at the press, and only if the soldier
        // is already moving.
        s.Input.updateAxis("Vertical", 1f);
        scene.Run.Frames(3);
        s.Input.updateButton("Sprint", true);
        scene.Run.GameSeconds(1);
        Assert.True(s.Input.forbidShoot);
        Assert.Equal("SprintLoop", animator.GetCurrentAnimatorStateInfo(0).Name);
        var from = s.Position;
        scene.Run.GameSeconds(1);
        // Clearly faster than the run, which ends at 4.2 units per second.
        Assert.InRange(Vector3.Distance(from, s.Position), 5.5f, 7f);

        s.Input.updateButton("Sprint", false);
        scene.Run.GameSeconds(0.5);
        Assert.False(s.Input.forbidShoot);
        Assert.Equal("Locomotion", animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void A_remote_copy_closes_a_tenth_of_the_gap_to_its_owners_pose_each_frame()
    {
        var s = scene.Spawn(Vector3.Zero, beforeStart: i => i.Init(false));
        // A remote copy takes its position from syncData, so its own character controller stays
        // off.
        Assert.False(s.Root.GetComponent<Gravelmortis.Platform.Physics.CharacterController>()!.Enabled);
        var start = s.Position;
        s.Movement.syncData.pos = start + new Vector3(10, 0, 0);
        s.Movement.syncData.qu = MathX.Euler(0, 90, 0);
        scene.Run.Frame();
        Assert.Equal(1f, s.Position.X - start.X, 3);
        scene.Run.Frame();
        // The second frame closes a tenth of the 9 that are left: 1 + 0.9 = 1.9.
        Assert.Equal(1.9f, s.Position.X - start.X, 3);
        // The turn follows the same rule: 9 of 90 degrees, then a tenth of the remaining 81, which
        // makes 17.1.
        Assert.InRange(MathX.Angle(s.Movement.animatorObj.Rotation, Quaternion.Identity), 17f, 17.2f);
    }

    [Fact]
    public void The_third_person_camera_stays_in_front_of_a_wall_behind_the_soldier()
    {
        // The wall is 0.3 thick around Z -1.4, so its near face is at -1.25, the limit checked
        // below. Unobstructed, the camera would settle beyond -1.6, behind the wall.
        scene.Box("Wall", new Vector3(0, 2, -1.4f), new Vector3(8, 4, 0.3f));
        scene.Spawn(Vector3.Zero);
        for (var i = 0; i < 120; i++)
        {
            scene.Run.Frame();
            // The first frames are left for the camera to settle; after that it is checked in each
            // frame, so a brief slip through the wall fails too.
            if (i > 30) Assert.True(Camera.Main!.Transform.Position.Z > -1.25f, "camera at " + Camera.Main.Transform.Position + " in frame " + i);
        }
    }

    [Theory]
    [InlineData(Layers.Default)]
    [InlineData(Layers.Water)]   // a monster's body part
    public void Something_stepping_between_the_soldier_and_the_camera_pushes_the_camera_in_at_once(int layer)
    {
        scene.Spawn(Vector3.Zero);
        scene.Run.Frames(60);
        Assert.True(Camera.Main!.Transform.Position.Z < -1.6f, "the camera settles behind the soldier");

        // Added only once the camera has settled, with its near face at Z -1.25, so the box lands
        // between the soldier and the camera.
        scene.Box("InTheWay", new Vector3(0.4f, 1.5f, -1.4f), new Vector3(1.5f, 2f, 0.3f), layer);
        // A single frame: the camera may not ease in here, or it would be seen inside the box on
        // the way.
        scene.Run.Frame();

        Assert.True(Camera.Main.Transform.Position.Z > -1.25f, "camera at " + Camera.Main.Transform.Position + ", inside what stepped in");
    }

    [Fact]
    public void The_camera_key_switches_between_first_and_third_person_and_keeps_the_choice_and_first_person_hides_the_own_head()
    {
        var soldier = scene.Spawn(Vector3.Zero);
        Assert.Equal(CamType.tps, soldier.Movement.camType);

        var face = soldier.Root.Transform.FindDeep("Face")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.True(face.Enabled);

        Press(Key.PageUp);
        // The mode and the stored value are compared together, so a switch that is not saved
        // fails.
        Assert.Equal((CamType.fps, 1), (soldier.Movement.camType, PrefsStore.GetInt("FPSCameraEnabled")));
        // The eye sits where the head is: first person does not draw it from inside.
        Assert.False(face.Enabled);
        Press(Key.PageUp);
        Assert.Equal((CamType.tps, 0), (soldier.Movement.camType, PrefsStore.GetInt("FPSCameraEnabled")));
        Assert.True(face.Enabled);
    }

    /// <summary>
    /// Taps a key: down for one frame, up for the next. BeginFrame before each change puts the
    /// press and the release into separate input frames, so one tap switches the camera once.
    /// </summary>
    void Press(Key key)
    {
        PlatformInput.State.BeginFrame();
        PlatformInput.State.SetKey(key, true);
        scene.Run.Frame();
        PlatformInput.State.BeginFrame();
        PlatformInput.State.SetKey(key, false);
        scene.Run.Frame();
        PlatformInput.State.BeginFrame();
    }

    [Fact]
    public void Walking_off_a_ledge_falls_and_landing_ends_the_fall()
    {
        // The top of the roof is at 2.5 + 0.5 = 3, the spawn height, and its edge lies 2 units
        // ahead of the soldier.
        scene.Box("Roof", new Vector3(0, 2.5f, 0), new Vector3(4, 1, 4));
        using var log = Log.Capture();
        var s = scene.Spawn(new Vector3(0, 3f, 0), beforeStart: i => i.isAI = false);
        Assert.False(s.Movement.isFallingTrig);
        PlatformInput.State.SetKey(Key.W, true);
        // Until returns whether the condition came true within 200 frames, so a soldier that never
        // falls fails here instead of hanging the test.
        Assert.True(scene.Run.Until(() => s.Movement.isFallingTrig, 200));
        Assert.Contains(log.Lines, l => l.Text == "falling");
        Assert.True(AnimatorOf(s).GetBool("IsFalling"));
        PlatformInput.State.SetKey(Key.W, false);
        Assert.True(scene.Run.Until(() => !s.Movement.isFallingTrig, 200));
        // The ground's surface is at height 0; the margin allows for the gap a character
        // controller keeps.
        Assert.InRange(s.Position.Y, -0.1f, 0.2f);
    }

    [Fact]
    public void Aiming_zooms_slows_the_walk_and_darkens_the_edges_until_released()
    {
        var s = scene.Spawn(Vector3.Zero);
        // Set by hand because the scene's soldiers carry no weapon model that would supply a zoom.
        s.Movement.currentAimingFOV = 30f;
        PlatformInput.State.SetButton(MouseButton.Right, true);
        scene.Run.Frames(60);
        var camera = Camera.Main!;
        // Zero decimals, because the view eases towards its target and need only be within
        // rounding of it.
        Assert.Equal(30f, camera.FieldOfView, 0);
        Assert.Equal(0.2f, s.Movement.aimingWalkGain);
        var vignette = camera.GetComponent<Vignette>()!;
        Assert.True(vignette.Enabled);
        Assert.Equal(s.Movement.vignetteAmount, vignette.Intensity, 2);

        PlatformInput.State.SetButton(MouseButton.Right, false);
        scene.Run.Frames(60);
        Assert.Equal(60f, camera.FieldOfView, 0);
        Assert.Equal(1f, s.Movement.aimingWalkGain);
        Assert.Equal(0f, vignette.Intensity, 2);
    }

    [Fact]
    public void Aiming_in_first_person_during_a_reload_keeps_the_normal_eye_and_view()
    {
        PrefsStore.SetInt("FPSCameraEnabled", 1);
        var s = scene.Spawn(Vector3.Zero);
        s.Movement.currentAimingFOV = 30f;
        // The reload flag is raised before the aim button goes down, so the aim is blocked from
        // its first frame.
        AnimatorOf(s).SetBool("IsReload", true);
        PlatformInput.State.SetButton(MouseButton.Right, true);
        scene.Run.Frames(30);
        Assert.Same(s.Movement.fpsCam, s.Movement.fpsHolder);
        Assert.Equal(60f, Camera.Main!.FieldOfView, 1);
        AnimatorOf(s).SetBool("IsReload", false);
        // The button is still held: once the reload ends, the aim takes effect without a new
        // press.
        scene.Run.Frames(30);
        Assert.Same(s.Movement.fpsCamAiming, s.Movement.fpsHolder);
        // The camera must sit on the aiming eye itself; choosing the right holder is not enough.
        Assert.Equal(Camera.Main!.Transform.Position, s.Movement.fpsCamAiming.Position);
    }
}
