using System.Collections;

namespace Gravelmortis.Platform.Runtime;

/// <summary>Runs every component's timed routines at their points in the frame.</summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> running = new();
    readonly List<Routine> pass = new();
    readonly GameClock clock;

    readonly Func<Routine, bool> readyInFramePass, atEndOfFrame, atPhysicsStep;

    internal RoutineScheduler(GameClock clock)
    {
        this.clock = clock;
        readyInFramePass = r => r.Kind is not (Routine.WaitKind.EndOfFrame or Routine.WaitKind.PhysicsStep) && r.ReadyInFramePass(clock);
        atEndOfFrame = static r => r.Kind == Routine.WaitKind.EndOfFrame;
        atPhysicsStep = static r => r.Kind == Routine.WaitKind.PhysicsStep;
    }

    public int Count => running.Count;

    /// <summary>Starts the routine and runs it at once up to its first wait.</summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Device.Log.Error(owner + ": cannot start a routine on an inactive or destroyed object");
            routine.Stop();
            return routine;
        }
        if (routine.Advance(clock))
        {
            running.Add(routine);
            CountWait(routine);
        }
        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in running) if (r.Owner == owner) r.Stop();
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in running) if (r.Owner.GameObject == obj) r.Stop();
    }

    internal void RunFramePass() => Run(readyInFramePass);
    internal void RunEndOfFramePass() { if (endOfFrameWaits > 0) Run(atEndOfFrame); }
    internal void RunPhysicsStepPass() { if (physicsStepWaits > 0) Run(atPhysicsStep); }

    // Routines waiting for the end of the frame or the physics step, so those passes cost nothing when none is
    // (a routine changes what it waits for only when it runs, here or when it starts). One that ended still
    // counts until the ended are dropped.
    int endOfFrameWaits, physicsStepWaits;
    int endedSeen = Routine.Ended;

    void CountWait(Routine r)
    {
        if (r.Kind == Routine.WaitKind.EndOfFrame) endOfFrameWaits++;
        else if (r.Kind == Routine.WaitKind.PhysicsStep) physicsStepWaits++;
    }

    void UncountWait(Routine r)
    {
        if (r.Kind == Routine.WaitKind.EndOfFrame) endOfFrameWaits--;
        else if (r.Kind == Routine.WaitKind.PhysicsStep) physicsStepWaits--;
    }

    void Run(Func<Routine, bool> ready)
    {
        pass.Clear();
        pass.AddRange(running);
        foreach (var routine in pass)
        {
            if (!routine.IsRunning || !ready(routine)) continue;
            UncountWait(routine);
            if (routine.Advance(clock)) CountWait(routine);
        }
        // The list is walked again only when some routine (of this world or another) has ended since.
        if (endedSeen == Routine.Ended) return;
        endedSeen = Routine.Ended;
        endOfFrameWaits = physicsStepWaits = 0;
        var kept = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (!r.IsRunning) continue;
            running[kept++] = r;
            CountWait(r);
        }
        running.RemoveRange(kept, running.Count - kept);
    }
}
