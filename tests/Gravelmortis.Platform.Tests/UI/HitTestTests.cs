/*
 * Checks which element a pointer reaches and whether that becomes a click. AddButton places an
 * image with a button on it, Click plays a press and a release over two frames, and the tests
 * compare the recorded clicks or ask UiEventSystem directly. Together they cover draw order,
 * canvas order, hidden windows, graphics that are not targets, disabled buttons, and touches
 * beside the mouse. Coordinates are canvas units with (640, 360) at the centre, so a button at
 * offset 0 is centred there.
 */
using System.Numerics;
using Gravelmortis.Platform.Input;
using PlatformInput = Gravelmortis.Platform.Input.Input;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using Xunit;

namespace Gravelmortis.Platform.Tests.UI;

public sealed class HitTestTests
{
    /// <summary>
    /// The offset x, y is counted from the centre of the parent. The image gives the button a
    /// graphic for the pointer to hit. Without a parent the element goes to the fixture's own
    /// canvas.
    /// </summary>
    static Button AddButton(UiFixture ui, string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var rect = ui.Element(name, parent).At(x, y).Sized(w, h);
        rect.GameObject.AddComponent<Image>();
        return rect.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Press and release need a frame each: set within one frame, the button would already be up
    /// when the UI looked at it.
    /// </summary>
    static void Click(UiFixture ui, Vector2 at)
    {
        var s = PlatformInput.State;
        s.BeginFrame();
        s.MousePosition = at;
        s.SetButton(MouseButton.Left, true);
        ui.Run.Frame();
        s.BeginFrame();
        s.SetButton(MouseButton.Left, false);
        ui.Run.Frame();
    }

    [Fact]
    public void Where_elements_overlap_the_one_drawn_last_wins()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        // Under spans x 540 to 740 and Over 590 to 790. The clicks at 740 and 680 lie on both,
        // while the one at 550 lies on Under alone.
        var under = AddButton(ui, "Under", 0, 0, 200, 200);
        var over = AddButton(ui, "Over", 50, 0, 200, 200);
        under.OnClick.AddListener(() => clicks.Add("under"));
        over.OnClick.AddListener(() => clicks.Add("over"));

        Click(ui, new Vector2(640 + 100, 360));   // both cover it
        Click(ui, new Vector2(640 - 90, 360));    // only the lower one
        // Sibling order is draw order, so this puts Under on top and the same kind of overlap now
        // goes to it.
        under.Transform.SetAsLastSibling();
        Click(ui, new Vector2(640 + 40, 360));

        Assert.Equal(["over", "under", "under"], clicks);
    }

    [Fact]
    public void A_later_canvas_is_on_top_and_a_hidden_window_catches_nothing()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        AddButton(ui, "Menu", 0, 0, 300, 300).OnClick.AddListener(() => clicks.Add("menu"));
        // Ok and Menu share a centre, so the canvas's SortingOrder of 5 decides the first click.
        // Once the popup is inactive, the second click at the same point must reach Menu.
        var popup = new SceneObject("Popup").AddComponent<Canvas>(c => c.SortingOrder = 5);
        var ok = AddButton(ui, "Ok", 0, 0, 100, 100, popup.Transform);
        ok.OnClick.AddListener(() => clicks.Add("ok"));

        Click(ui, new Vector2(640, 360));
        popup.GameObject.SetActive(false);
        Click(ui, new Vector2(640, 360));

