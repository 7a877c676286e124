using System.Collections;
using System.Numerics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Monsters;

// What the zombie tells the rest of the game: the match host, the radar, the profile and its voice.
public sealed partial class ZombieManager
{
    void addZomFrag(int attackerId) { }

    void AccumulateDamage(float damage) { }

    void RemoveFromMap() { }

    float LevelFactor() => 1f;

    IEnumerator ZombieUpdateRadar() { yield break; }

    void PausePathAfterHit() { }

    void TakeHeadSound() { }
    void SetVoicePitch(float pitch) { }
    void StopVoice() { }
    public void playSound(object? clip) { }
    void PlayFireVoice() { }
    void PlayHurtSound(Vector3 at) { }
    void PlayFleshImpact(Vector3 at) { }
    void PlayFleshImpactClips(Vector3 at, params int[] clips) { }
    void StopFlameEmission() { }
}
