/*
 * Tests timed HUD effects: the blinking warning, the pulsing alpha and the tutorial hints with
 * their "already shown" setting. HeadlessRunner advances the frames, in real seconds for the
 * effects and in game seconds for the hints. Hints() builds the object tree for the tutorial
 * tests, and SampleEvery records a value over time for the blink test.
 */
using Gravelmortis.Game.Hud;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using Xunit;

namespace Gravelmortis.Game.Tests.Hud;

public sealed class HintEffectsTests : GameTest
{
    /// <summary>
    /// A step of 1/32 is exact in binary, so frame times add up without rounding drift. Field
    /// initialisers run before the constructor body, so the world exists before the store is
    /// opened.
    /// </summary>
    readonly HeadlessRunner run = TestWorld.Fresh(step: 1f / 32f);

    public HintEffectsTests() => PrefsStore.Open(null);

    [Theory]
    [InlineData(1f)]
    [InlineData(0.00001f)]
    public void The_warning_is_bright_half_a_second_and_dim_half_a_second_even_while_paused(float timeScale)
    {
        // The tiny scale stands for a pause: game time hardly moves, yet the blink must keep its
        // pace in real time.
        Time.timeScale = timeScale;
        var label = Label("NoAmmo");
        label.Color = new Color(1, 0.2f, 0.1f);
        label.GameObject.AddComponent<BlinkText>();

        var alphas = SampleEvery(0.25, 8, () => label.Color.A);

        Assert.Equal([0.95f, 0.95f, 0.3f, 0.3f, 0.95f, 0.95f, 0.3f, 0.3f], alphas);
        // Blinking may replace the alpha but has to keep the label's own colour.
        Assert.Equal(0.2f, label.Color.G);
    }

    [Fact]
    public void A_blink_stops_with_its_label_and_starts_again_bright()
    {
        var label = Label("NoAmmo");
        label.GameObject.AddComponent<BlinkText>();
        // 0.6 s falls in the dim half of the first cycle. The alpha then stays at 0.3 while the
        // label is inactive.
        run.RealSeconds(0.6);
        Assert.Equal(0.3f, label.Color.A);

        label.GameObject.SetActive(false);
        run.RealSeconds(1);
        Assert.Equal(0.3f, label.Color.A);

        label.GameObject.SetActive(true);
        // No frame runs between activation and this check, so the bright state has to be set
        // during activation itself.
        Assert.Equal(0.95f, label.Color.A);
    }

    [Fact]
    public void The_pulse_waits_its_delay_then_swings_between_full_and_the_minimum_until_stopped()
    {
        var image = new SceneObject("Glow").AddComponent<Image>();
        image.Color = new Color(1, 1, 1, 0.2f);
        var tween = image.GameObject.AddComponent<TweenAlpha>(t => t.delay = 1f);

        // The delay is 1 s, so at 0.9 s the colour is still the original 0.2. At 1.2 s the pulse
        // is at full, and at 1.9 s at its minimum of 0.5.
        run.RealSeconds(0.9);
        Assert.Equal(0.2f, image.Color.A);
        run.RealSeconds(0.3);
        Assert.Equal(1f, image.Color.A);
        run.RealSeconds(0.7);
        Assert.Equal(0.5f, image.Color.A);

        // Stopping leaves the alpha where it was; it does not restore the 0.2 from before the
        // pulse.
        tween.tweenStop();
        run.RealSeconds(2);
        Assert.Equal(0.5f, image.Color.A);
        Assert.False(tween.isStarted);
    }

    [Fact]
    public void The_hints_show_for_twenty_seconds_once_and_then_never_again()
    {
        var (hints, _, _) = Hints();
        run.GameSeconds(19);
        Assert.True(hints.ActiveSelf);
        Assert.Equal(0, PrefsStore.GetInt(HUDTutor.ShowTutorKey));

        // 19 + 1.5 = 20.5 s passes the limit of 20. The setting is written at that moment, and the
        // second set of hints finds it and hides.
        run.GameSeconds(1.5);
        Assert.False(hints.ActiveSelf);
        Assert.Equal(1, PrefsStore.GetInt(HUDTutor.ShowTutorKey));

        var (again, _, _) = Hints();
        run.Frame();
        Assert.False(again.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_level_early_shows_the_hints_again_next_time()
    {
        var (hints, _, _) = Hints();
        run.GameSeconds(10);
        // Destroys the whole tree after 10 s, as leaving a level would. The setting must stay 0,
        // since the hints had not run their full time.
        SceneObject.Destroy(hints.Transform.Root.GameObject);
        run.Frame();

        Assert.Equal(0, PrefsStore.GetInt(HUDTutor.ShowTutorKey));
        var (next, _, _) = Hints();
        run.Frame();
        Assert.True(next.ActiveSelf);
    }

    [Fact]
    public void Each_hint_goes_when_the_player_does_its_action()
    {
        var (_, reload, swipe) = Hints();
        var input = reload.Transform.Root.GameObject.GetComponent<ZPlayerInput>()!;
        // Lets the tutorial run once before any input, so that the button presses below meet a
        // running component.
        run.Frame();

        input.updateButton("Reload", true);
        run.Frame();
        Assert.False(reload.GameObject.ActiveSelf);
        // The hints are independent: "Reload" removes the first, while the second stays until
        // "Weapon" is pressed.
        Assert.True(swipe.GameObject.ActiveSelf);

        input.updateButton("Weapon", true);
        run.Frame();
        Assert.False(swipe.GameObject.ActiveSelf);
    }

    (SceneObject Hints, Text Reload, Text Swipe) Hints()
    {
        // The input component sits on the root, with the canvas and the hints below it, so tests
        // reach it through Transform.Root.
        var body = new SceneObject("Body");
        body.AddComponent<ZPlayerInput>();
        var canvas = new SceneObject("Canvas", body.Transform);
        canvas.AddComponent<Canvas>();
        var hints = RectTransform.Create("Hints", canvas.Transform).GameObject;
        var reload = Label("HelpDblClickText", hints.Transform);
        var swipe = Label("HelpSwipeDownText", hints.Transform);
        hints.AddComponent<HUDTutor>(t => { t.dblClickText = reload; t.swipeText = swipe; });
        return (hints, reload, swipe);
    }

    static Text Label(string name, Transform? parent = null) => RectTransform.Create(name, parent).GameObject.AddComponent<Text>();

    List<float> SampleEvery(double seconds, int count, Func<float> read)
    {
        var samples = new List<float>();
        for (var i = 0; i < count; i++)
        {
            // Reads in the middle of each interval, away from the switching moments. With 0.25 s
            // the samples fall at 0.125, 0.375, 0.625 s and so on, two in each half-second phase.
            run.RealSeconds(seconds / 2);
            samples.Add(read());
            run.RealSeconds(seconds / 2);
        }
        return samples;
    }
}
