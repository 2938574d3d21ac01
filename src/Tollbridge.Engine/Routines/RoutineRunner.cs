/*
 * Runs iterator routines for behaviours from one list kept in start order. Start takes a routine's
 * first step at once and Resume takes the later ones when a wait is over; both go through Step,
 * which turns the yielded object into a wait. Ending a routine only marks it done, so indices stay
 * valid while bodies run. Compact later removes the marked entries and pools them, so it must not
 * run while Resume is walking the list.
 */
using System;
using System.Collections;
using System.Collections.Generic;

namespace Tollbridge.Engine.Routines;

/// <summary>
/// Timed routines: iterators owned by a behaviour, resumed once per frame after Update. Yield null for
/// the next frame, <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/> or <see cref="WaitUntil"/>.
/// </summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    private readonly Stack<Routine> _free = new();
    /// <summary>
    /// Raised before use, so the first id is 1 and 0 stays free for the invalid handle.
    /// </summary>
    private long _nextId;

    internal RoutineRunner(World world)
    {
        _world = world;
    }

    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _routines.Count; i++)
            {
                if (!_routines[i].Done)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public bool IsRunning(RoutineHandle handle)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Id == handle.Id)
            {
                return !_routines[i].Done;
            }
        }

        return false;
    }

    /// <summary>
    /// Runs the body up to its first yield before returning, so a body that never yields is already
    /// over when the caller gets its handle. An exception from that step reaches the caller.
    /// </summary>
    internal RoutineHandle Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.Owner.ActiveInHierarchy || owner.State == LifeState.Destroyed)
        {
            // Like a routine started on an inactive object: nothing runs.
            return default;
        }

        var r = _free.Count > 0 ? _free.Pop() : new Routine();
        r.Id = ++_nextId;
        r.Owner = owner;
        r.Body = body;
        r.Done = false;
        r.Kind = WaitKind.None;
        // Finish takes this back once; StopAll uses the count to end its search early.
        owner.RoutineCount++;
        _routines.Add(r);
        Step(r);
        return new RoutineHandle(r.Id);
    }

    internal void Stop(RoutineHandle handle)
    {
        if (handle.Id == 0)
        {
            return;
        }

        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Id == handle.Id)
            {
                Finish(r);
                return;
            }
        }
    }

    internal void StopAll(Behaviour owner)
    {
        for (var i = 0; i < _routines.Count && owner.RoutineCount > 0; i++)
        {
            var r = _routines[i];
            if (r.Owner == owner)
            {
                Finish(r);
            }
        }
    }

    internal void Resume()
    {
        var time = _world.Time;
        // Fixed up front, so routines started by a body during this pass are not visited.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            // StartedFrame holds the frame of the latest step, so a routine already stepped in
            // this frame is held to a later one, even after a wait of 0 seconds.
            if (r.Done || r.StartedFrame == time.FrameCount)
            {
                continue;
            }

            switch (r.Kind)
            {
                case WaitKind.GameTime when time.TimeNowPrecise < r.WakeAt:
                case WaitKind.RealTime when time.RealTimePrecise < r.WakeAt:
                    continue;
                case WaitKind.Until when r.Condition is not null && !r.Condition():
                    continue;
            }

            Step(r);
        }
    }

    /// <summary>
    /// Keeps survivors in order: with A, B, C and B done, C moves to slot 1 and the tail is cut.
    /// Clearing the references stops pooled entries from keeping owners and iterators alive.
    /// </summary>
    internal void Compact()
    {
        var write = 0;
        for (var read = 0; read < _routines.Count; read++)
        {
            var r = _routines[read];
            if (r.Done)
            {
                r.Body = null;
                r.Owner = null;
                r.Condition = null;
                _free.Push(r);
                continue;
            }

            _routines[write++] = r;
        }

        _routines.RemoveRange(write, _routines.Count - write);
    }

    private void Step(Routine r)
    {
        r.StartedFrame = _world.Time.FrameCount;
        bool more;
        try
        {
            more = r.Body!.MoveNext();
        }
        catch
        {
            Finish(r);
            throw;
        }

        // The body may have stopped itself while running, and then no new wait is recorded.
        if (r.Done)
        {
            return;
        }

        if (!more)
        {
            Finish(r);
            return;
        }

        switch (r.Body.Current)
        {
            case WaitForSeconds w:
                r.Kind = WaitKind.GameTime;
                // The length is read now, so changing a kept instance later does not move this
                // wake time. A wait of 0.5 yielded at 10.0 ends at the first Resume at 10.5 or
                // after.
                r.WakeAt = _world.Time.TimeNowPrecise + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Kind = WaitKind.RealTime;
                r.WakeAt = _world.Time.RealTimePrecise + w.Seconds;
                break;
            case WaitUntil u:
                r.Kind = WaitKind.Until;
                r.Condition = u.Condition;
                break;
            // Null and other objects, a nested iterator included, mean the next frame.
            default:
                r.Kind = WaitKind.None;
                break;
        }
    }

    private static void Finish(Routine r)
    {
        // Stopping a routine twice must lower the owner's count only once.
        if (r.Done)
        {
            return;
        }

        r.Done = true;
        if (r.Owner is not null)
        {
            r.Owner.RoutineCount--;
        }
    }

    private enum WaitKind
    {
        None,
        GameTime,
        RealTime,
        Until,
    }

    private sealed class Routine
    {
        public long Id;
        public Behaviour? Owner;
        public IEnumerator? Body;
        public bool Done;
        public WaitKind Kind;
        public double WakeAt;
        public Func<bool>? Condition;
        public int StartedFrame;
    }
}
