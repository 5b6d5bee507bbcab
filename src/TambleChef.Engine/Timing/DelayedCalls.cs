/*
 * Schedule stamps a handle with a due time on the game or real clock and appends it to one list.
 * RunDue splits that list into handles to keep and handles to run, then runs the second group in
 * order. Cancelling only flags a handle, so it stays listed, and in Count, until the next RunDue.
 */
using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Timing;

/// <summary>Delayed calls of one world, run in the delayed-call phase by due time, then scheduling order.</summary>
internal sealed class DelayedCalls
{
    /// <summary>
    /// List.Sort is not stable, so the sequence tie-break is what keeps calls with equal due times
    /// in scheduling order.
    /// </summary>
    private static readonly Comparison<DelayHandle> byDue = static (a, b) =>
        a.due != b.due ? a.due.CompareTo(b.due) : a.sequence.CompareTo(b.sequence);

    private readonly World world;
    private readonly List<DelayHandle> pending = new();
    private readonly List<DelayHandle> due = new();
    private long sequence;

    internal DelayedCalls(World world)
    {
        this.world = world;
    }

    internal int Count => pending.Count;

    internal DelayHandle Schedule(float seconds, Action action, bool realTime, EngineObject? owner)
    {
        ArgumentNullException.ThrowIfNull(action);
        var clock = world.Clock;
        var handle = new DelayHandle
        {
            action = action,
            realTime = realTime,
            owner = owner,
            due = (realTime ? clock.realTime : clock.gameTime) + seconds,
            sequence = ++sequence,
            scheduledFrame = clock.frameCount,
            pending = true,
        };
        pending.Add(handle);
        return handle;
    }

    internal void RunDue()
    {
        if (pending.Count == 0)
        {
            return;
        }

        var clock = world.Clock;
        var kept = 0;
        for (var i = 0; i < pending.Count; i++)
        {
            var h = pending[i];
            if (!h.pending || (h.owner is not null && !h.owner.alive))
            {
                h.pending = false;
                continue;
            }

            var now = h.realTime ? clock.realTime : clock.gameTime;
            // The frame test holds a zero delay back: scheduled in frame 10, it runs in frame 11
            // at the earliest.
            if (h.scheduledFrame < clock.frameCount && now + RoutineRunner.Tolerance >= h.due)
            {
                due.Add(h);
                continue;
            }

            // Compacts in place; kept never exceeds i, so no unread handle is overwritten.
            pending[kept++] = h;
        }

        pending.RemoveRange(kept, pending.Count - kept);
        if (due.Count == 0)
        {
            return;
        }

        if (due.Count > 1)
        {
            due.Sort(byDue);
        }

        for (var i = 0; i < due.Count; i++)
        {
            var h = due[i];
            // Checked again because an earlier action in this batch may have cancelled this handle
            // or destroyed its owner.
            if (!h.pending || (h.owner is not null && !h.owner.alive))
            {
                h.pending = false;
                continue;
            }

            var action = h.action!;
            // Cleared before the call, so the action sees its own handle as no longer pending.
            // Anything it schedules goes to the pending list, not this batch.
            h.pending = false;
            h.action = null;
            try
            {
                action();
            }
            catch (Exception e) when (world.Swallow(e, h.owner, "delayed call"))
            {
            }
        }

        due.Clear();
    }
}
