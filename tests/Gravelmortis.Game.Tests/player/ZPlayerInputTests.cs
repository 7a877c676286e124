/*
 * Checks that ZPlayerInput turns touches, keys and mouse input into named buttons and axes, and
 * that its pressed and released edges wait until they are read. The constructor builds a 1000 by
 * 600 screen and a touch-driven input component, after resetting the shared platform input. Touch
 * tests feed whole frames through Touches, with Idle and Drag built on top of it, and then read
 * GetButton, GetAxis or the pad state. Desktop tests switch isTouch off and set the platform key
 * state directly. Reading an edge uses it up, so the order of the assertions matters.
 */
using System.Numerics;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using Xunit;
using PlatformInput = Gravelmortis.Platform.Input.Input;

namespace Gravelmortis.Game.Tests.Player;

public sealed class ZPlayerInputTests : GameTest
{
    /// <summary>
    /// At 100 dots per inch, a drag of 15 pixels is 0.15 inch, which makes the pixel figures below
    /// easy to turn into inches.
    /// </summary>
    const float Dpi = 100f;
    const int W = 1000, H = 600;
    /// <summary>
    /// Starting points for the move pad, the look pad and the zoom strip between them, on a screen
    /// 1000 pixels wide.
    /// </summary>
    static readonly Vector2 LeftPad = new(200, 300), RightPad = new(800, 300), Centre = new(500, 300);

    readonly HeadlessRunner run;
    readonly ZPlayerInput input;

    /// <summary>
    /// The shared input, preferences and screen size are set before the component is created, so it
    /// starts from known values. Four button names are then read once; "Fire3" is left out, and the
    /// latch test relies on its press being ignored.
    /// </summary>
    public ZPlayerInputTests()
    {
        run = TestWorld.Fresh();
        PlatformInput.Reset();
        PrefsStore.Open(null);
        (Screen.Width, Screen.Height, Screen.Dpi) = (W, H, Dpi);
        input = new SceneObject("Body").AddComponent<ZPlayerInput>();
        input.isTouch = true;
        foreach (var name in new[] { "Weapon", "Reload", "Sprint", "Fire1" }) input.GetButton(name);
        run.Frame();
    }

    /// <summary>
    /// One call is one frame. The array is the complete set of fingers for that frame, so a finger
    /// that is still down must be passed again, and an empty call means no finger touches the
    /// screen.
    /// </summary>
    void Touches(params Touch[] touches)
    {
        PlatformInput.State.BeginFrame();
        PlatformInput.State.SetTouches(touches);
        run.Frame();
    }

    void Idle(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Touches();
    }

    /// <summary>
    /// The third argument is zero for these touches, so the motion the tests expect has to come
    /// from the change of position between frames.
    /// </summary>
    static Touch Finger(int id, Vector2 at, TouchPhase phase) => new(id, at, Vector2.Zero, phase);

    /// <summary>Puts a finger down at <paramref name="from"/>, drags it by <paramref name="by"/> and lifts it after <paramref name="frames"/> frames.</summary>
    void Drag(int id, Vector2 from, Vector2 by, int frames = 2)
    {
        Touches(Finger(id, from, TouchPhase.Began));
        // Spreads the drag evenly: with two frames the finger is halfway on the first and at the
        // full distance on the second. With the touch-down and the lift, a drag takes frames + 2
        // frames.
        for (var i = 1; i <= frames; i++) Touches(Finger(id, from + by * i / frames, TouchPhase.Moved));
        Touches(Finger(id, from + by, TouchPhase.Ended));
    }

    [Fact]
    public void Pressed_and_released_edges_stay_latched_until_read_and_unknown_names_are_ignored()
    {
        input.updateButton("Fire3", true);
        Assert.False(input.GetButton("Fire3"));

        // Pressing twice still yields one pressed edge. It survives three frames unread, and the
        // first GetButtonDown uses it up while GetButton goes on reporting the held state.
        input.updateButton("Reload", true);
        input.updateButton("Reload", true);
        run.Frames(3);
        Assert.True(input.GetButtonDown("Reload"));
        Assert.False(input.GetButtonDown("Reload"));
        Assert.True(input.GetButton("Reload"));

        // The release arms only the released edge, which is also used up by its first read.
        input.updateButton("Reload", false);
        Assert.False(input.GetButtonDown("Reload"));
        Assert.True(input.GetButtonUp("Reload"));
        Assert.False(input.GetButtonUp("Reload"));
    }

    [Fact]
    public void A_dead_player_reads_no_button_and_keeps_the_pressed_edge_until_alive_again()
    {
        input.isDead = true;
        input.updateButton("Fire1", true);
        Assert.False(input.GetButton("Fire1"));
        Assert.False(input.GetButtonDown("Fire1"));
        Assert.False(input.GetPrimaryFire(isAuto: true));

        // The read made while dead returned false without using up the edge, so the press shows
        // once the player lives again.
        input.isDead = false;
        Assert.True(input.GetButtonDown("Fire1"));
    }

