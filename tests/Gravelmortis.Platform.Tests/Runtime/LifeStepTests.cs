/*
 * Pins down the order in which components wake, start, update and are destroyed, how scene loads
 * replace objects, and how messages travel through the hierarchy. Recorder components write their
 * steps into one list owned by the test, so the order across several objects can be compared as a
 * single sequence. Each test begins with HeadlessRunner.Fresh and then alternates actions with
 * frames, because starts, updates and queued destroys happen only while frames or a load run.
 */
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Platform.Tests.Runtime;

public sealed class LifeStepTests
{
    /// <summary>Writes every life step it goes through into a shared journal.</summary>
    sealed class Recorder : Component
    {
        /// <summary>
        /// Must be set in the AddComponent callback, which runs before Awake; Awake already writes
        /// here and would fail on null.
        /// </summary>
        public List<string> Journal = null!;
        public string Label = "";
        /// <summary>
        /// Optional lookup made during Awake. Its result, or "not found" for null, lands in the
        /// journal right behind the Awake entry.
        /// </summary>
        public Func<Recorder, string?>? FindOnAwake;

        void Add(string step) => Journal.Add(Label + "." + step);
        protected override void Awake() { Add("Awake"); if (FindOnAwake != null) Journal.Add(FindOnAwake(this) ?? "not found"); }
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        /// <summary>
        /// The repeating steps are written only once until the journal is cleared, so the expected
        /// lists do not depend on how many frames ran.
        /// </summary>
        protected override void FixedUpdate() { if (!Journal.Contains(Label + ".FixedUpdate")) Add("FixedUpdate"); }
        protected override void Update() { if (!Journal.Contains(Label + ".Update")) Add("Update"); }
        protected override void LateUpdate() { if (!Journal.Contains(Label + ".LateUpdate")) Add("LateUpdate"); }
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
    }

