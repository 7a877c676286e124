using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Autopilot;

/// <summary>
/// Lets a level play itself (--autoplay): the bot mind already drives the local soldier; this adds what a
/// bot does not know about a campaign, walking to the level key once it lies in the level, and ends the
/// run when the level ends.
/// </summary>
public sealed class LevelAutopilot : Component
{
    const float KeySearchSeconds = 1f;
    /// <summary>Time for the finish (result, sounds) to be recorded before the run ends.</summary>
    const float FinishSeconds = 2f;

    /// <summary>Whether the run ends with the level; playing the campaign, it goes on past the results.</summary>
    public static bool QuitWithLevel { get => MatchState.Current.autopilotQuitsWithLevel; set => MatchState.Current.autopilotQuitsWithLevel = value; }

    AIProcessor? mind;
    Transform? levelKey;

    protected override void Start()
    {
        mind = GetComponent<AIProcessor>();
        if (mind != null) mind.patrolGoal = () => levelKey is { GameObject.IsDestroyed: false } key ? key.Position : null;
        Log.Info("Autopilot: the bot logic plays " + Name);
        StartRoutine(LookForKey());
        StartRoutine(EndWithLevel());
    }

    IEnumerator LookForKey()
    {
        while (true)
        {
            if (levelKey == null || levelKey.GameObject.IsDestroyed)
                levelKey = SceneObject.FindObjectsOfType<LutWeapon>().FirstOrDefault(l => l.lutType == LutWeapon.LevelKey)?.Transform;
            yield return new WaitSeconds(KeySearchSeconds);
        }
    }

    IEnumerator EndWithLevel()
    {
        yield return new WaitUntil(() => PlayerSpawn.mpRoundFinished);
        Log.Info("Autopilot: the level is over, won: " + PlayerSpawn.spResult);
        if (!QuitWithLevel) yield break;
        yield return new WaitRealSeconds(FinishSeconds);
        Application.Quit();
    }
}