        Assert.Equal(["ok", "menu"], clicks);
    }

    [Fact]
    public void A_non_target_graphic_lets_the_pointer_through_and_a_child_reports_to_its_button()
    {
        using var ui = new UiFixture();
        var clicks = 0;
        var button = AddButton(ui, "Button", 0, 0, 200, 60);
        button.OnClick.AddListener(() => clicks++);
        // The label fills the button and is itself the hit, as the raycast shows. The click still
        // counts because it is passed up from the label to the button that holds it.
        var label = ui.Element("Label", button.Transform).Stretch().GameObject.AddComponent<Text>(t => t.Value = "Play");
        // Added last and larger than the button, this image is drawn over it and would take the
        // click if it were a raycast target.
        var glass = ui.Element("Glass").Sized(400, 400).GameObject.AddComponent<Image>(i => i.RaycastTarget = false);

        Assert.Same(label, UiEventSystem.Of(ui.Run.Engine).Raycast(new Vector2(640, 360)));
        Click(ui, new Vector2(640, 360));
        Assert.Equal(1, clicks);
        Assert.NotNull(glass);
    }

    [Fact]
    public void Handlers_added_and_removed_at_run_time_and_the_interactable_flag_are_obeyed()
    {
        using var ui = new UiFixture();
        var button = AddButton(ui, "Button", 0, 0, 100, 100);
        var count = 0;
        void Handler() => count++;
        button.OnClick.AddListener(Handler);
        Click(ui, new Vector2(640, 360));
        button.OnClick.RemoveListener(Handler);
        Click(ui, new Vector2(640, 360));
        // The handler is attached again before the button is disabled, so the third click can only
        // be stopped by Interactable. Of the three clicks just the first counts.
        button.OnClick.AddListener(Handler);
        button.Interactable = false;
        Click(ui, new Vector2(640, 360));
        Assert.Equal(1, count);
        Assert.Equal(ColorBlock.Default.Disabled, button.GetComponent<Image>()!.Tint);
    }

    [Fact]
    public void A_press_released_elsewhere_is_no_click()
    {
        using var ui = new UiFixture();
        var count = 0;
        AddButton(ui, "Button", 0, 0, 100, 100).OnClick.AddListener(() => count++);
        var s = PlatformInput.State;
        s.BeginFrame(); s.MousePosition = new Vector2(640, 360); s.SetButton(0, true); ui.Run.Frame();
        // The button covers 590 to 690 by 310 to 410, so (10, 10) is well outside it. The move
        // gets its own frame while the mouse button is held, and the release follows there.
        s.BeginFrame(); s.MousePosition = new Vector2(10, 10); ui.Run.Frame();
        s.BeginFrame(); s.SetButton(0, false); ui.Run.Frame();
        Assert.Equal(0, count);
    }

    [Fact]
    public void A_touch_taps_like_the_mouse_and_the_pointer_is_reported_over_the_ui()
    {
        using var ui = new UiFixture();
        var count = 0;
        AddButton(ui, "Button", 0, 0, 100, 100).OnClick.AddListener(() => count++);
        var s = PlatformInput.State;
        var at = new Vector2(650, 350);
        // The touch keeps id 3 from Began to Ended, which is what ties the two frames into one
        // tap. The same id is used to ask whether that pointer is over the UI.
        s.BeginFrame(); s.SetTouches([new Touch(3, at, Vector2.Zero, TouchPhase.Began)]); ui.Run.Frame();
        Assert.True(UiEventSystem.Of(ui.Run.Engine).IsPointerOverUi(3));
        s.BeginFrame(); s.SetTouches([new Touch(3, at, Vector2.Zero, TouchPhase.Ended)]); ui.Run.Frame();
        Assert.Equal(1, count);
        // The mouse has an id of its own, and a touch on the button must not make the mouse count
        // as being over the UI.
        Assert.False(UiEventSystem.Of(ui.Run.Engine).IsPointerOverUi(PointerEvent.MouseId));
    }

    [Fact]
    public void A_mouse_press_the_window_also_reports_as_a_touch_clicks_once()
    {
        using var ui = new UiFixture();
        var rect = ui.Element("Toggle").Sized(60, 60);
        rect.GameObject.AddComponent<Image>();
        // A toggle shows doubled clicks where a single check on a button might not: counted from
        // both mouse and touch, the press would flip it twice and leave it off.
        var toggle = rect.GameObject.AddComponent<Toggle>();
        var s = PlatformInput.State;
        var at = new Vector2(640, 360);
        s.BeginFrame(); s.MousePosition = at; s.SetButton(0, true); s.SetTouches([new Touch(0, at, Vector2.Zero, TouchPhase.Began)]); ui.Run.Frame();
        // The middle frame holds both pointers still, so the two reports of one press must stay
        // paired over several frames and not just in the first.
        s.BeginFrame(); s.SetTouches([new Touch(0, at, Vector2.Zero, TouchPhase.Stationary)]); ui.Run.Frame();
        s.BeginFrame(); s.SetButton(0, false); s.SetTouches([new Touch(0, at, Vector2.Zero, TouchPhase.Ended)]); ui.Run.Frame();
        Assert.True(toggle.IsOn);
    }
}