    [Fact]
    public void A_component_goes_through_its_steps_in_order_and_is_destroyed_at_the_end_of_the_frame()
    {
        var run = HeadlessRunner.Fresh();
        var journal = new List<string>();
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "a"; });
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);

        // The first 1/60 s frame is shorter than one 0.02 s physics step, so the first step comes in frame two.
        run.Frames(2);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.FixedUpdate"], journal);

        journal.Clear();
        obj.SetActive(false);
        obj.SetActive(true);
        // Switching the object off and on acts at once, without a frame, and does not wake the
        // component a second time.
        Assert.Equal(["a.OnDisable", "a.OnEnable"], journal);

        journal.Clear();
        Component.Destroy(obj);
        // Destroy only queues the object: until the frame runs, nothing is called and the object
        // still counts as alive.
        Assert.Empty(journal);
        Assert.False(obj.IsDestroyed);
        run.Frame();
        // The journal was cleared, so this last frame may log its update steps again; only the
        // final two entries matter here.
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], journal.TakeLast(2));
        Assert.True(obj.IsDestroyed);
        Assert.Null(SceneObject.Find("a"));
    }

    [Fact]
    public void A_loaded_scene_creates_every_object_before_any_wakes()
    {
        var run = HeadlessRunner.Fresh();
        var journal = new List<string>();
        SceneRegistry.Register("life-steps-two", () =>
        {
            new SceneObject("first").AddComponent<Recorder>(r =>
            {
                r.Journal = journal; r.Label = "first";
                // "second" is created after this object, so finding it from Awake proves that
                // waking waits until the whole scene has been built.
                r.FindOnAwake = _ => SceneObject.Find("second")?.Name;
            });
            new SceneObject("second").AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "second"; });
        });
        run.LoadScene("life-steps-two");
        // Each object gets Awake and OnEnable as a pair before the next one wakes, and the starts
        // follow once all are awake. Take(7) cuts off the update steps.
        Assert.Equal(["first.Awake", "second", "first.OnEnable", "second.Awake", "second.OnEnable", "first.Start", "second.Start"], journal.Take(7));
    }

    [Fact]
    public void An_inactive_object_wakes_only_when_activated_and_a_disabled_component_starts_only_when_enabled()
    {
        var run = HeadlessRunner.Fresh();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        // The parent is switched off before the child exists, so the recorder is never in an
        // active hierarchy until the test activates it.
        parent.SetActive(false);
        var child = new SceneObject("child", parent.Transform);
        var recorder = child.AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "c"; r.Enabled = false; });
        run.Frames(2);
        Assert.Empty(journal);

        parent.SetActive(true);
        run.Frames(2);
        // Awake needs only an active object, whereas OnEnable and Start also need the component to
        // be enabled.
        Assert.Equal(["c.Awake"], journal);

        recorder.Enabled = true;
        run.Frames(2);
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start"], journal.Take(3));
        Assert.Contains("c.FixedUpdate", journal);
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        var run = HeadlessRunner.Fresh();
        var obj = new SceneObject("doomed");
        Component.Destroy(obj, 1f);
        // The two waits stop 0.1 s short of the one-second delay and then 0.1 s past it, which
        // keeps frame rounding out of the result.
        run.GameSeconds(0.9);
        Assert.False(obj.IsDestroyed);
        run.GameSeconds(0.2);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void A_scene_load_removes_scene_objects_while_persistent_ones_survive()
    {
        var run = HeadlessRunner.Fresh();
        SceneRegistry.Register("life-steps-a", () => new SceneObject("from a"));
        SceneRegistry.Register("life-steps-b", () => new SceneObject("from b"));
        run.LoadScene("life-steps-a");
        var keeper = new SceneObject("keeper");
        var keeperChild = new SceneObject("keeper child", keeper.Transform);
        // Only the parent is marked; the child has to survive through it. "loose" is created after
        // the scene was loaded, yet it still goes away with that scene.
        SceneObject.DontDestroyOnLoad(keeper);
        var loose = new SceneObject("loose");

        SceneManager.LoadScene("life-steps-b");
        // LoadScene only asks for the switch, so the old scene stays findable until the next
        // frame.
        Assert.NotNull(SceneObject.Find("from a"));
        run.Frame();

        Assert.Equal("life-steps-b", SceneManager.ActiveScene.Name);
        Assert.Null(SceneObject.Find("from a"));
        Assert.True(loose.IsDestroyed);
        Assert.NotNull(SceneObject.Find("from b"));
        Assert.False(keeper.IsDestroyed);
        Assert.False(keeperChild.IsDestroyed);
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_and_keeps_the_old_scene_until_it_activates()
    {
        var run = HeadlessRunner.Fresh();
        SceneRegistry.Register("async-old", () => new SceneObject("old"));
        SceneRegistry.RegisterStaged("async-new", Stages);
        run.LoadScene("async-old");

        var load = SceneManager.LoadSceneAsync("async-new");
        load.AllowActivation = false;
        var progress = new List<float>();
        // Six frames are more than the three stages need, so the load ends up built and waiting
        // for permission to activate.
        for (var i = 0; i < 6; i++) { run.Frame(); progress.Add(load.Progress); }
        Assert.False(load.IsDone);
        Assert.NotNull(SceneObject.Find("old"));
        // Objects that are built but not yet activated stay hidden from Find.
        Assert.Null(SceneObject.Find("part 0"));
        // Comparing with a sorted copy checks that progress never falls.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(SceneLoad.BuiltProgress, progress[^1], 3);

        load.AllowActivation = true;
        run.Frame();
        Assert.True(load.IsDone);
        Assert.Null(SceneObject.Find("old"));
        Assert.NotNull(SceneObject.Find("part 2"));

        // Each step creates one object and yields the share done so far: 1/3, 2/3, then 1.
        static IEnumerable<float> Stages()
        {
            for (var i = 0; i < 3; i++)
            {
                new SceneObject("part " + i);
                yield return (i + 1) / 3f;
            }
        }
    }

    sealed class Listener : Component
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Reached by its name through the message calls below, so renaming it means changing those
        /// strings as well.
        /// </summary>
        void MSG_Ping(string text) => Heard.Add(Name + ":" + text);
    }

    [Fact]
    public void Messages_travel_up_and_down_the_hierarchy_and_a_missing_receiver_is_reported()
    {
        HeadlessRunner.Fresh();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var rootListener = root.AddComponent<Listener>();
        var leafListener = leaf.AddComponent<Listener>();

        leaf.SendMessageUpwards("MSG_Ping", "up");
        root.BroadcastMessage("MSG_Ping", "down");
        // Both directions include the object that sends: the leaf hears its own upward message and
        // the root its own broadcast. The middle object has no listener and is passed over without
        // ending the walk.
        Assert.Equal(["root:up", "root:down"], rootListener.Heard);
        Assert.Equal(["leaf:up", "leaf:down"], leafListener.Heard);

        using var log = Platform.Device.Log.Capture();
        mid.SendMessage("MSG_Ping", "x");
        mid.SendMessage("MSG_Ping", "x", SendMessageOptions.DontRequireReceiver);
        // Two messages go unheard, but the one sent with DontRequireReceiver must stay silent,
        // which leaves a single error.
        Assert.Single(log.ErrorTexts, t => t.Contains("MSG_Ping has no receiver"));
    }
}
