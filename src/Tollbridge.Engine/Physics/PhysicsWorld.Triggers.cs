using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tollbridge.Engine.Physics;

// Trigger pair tracking and delivery: the touching pairs of this step, merged with the last
// step's into exits, enters (in order of first contact) and stays, and told to both sides.
public sealed partial class PhysicsWorld
{
    private readonly List<Behaviour> _receivers = new();
    private TriggerPair[] _previous = new TriggerPair[64];
    private int _previousCount;
    private TriggerPair[] _current = new TriggerPair[64];
    private int _currentCount;
    private int[] _exits = new int[64];
    private int _exitCount;
    private int[] _enters = new int[64];
    private int _enterCount;
    private int[] _stays = new int[64];
    private int _stayCount;
    private bool _anySwept;

    private void FindPairs()
    {
        _currentCount = 0;
        for (var i = 0; i < _proxyCount; i++)
        {
            if (!_proxies[i].IsTrigger)
            {
                continue;
            }

            for (var k = 0; k < _oversizeCount; k++)
            {
                Consider(i, _oversize[k]);
            }

            ref var a = ref _proxies[i];
            if (a.Oversize)
            {
                for (var j = 0; j < _proxyCount; j++)
                {
                    if (!_proxies[j].Oversize)
                    {
                        Consider(i, j);
                    }
                }

                continue;
            }

            var stamp = NextStamp();
            for (var part = 0; part < 2; part++)
            {
                var grid = GridOf(part);
                var entries = grid.Entries;
                for (var x = a.CellX0; x <= a.CellX1; x++)
                {
                    for (var z = a.CellZ0; z <= a.CellZ1; z++)
                    {
                        grid.Bucket(x, z, out var start, out var end);
                        for (var e = start; e < end; e++)
                        {
                            var j = entries[e];
                            if (_stamps[j] == stamp)
                            {
                                continue;
                            }

                            _stamps[j] = stamp;
                            Consider(i, j);
                        }
                    }
                }
            }
        }
    }

    /// <summary>Trigger <paramref name="i"/> against <paramref name="j"/>; two triggers are paired from the lower index only.</summary>
    private void Consider(int i, int j)
    {
        if (i == j)
        {
            return;
        }

        ref var a = ref _proxies[i];
        ref var b = ref _proxies[j];
        if (b.IsTrigger && j < i)
        {
            return;
        }

        if ((_layerCollisions[a.Layer] & (1u << b.Layer)) == 0
            || a.Owner == b.Owner
            || (a.Body is not null && a.Body == b.Body))
        {
            return;
        }

        if (a.Min.X > b.Max.X || a.Max.X < b.Min.X || a.Min.Y > b.Max.Y || a.Max.Y < b.Min.Y || a.Min.Z > b.Max.Z || a.Max.Z < b.Min.Z)
        {
            return;
        }

        var time = 0f;
        var touching = a.Sweep == Vector3.Zero && b.Sweep == Vector3.Zero
            ? Geometry.Overlaps(a.Shape, b.Shape)
            : FirstContact(a, b, out time);
        if (!touching)
        {
            return;
        }

        _anySwept |= time > 0f;

        Grow(ref _current, _currentCount + 1);
        var bFirst = b.IsTrigger && b.Id < a.Id;
        ref var pair = ref _current[_currentCount++];
        pair.Low = Math.Min(a.Id, b.Id);
        pair.High = Math.Max(a.Id, b.Id);
        pair.First = bFirst ? b.Collider : a.Collider;
        pair.Second = bFirst ? a.Collider : b.Collider;
        pair.FirstBody = bFirst ? b.Body : a.Body;
        pair.SecondBody = bFirst ? a.Body : b.Body;
        pair.Time = time;
        pair.Dropped = false;
    }

    /// <summary>Enters in the order of first contact along the step; insertion sort, as most times are 0.</summary>
    private void SortEntersByTime()
    {
        for (var i = 1; i < _enterCount; i++)
        {
            var item = _enters[i];
            var time = _current[item].Time;
            var j = i - 1;
            while (j >= 0 && _current[_enters[j]].Time > time)
            {
                _enters[j + 1] = _enters[j];
                j--;
            }

            _enters[j + 1] = item;
        }
    }

