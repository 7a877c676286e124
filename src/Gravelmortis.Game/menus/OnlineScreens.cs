/*
 * Builds the online screens in code and switches between them by turning their objects on and off.
 * Build creates the screens, wires the shared waiting screen into the room list and the map
 * panels, and returns one instance; the Open methods then hide the menu panel and show a screen.
 * Pressing a map on the create-match screen turns on that map's LevelStart panel. The waiting
 * screen's return button leads to LeaveWaiting, which ends the start or the connection and brings
 * the menu panel back. Objects are made in drawing order, so references to later ones are filled
 * in afterwards.
 */
using System.Numerics;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The online screens of the menu: quick match, the room list, create match with its map panels, and
/// the waiting screen the last two share. Built under a menu canvas; the menu opens them with
/// <see cref="OpenQuickMatch"/>, <see cref="OpenRoomList"/> and <see cref="OpenCreateMatch"/>, and each
/// screen's cancel brings <c>returnTo</c> back.
/// </summary>
public sealed class OnlineScreens
{
    public const string QuickMatchScreenName = "QuickMatchScreen";
    public const string RoomListScreenName = "RoomListScreen";
    public const string CreateMatchScreenName = "CreateMatchScreen";
    public const string WaitingScreenName = "MultWaitingScreen";
    public const string QuickMatchCancel = "QM_Cancel";
    public const string RoomListJoin = "RL_Join";
    public const string RoomListBack = "RL_Back";
    public const string CreateMatchBack = "CM_Back";
    /// <summary>
    /// The index is the map's place in OnlineMaps. The same index picks the entry in MapPanels and
    /// goes to CreateGameByButton, so reordering the maps moves the buttons, panels and names
    /// together.
    /// </summary>
    public static string QuickMatchMap(int i) => "QM_Map" + i;
    public static string CreateMatchMap(int i) => "CM_Map" + i;

    /// <summary>The maps online rooms play: scene name, ";", zone.</summary>
    public static readonly string[] OnlineMaps = ["map_survive;0", "map1;0", "map2;0", "map3;0", "Subway;0", "shipyard1;0"];

    const float PanelWidth = 760f;
    /// <summary>
    /// Line, ButtonAt and ToggleRow use half this height to turn an offset from the panel's top
    /// edge into a position around the screen's centre.
    /// </summary>
    const float PanelHeight = 560f;
    const float ButtonHeight = 44f;
    const int TitleSize = 32;
    const int LineSize = 22;
    static readonly Color Shade = new(0f, 0f, 0f, 0.72f);
    static readonly Color PanelColor = new(0.12f, 0.14f, 0.12f, 0.97f);
    static readonly Color ButtonColor = new(0.26f, 0.33f, 0.22f);
    static readonly Color CancelColor = new(0.5f, 0.18f, 0.14f);
    static readonly Color TitleColor = new(0.95f, 0.75f, 0.2f);
    static readonly Color TextColor = new(0.92f, 0.92f, 0.9f);

    /// <summary>
    /// These stay null until the object initialiser at the end of Build fills them; the constructor
    /// is private, and Build is its caller.
    /// </summary>
    public MPAutoConnect QuickMatch { get; private init; } = null!;
    public RoomListing RoomList { get; private init; } = null!;
    public LevelChoose MapChoice { get; private init; } = null!;
    public LevelStart[] MapPanels { get; private init; } = [];
    public MultRefreshTimeout Waiting { get; private init; } = null!;
    public SceneObject CreateMatch { get; private init; } = null!;
    /// <summary>
    /// The menu panel that opened the screens. Each Open method hides it, so every way out has to
    /// show it again or the player is left with an empty menu.
    /// </summary>
    readonly SceneObject returnTo;

    OnlineScreens(SceneObject returnTo) => this.returnTo = returnTo;

    public void OpenQuickMatch()
    {
        returnTo.SetActive(false);
        // The screen is shown before the press, so MPButtonPressed runs on an active object. The
        // other two screens wait for the player to choose something and need no such call.
        QuickMatch.GameObject.SetActive(true);
        QuickMatch.MPButtonPressed();
    }

