using System.Numerics;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Monsters;

// The zombie's voice: one audio source in its head that groans, snarls and screams by its state, and
// the wet sounds of hits at the point they land.
public sealed partial class ZombieManager
{
    public List<AudioClip> idleSFX = new();
    public List<AudioClip> pursuitSFX = new();
    public List<AudioClip> rageSFX = new();
    public List<AudioClip> attackSFX = new();
    public List<AudioClip> hurtSFX = new();
    public List<AudioClip> onFireSFX = new();
    public List<AudioClip> fleshImpact = new();
    public AudioSource? currentSound;

    void TakeHeadSound() => currentSound = headForSound?.GetComponent<AudioSource>();

    void SetVoicePitch(float pitch)
    {
        if (currentSound != null) currentSound.Pitch = pitch;
    }

    void StopVoice() => currentSound?.Stop();

    /// <summary>Plays the clip, or with none one clip of the set that fits the zombie's state.</summary>
    public void playSound(AudioClip? clip)
    {
        if (currentSound == null) return;
        List<AudioClip> set;
        if (!notOnFire) set = onFireSFX;
        else if (clip != null)
        {
            currentSound.Stop();
            currentSound.PlayOneShot(clip);
            return;
        }
        else if (isAttacking) set = attackSFX;
        else set = zState switch { ZombieState.sprint => rageSFX, ZombieState.walking => pursuitSFX, _ => idleSFX };
        if (currentSound.IsPlaying || set.Count == 0) return;
        currentSound.Clip = set[Rng.Range(0, set.Count)];
        currentSound.Play();
    }

    void PlayFireVoice()
    {
        StopVoice();
        if (currentSound == null || onFireSFX.Count == 0) return;
        currentSound.Clip = onFireSFX[Rng.Range(0, onFireSFX.Count)];
        currentSound.Play();
    }

    static void PlayRandomAt(List<AudioClip> set, Vector3 at)
    {
        if (set.Count > 0) AudioSource.PlayClipAtPoint(set[Rng.Range(0, set.Count)], at);
    }

    void PlayHurtSound(Vector3 at) => PlayRandomAt(hurtSFX, at);

    void PlayFleshImpact(Vector3 at) => PlayRandomAt(fleshImpact, at);

    void PlayFleshImpactClips(Vector3 at, params int[] clips)
    {
        foreach (var i in clips)
            if (i < fleshImpact.Count) AudioSource.PlayClipAtPoint(fleshImpact[i], at);
    }
}
