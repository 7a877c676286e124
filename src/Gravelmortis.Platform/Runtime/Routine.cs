/*
 * Steps a C# iterator from one wait to the next. Advance runs the body until Accept records a wait
 * in Kind and its companion fields; RoutineScheduler then checks those fields in its passes and
 * calls Advance again once the wait is over. A routine ends by running out, throwing or being
 * stopped, and each way raises the shared Ended counter that tells schedulers to drop finished
 * entries.
 */
using System.Collections;
using Gravelmortis.Platform.Device;

namespace Gravelmortis.Platform.Runtime;

/// <summary>A running timed routine: a C# iterator that yields waits.</summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, GameTime, RealTime, Condition, WhileCondition, EndOfFrame, PhysicsStep, Routine }

    /// <summary>
    /// Nested iterators, innermost on top; only the top one is stepped, and its parent resumes when
    /// it runs out.
    /// </summary>
    readonly Stack<IEnumerator> stack = new();
    internal WaitKind Kind;
    /// <summary>
    /// A moment on the game or real clock, depending on Kind; meaningless for other waits.
    /// </summary>
    internal double Until;
    internal long YieldFrame;
    internal Func<bool>? Condition;
    internal Routine? Awaited;

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public void Stop()
    {
        // Keeps a second Stop from raising Ended again.
        if (!IsRunning) return;
        IsRunning = false;
        Interlocked.Increment(ref Ended);
        stack.Clear();
    }

    /// <summary>Grows whenever a routine ends, however it ends: a scheduler drops its ended routines only then.</summary>
    internal static int Ended;

    /// <summary>Runs the routine until its next wait; false once it has finished.</summary>
    internal bool Advance(GameClock clock)
    {
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested iterator ends the whole routine; the outer ones don't
                // get to catch it.
                Engine.Failed(Owner + ": routine failed: " + e);
                Stop();
                return false;
            }
            // The body may have stopped its own routine during MoveNext. The stack is then already
            // empty, and Pop would throw.
            if (!IsRunning) return false;
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            // False means there is nothing to wait for, so the loop goes on within the same frame.
            if (Accept(top.Current, clock)) return true;
        }
        IsRunning = false;
        Interlocked.Increment(ref Ended);
        return false;
    }

    bool Accept(object? wait, GameClock clock)
    {
        YieldFrame = clock.FrameCount;
        Condition = null;
        Awaited = null;
        switch (wait)
        {
            case null:
                Kind = WaitKind.NextFrame;
                return true;
            case WaitSeconds s:
                Kind = WaitKind.GameTime;
                Until = clock.GameTime + s.Seconds;
                return true;
            case WaitRealSeconds r:
                Kind = WaitKind.RealTime;
                Until = clock.RealTime + r.Seconds;
                return true;
            case WaitEndOfFrame:
                Kind = WaitKind.EndOfFrame;
                return true;
            case WaitPhysicsStep:
                Kind = WaitKind.PhysicsStep;
                return true;
            case WaitUntil u:
                // A condition that already holds costs no frame.
                if (u.Condition()) return false;
                Kind = WaitKind.Condition;
                Condition = u.Condition;
                return true;
            case WaitWhile w:
                if (!w.Condition()) return false;
                Kind = WaitKind.WhileCondition;
                Condition = w.Condition;
                return true;
            case Routine other:
                if (!other.IsRunning) return false;
                Kind = WaitKind.Routine;
                Awaited = other;
                return true;
            case IEnumerator nested:
                // Returning false makes Advance step the nested iterator at once.
                stack.Push(nested);
                return false;
            default:
                // Any other value counts as a frame, as a plain yield does.
                Kind = WaitKind.NextFrame;
                return true;
        }
    }

    /// <summary>Whether the routine's wait is over in the frame-routine pass.</summary>
    internal bool ReadyInFramePass(GameClock clock)
    {
        // A wait can't end in the frame it began, so even zero seconds last until the next one.
        // Waiting on another routine is exempt and may end in the same frame.
        if (clock.FrameCount <= YieldFrame && Kind != WaitKind.Routine) return false;
        // End-of-frame and physics waits yield false here, as the scheduler resumes them in passes
        // of their own.
        return Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.GameTime => clock.GameTime >= Until - 1e-9,
            WaitKind.RealTime => clock.RealTime >= Until - 1e-9,
            WaitKind.Condition => SafeCondition(true),
            WaitKind.WhileCondition => SafeCondition(false),
            WaitKind.Routine => !Awaited!.IsRunning,
            _ => false,
        };
    }

    bool SafeCondition(bool wanted)
    {
        try
        {
            return Condition!() == wanted;
        }
        catch (Exception e)
        {
            Engine.Failed(Owner + ": routine condition failed: " + e);
            // A throwing condition ends the routine, or it would fail again on every pass.
            Stop();
            return false;
        }
    }
}