    public void OpenRoomList()
    {
        returnTo.SetActive(false);
        RoomList.GameObject.SetActive(true);
    }

    public void OpenCreateMatch()
    {
        returnTo.SetActive(false);
        CreateMatch.SetActive(true);
    }

    /// <summary>The waiting screen's return: stop a start in progress, leave the room, back to the menu.</summary>
    void LeaveWaiting()
    {
        // ActiveSelf reads the panel's own flag, so a map start is found even while the
        // create-match screen above it is hidden. With no active panel, the wait belongs to the
        // room list, and the session is ended here instead.
        var starting = MapPanels.FirstOrDefault(p => p.GameObject.ActiveSelf);
        if (starting != null) starting.AbortStart();
        else
        {
            var session = NetSession.Current;
            // Inside a room only the room is left and no disconnect is asked for; outside one, the
            // connection itself is closed. Offline mode has no connection to close.
            if (session.InRoom) session.LeaveRoom();
            else if (session.IsConnected && !session.OfflineMode) session.Disconnect();
        }
        // Both possible origins of the wait are hidden, whichever it was. This comes after
        // AbortStart, so a create-match screen that is on by then does not stay beside the menu
        // panel.
        Waiting.GameObject.SetActive(false);
        RoomList.GameObject.SetActive(false);
        CreateMatch.SetActive(false);
        returnTo.SetActive(true);
    }

