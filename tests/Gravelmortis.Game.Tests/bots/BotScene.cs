using System.Numerics;
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Tests.Player;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Tests.Bots;

/// <summary>Open ground with a navigation mesh, a location centre, and soldiers of either team, bots or not.</summary>
public sealed class BotScene
{
    public readonly SoldierScene Soldiers = new();

    public BotScene(Vector3 centre)
    {
        var marker = SceneObject.Create("LocationCenter", null, centre);
        marker.Tag = Tags.LocationCenter;
        NavMesh.Build(new Bounds(new Vector3(0, 2, 0), new Vector3(120, 10, 120)));
    }

    public HeadlessRunner Run => Soldiers.Run;

    /// <summary>A bot of <paramref name="team"/> at <paramref name="at"/>, facing +Z.</summary>
    public Soldier Bot(Vector3 at, int team) => Soldiers.Spawn(at, beforeStart: input =>
    {
        input.isAI = true;
        // The soldier carries no gun here; a gun would ask for its trigger like this.
        input.GetPrimaryFire(true);
        input.GameObject.GetComponent<Gravelmortis.Game.Data.PlayerConfigStorage>()!.Reinit(team);
    });

    /// <summary>A soldier nobody drives: a target or a team mate standing still.</summary>
    public Soldier Standing(Vector3 at, int team) => Soldiers.Spawn(at, beforeStart: input =>
        input.GameObject.GetComponent<Gravelmortis.Game.Data.PlayerConfigStorage>()!.currentTeamID = team);

    public static AIProcessor Mind(Soldier s) => s.Root.GetComponent<AIProcessor>()!;

    public static bool Firing(Soldier s) => s.Input.buttonsState.GetValueOrDefault("Fire1");

    /// <summary>Steps frames for <paramref name="seconds"/> of game time, calling <paramref name="each"/> after every frame.</summary>
    public void Watch(float seconds, Action each)
    {
        var end = Time.time + seconds;
        while (Time.time < end)
        {
            Run.Frame();
            each();
        }
    }
}
