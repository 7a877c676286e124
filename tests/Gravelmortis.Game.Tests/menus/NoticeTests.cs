/*
 * Covers two kinds of menu message: the timed notice of InfoWindow2Handler and the one-off session
 * message of InfoWindowHandler. The notice tests build a small window by hand, show a notice and
 * move real time on to see when it closes. The session tests store a code under LastMSGCode before
 * the handler or the menu scene is created, then check the text and that the code is back to 0.
 */
using Gravelmortis.Game.Menus;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using Xunit;

namespace Gravelmortis.Game.Tests.Menus;

public sealed class NoticeTests : GameTest
{
    readonly HeadlessRunner run = TestWorld.Fresh();

    /// <summary>
    /// The field initializer has already made the fresh world when this body runs, so the store is
    /// opened after it.
    /// </summary>
    public NoticeTests() => PrefsStore.Open(null);

    static InfoWindow2Handler Notice()
    {
        var window = new SceneObject("InfoWindow2");
        var caption = new SceneObject("Caption", window.Transform).AddComponent<Text>();
        var text = new SceneObject("Text", window.Transform).AddComponent<Text>();
        var handler = window.AddComponent<InfoWindow2Handler>(h => { h.caption = caption; h.text = text; });
        // Hidden once it is wired up, so a test that finds the notice shown knows that a call on
        // the handler opened it.
        window.SetActive(false);
        return handler;
    }

    [Fact]
    public void Each_notice_shows_its_text_in_the_language_of_the_moment_and_closes_itself_on_time()
    {
        var notice = Notice();
        var cases = new (Action<InfoWindow2Handler> Show, int Language, string Caption, string Text, Color Color, double Seconds)[]
        {
            (n => n.wndSuccess(2f), 0, "Score", "SUCCESS", InfoWindow2Handler.SuccessColor, 2),
            (n => n.wndFail(), 0, "Score", "FAILED", InfoWindow2Handler.FailColor, 3),
            (n => n.wndLevelUp(7), 1, "След. ур.", "ДОСТИГНУТ УРОВЕНЬ 7", Color.White, 6),
            (n => n.spAttemptsExpired(), 0, "Score", "Attempts expired", Color.White, 6),
        };
        foreach (var (show, language, caption, text, color, seconds) in cases)
        {
            PrefsStore.SetInt("Loc", language);
            show(notice);
            Assert.True(notice.IsShown);
            Assert.Equal((caption, text, color), (notice.caption!.Value, notice.text!.Value, notice.text.Color));
            // The limit is checked 0.1 s to either side: the 2 s notice must be up at 1.9 s and
            // gone at 2.1 s.
            run.RealSeconds(seconds - 0.1);
            Assert.True(notice.IsShown, text + " is still shown just before its time");
            run.RealSeconds(0.2);
            Assert.False(notice.IsShown, text + " closes after " + seconds + " s");
        }
    }

    [Fact]
    public void A_click_closes_a_notice_and_a_new_one_keeps_its_own_time()
    {
        var notice = Notice();
        notice.wndFail();
        notice.eventClick();
        Assert.False(notice.IsShown);

        notice.wndFail();
        run.RealSeconds(2);
        // The first notice would close at 3 s. This one opens at 2 s with 6 s of its own, so at 4
        // s it must still be up.
        notice.wndLevelUp(3);
        run.RealSeconds(2);
        Assert.True(notice.IsShown, "the older notice's timer does not close the newer one");
    }

    [Fact]
    public void The_session_message_is_shown_once_in_the_players_language_and_cleared()
    {
        var cases = new (int Code, int Language, string? Shown)[]
        {
            (1, 0, "Session cancelled by host"),
            (3, 1, "Соединение потеряно"),
            (4, 2, "Master left the game on the start"),
            (0, 0, null),
            (9, 0, null),
        };
        foreach (var (code, language, shown) in cases)
        {
            PrefsStore.SetInt("LastMSGCode", code);
            PrefsStore.SetInt("Loc", language);
            var root = new SceneObject("Menu");
            var window = new SceneObject("MessageWindow", root.Transform);
            var text = window.AddComponent<Text>();
            window.SetActive(false);
            using var log = Log.Capture();
            // The handler deals with the code while it is being added, as the checks follow with
            // no frame in between; the code and the language must therefore be stored first.
            root.AddComponent<InfoWindowHandler>(h => { h.message = text; h.window = window; });

            Assert.Equal(shown != null, window.ActiveSelf);
            if (shown != null) Assert.Equal(shown, text.Value);
            // The code is cleared even when nothing was shown: an unknown code such as 9 is logged
            // and dropped, so it cannot return at the next start.
            Assert.Equal(0, PrefsStore.GetInt("LastMSGCode"));
            if (code == 9) Assert.Contains("InfoWindowHandler: no message for code 9", log.Texts);
            SceneObject.Destroy(root);
            run.Frame();
        }
    }

    [Fact]
    public void The_main_menu_shows_a_lost_connection_once()
    {
        var menu = Content.LevelScene.Fresh();
        // Stored before the scene loads, because the menu picks up the code on loading.
        PrefsStore.SetInt("LastMSGCode", 3);
        menu.LoadScene(Gravelmortis.Game.Content.GameContent.MainMenuScene);

        Assert.Equal("Connection was lost", UiDriver.TextOf("message"));
        Assert.Equal(0, PrefsStore.GetInt("LastMSGCode"));
    }
}
