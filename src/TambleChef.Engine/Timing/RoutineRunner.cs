/*
 * Start runs a body at once up to its first yield; Step then either turns the yielded value into a
 * wait through SetWait or ends the routine through Finish. Once the clock has moved to a later
 * frame, ResumeDue tests each wait with IsDue and steps the routines whose wait is over. Stopping
 * or finishing only clears the running flag, and the active list is compacted at the end of
 * ResumeDue, so indexes stay valid while bodies start and stop routines.
 */
using System.Collections;
using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Timing;

/// <summary>All routines of one world, resumed in start order in the routine phase.</summary>
internal sealed class RoutineRunner
{
    // Waits come in float seconds and clocks sum float deltas: a microsecond of slack keeps "reached" honest.
    internal const double Tolerance = 1e-6;

    private readonly World world;
    private readonly List<Routine> active = new();
    private long counter;
    /// <summary>
    /// Tells Finish whether the routine phase is under way, the only time it may step waiting
    /// parents directly.
    /// </summary>
    private bool resuming;

    internal RoutineRunner(World world)
    {
        this.world = world;
    }

    internal int Count => active.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        // A refused routine is returned not running and never joins the active list, so a parent
        // that yields it simply goes on in the next frame.
        if (!owner.alive || !owner.gameObject.activated)
        {
            world.Log.Error($"Cannot start a routine on '{owner.Name}' ({owner.GetType().Name}): the object is inactive or destroyed");
            return new Routine(owner, body, 0);
        }

