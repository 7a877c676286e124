/*
 * Checks that the soldier templates build complete, distinct bodies and that their animations and
 * options work. Some tests instantiate a template directly and inspect the result; the others
 * spawn through SoldierScene and run game time to see the body act. Registering content with
 * launch options changes what later bodies are built with, so Cleanup registers the defaults again
 * after each test.
 */
using System.Numerics;
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Content;
using Gravelmortis.Game.Content.Soldier;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Game.Tests.Player;

public sealed class SoldierTemplateTests : GameTest
{
    readonly SoldierScene scene = new();

    protected override void Cleanup() => GameContent.Register(new GameStartOptions());

    [Fact]
    public void The_launch_options_go_into_every_body_as_it_is_built()
    {
        // The second round turns both options off again, which shows that a new registration
        // replaces the earlier values.
        foreach (var (touch, autoplay) in new[] { (true, true), (false, false) })
        {
            GameContent.Register(new GameStartOptions(Touch: touch, Autoplay: autoplay));
            // No frame runs before the checks: the options must be in the body as soon as it is
            // instantiated.
            var root = Templates.Get(SoldierTemplates.NameOf(0)).Instantiate();
            Assert.Equal(touch, root.GetComponent<ZPlayerInput>()!.isTouch);
            Assert.Equal(autoplay, root.GetComponent<AIProcessor>()!.drivesLocalHuman);
        }
    }

    [Fact]
    public void Every_skin_is_a_template_with_the_parts_the_body_needs()
    {
        for (var skin = 0; skin < SoldierTemplates.Count; skin++)
        {
            // The bodies stand 3 units apart because they all stay in the scene and run together
            // in the frames at the end.
            var root = Templates.Get("Mult_MainPlayerLocal_MH" + skin).Instantiate(new Vector3(skin * 3, 0, 0), Quaternion.Identity);
            // These parts may sit at any depth, and the message names the skin and the part that
            // is missing. "Body" must also be a direct child, as the bone check below finds it
            // with a plain Find.
            foreach (var name in new[] { "Body", "GimbalPivot", "CameraHolder", "FpsCam", "FpsCamAiming", "FpsCamSprint", "IKPivot", "LHandIK", "RHandIK",
                         "GrenadeSpawnPoint", "AimTarget", "RiflesHolder", "PistolHolder", KickWindow.TriggerName, "Hull" })
                Assert.True(root.Transform.FindDeep(name) != null, "MH" + skin + " lacks " + name);
            // Going through the whole enum means that a bone added later is checked too.
            foreach (HumanBone bone in Enum.GetValues<HumanBone>())
                Assert.NotNull(root.Transform.Find("Body")!.GetComponent<Animator>()!.GetBoneTransform(bone));
            var capsule = root.GetComponent<CharacterController>()!;
            Assert.Equal(Layers.Player, capsule.GameObject.Layer);
            Assert.Equal(Tags.Player, root.Tag);
            Assert.NotNull(root.GetComponent<NetView>());
        }
        scene.Run.Frames(2);
    }

    [Fact]
    public void A_local_soldier_and_a_bot_live_a_few_seconds_without_a_logged_error_or_warning()
    {
        // SoldierScene removes the weapon models, and their absence is logged as an error; with
        // the real ones back, the soldiers can arm themselves.
        Gravelmortis.Game.Content.Weapons.WeaponContent.Register();
        // Opened before the spawns, so that messages from the soldiers' start-up count as well.
        using var log = Gravelmortis.Platform.Device.Log.Capture();
        // Where the bot patrols to.
        SceneObject.Create("LocationCenter", null, new Vector3(0, 0, 20)).Tag = Tags.LocationCenter;
        var me = scene.Spawn(Vector3.Zero);
        var bot = scene.Spawn(new Vector3(3, 0, 6), skin: 5, beforeStart: i => i.isAI = true);
        bot.Input.updateAxis("Vertical", 1f);
        scene.Run.GameSeconds(3);
        var problems = log.Lines.Where(l => l.Level != Gravelmortis.Platform.Device.LogLevel.Info).Select(l => l.Text).ToArray();
        // The collected lines are the failure message, so a failing run shows what was logged.
        Assert.True(problems.Length == 0, string.Join("\n", problems));
        Assert.NotNull(me.Movement.currentWeaponRaycaster);
    }

