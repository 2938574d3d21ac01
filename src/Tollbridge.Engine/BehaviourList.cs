using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;

namespace Tollbridge.Engine;

/// <summary>
/// The behaviours a frame phase calls, in creation order. Removal leaves a hole that is swept at the end
/// of the frame. A phase walks a snapshot: an older behaviour that joins again goes in the middle, which
/// would shift the live list under a loop walking it by index. Such late joiners (pooled objects taken
/// again, all the time in a busy level) wait aside and are merged into place before the next pass: one
/// merge a pass rather than a shift of the whole list for every one of them.
/// </summary>
internal sealed class BehaviourList
{
    private static readonly Comparison<Behaviour> ByCreation = (a, b) => a.InstanceId.CompareTo(b.InstanceId);

    private readonly FramePhase _phase;
    private List<Behaviour?> _items = new();
    private List<Behaviour?> _spare = new();
    private readonly List<Behaviour> _lateJoiners = new();
    private Behaviour?[] _snapshot = Array.Empty<Behaviour?>();
    private int _snapshotCount;
    private int _holes;
    private int _firstHole = int.MaxValue;

    public BehaviourList(FramePhase phase)
    {
        if (phase is not (FramePhase.Update or FramePhase.Fixed or FramePhase.LateUpdate))
        {
            throw new ArgumentOutOfRangeException(nameof(phase), phase, "Only the update, fixed and late phases keep behaviour lists.");
        }

        _phase = phase;
    }

    public int Count => _items.Count + _lateJoiners.Count;

    /// <summary>The list as it stands, for one pass of a phase; hooks run in the pass change only the live list.</summary>
    public ReadOnlySpan<Behaviour?> TakeSnapshot()
    {
        if (_lateJoiners.Count > 0)
        {
            Merge();
        }

        var count = _items.Count;
        if (_snapshot.Length < count)
        {
            _snapshot = new Behaviour?[Math.Max(Math.Max(count, _items.Capacity), _snapshot.Length * 2)];
        }

        _items.CopyTo(_snapshot);
        _snapshotCount = count;
        return new ReadOnlySpan<Behaviour?>(_snapshot, 0, count);
    }

    /// <summary>Drops the pass's references, so destroyed behaviours are not kept alive until the next pass.</summary>
    public void ReleaseSnapshot()
    {
        Array.Clear(_snapshot, 0, _snapshotCount);
        _snapshotCount = 0;
    }

    /// <summary>
    /// Shrinks the list, its merge buffer and its pass buffer to the behaviours left, once the holes are swept,
    /// the late joiners merged and no pass is walking the buffer; false when it had to wait.
    /// </summary>
    public bool Trim(int keep = 0)
    {
        if (_holes > 0 || _lateJoiners.Count > 0 || _snapshotCount > 0)
        {
            return false;
        }

        _items.TrimExcess();
        _spare.TrimExcess();
        _lateJoiners.TrimExcess();
        if (_snapshot.Length > _items.Count)
        {
            _snapshot = _items.Count == 0 ? Array.Empty<Behaviour?>() : new Behaviour?[_items.Count];
        }

        Reserve(keep);
        return true;
    }

    /// <summary>
    /// Room for <paramref name="count"/> behaviours in the list, its merge buffer and its late joiners, and
    /// for as many again once it has to grow: the world asks for room for every behaviour that could join,
    /// pooled ones included, so a fight that reaches its peak late finds the room already made.
    /// </summary>
    public void Reserve(int count)
    {
        // Each on its own: the live list also grows by itself as behaviours join in creation order.
        var size = Math.Max(count * 2, 16);
        if (_items.Capacity < count)
        {
            _items.Capacity = size;
        }

        if (_spare.Capacity < count)
        {
            _spare.Capacity = size;
        }

        if (_lateJoiners.Capacity < count)
        {
            _lateJoiners.Capacity = size;
        }
    }

