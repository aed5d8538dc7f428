/*
 * Runs two kinds of deferred work against one AppClock: routines, which resume when their wait is
 * over, and methods called by name after a delay. Start takes a routine to its first wait at once,
 * and Resume advances the ready ones later, its flag choosing between normal and end-of-frame
 * waits. Stopping only marks a routine finished; Resume drops it from the list once its loop is
 * over. RunDueCalls handles the delayed calls separately.
 */
using System.Collections;
using System.Reflection;

namespace Tintaria.Engine;

/// <summary>Keeps the running routines and the scheduled calls of a world, and resumes them in start order.</summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> routines = [];
    readonly List<ScheduledCall> scheduled = [];
    readonly AppClock clock;
    long nextId;

    internal RoutineScheduler(AppClock clock) => this.clock = clock;

    public int Count => routines.Count(r => !r.IsFinished);

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body, nextId++);
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Cannot start a routine on '{owner.Name}': the object is inactive.");
            routine.Finish();
            return routine;
        }
        // Listed before its first step runs, so a StopAll made from inside that step already finds
        // it.
        routines.Add(routine);
        routine.Advance(clock);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        // Finish leaves the list itself unchanged, so a routine may call this while Resume is
        // walking the list.
        foreach (var r in routines)
        {
            if (r.Owner == owner)
            {
                r.Finish();
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over, in the order they were started.</summary>
    internal void Resume(bool endOfFrame)
    {
        // Index loop: routines started while resuming are appended and see their own first wait.
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.IsFinished && r.IsReady(clock, endOfFrame))
            {
                r.Advance(clock);
            }
        }
        routines.RemoveAll(r => r.IsFinished);
    }

    internal void Schedule(Component owner, string method, float seconds)
    {
        var target = owner.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (target is null)
        {
            Log.Error($"Cannot schedule {owner.GetType().Name}.{method}: no such operation.");
            return;
        }
        // A negative delay counts as zero: at time 12, a delay of -3 gives 12, due at the next
        // RunDueCalls.
        scheduled.Add(new ScheduledCall(owner, target, clock.Time + Math.Max(0f, seconds)));
    }

    internal void CancelScheduled(Component owner) => scheduled.RemoveAll(s => s.Owner == owner);

    internal bool HasScheduled(Component owner) => scheduled.Any(s => s.Owner == owner);

    internal void RunDueCalls()
    {
        if (scheduled.Count == 0)
        {
            return;
        }
        // The copy fixes the calls of this pass: one scheduled by a running call waits for the
        // next pass, even with no delay.
        var due = scheduled.Where(s => s.Due <= clock.Time).ToList();
        foreach (var call in due)
        {
            // Cancelled by an earlier call of this same pass.
            if (!scheduled.Remove(call))
            {
                continue;
            }
            // The call is already off the list, so an inactive or disabled owner loses it rather
            // than getting it later.
            if (call.Owner.IsActiveAndEnabled)
            {
                Lifecycle.Call(call.Owner, () => call.Method.Invoke(call.Owner, null), call.Method.Name);
            }
        }
    }

    internal void Clear()
    {
        foreach (var r in routines)
        {
            r.Finish();
        }
        routines.Clear();
        scheduled.Clear();
    }

    sealed record ScheduledCall(Component Owner, MethodInfo Method, double Due);
}
