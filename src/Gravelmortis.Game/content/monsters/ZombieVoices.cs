using Gravelmortis.Game.Monsters;
using Gravelmortis.Platform.Audio;

namespace Gravelmortis.Game.Content.Monsters;

/// <summary>The sound sets every zombie shares: groans while it idles or walks, snarls and screams when it runs, bites or burns.</summary>
public static class ZombieVoices
{
    const int FleshImpacts = 6;

    public static void Give(ZombieManager zombie)
    {
        zombie.idleSFX = [SoundSynth.Groan(0), SoundSynth.Groan(1)];
        zombie.pursuitSFX = [SoundSynth.Groan(2), SoundSynth.Groan(3)];
        zombie.rageSFX = [SoundSynth.Scream(0), SoundSynth.Scream(1)];
        zombie.attackSFX = [SoundSynth.Scream(2)];
        zombie.hurtSFX = [SoundSynth.Groan(4), SoundSynth.Scream(3)];
        zombie.onFireSFX = [SoundSynth.Scream(4), SoundSynth.Scream(5)];
        zombie.fleshImpact = Enumerable.Range(0, FleshImpacts).Select(i => SoundSynth.Impact(Surface.Flesh, i)).ToList();
    }
}
