using System.Numerics;
using Gravelmortis.Game;
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Content;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Bench;

/// <summary>
/// A level zone started single-player with a horde in it: 200 zombies of the four templates in a ring
/// round eight soldiers who keep walking in circles, so the horde keeps chasing, turning and striking.
/// </summary>
public sealed class HordeScene
{
    public const int Zombies = 200;
    public const int Soldiers = 8;
    const string Level = "map1";
    const float RingInner = 12f;
    const float RingOuter = 45f;
    const float SoldierCircle = 6f;
    const float SoldierSpeed = 1.2f;
    const int ZombiesPerFrame = 7;
    static readonly string[] ZombieTemplates = ["ZMan_mult_mob", "ZFat_mult_mob", "ZSoldier_mult_mob", "ZWoman_mult_mob"];

    public HeadlessRunner Run { get; }
    public Vector3 Centre { get; }

    public HordeScene(int seed = 7)
    {
        Run = GameWorld.StartHeadless(seed);
        Log.ToConsole = false;
        GameContent.Register(new GameStartOptions(Briefing: false));
        OfflineLaunch.Prepare(Level, 0);
        Run.LoadScene(Level);
        JSONconfig.Builtin.SetStatics();
        Centre = PlayerSpawn.instance?.playerObj?.Transform.Position ?? Vector3.Zero;
        for (var i = 0; i < Soldiers; i++) Soldier(i);
        // They come in a few per frame, as spawners bring them, so their half-second decisions spread out.
        for (var i = 0; i < Zombies; i++)
        {
            if (i % ZombiesPerFrame == 0) Run.Frame();
            var angle = Rng.Range(0f, 360f) * MathX.Deg2Rad;
            var distance = Rng.Range(RingInner, RingOuter);
            var at = Centre + new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            var zombie = Templates.Instantiate(ZombieTemplates[i % ZombieTemplates.Length], at, Quaternion.Identity);
            var manager = zombie.GetComponent<ZombieManager>()!;
            manager.isFastZombie = i % 5 == 0;
            manager.fakeChance = -1;
        }
        ZSpawner.zombiesTotalOnScene = Zombies;
        // Let the horde find its targets and get going.
        Run.GameSeconds(4);
    }

    void Soldier(int index)
    {
        var soldier = SceneObject.Create("HordeSoldier" + index, null, Centre);
        soldier.Tag = Tags.Player;
        soldier.Layer = Layers.Player;
        soldier.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.6f, 1.8f, 0.6f); c.Center = new Vector3(0f, 0.9f, 0f); });
        soldier.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        soldier.AddComponent<Walker>(w => { w.Centre = Centre; w.Phase = index * MathF.Tau / Soldiers; });
        soldier.AddComponent<NPCStack>();
    }

    /// <summary>A soldier of team 0 walking in a circle round the centre.</summary>
    sealed class Walker : Component, ITeamMember
    {
        public Vector3 Centre;
        public float Phase;
        public int getTeam => 0;

        protected override void Update()
        {
            Phase += SoldierSpeed / SoldierCircle * Time.deltaTime;
            Transform.Position = Centre + new Vector3(MathF.Cos(Phase), 0f, MathF.Sin(Phase)) * SoldierCircle;
        }
    }
}
