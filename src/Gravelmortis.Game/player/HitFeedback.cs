using System.Numerics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Player;

/// <summary>
/// What the soldier's last shots and the last blow it took were, for the player's own display: when a
/// shot of this body last hurt an enemy (and whether it killed), and when and from where the body was
/// last struck. The guns and the health component write it; the HUD reads it.
/// </summary>
public sealed class HitFeedback : Component
{
    /// <summary>Game time of the last shot that hurt an enemy; negative before the first.</summary>
    public float lastHitTime = -1f;
    /// <summary>That shot killed.</summary>
    public bool lastHitKilled;
    /// <summary>Game time of the last blow or bullet taken; negative before the first.</summary>
    public float lastBlowTime = -1f;
    /// <summary>Where the last blow came from, in the world.</summary>
    public Vector3 lastBlowSource;

    public void EnemyHit(bool killed)
    {
        lastHitTime = Time.time;
        lastHitKilled = killed;
    }

    public void TookBlow(Vector3 source)
    {
        lastBlowTime = Time.time;
        lastBlowSource = source;
    }

    /// <summary>Seconds since the last enemy hit (infinite before the first).</summary>
    public float SinceHit => lastHitTime < 0f ? float.PositiveInfinity : Time.time - lastHitTime;

    public float SinceBlow => lastBlowTime < 0f ? float.PositiveInfinity : Time.time - lastBlowTime;
}