    public void Add(Behaviour b, ref int slot)
    {
        if (_items.Count == 0 || _items[_items.Count - 1] is not { } last || last.InstanceId < b.InstanceId)
        {
            slot = _items.Count;
            _items.Add(b);
            return;
        }

        // Only a hint, and never negative: removal looks among the late joiners when it misses.
        slot = _items.Count + _lateJoiners.Count;
        _lateJoiners.Add(b);
    }

    public void Remove(ref int slot, Behaviour b)
    {
        if (slot >= 0 && slot < _items.Count && _items[slot] == b)
        {
            _items[slot] = null;
            _holes++;
            _firstHole = Math.Min(_firstHole, slot);
        }
        else
        {
            var late = _lateJoiners.IndexOf(b);
            if (late >= 0)
            {
                // Their order does not matter until the merge sorts them.
                _lateJoiners[late] = _lateJoiners[_lateJoiners.Count - 1];
                _lateJoiners.RemoveAt(_lateJoiners.Count - 1);
            }
            else
            {
                var i = _items.IndexOf(b);
                if (i >= 0)
                {
                    _items[i] = null;
                    _holes++;
                    _firstHole = Math.Min(_firstHole, i);
                }
            }
        }

        slot = -1;
    }

    /// <summary>Closes the holes and renumbers the slots; <paramref name="phase"/> is the phase this list serves, whose slot field is renumbered.</summary>
    public void Sweep(FramePhase phase)
    {
        if (phase != _phase)
        {
            throw new ArgumentOutOfRangeException(nameof(phase), phase, "A list is swept for the phase it serves.");
        }

        if (_holes > 0 || _lateJoiners.Count > 0)
        {
            Merge();
        }
    }

    /// <summary>
    /// One pass over the list from the first place that changed: the holes closed, the late joiners put in
    /// creation order, the slots behind renumbered. What lies before keeps its slots and is copied as it
    /// is, without touching the behaviours themselves (in a big battle that is thousands of them a pass).
    /// </summary>
    private void Merge()
    {
        var start = Math.Min(_firstHole, _items.Count);
        if (_lateJoiners.Count > 0)
        {
            _lateJoiners.Sort(ByCreation);
            start = InsertionPoint(start, _lateJoiners[0].InstanceId);
        }

        // Written through spans: a store into a list of a class that others derive from checks the
        // element type every time, and this runs over thousands of behaviours a pass.
        var merged = _spare;
        CollectionsMarshal.SetCount(merged, _items.Count + _lateJoiners.Count);
        var output = CollectionsMarshal.AsSpan(merged);
        var items = CollectionsMarshal.AsSpan(_items);
        var joiners = CollectionsMarshal.AsSpan(_lateJoiners);
        items[..start].CopyTo(output);
        var written = start;
        var late = 0;
        for (var read = start; read < items.Length; read++)
        {
            var b = items[read];
            if (b is null)
            {
                continue;
            }

            while (late < joiners.Length && joiners[late].InstanceId < b.InstanceId)
            {
                Place(output, ref written, joiners[late++]);
            }

            Place(output, ref written, b);
        }

        while (late < joiners.Length)
        {
            Place(output, ref written, joiners[late++]);
        }

        CollectionsMarshal.SetCount(merged, written);
        _spare = _items;
        _spare.Clear();
        _items = merged;
        _lateJoiners.Clear();
        _holes = 0;
        _firstHole = int.MaxValue;
    }

    /// <summary>Where <paramref name="id"/> goes among the first <paramref name="count"/> items, which hold no holes and are in creation order.</summary>
    private int InsertionPoint(int count, long id)
    {
        var lo = 0;
        var hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_items[mid]!.InstanceId < id)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private void Place(Span<Behaviour?> output, ref int written, Behaviour b)
    {
        var slot = written++;
        output[slot] = b;
        switch (_phase)
        {
            case FramePhase.Update:
                b.UpdateSlot = slot;
                break;
            case FramePhase.Fixed:
                b.FixedSlot = slot;
                break;
            default:
                b.LateSlot = slot;
                break;
        }
    }
}