    /// <summary>Builds every online screen under the canvas, hidden; <paramref name="returnTo"/> is the menu panel they come back to.</summary>
    public static OnlineScreens Build(Transform canvas, SceneObject returnTo)
    {
        var quick = BuildQuickMatch(canvas, returnTo);
        var (list, listScreen) = BuildRoomList(canvas, returnTo);
        var create = Screen(canvas, CreateMatchScreenName, "CREATE MATCH");
        var panels = new LevelStart[OnlineMaps.Length];
        for (var i = 0; i < OnlineMaps.Length; i++)
        {
            var panel = new SceneObject("MapPanel" + i, create.Transform);
            panel.AddComponent<RectTransform>();
            // Each panel gets a list with just its own map, while quick match receives the whole
            // OnlineMaps array.
            panels[i] = panel.AddComponent<LevelStart>(l => l.mapsAutostart = [OnlineMaps[i]]);
            // Switched off at once, because turning the panel on is what its map button does to
            // begin a match.
            panel.SetActive(false);
        }
        var choose = create.AddComponent<LevelChoose>(c => c.maps = panels.Select(p => p.GameObject).ToArray());
        // A single toggle serves all map panels, so the choice holds whichever map is pressed
        // afterwards.
        var monsters = ToggleRow(create.Transform, "CM_Monsters", "Monsters", -90f);
        for (var i = 0; i < OnlineMaps.Length; i++)
        {
            // A local made in each round, so every click handler keeps its own panel. Capturing i
            // instead would give all handlers its final value, 6, which is past the end of the
            // array.
            var panel = panels[i];
            // Rows are 52 units apart: the first starts at -140 and the sixth at -400, ending at
            // -444, clear of the Back button at -490. The label of "map1;0" reads "map1-0".
            ButtonAt(create.Transform, CreateMatchMap(i), OnlineMaps[i].Replace(';', '-'), -140f - i * (ButtonHeight + 8f), ButtonColor, () =>
            {
                // Made from the create-match screen, a match is online.
                NetSession.Current.OfflineMode = false;
                // Turned on only after the mode is set, so that whatever the panel does on waking
                // already sees an online session.
                panel.GameObject.SetActive(true);
            });
        }
        var loading = Screen(canvas, "LoadingScreen", "Loading...");

        // Built last, so it lies over the screens that show it.
        var waiting = Screen(canvas, WaitingScreenName, "");
        // The screen is built with an empty title, so Screen adds no title line; this one takes
        // its place and is handed on as createMatchCaption for the text to be set later.
        var waitingTitle = Line(waiting.Transform, "MW_Title", -20f, TitleSize, TitleColor);
        var status = Line(waiting.Transform, "MW_Status", -90f, LineSize, TextColor);
        var connected = Line(waiting.Transform, "MW_Connected", -130f, LineSize, TextColor);
        var caption = Line(waiting.Transform, "MW_Caption", -170f, LineSize, TextColor, "Awaiting soldiers");
        var count = Line(waiting.Transform, "MW_Countdown", -240f, TitleSize, TitleColor);
        // MultRefreshTimeout finds this line and the return button by name among its children, so
        // both must carry its constants and lie under the waiting screen.
        Line(waiting.Transform, MultRefreshTimeout.ConnectedTextName, -300f, LineSize, TextColor);
        // The click does nothing yet, because LeaveWaiting belongs to the OnlineScreens instance,
        // which is created further down; the real handler is added there.
        var back = ButtonAt(waiting.Transform, MultRefreshTimeout.ReturnButtonName, "Cancel", -PanelHeight + 70f, CancelColor, () => { });
        // The view sits on the same object as MultRefreshTimeout, whose Start fetches it with
        // GetComponent.
        waiting.AddComponent<NetView>();
        var timeout = waiting.AddComponent<MultRefreshTimeout>(m => { m.toutCaption = count; m.cancelBtn = back.GameObject; });

        foreach (var panel in panels)
        {
            panel.loadingScreen = loading;
            panel.loadingScreenMult = waiting;
            panel.caption = caption;
            panel.connected = connected;
            panel.status = status;
            panel.createMatchCaption = waitingTitle;
            panel.abortButton = back;
            panel.monstersToggle = monsters;
            // A map panel goes back to the create-match screen, not to the menu panel; only
            // LeaveWaiting and the Back button go that far.
            panel.returnTo = create;
        }
        // The room list was built before the waiting screen, so it gets these references here. It
        // shares the same lines of text as the map panels.
        list.loadingScreenMult = waiting;
        list.caption = caption;
        list.connected = connected;
        list.status = status;
        list.createMatchCaption = waitingTitle;
        list.levelChoose = choose;

        var screens = new OnlineScreens(returnTo)
        {
            QuickMatch = quick,
            RoomList = list,
            MapChoice = choose,
            MapPanels = panels,
            Waiting = timeout,
            CreateMatch = create,
        };
        back.OnClick.AddListener(screens.LeaveWaiting);
        ButtonAt(create.Transform, CreateMatchBack, "Back", -PanelHeight + 70f, CancelColor, () => { create.SetActive(false); returnTo.SetActive(true); });
        ButtonAt(listScreen.Transform, RoomListBack, "Back", -PanelHeight + 70f, CancelColor, () =>
        {
            // Browsing the list can leave a live connection behind, so Back closes it before the
            // menu panel returns.
            if (NetSession.Current.IsConnected && !NetSession.Current.OfflineMode) NetSession.Current.Disconnect();
            listScreen.SetActive(false);
            returnTo.SetActive(true);
        });

        // The waiting screen's view must be known before anything is shown: it wakes now and hides on start.
        waiting.AddComponent<HiddenOnStart>();
        // The waiting screen is missing from this list on purpose: HiddenOnStart switches it off
        // later.
        foreach (var screen in new[] { quick.GameObject, listScreen, create, loading }) screen.SetActive(false);
        return screens;
    }