        var routine = new Routine(owner, body, ++counter) { running = true };
        (owner.routines ??= new List<Routine>()).Add(routine);
        active.Add(routine);
        // Runs after both registrations, so a body that stops its owner's routines also reaches
        // itself. The routine may already have ended when Start returns.
        Step(routine);
        return routine;
    }

    /// <summary>
    /// Waiting parents are not stepped here; they find running false when IsDue next checks them.
    /// </summary>
    internal void Stop(Routine routine)
    {
        if (!routine.running)
        {
            return;
        }

        routine.running = false;
        routine.owner?.routines?.Remove(routine);
        routine.waitOn = null;
    }

    internal void StopAll(Behaviour owner)
    {
        var list = owner.routines;
        if (list is null || list.Count == 0)
        {
            return;
        }

        // Flags the routines directly, because Stop removes from this same list and would shift
        // entries under the loop.
        for (var i = 0; i < list.Count; i++)
        {
            list[i].running = false;
            list[i].waitOn = null;
        }

        list.Clear();
    }

    /// <summary>Routine phase: resume every routine whose wait is over, in start order.</summary>
    internal void ResumeDue()
    {
        resuming = true;
        var frame = world.Clock.frameCount;
        try
        {
            // Count is read again on each pass, so routines started meanwhile are visited too, but
            // their yieldFrame equals this frame and they are skipped.
            for (var i = 0; i < active.Count; i++)
            {
                var routine = active[i];
                // The frame test comes before IsDue, so a condition is not evaluated in the frame
                // it was yielded. It also keeps a parent already stepped by Finish from running
                // twice.
                if (routine.running && routine.yieldFrame < frame && IsDue(routine))
                {
                    Step(routine);
                }
            }
        }
        finally
        {
            resuming = false;
        }

        // Shifts the running routines down without reordering them, which preserves start order
        // for the next phase.
        var kept = 0;
        for (var i = 0; i < active.Count; i++)
        {
            if (active[i].running)
            {
                if (kept != i)
                {
                    active[kept] = active[i];
                }

                kept++;
            }
        }

        active.RemoveRange(kept, active.Count - kept);
    }

    private bool IsDue(Routine routine)
    {
        var clock = world.Clock;
        try
        {
            // Waiting 0.5 s from game time 2.0 gives a due time of 2.5, and the tolerance lets a
            // clock at 2.4999995 pass.
            return routine.kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.GameSeconds => clock.gameTime + Tolerance >= routine.due,
                WaitKind.RealSeconds => clock.realTime + Tolerance >= routine.due,
                WaitKind.Until => ((WaitUntil)routine.waitOn!).Condition(),
                WaitKind.While => !((WaitWhile)routine.waitOn!).Condition(),
                WaitKind.Routine => !((Routine)routine.waitOn!).running,
                WaitKind.Custom => ((IRoutineWait)routine.waitOn!).IsDone,
                _ => true,
            };
        }
        catch (Exception e) when (world.Swallow(e, routine.owner, "routine wait"))
        {
            // A condition that throws ends its routine, once Swallow accepts the exception, and
            // its waiters are released as after a normal end.
            Finish(routine);
            return false;
        }
    }

    private void Step(Routine routine)
    {
        bool more;
        try
        {
            more = routine.body!.MoveNext();
        }
        catch (Exception e) when (world.Swallow(e, routine.owner, "routine"))
        {
            more = false;
        }

        if (!routine.running)
        {
            return; // stopped from inside its own body
        }

        if (!more)
        {
            Finish(routine);
            return;
        }

        SetWait(routine, routine.body!.Current);
    }

    private void SetWait(Routine routine, object? yielded)
    {
        var clock = world.Clock;
        routine.yieldFrame = clock.frameCount;
        routine.waitOn = yielded;
        switch (yielded)
        {
            case null:
                routine.kind = WaitKind.NextFrame;
                break;
            case WaitSeconds seconds:
                routine.kind = WaitKind.GameSeconds;
                routine.due = clock.gameTime + seconds.Seconds;
                break;
            case WaitRealSeconds seconds:
                routine.kind = WaitKind.RealSeconds;
                routine.due = clock.realTime + seconds.Seconds;
                break;
            case WaitUntil:
                routine.kind = WaitKind.Until;
                break;
            case WaitWhile:
                routine.kind = WaitKind.While;
                break;
            case Routine child:
                routine.kind = WaitKind.Routine;
                // A child that has already ended gets no waiter entry; the kind stays Routine, so
                // IsDue passes in the next frame.
                if (child.running)
                {
                    (child.waiters ??= new List<Routine>()).Add(routine);
                }

                break;
            // Tested before IEnumerator, so an object that implements both is polled through
            // IsDone rather than run as a child.
            case IRoutineWait:
                routine.kind = WaitKind.Custom;
                break;
            case IEnumerator nested:
                // The nested body runs to its first yield right here, inside the parent's own
                // step.
                var childRoutine = routine.owner is null ? null : Start(routine.owner, nested);
                routine.waitOn = childRoutine;
                routine.kind = WaitKind.Routine;
                // If the child ended in that first step or was refused, nothing is registered and
                // the parent resumes in the next frame.
                if (childRoutine is { running: true })
                {
                    (childRoutine.waiters ??= new List<Routine>()).Add(routine);
                }
                else if (childRoutine is null)
                {
                    routine.kind = WaitKind.NextFrame;
                }

                break;
            default:
                routine.kind = WaitKind.NextFrame; // anything else just waits a frame
                break;
        }
    }

    private void Finish(Routine routine)
    {
        routine.running = false;
        routine.waitOn = null;
        routine.owner?.routines?.Remove(routine);
        var waiters = routine.waiters;
        if (waiters is null)
        {
            return;
        }

        routine.waiters = null;
        if (!resuming)
        {
            return; // waiters see the end in their own turn of the routine phase
        }

        // A parent waiting on this routine resumes right after it ends.
        var frame = world.Clock.frameCount;
        for (var i = 0; i < waiters.Count; i++)
        {
            var parent = waiters[i];
            // Skips parents that were stopped, moved on to another wait or yielded in this frame.
            // Stepping a parent can finish it and release its own waiters, so a chain of nested
            // routines can unwind within one frame.
            if (parent.running && parent.kind == WaitKind.Routine && parent.waitOn == routine && parent.yieldFrame < frame)
            {
                Step(parent);
            }
        }
    }
}
