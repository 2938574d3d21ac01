using System;
using System.Numerics;

namespace Tollbridge.Engine.Physics;

// Trigger pair tracking and delivery: the touching pairs of this step, merged with the last
// step's into exits, enters (in order of first contact) and stays, and told to both sides.
public sealed partial class PhysicsWorld
{
    private TriggerPair[] _previous = new TriggerPair[64];
    private int _previousCount;
    private TriggerPair[] _current = new TriggerPair[64];
    private int _currentCount;
    private int[] _exits = new int[64];
    private int _exitCount;
    private int[] _enters = new int[64];
    private int _enterCount;
    private int[] _stays = new int[64];
    private PairKey[] _keys = new PairKey[64];

    /// <summary>This step's keys packed into one number each while both ids fit in 32 bits, which sorts faster than the pair.</summary>
    private ulong[] _packedKeys = new ulong[64];

    /// <summary>This step's keys in the order the pairs were found, and how many of them <see cref="_order"/> sorts (-1: none).</summary>
    private PairKey[] _foundKeys = new PairKey[64];
    private int _sortedFrom = -1;
    private int[] _order = new int[64];
    private TriggerPair[] _sorted = new TriggerPair[64];
    private int _stayCount;
    private bool _anySwept;

    /// <summary>
    /// Every pair buffer has one length, so a step that finds more pairs grows them all at once and the
    /// sort, the merge and the swaps never meet a shorter one (last step's pairs, keys and order are kept).
    /// </summary>
    private void GrowPairs(int needed)
    {
        if (_current.Length >= needed)
        {
            return;
        }

        var size = Headroom(needed, _current.Length);
        Array.Resize(ref _previous, size);
        Array.Resize(ref _current, size);
        Array.Resize(ref _sorted, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _packedKeys, size);
        Array.Resize(ref _foundKeys, size);
        Array.Resize(ref _order, size);
        Array.Resize(ref _exits, size);
        Array.Resize(ref _enters, size);
        Array.Resize(ref _stays, size);
    }

    /// <summary>
    /// The touching pairs somebody hears: a trigger that has listeners looks at everything near it, and a
    /// plain collider that has listeners looks for the triggers near it that have none. A pair with no
    /// listener on either side is never tracked, so a crowd of deaf triggers standing together costs
    /// nothing; a listener that joins while two are touching hears the pair enter.
    /// </summary>
    private void FindPairs()
    {
        _currentCount = 0;
        for (var i = 0; i < _proxyCount; i++)
        {
            var flags = _flags[i];
            if ((flags & (ProxyFlags.Filed | ProxyFlags.Hears)) != (ProxyFlags.Filed | ProxyFlags.Hears))
            {
                continue;
            }

            if ((flags & ProxyFlags.Trigger) != 0)
            {
                Search(i, flags, ProxyFlags.Filed, ProxyFlags.Filed);
            }
            else
            {
                Search(i, flags, ProxyFlags.Filed | ProxyFlags.Trigger | ProxyFlags.Hears, ProxyFlags.Filed | ProxyFlags.Trigger);
            }
        }
    }

    /// <summary>
    /// Every filed proxy near <paramref name="i"/> whose flags, masked by <paramref name="mask"/>, equal
    /// <paramref name="want"/>: everything for a listening trigger, deaf triggers for a listening plain collider.
    /// </summary>
    private void Search(int i, ProxyFlags flags, ProxyFlags mask, ProxyFlags want)
    {
        for (var k = 0; k < _oversizeCount; k++)
        {
            var j = _oversize[k];
            if ((_flags[j] & mask) == want)
            {
                Consider(i, j);
            }
        }

        if ((flags & ProxyFlags.Oversize) != 0)
        {
            for (var j = 0; j < _proxyCount; j++)
            {
                var other = _flags[j];
                if ((other & (ProxyFlags.Filed | ProxyFlags.Oversize)) == ProxyFlags.Filed && (other & mask) == want)
                {
                    Consider(i, j);
                }
            }

            return;
        }

        // Most of what shares a cell with the searcher is not near it: the flags, boxes and layers are
        // tested here, against the searcher's box held aside, and only what passes is looked at further.
        var stamp = NextStamp();
        ref var a = ref _proxies[i];
        var min = _boxes[i].Min;
        var max = _boxes[i].Max;
        var layers = _layerCollisions[_boxes[i].Layer];
        var boxes = _boxes;
        var flagsOf = _flags;
        for (var x = a.CellX0; x <= a.CellX1; x++)
        {
            for (var z = a.CellZ0; z <= a.CellZ1; z++)
            {
                for (var e = _grid.First(x, z); e != SpatialGrid.None; e = _grid.Next(e))
                {
                    // One that fails these fails them however often it is met: only those that pass are
                    // stamped, so each is looked at further once.
                    var j = _grid.ProxyOf(e);
                    if ((flagsOf[j] & mask) != want)
                    {
                        continue;
                    }

                    ref var box = ref boxes[j];
                    if (!(min.X <= box.Max.X && max.X >= box.Min.X
                            && min.Z <= box.Max.Z && max.Z >= box.Min.Z
                            && min.Y <= box.Max.Y && max.Y >= box.Min.Y)
                        || (layers & (1u << box.Layer)) == 0
                        || i == j
                        || box.Stamp == stamp)
                    {
                        continue;
                    }

                    box.Stamp = stamp;
                    ConsiderNear(i, j);
                }
            }
        }
    }

