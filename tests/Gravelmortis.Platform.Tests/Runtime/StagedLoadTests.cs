/*
 * Compares loads spread over many frames with loads done at once, and checks the order of starts,
 * the frame budget and a load that interrupts another. The scene from Stages is made of Part
 * components that may spawn children or hand work to the loader, and all of them write into one
 * static journal, which is cleared before each load. SceneLoader.FrameBudget is static as well, so
 * a test that changes it puts the old value back in a finally block.
 */
using System.Numerics;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Platform.Tests.Runtime;

/// <summary>An asynchronous load spread over frames: built in stages, woken, started a slice a frame.</summary>
public sealed class StagedLoadTests
{
    /// <summary>Starts write into the journal; a start may spawn a child, hand work to the load, or take long.</summary>
    sealed class Part : Component
    {
        public List<string> Journal = null!;
        public bool SpawnsChild;
        public int WorkSteps;
        public TimeSpan Takes;

        protected override void Start()
        {
            Journal.Add(Name + ".Start");
            // Sleeping blocks the thread, so the time counts against the real-time budget of the
            // frame.
            if (Takes > TimeSpan.Zero) Thread.Sleep(Takes);
            // The child appears while the load is already starting objects, so the load has to
            // pick up its start too.
            if (SpawnsChild) new SceneObject(Name + " child", Transform).AddComponent<Part>(p => p.Journal = Journal);
            if (WorkSteps > 0) SceneManager.RunWhileLoading(Work());
        }

        /// <summary>
        /// Runs lazily: an entry is written only when the loader asks for the next step. Three
        /// steps yield 1/3, 2/3 and 1.
        /// </summary>
        IEnumerable<float> Work()
        {
            for (var i = 1; i <= WorkSteps; i++)
            {
                Journal.Add(Name + ".work" + i);
                yield return i / (float)WorkSteps;
            }
        }

        protected override void Update()
        {
            if (!Journal.Contains(Name + ".Update")) Journal.Add(Name + ".Update");
        }
    }

    static readonly List<string> Journal = new();

    static IEnumerable<float> Stages()
    {
        for (var i = 0; i < 4; i++)
        {
            var obj = SceneObject.Create("part " + i, null, new Vector3(i, 0f, 0f));
            // Parts 0 and 2 spawn a child and part 1 hands over three work steps. The callback
            // reads the loop variable itself, so it relies on being run before the loop moves on.
            obj.AddComponent<Part>(p => { p.Journal = Journal; p.SpawnsChild = i % 2 == 0; p.WorkSteps = i == 1 ? 3 : 0; });
            new SceneObject("part " + i + " inactive", obj.Transform).SetActive(false);
            yield return (i + 1) / 4f;
        }
    }

    /// <summary>Every object by its path, with its place, whether it is active and whether its parts have started.</summary>
    static List<string> Snapshot() =>
        Engine.Instance.Objects.Where(o => !o.IsDestroyed).Select(o =>
        {
            var path = o.Name;
            for (var t = o.Transform.Parent; t != null; t = t.Parent) path = t.GameObject.Name + "/" + path;
            // All is true for an object without a Part, so such objects show as started.
            var started = o.Components.OfType<Part>().All(p => Journal.Contains(p.Name + ".Start"));
            return path + " @" + o.Transform.Position + " active " + o.ActiveInHierarchy + " started " + started;
        }).Order().ToList();

    /// <summary>
    /// Gives the reference result: the same staged scene loaded in one call, with its entries left
    /// in Journal for the caller to copy before clearing.
    /// </summary>
    static List<string> LoadAtOnce()
    {
        var run = HeadlessRunner.Fresh();
        Journal.Clear();
        SceneRegistry.RegisterStaged("staged-scene", Stages);
        run.LoadScene("staged-scene");
        return Snapshot();
    }

    [Fact]
    public void A_load_spread_over_frames_gives_the_scene_a_load_at_once_gives_and_starts_it_in_the_same_order()
    {
        var atOnce = LoadAtOnce();
        // Update entries are dropped because the two ways of loading may differ in whether updates
        // have run by the time of the comparison.
        var journalAtOnce = Journal.Where(j => !j.EndsWith(".Update")).ToList();

        var run = HeadlessRunner.Fresh();
        Journal.Clear();
        SceneRegistry.RegisterStaged("staged-scene", Stages);
        SceneRegistry.Register("staged-old", () => new SceneObject("old"));
        run.LoadScene("staged-old");
        var budget = SceneLoader.FrameBudget;
        SceneLoader.FrameBudget = TimeSpan.Zero;   // one stage, start or work step a frame
        try
        {
            var load = SceneManager.LoadSceneAsync("staged-scene");
            var progress = new List<float>();
            load.Progressed += l => progress.Add(l.Progress);
            var frames = 0;
            var gameTime = 0.0;
            // The limit of 100 frames turns a load that never ends into a failed assertion instead
            // of a hang.
            while (!load.IsDone && frames++ < 100)
            {
                // Read before the frame runs, since the frame may finish the load and release the
                // hold.
                var held = Engine.Instance.Scenes.HoldsFrame;
                run.Frame();
                // Nothing of the new scene updates before all of it has started and its work is done, and game time stands.
                if (!load.IsDone) Assert.DoesNotContain(Journal, j => j.EndsWith(".Update"));
                if (held) Assert.Equal(gameTime, Engine.Clock.GameTime);
                gameTime = Engine.Clock.GameTime;
            }
            Assert.True(load.IsDone);
            // Four stages, six starts (four parts and two children) and three work steps make 13
            // steps, so at one a frame the load must take well over eight frames.
            Assert.True(frames > 8, "the load took " + frames + " frames");
            Assert.Equal(progress.Order(), progress);
            Assert.Equal(1f, progress[^1]);
            // Values between the two marks show that starts and handed-over work move the progress
            // as well, not only building and waking.
            Assert.Contains(progress, p => p > SceneLoad.WokenProgress && p < 1f);
            Assert.Null(SceneManager.CurrentLoad);

            Assert.Equal(atOnce, Snapshot());
            // This journal is compared unfiltered, so it also proves that nothing updated in the
            // frame that finished the load; the first updates come with the next one.
            Assert.Equal(journalAtOnce, Journal);
            run.Frame();
            Assert.Contains("part 3.Update", Journal);
        }
        finally { SceneLoader.FrameBudget = budget; }
    }