    [Fact]
    public void The_nine_skins_look_different()
    {
        var looks = new HashSet<string>();
        for (var skin = 0; skin < SoldierTemplates.Count; skin++)
        {
            var root = Templates.Get(SoldierTemplates.NameOf(skin)).Instantiate();
            // A skin's look is the names and colours of its active parts. Sorting them keeps a
            // mere difference in order from passing as a different look.
            var parts = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
                .Where(r => r.GameObject.ActiveSelf)
                .Select(r => r.Name + ":" + r.Material.Color)
                .Order();
            looks.Add(string.Join("|", parts));
        }
        // Equal looks collapse into one entry of the set, so the counts match only if no two skins
        // are alike.
        Assert.Equal(SoldierTemplates.Count, looks.Count);
    }

    [Fact]
    public void The_animation_set_knows_every_parameter_and_state_the_movement_uses()
    {
        // Parameters and states are addressed by name, so a renamed one would not be caught by the
        // compiler; this test catches it.
        var controller = SoldierAnimation.Controller;
        var parameters = controller.Parameters.Select(p => p.Name).ToHashSet();
        foreach (var p in new[] { "HorAimAngle", "HorAimAngleFake", "VerAimAngle", "Horizontal", "Vertical", "InputAngle", "InputMagnitude",
                     "WalkStartAngle", "WalkStopAngle", "IsStopRU", "IsFalling", "IsReload", "IsGrenade", "IsHit1", "IsMelee", "SprintEnd", "IsDead", "HitVariant" })
            Assert.Contains(p, parameters);
        var states = controller.Layers.SelectMany(l => l.States).Select(s => s.Name).ToHashSet();
        foreach (var s in new[] { "SprintLoop", "Rifle_FallingLoop", "Rifle_Reload_2", SoldierAnimation.MeleeState, "GrenadeThrow", "Death" })
            Assert.Contains(s, states);
        // The reload state has to be on the reload layer itself; the check above would accept it
        // on any layer.
        Assert.Equal("Rifle_Reload_2", controller.Layers[SoldierAnimation.ReloadLayer].FindState("Rifle_Reload_2")?.Name);
    }

    [Fact]
    public void A_kick_arms_the_leg_trigger_only_while_it_plays()
    {
        var s = scene.Spawn(Vector3.Zero);
        var trigger = s.Root.Transform.FindDeep(KickWindow.TriggerName)!.GetComponent<SphereCollider>()!;
        Assert.False(trigger.Enabled);
        s.Input.GetButton("Melee");
        s.Input.MeleeKick(true);
        // The kick needs a few frames to begin before the trigger is armed.
        scene.Run.Frames(6);
        Assert.True(trigger.Enabled);
        s.Input.MeleeKick(false);
        // Long enough for the kick to play out; the trigger must then be off without any further
        // call.
        scene.Run.GameSeconds(1.2);
        Assert.False(trigger.Enabled);
    }

    [Fact]
    public void A_dead_soldier_plays_its_death()
    {
        var s = scene.Spawn(Vector3.Zero);
        s.Health.hp = 0f;
        // Writing hp alone does not kill: this call acts on the new value.
        s.Health.refreshArmorHealth();
        scene.Run.GameSeconds(1.5);
        var animator = s.Movement.animatorObj.GetComponent<Animator>()!;
        Assert.True(animator.GetBool("IsDead"));
        Assert.Equal("Death", animator.GetCurrentAnimatorStateInfo(0).Name);
        // The head must really have come down near the ground, so a death state that leaves the
        // body upright fails.
        Assert.True(animator.GetBoneTransform(HumanBone.Head)!.Position.Y < 0.6f);
    }
}