    /// <summary>
    /// <paramref name="i"/> against <paramref name="j"/>, one of them a trigger. Cheap tests first: the
    /// boxes, then the layers, then whether both belong to one object or body, and only then the shapes.
    /// The trigger is told first; of two triggers the older one, and two triggers that both listen are
    /// paired from the older one only, so the pair is the same whichever slots they hold.
    /// </summary>
    private void Consider(int i, int j)
    {
        if (i == j)
        {
            return;
        }

        ref var boxA = ref _boxes[i];
        ref var boxB = ref _boxes[j];
        if (!boxA.Overlaps(boxB) || (_layerCollisions[boxA.Layer] & (1u << boxB.Layer)) == 0)
        {
            return;
        }

        ConsiderNear(i, j);
    }

    /// <summary>The rest of <see cref="Consider"/>, for two different proxies whose boxes overlap on layers that meet.</summary>
    private void ConsiderNear(int i, int j)
    {
        var flagsA = _flags[i];
        var flagsB = _flags[j];
        if ((flagsB & ProxyFlags.Trigger) != 0 && (flagsA & ProxyFlags.Trigger) == 0)
        {
            (i, j) = (j, i);
        }
        else if ((flagsA & flagsB & ProxyFlags.Trigger) != 0 && _proxies[j].Id < _proxies[i].Id)
        {
            if ((flagsB & ProxyFlags.Hears) != 0)
            {
                return;
            }

            (i, j) = (j, i);
        }

        ref var a = ref _proxies[i];
        ref var b = ref _proxies[j];
        if (_watch[i].Owner == _watch[j].Owner || (a.Body is not null && a.Body == b.Body))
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
        if (_currentCount == _current.Length)
        {
            GrowPairs(_currentCount + 1);
        }

        ref var pair = ref _current[_currentCount++];
        pair.Low = Math.Min(a.Id, b.Id);
        pair.High = Math.Max(a.Id, b.Id);
        pair.First = a.Collider;
        pair.Second = b.Collider;
        pair.FirstBody = a.Body;
        pair.SecondBody = b.Body;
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

    /// <summary>
    /// Puts this step's pairs in creation-id order by sorting their keys and moving each pair once. The
    /// pairs are found in the same order step after step while nothing comes or goes, so when the keys
    /// arrive exactly as last step's did, last step's order is used again without sorting.
    /// </summary>
    private void SortCurrent()
    {
        if (_currentCount < 2)
        {
            _sortedFrom = -1;
            return;
        }

        var sorted = true;
        var same = _sortedFrom == _currentCount;
        for (var i = 0; i < _currentCount; i++)
        {
            var key = new PairKey(_current[i].Low, _current[i].High);
            sorted &= i == 0 || _foundKeys[i - 1].CompareTo(key) < 0;
            same &= _foundKeys[i].Equals(key);
            _foundKeys[i] = key;
        }

        if (sorted)
        {
            _sortedFrom = -1;
            return;
        }

        if (!same)
        {
            for (var i = 0; i < _currentCount; i++)
            {
                _order[i] = i;
            }

            if (PackKeys(_currentCount))
            {
                // Each pair is found from one side only, so no two share a key and the packed keys sort
                // into the one order the pairs themselves would.
                Array.Sort(_packedKeys, _order, 0, _currentCount);
                for (var k = 0; k < _currentCount; k++)
                {
                    _keys[k] = _foundKeys[_order[k]];
                }
            }
            else
            {
                Array.Copy(_foundKeys, _keys, _currentCount);
                Array.Sort(_keys, _order, 0, _currentCount);
            }

            _sortedFrom = _currentCount;
        }

        var kept = 0;
        for (var k = 0; k < _currentCount; k++)
        {
            if (kept > 0 && _keys[k].Equals(_keys[k - 1]))
            {
                continue;
            }

            _sorted[kept++] = _current[_order[k]];
        }

        Array.Clear(_current, 0, _currentCount);
        (_current, _sorted) = (_sorted, _current);
        _currentCount = kept;
    }

    /// <summary>Packs this step's keys, lower id in the high half, unless an id does not fit in 32 bits.</summary>
    private bool PackKeys(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var key = _foundKeys[i];
            if ((ulong)key.Low > uint.MaxValue || (ulong)key.High > uint.MaxValue)
            {
                return false;
            }

            _packedKeys[i] = ((ulong)key.Low << 32) | (ulong)key.High;
        }

        return true;
    }

    private void Merge()
    {
        _exitCount = 0;
        _enterCount = 0;
        _stayCount = 0;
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

    private static void Notify(Collider self, Rigidbody? body, Collider other, TriggerEventKind kind)
    {
        var bodyObject = body is not null && !body.IsDestroyed && body.Owner != self.Owner ? body.Owner : null;
        var count = self.GetReceivers(bodyObject, out var receivers);
        for (var k = 0; k < count; k++)
        {
            var b = receivers[k];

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
