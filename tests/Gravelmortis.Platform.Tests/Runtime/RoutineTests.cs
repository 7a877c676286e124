/*
 * Checks when routines and named invokes resume, measured in real seconds, frame numbers or call
 * counts. Several tests start Mark, which yields one wait object again and again and notes the
 * real time after each wake-up, so waits in game time and in real time can be read on the same
 * scale. The fresh runner starts that clock and the frame count anew, which is why the expected
 * values are absolute.
 */
using System.Collections;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Platform.Tests.Runtime;

public sealed class RoutineTests
{
    sealed class Host : Component
    {
        public int Calls;
        void Tick() => Calls++;
    }

    /// <summary>
    /// The same wait object is yielded on each round, so it must be reusable. A null wait resumes
    /// in the next frame, which turns the list into a count of frames lived through.
    /// </summary>
    static IEnumerator Mark(List<double> marks, object wait, int times)
    {
        for (var i = 0; i < times; i++)
        {
            yield return wait;
            marks.Add(Time.realtimeSinceStartupAsDouble);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.00001f)]
    public void Game_waits_follow_the_time_scale_and_real_waits_do_not(float timeScale)
    {
        var run = HeadlessRunner.Fresh();
        var host = new SceneObject("host").AddComponent<Host>();
        Time.timeScale = timeScale;
        var game = new List<double>();
        var real = new List<double>();
        host.StartRoutine(Mark(game, new WaitSeconds(1f), 3));
        host.StartRoutine(Mark(real, new WaitRealSeconds(1f), 3));

        // The extra 0.05 s leaves room for the third wake-up, which comes on a frame and not
        // exactly at 3 s.
        run.RealSeconds(3.05);

        Assert.Equal(3, real.Count);
        Assert.Equal(1.0, real[0], 1);
        if (timeScale == 1f) Assert.Equal([1.0, 2.0, 3.0], game.Select(t => Math.Round(t, 1)));
        else Assert.Empty(game);
    }

    [Fact]
    public void One_shared_wait_serves_routines_that_started_at_different_times()
    {
        var run = HeadlessRunner.Fresh();
        var host = new SceneObject("host").AddComponent<Host>();
        // Equal durations share one instance, so a wait must not hold the start time of any single
        // routine.
        Assert.Same(WaitSeconds.Of(0.5f), WaitSeconds.Of(0.5f));
        var first = new List<double>();
        var second = new List<double>();
        host.StartRoutine(Mark(first, WaitSeconds.Of(0.5f), 2));
        run.RealSeconds(0.25);
        host.StartRoutine(Mark(second, WaitSeconds.Of(0.5f), 2));
        run.RealSeconds(1.1);
        Assert.Equal([0.5, 1.0], first.Select(t => Math.Round(t, 1)));
        // The second routine began at 0.25 and is due at 0.75 and 1.25; waking on the frame that
        // follows, it rounds to 0.8 and 1.3.
        Assert.Equal([0.8, 1.3], second.Select(t => Math.Round(t, 1)));
    }

    [Fact]
    public void Slow_motion_stretches_game_waits()
    {
        var run = HeadlessRunner.Fresh();
        var host = new SceneObject("host").AddComponent<Host>();
        Time.timeScale = 0.05f;
        var game = new List<double>();
        host.StartRoutine(Mark(game, new WaitSeconds(0.1f), 1));
        run.RealSeconds(2.1);
        // 0.1 game seconds at a scale of 0.05 take 0.1 / 0.05 = 2 real seconds.
        Assert.Equal(2.0, Assert.Single(game), 1);
    }

    [Fact]
    public void Frame_end_of_frame_physics_step_and_condition_waits_resume_where_they_belong()
    {
        var run = HeadlessRunner.Fresh();
        var host = new SceneObject("host").AddComponent<Host>();
        var frames = new List<long>();
        var flag = false;
        host.StartRoutine(Sequence());
        run.Frames(5);
        flag = true;
        run.Frames(2);
        // The null wait ends in frame 1 and the end-of-frame wait still within it. The first 0.02
        // s physics step falls in frame 2, the nested routine takes one more frame, and the flag
        // is set after frame 5, so the condition is met in frame 6.
        Assert.Equal([1L, 1L, 2L, 3L, 6L], frames);

        IEnumerator Sequence()
        {
            yield return null;
            frames.Add(Time.frameCount);
            yield return WaitEndOfFrame.Instance;
            frames.Add(Time.frameCount);
            yield return WaitPhysicsStep.Instance;
            frames.Add(Time.frameCount);
            // Yielding another enumerator holds this one until the inner routine has finished.
            yield return Nested();
            yield return new WaitUntil(() => flag);
            frames.Add(Time.frameCount);
        }

        IEnumerator Nested()
        {
            yield return null;
            frames.Add(Time.frameCount);
        }
    }

    [Fact]
    public void Routines_stop_by_handle_with_their_object_and_when_it_is_deactivated()
    {
        var run = HeadlessRunner.Fresh();
        var obj = new SceneObject("host");
        var host = obj.AddComponent<Host>();
        var a = new List<double>(); var b = new List<double>(); var c = new List<double>();
        var ra = host.StartRoutine(Mark(a, null!, 100));
        host.StartRoutine(Mark(b, null!, 100));
        run.Frames(2);
        host.StopRoutine(ra);
        run.Frames(2);
        obj.SetActive(false);
        run.Frames(2);
        Assert.Equal(2, a.Count);
        // The second routine ran for two frames beside the first and two alone; the frames spent
        // inactive added nothing.
        Assert.Equal(4, b.Count);
        obj.SetActive(true);
        host.StartRoutine(Mark(c, null!, 100));
        Component.Destroy(obj);
        run.Frames(3);
        // Destroy takes effect at the end of the frame, so the routine may resume once more before
        // it ends with its object.
        Assert.True(c.Count <= 1);
    }

    [Fact]
    public void Invoke_by_name_calls_after_the_delay_and_repeats_until_cancelled()
    {
        var run = HeadlessRunner.Fresh();
        var host = new SceneObject("host").AddComponent<Host>();
        host.Invoke("Tick", 0.5f);
        run.GameSeconds(0.45);
        Assert.Equal(0, host.Calls);
        run.GameSeconds(0.1);
        Assert.Equal(1, host.Calls);

        host.InvokeRepeating("Tick", 0f, 0.25f);
        run.GameSeconds(1.0);
        // One call is left from the single invoke. Repeats at 0, 0.25, 0.5 and 0.75 make five, and
        // one falling right at 1.0 would make six.
        Assert.InRange(host.Calls, 5, 6);
        host.CancelInvoke("Tick");
        var calls = host.Calls;
        run.GameSeconds(1);
        Assert.Equal(calls, host.Calls);
        Assert.False(host.IsInvoking("Tick"));
    }
}
