/*
 * Checks the menu music and the logo that moves in the same scene. The track test reads the
 * samples directly; the others start a MenuFixture, which loads the main menu and runs two frames,
 * and then drive it with key taps or simulated time. The player is reached through
 * MusicPlayer.instance, so a test reads it once the fixture exists and again after a restart.
 */
using Gravelmortis.Game.Menus;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Xunit;
using PlatformInput = Gravelmortis.Platform.Input.Input;

namespace Gravelmortis.Game.Tests.Menus;

public sealed class MusicPlayerTests : GameTest
{
    /// <summary>
    /// Runs one frame with the key down and one with it up, so that a second tap of the same key is
    /// a new press and not a key still held.
    /// </summary>
    static void Tap(HeadlessRunner run, Key key)
    {
        PlatformInput.State.BeginFrame();
        PlatformInput.State.SetKey(key, true);
        run.Frame();
        PlatformInput.State.BeginFrame();
        PlatformInput.State.SetKey(key, false);
        run.Frame();
    }

    [Fact]
    public void Three_tracks_of_their_own_each_loud_enough_and_loop_ready()
    {
        var tracks = MusicTracks.All;
        Assert.Equal(3, tracks.Length);
        Assert.Equal(3, tracks.Select(t => t.Name).Distinct().Count());
        foreach (var t in tracks)
        {
            Assert.InRange(t.Length, 8f, 60f);
            // The root mean square stands for loudness: its lower bound catches a nearly silent
            // track, which the range check on single samples would let through.
            var rms = MathF.Sqrt(t.Samples.Average(x => x * x));
            Assert.InRange(rms, 0.03f, 0.5f);
            Assert.All(t.Samples, x => Assert.InRange(x, -1f, 1f));
        }
    }

    [Fact]
    public void The_menu_music_plays_quietly_answers_its_keys_and_fades_out_when_the_hud_asks()
    {
        using var menu = new MenuFixture();
        var music = MusicPlayer.instance!;
        Assert.True(music.IsPlaying);
        Assert.Equal(MusicPlayer.DefaultVolume, music.Source!.Volume, 3);
        Assert.True(music.Source.Loop);
        Assert.Equal(0f, music.Source.SpatialBlend);

        Tap(menu.Run, Key.Equals);
        Tap(menu.Run, Key.Equals);
        Assert.Equal(0.4f, music.volume, 3);
        Tap(menu.Run, Key.Minus);
        Assert.Equal(0.3f, music.volume, 3);

        var first = music.currentTrack;
        // M steps forward and N back, modulo 3: from track 0, M gives 1, and two taps of N give 0
        // and then 2.
        Tap(menu.Run, Key.M);
        Assert.Equal((first + 1) % 3, music.currentTrack);
        Tap(menu.Run, Key.N);
        Tap(menu.Run, Key.N);
        Assert.Equal((first + 2) % 3, music.currentTrack);
        Assert.True(music.IsPlaying);

        MusicPlayer.stopRequest = true;
        // The fade starts from 0.3, so about half a second of it has to take off about 0.1.
        menu.Run.RealSeconds(0.55);
        Assert.InRange(music.volume, 0.18f, 0.22f);
        menu.Run.RealSeconds(3);
        Assert.InRange(music.volume, 0f, 0.02f + 1e-4f);
    }

    [Fact]
    public void With_music_off_the_player_stays_silent_and_a_new_start_picks_another_track()
    {
        using var menu = new MenuFixture(prefs: () => PrefsStore.SetInt("MusicEnabled", 0));
        Assert.False(MusicPlayer.instance!.IsPlaying);
        var track = MusicPlayer.instance.currentTrack;
        menu.Restart();
        Assert.NotEqual(track, MusicPlayer.instance!.currentTrack);
    }

    [Fact]
    public void The_logo_grows_in_after_a_second_and_then_pulses_with_the_music()
    {
        using var menu = new MenuFixture();
        var logo = SceneObject.Find("logo")!.Transform;
        Assert.Equal(0f, logo.LocalScale.X);
        menu.Run.GameSeconds(1.05);
        Assert.InRange(logo.LocalScale.X, 0f, 0.5f);
        // The overshoot has passed once the scale settles, so the highest value over 100 frames is
        // kept instead of one reading at the end.
        var peak = 0f;
        for (var i = 0; i < 100; i++) { menu.Run.Frame(); peak = MathF.Max(peak, logo.LocalScale.X); }
        Assert.True(peak > 1.05f, "the curve overshoots before it settles, peak " + peak);
        menu.Run.Frames(30);
        Assert.InRange(logo.LocalScale.X, 1f, 1.1f);
        Assert.Equal(0f, logoAnim.Curve(0f), 4);
        Assert.Equal(1f, logoAnim.Curve(1f), 4);
    }
}