    static MPAutoConnect BuildQuickMatch(Transform canvas, SceneObject returnTo)
    {
        var screen = Screen(canvas, QuickMatchScreenName, "QUICK MATCH");
        var status = Line(screen.Transform, "QM_Status", -80f, LineSize, TextColor);
        var connected = Line(screen.Transform, "QM_Connected", -120f, LineSize, TextColor);
        var caption = Line(screen.Transform, "QM_Caption", -160f, LineSize, TextColor, "Awaiting soldiers");
        var count = Line(screen.Transform, "QM_Countdown", -220f, TitleSize, TitleColor);
        var selected = Line(screen.Transform, "QM_SelectedMap", -270f, LineSize, TextColor);
        var selector = new SceneObject("QM_Maps", screen.Transform);
        selector.AddComponent<RectTransform>().Stretch();
        // The component is made before the buttons, because their handlers call methods on it;
        // cancelBtn is therefore set last, once its button exists.
        var quick = screen.AddComponent<MPAutoConnect>(m =>
        {
            m.mapsAutostart = OnlineMaps;
            m.caption = caption;
            m.connected = connected;
            m.status = status;
            m.countDown = count;
            m.selectedMapText = selected;
            m.mapSelectorContainer = selector;
            m.returnTo = returnTo;
        });
        for (var i = 0; i < OnlineMaps.Length; i++)
        {
            // A copy for the click handler. The loop variable is shared by all rounds, so without
            // the copy each button would ask for map 6, which does not exist.
            var n = i;
            // Two columns: integer division gives the row and the remainder the column, so map 3
            // lands in row 1, column 1, at -352. The third row starts at -404 and ends above the
            // Cancel button at -490.
            ButtonAt(selector.Transform, QuickMatchMap(i), OnlineMaps[i].Replace(';', '-'), -300f - (i / 2) * (ButtonHeight + 8f), ButtonColor, () => quick.CreateGameByButton(n),
                column: i % 2);
        }
        quick.cancelBtn = ButtonAt(screen.Transform, QuickMatchCancel, "Cancel", -PanelHeight + 70f, CancelColor, quick.AbortStart).GameObject;
        return quick;
    }