    [Fact]
    public void Primary_fire_is_held_for_automatic_guns_pressed_once_for_single_shots_and_blocked_while_forbidden()
    {
        input.UpdatePrimaryFire(true);
        // With isAuto false the first read uses up the pressed edge, so the second gives false.
        // With isAuto true the held state counts, so the same press still fires.
        Assert.True(input.GetPrimaryFire(isAuto: false));
        Assert.False(input.GetPrimaryFire(isAuto: false));
        Assert.True(input.GetPrimaryFire(isAuto: true));
        input.forbidShoot = true;
        Assert.False(input.GetPrimaryFire(isAuto: true));
    }

    [Fact]
    public void Bots_and_remote_copies_never_read_the_keyboard()
    {
        PlatformInput.State.SetKey(Key.R, true);
        input.isTouch = false;
        // The key works for a local human first, which proves that the later false results come
        // from isAI and isLocal and not from a missing key binding.
        Assert.True(input.GetButton("Reload"));
        input.isAI = true;
        Assert.False(input.GetButton("Reload"));
        input.isAI = false;
        input.isLocal = false;
        Assert.False(input.GetButton("Reload"));
    }

    [Fact]
    public void Desktop_keys_stand_for_the_game_names_and_the_right_button_aims()
    {
        input.isTouch = false;
        PlatformInput.State.SetKey(Key.Q, true);
        PlatformInput.State.SetKey(Key.G, true);
        PlatformInput.State.SetButton(MouseButton.Right, true);
        Assert.True(input.GetButton("Weapon"));
        Assert.True(input.GetButton("Fire3"));
        // The held right button gives aim level 1, and ZoomToggle raises it to 2 while the button
        // stays down.
        Assert.Equal(1f, input.GetAxis("Aim"));
        input.ZoomToggle();
        Assert.Equal(2f, input.GetAxis("Aim"));

        // A new input frame makes Q a held key and no longer a fresh press, so the second "Weapon"
        // edge can only come from the scroll wheel.
        PlatformInput.State.BeginFrame();
        Assert.False(input.GetButtonDown("Weapon"));
        PlatformInput.State.Scroll = new Vector2(0, -1);
        Assert.True(input.GetButtonDown("Weapon"));
    }

    /// <summary>
    /// The axes are measured separately. A drag of 39 pixels on both is about 0.55 inch along the
    /// diagonal, yet it stays at walking level because neither axis alone reaches the running
    /// distance.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f)]      // 0.05 inch: rest
    [InlineData(15f, 0.2f)]   // 0.15 inch: walk
    [InlineData(39f, 0.2f)]
    [InlineData(45f, 1f)]     // 0.45 inch: run
    [InlineData(-45f, -1f)]
    [InlineData(-15f, -0.2f)]
    public void The_move_pad_gives_three_levels_per_direction(float pixels, float level)
    {
        Touches(Finger(1, LeftPad, TouchPhase.Began));
        Touches(Finger(1, LeftPad + new Vector2(pixels, -pixels), TouchPhase.Moved));
        Assert.Equal(level, input.GetAxis("Horizontal"), 4);
        Assert.Equal(-level, input.GetAxis("Vertical"), 4);

        Touches(Finger(1, LeftPad + new Vector2(pixels, -pixels), TouchPhase.Ended));
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.Equal(0f, input.GetAxis("Vertical"));
    }

    /// <summary>
    /// Y grows upward, so a negative dy is a swipe down. At 60 frames a second, 10 frames last
    /// about 0.17 s and 48 frames last 0.8 s.
    /// </summary>
    [Theory]
    [InlineData(-25f, 10, true)]    // a quick swipe down changes weapon
    [InlineData(-15f, 10, false)]   // too short
    [InlineData(25f, 10, false)]    // upward
    [InlineData(-25f, 48, false)]   // 0.8 s or more
    public void A_quick_swipe_down_on_the_move_pad_presses_weapon(float dy, int frames, bool changes)
    {
        Drag(1, LeftPad, new Vector2(0, dy), frames);
        Assert.Equal(changes, input.GetButtonDown("Weapon"));
        // The next touch on the pad lets the button go again.
        Touches(Finger(2, LeftPad, TouchPhase.Began));
        Assert.False(input.GetButton("Weapon"));
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(31, false)]   // 0.5 s or more between the two releases
    public void Two_releases_of_the_move_pad_close_together_reload(int framesBetween, bool reloads)
    {
        // Forty quiet frames, about 0.67 s, keep the first release from pairing with anything
        // before it.
        Idle(40);
        Drag(1, LeftPad, Vector2.Zero, 1);
        // The second drag itself takes three frames to touch, move and lift, so they are taken off
        // the wait. For 31 frames the test idles 28, and the releases lie 31 / 60 = 0.52 s apart.
        Idle(framesBetween - 3);
        Drag(1, LeftPad, Vector2.Zero, 1);
        Assert.Equal(reloads, input.GetButtonDown("Reload"));
    }