    [Fact]
    public void A_frame_of_a_load_stops_at_its_budget_but_always_makes_a_step()
    {
        var run = HeadlessRunner.Fresh();
        Journal.Clear();
        SceneRegistry.Register("slow-parts", () =>
        {
            for (var i = 0; i < 3; i++)
                new SceneObject("slow " + i).AddComponent<Part>(p => { p.Journal = Journal; p.Takes = TimeSpan.FromMilliseconds(30); });
        });
        var budget = SceneLoader.FrameBudget;
        // Each start takes 30 ms, three times the budget, so a frame can fit only one. It must
        // still fit that one, or the load would never advance.
        SceneLoader.FrameBudget = TimeSpan.FromMilliseconds(10);
        try
        {
            var load = SceneManager.LoadSceneAsync("slow-parts");
            // Built and woken, the first start run: in one frame, unless a loaded machine stalls the build
            // past the budget; then the build takes a frame of its own and the first start comes with the next.
            for (var frames = 1; Journal.Count == 0; frames++)
            {
                Assert.True(frames <= 5, "no start within five frames of the load");
                run.Frame();
            }
            Assert.Equal(["slow 0.Start"], Journal);
            run.Frame();
            Assert.Equal(["slow 0.Start", "slow 1.Start"], Journal);
            run.Frames(2);
            Assert.True(load.IsDone);
            Assert.Equal(3, Journal.Count(j => j.EndsWith(".Start")));
        }
        finally { SceneLoader.FrameBudget = budget; }
    }

    [Fact]
    public void Without_a_budget_an_asynchronous_load_is_done_within_its_frame()
    {
        var run = HeadlessRunner.Fresh();
        Journal.Clear();
        SceneRegistry.RegisterStaged("staged-scene", Stages);
        var budget = SceneLoader.FrameBudget;
        // An infinite time span lifts the limit, so building, waking, starting and extra work all
        // fit into one frame.
        SceneLoader.FrameBudget = Timeout.InfiniteTimeSpan;
        try
        {
            var load = SceneManager.LoadSceneAsync("staged-scene");
            run.Frame();
            Assert.True(load.IsDone);
            // The last work step and the start of a spawned child are the latest things a load
            // does, so their presence shows nothing was put off.
            Assert.Contains("part 1.work3", Journal);
            Assert.Contains("part 2 child.Start", Journal);
        }
        finally { SceneLoader.FrameBudget = budget; }
    }

    [Fact]
    public void A_load_asked_for_while_a_scene_starts_takes_over_and_the_started_scene_finishes_first()
    {
        LoadAtOnce();
        // Sorted, because the interrupted load may do its starts and work steps in another order;
        // only the set of entries has to match.
        var startedAtOnce = Journal.Where(j => !j.EndsWith(".Update")).Order().ToList();
        var run = HeadlessRunner.Fresh();
        Journal.Clear();
        SceneRegistry.RegisterStaged("staged-scene", Stages);
        SceneRegistry.Register("staged-next", () => new SceneObject("next"));
        var budget = SceneLoader.FrameBudget;
        SceneLoader.FrameBudget = TimeSpan.Zero;
        try
        {
            var first = SceneManager.LoadSceneAsync("staged-scene");
            while (!Engine.Instance.Scenes.HoldsFrame) run.Frame();
            // With a zero budget this frame makes a single step, which leaves the first scene only
            // partly started.
            run.Frame();
            var second = SceneManager.LoadSceneAsync("staged-next");
            // No frame has run since the second request, so the request itself must have finished
            // the first load.
            Assert.True(first.IsDone);
            Assert.False(Engine.Instance.Scenes.HoldsFrame);
            run.Frames(5);
            Assert.True(second.IsDone);
            // The rest of the first scene started (its handed-over work done at once) before the second replaced it.
            Assert.Equal(startedAtOnce, Journal.Where(j => !j.EndsWith(".Update")).Order());
            Assert.Equal("staged-next", SceneManager.ActiveScene.Name);
            Assert.NotNull(SceneObject.Find("next"));
            Assert.Null(SceneObject.Find("part 0"));
        }
        finally { SceneLoader.FrameBudget = budget; }
    }
}