    private void SortCurrent()
    {
        if (_currentCount < 2)
        {
            return;
        }

        Array.Sort(_current, 0, _currentCount);
        var kept = 1;
        for (var i = 1; i < _currentCount; i++)
        {
            if (!_current[i].SameKey(_current[kept - 1]))
            {
                _current[kept++] = _current[i];
            }
        }

        _currentCount = kept;
    }

    private void Merge()
    {
        _exitCount = 0;
        _enterCount = 0;
        _stayCount = 0;
        Grow(ref _exits, _previousCount);
        Grow(ref _enters, _currentCount);
        Grow(ref _stays, _currentCount);
        var i = 0;
        var j = 0;
        while (i < _previousCount || j < _currentCount)
        {
            var order = i >= _previousCount ? 1 : j >= _currentCount ? -1 : _previous[i].CompareTo(_current[j]);
            if (order < 0)
            {
                _exits[_exitCount++] = i++;
            }
            else if (order > 0)
            {
                _enters[_enterCount++] = j++;
            }
            else
            {
                _stays[_stayCount++] = j++;
                i++;
            }
        }
    }

    private void Deliver()
    {
        for (var k = 0; k < _exitCount; k++)
        {
            var pair = _previous[_exits[k]];
            Notify(pair.First, pair.FirstBody, pair.Second, TriggerEventKind.Exit);
            Notify(pair.Second, pair.SecondBody, pair.First, TriggerEventKind.Exit);
        }

        // A collider switched off by an earlier callback of this step hears nothing more; an enter it
        // missed never began, so no exit follows it either.
        for (var k = 0; k < _enterCount; k++)
        {
            ref var pair = ref _current[_enters[k]];
            if (!pair.First.IsLive || !pair.Second.IsLive)
            {
                pair.Dropped = true;
                continue;
            }

            Notify(pair.First, pair.FirstBody, pair.Second, TriggerEventKind.Enter);
            Notify(pair.Second, pair.SecondBody, pair.First, TriggerEventKind.Enter);
        }

        for (var k = 0; k < _stayCount; k++)
        {
            var pair = _current[_stays[k]];
            if (!pair.First.IsLive || !pair.Second.IsLive)
            {
                continue;
            }

            Notify(pair.First, pair.FirstBody, pair.Second, TriggerEventKind.Stay);
            Notify(pair.Second, pair.SecondBody, pair.First, TriggerEventKind.Stay);
        }
    }

    private void Notify(Collider self, Rigidbody? body, Collider other, TriggerEventKind kind)
    {
        // Snapshot the receivers: a callback may add or destroy components on the same object.
        var start = _receivers.Count;
        CollectBehaviours(self.Owner);
        if (body is not null && !body.IsDestroyed && body.Owner != self.Owner)
        {
            CollectBehaviours(body.Owner);
        }

        var end = _receivers.Count;
        for (var k = start; k < end; k++)
        {
            var b = _receivers[k];

            // One woken by an earlier callback of this step has not started yet: it hears from the next step.
            if (!b.IsActiveAndEnabled || b.State != LifeState.Started)
            {
                continue;
            }

            switch (kind)
            {
                case TriggerEventKind.Enter:
                    b.OnTriggerEnter(other);
                    break;
                case TriggerEventKind.Stay:
                    b.OnTriggerStay(other);
                    break;
                default:
                    b.OnTriggerExit(other);
                    break;
            }
        }

        _receivers.RemoveRange(start, end - start);
    }

    private void CollectBehaviours(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                _receivers.Add(b);
            }
        }
    }

    private void FinishStep()
    {
        var kept = 0;
        for (var i = 0; i < _currentCount; i++)
        {
            if (!_current[i].Dropped)
            {
                _current[kept++] = _current[i];
            }
        }

        // The old list becomes next step's scratch; clear it so it holds no destroyed objects meanwhile.
        Array.Clear(_previous, 0, _previousCount);
        if (kept < _currentCount)
        {
            Array.Clear(_current, kept, _currentCount - kept);
        }

        (_previous, _current) = (_current, _previous);
        _previousCount = kept;
        _currentCount = 0;
    }
}