    static (RoomListing, SceneObject) BuildRoomList(Transform canvas, SceneObject returnTo)
    {
        var screen = Screen(canvas, RoomListScreenName, "ROOMS");
        var refresh = Line(screen.Transform, "RL_Refresh", -70f, LineSize, TextColor);
        var view = RectTransform.Create("RL_View", screen.Transform).Anchors(new Vector2(0.5f, 1f)).WithPivot(new Vector2(0.5f, 1f)).At(0f, -110f).Sized(PanelWidth - 60f, 300f);
        view.GameObject.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.35f));
        // Cuts off the rows that scroll out of the view.
        view.GameObject.AddComponent<RectMask>();
        // Anchored across the view's top edge with the pivot at the top, so the content keeps the
        // view's width and grows downwards when its height is raised. It starts 5 units high, with
        // no rows.
        var content = RectTransform.Create("Content", view.Transform).Anchors(new Vector2(0f, 1f), new Vector2(1f, 1f)).WithPivot(new Vector2(0.5f, 1f));
        content.SizeDelta = new Vector2(0f, 5f);
        view.GameObject.AddComponent<ScrollList>(s => s.Content = content);
        // The row is passed on as a recipe and made without a parent, since the content it belongs
        // to is known to RoomListing. Its width of 690 leaves 10 units free in the 700-unit view.
        var row = new Template("RoomRow", () =>
        {
            var rect = RectTransform.Create("RoomRow", null).Anchors(new Vector2(0f, 1f)).WithPivot(new Vector2(0f, 1f)).Sized(PanelWidth - 70f, 28f);
            rect.GameObject.AddComponent<Image>(i => i.Color = ButtonColor);
            rect.GameObject.AddComponent<Button>();
            var text = RectTransform.Create("Text", rect.Transform).Stretch(6f);
            text.GameObject.AddComponent<Text>(t => { t.FontSize = 16; t.Color = TextColor; t.Alignment = TextAnchor.MiddleLeft; t.RaycastTarget = false; });
            return rect.GameObject;
        });
        var list = screen.AddComponent<RoomListing>(l =>
        {
            l.Content = content;
            l.itemPrefab = row;
            l.roomListRefresh = refresh;
        });
        ButtonAt(screen.Transform, RoomListJoin, "Join", -430f, ButtonColor, list.JoinPressed);
        return (list, screen);
    }

    // ----- pieces -----

    static SceneObject Screen(Transform canvas, string name, string title)
    {
        // Stretched over the whole canvas, so the shade darkens everything behind, while the panel
        // stays at its fixed size in the middle.
        var screen = RectTransform.Create(name, canvas).Stretch();
        screen.GameObject.AddComponent<Image>(i => i.Color = Shade);
        var panel = RectTransform.Create("Panel", screen.Transform).Sized(PanelWidth, PanelHeight);
        panel.GameObject.AddComponent<Image>(i => { i.Color = PanelColor; i.Sprite = Sprite.Rounded(0.03f); });
        if (title.Length > 0) Line(screen.Transform, name + "_Title", -20f, TitleSize, TitleColor, title);
        return screen.GameObject;
    }

    /// <summary>A line of text across the panel, <paramref name="top"/> units below its top edge.</summary>
    static Text Line(Transform screen, string name, float top, int size, Color color, string text = "")
    {
        // The offset is negative going down, and the middle of the line lies a further size below
        // it. A title with top -20 and size 32 is centred at 280 - 20 - 32 = 228 and is 46 units
        // high.
        var rect = RectTransform.Create(name, screen).At(0f, PanelHeight / 2f + top - size).Sized(PanelWidth - 40f, size + 14f);
        return rect.GameObject.AddComponent<Text>(t => { t.Value = text; t.FontSize = size; t.Alignment = TextAnchor.MiddleCenter; t.Color = color; t.RaycastTarget = false; });
    }

    /// <summary>
    /// Here top is the button's upper edge, negative going down: -490 puts the centre at 280 - 490
    /// - 22 = -232. Without a column the button is 320 wide and centred; columns 0 and 1 are 300
    /// wide at -160 and 160, which leaves a gap of 20.
    /// </summary>
    static Button ButtonAt(Transform parent, string name, string label, float top, Color color, Action onClick, int column = -1)
    {
        var width = column < 0 ? 320f : 300f;
        var x = column < 0 ? 0f : (column == 0 ? -160f : 160f);
        var rect = RectTransform.Create(name, parent).At(x, PanelHeight / 2f + top - ButtonHeight / 2f).Sized(width, ButtonHeight);
        rect.GameObject.AddComponent<Image>(i => { i.Color = color; i.Sprite = Sprite.Rounded(0.2f); });
        var text = RectTransform.Create("Text", rect.Transform).Stretch();
        text.GameObject.AddComponent<Text>(t => { t.Value = label; t.FontSize = LineSize; t.Alignment = TextAnchor.MiddleCenter; t.Color = TextColor; t.RaycastTarget = false; });
        var button = rect.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// Placed by the same rule as ButtonAt. The check mark is anchored to the left edge and, like
    /// the label, is no raycast target, so a click anywhere on the row reaches the toggle.
    /// </summary>
    static Toggle ToggleRow(Transform parent, string name, string label, float top)
    {
        var rect = RectTransform.Create(name, parent).At(0f, PanelHeight / 2f + top - ButtonHeight / 2f).Sized(320f, ButtonHeight);
        rect.GameObject.AddComponent<Image>(i => { i.Color = new Color(0f, 0f, 0f, 0.3f); i.Sprite = Sprite.Rounded(0.2f); });
        var mark = RectTransform.Create("Check", rect.Transform).Anchors(new Vector2(0f, 0.5f)).At(26f, 0f).Sized(24f, 24f);
        var check = mark.GameObject.AddComponent<Image>(i => { i.Color = TitleColor; i.RaycastTarget = false; });
        var text = RectTransform.Create("Text", rect.Transform).Stretch();
        text.GameObject.AddComponent<Text>(t => { t.Value = label; t.FontSize = LineSize; t.Alignment = TextAnchor.MiddleCenter; t.Color = TextColor; t.RaycastTarget = false; });
        return rect.GameObject.AddComponent<Toggle>(t => t.Checkmark = check);
    }
}

/// <summary>Lets an object wake (and register what it carries) with its scene, then hides it.</summary>
public sealed class HiddenOnStart : Component
{
    /// <summary>
    /// Build puts this on the waiting screen, whereas it turns the other screens off directly.
    /// </summary>
    protected override void Start() => GameObject.SetActive(false);
}