    [Fact]
    public void The_look_pad_turns_by_the_motion_of_each_frame_and_ignores_the_top_strip()
    {
        Touches(Finger(1, RightPad, TouchPhase.Began));
        Touches(Finger(1, RightPad + new Vector2(10, 4), TouchPhase.Moved));
        // A motion of 10 pixels gives 10 * 50 / 100 = 5 and one of 4 pixels gives 2. The next
        // frame, with the finger still, must read zero, so the axis reports motion and not the
        // offset from the start.
        Assert.Equal(10f * 50f / Dpi, input.GetAxis("Mouse X"), 4);
        Assert.Equal(4f * 50f / Dpi, input.GetAxis("Mouse Y"), 4);
        Touches(Finger(1, RightPad + new Vector2(10, 4), TouchPhase.Stationary));
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        Touches(Finger(1, RightPad, TouchPhase.Ended));

        var top = new Vector2(800, H - 30);   // 0.3 inch from the top edge
        Touches(Finger(2, top, TouchPhase.Began));
        Touches(Finger(2, top + new Vector2(20, 0), TouchPhase.Moved));
        // A finger ID of -1 means that the look pad has no finger. The first finger was lifted
        // before, so the value shows that the touch in the top strip was not taken up.
        Assert.Equal(-1, input.tm.R.fID);
        Assert.Equal(0f, input.GetAxis("Mouse X"));
    }

    [Fact]
    public void The_zoom_strip_scrolls_only_while_the_move_pad_is_held()
    {
        Touches(Finger(3, Centre, TouchPhase.Began));
        Touches(Finger(3, Centre + new Vector2(0, 10), TouchPhase.Moved));
        Assert.Equal(0f, input.GetAxis("Mouse ScrollWheel"));

        Touches(Finger(1, LeftPad, TouchPhase.Began), Finger(3, Centre + new Vector2(0, 10), TouchPhase.Stationary));
        // The expected value is 30 * 50 / 100 = 15, covering the full 30 pixels from the
        // touch-down point and not just the 20 moved in this frame.
        Touches(Finger(1, LeftPad, TouchPhase.Stationary), Finger(3, Centre + new Vector2(0, 30), TouchPhase.Moved));
        // Blocked motion is not banked: the strip measures from where it last counted.
        Assert.Equal(30f * 50f / Dpi, input.GetAxis("Mouse ScrollWheel"), 4);
    }

    [Fact]
    public void A_second_finger_on_the_move_pad_takes_it_over()
    {
        Touches(Finger(1, LeftPad, TouchPhase.Began));
        Touches(Finger(2, LeftPad + new Vector2(0, 50), TouchPhase.Began));
        // Lifting the first finger must not release the pad now held by the second. That finger is
        // 50 pixels, or half an inch, above its own starting point, which is enough for running
        // level.
        Touches(Finger(1, LeftPad, TouchPhase.Ended), Finger(2, LeftPad + new Vector2(0, 100), TouchPhase.Moved));
        Assert.Equal(2, input.tm.L.fID);
        Assert.Equal(1f, input.GetAxis("Vertical"));
    }

    [Fact]
    public void Switching_the_move_pad_off_mid_drag_stops_the_body_for_good()
    {
        Touches(Finger(1, LeftPad, TouchPhase.Began));
        Touches(Finger(1, LeftPad + new Vector2(0, 50), TouchPhase.Moved));
        input.updateButton("Sprint", true);
        input.BypassLeftTP(true);
        // The finger vanishes here without an Ended touch, so the pad cannot count on a lift to
        // zero the axis and let go of "Sprint".
        Idle(2);
        Assert.Equal(0f, input.GetAxis("Vertical"));
        Assert.False(input.GetButton("Sprint"));
    }

    [Fact]
    public void A_pads_thumb_follows_its_finger_and_returns_to_its_plate()
    {
        // A look pad in the bottom-right corner: plate and thumb siblings with the same anchor.
        var pads = new SceneObject("Pads", input.Transform);
        pads.AddComponent<Canvas>();
        pads.AddComponent<RectTransform>(r => r.Stretch());
        RectTransform Disc(string name) => RectTransform.Create(name, pads.Transform).Anchors(new Vector2(1, 0)).At(-200, 200).Sized(100, 100);
        input.rightTP_back = Disc("LookPlate");
        input.rightTP_thumb = Disc("LookThumb");
        // Remembered before the touch, because the thumb must come back to exactly this position
        // after the lift.
        var plate = input.rightTP_back!.AnchoredPosition;
        Touches(Finger(1, RightPad, TouchPhase.Began));
        Touches(Finger(1, RightPad + new Vector2(30, 20), TouchPhase.Moved));
        var canvas = input.rightTP_thumb!.CanvasRect;
        // The thumb's centre is compared with the finger at (830, 320), to one decimal place, so
        // it follows the finger itself and not the finger's offset from the plate.
        Assert.Equal(RightPad.X + 30, canvas.X + canvas.Width / 2, 1);
        Assert.Equal(RightPad.Y + 20, canvas.Y + canvas.Height / 2, 1);
        Touches(Finger(1, RightPad + new Vector2(30, 20), TouchPhase.Ended));
        Assert.Equal(plate, input.rightTP_thumb.AnchoredPosition);
    }
}
