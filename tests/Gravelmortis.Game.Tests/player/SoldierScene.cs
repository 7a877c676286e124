using System.Numerics;
using Gravelmortis.Game.Content.Soldier;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using PlatformInput = Gravelmortis.Platform.Input.Input;

namespace Gravelmortis.Game.Tests.Player;

/// <summary>A headless scene with solid ground, a main camera and soldiers built from the real templates.</summary>
public sealed class SoldierScene
{
    public readonly HeadlessRunner Run;

    /// <param name="step">Seconds of one frame (the frame rate the soldier is played at).</param>
    public SoldierScene(float step = HeadlessRunner.DefaultStep)
    {
        Run = TestWorld.Fresh(step: step);
        // The level a launch would have chosen (it decides, for one, which perks the soldier is offered).
        PrefsStore.SetString("locationName", "map_devel");
        PrefsStore.SetInt("locationNum", 0);
        SoldierTemplates.Register();
        // These tests drive the body itself: carried guns would hold fire while they are drawn and set
        // the weapon type and aiming zoom. Other tests may have left the weapon models registered.
        foreach (var model in Templates.Names.Where(n => n.StartsWith("Slots/")).ToArray()) Templates.Unregister(model);
        GameTest.ExpectError("WeaponManager: no weapon model at Slots/");
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        new SceneObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
    }

    /// <summary>A soldier standing at <paramref name="at"/>, facing +Z, started and settled on the ground.</summary>
    public Soldier Spawn(Vector3 at, int skin = 0, Action<ZPlayerInput>? beforeStart = null)
    {
        var root = Templates.Get(SoldierTemplates.NameOf(skin)).Instantiate(at, Quaternion.Identity);
        beforeStart?.Invoke(root.GetComponent<ZPlayerInput>()!);
        Run.Frames(5);
        return new Soldier(root);
    }

    /// <summary>A bot body with its mind switched off, so the test drives its input by hand.</summary>
    public Soldier SpawnPuppet(Vector3 at, int skin = 0) => Spawn(at, skin, input =>
    {
        input.isAI = true;
        input.GetComponent<Gravelmortis.Game.Bots.AIProcessor>()!.Enabled = false;
    });

    public SceneObject Box(string name, Vector3 centre, Vector3 size, int layer = Layers.Default)
    {
        var box = new SceneObject(name) { Layer = layer };
        box.Transform.Position = centre;
        box.AddComponent<BoxCollider>(b => b.Size = size);
        return box;
    }
}

/// <summary>One soldier body and its components.</summary>
public sealed class Soldier(SceneObject root)
{
    public SceneObject Root { get; } = root;
    public ZPlayerInput Input { get; } = root.GetComponent<ZPlayerInput>()!;
    public PlayerMovement Movement { get; } = root.GetComponent<PlayerMovement>()!;
    public AttackHandler Health { get; } = root.GetComponent<AttackHandler>()!;
    public Gravelmortis.Game.Data.PlayerConfigStorage Config { get; } = root.GetComponent<Gravelmortis.Game.Data.PlayerConfigStorage>()!;
    public Vector3 Position => Root.Transform.Position;
}
