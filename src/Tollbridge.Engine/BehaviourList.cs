using System;
using System.Collections.Generic;

namespace Tollbridge.Engine;

/// <summary>
/// The behaviours a frame phase calls, in creation order. Removal leaves a hole that is swept at the end
/// of the frame. A phase walks a snapshot: an older behaviour that joins again is inserted in the middle,
/// which would shift the live list under a loop walking it by index.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> _items = new();
    private Behaviour?[] _snapshot = Array.Empty<Behaviour?>();
    private int _snapshotCount;
    private int _holes;

    public int Count => _items.Count;

    /// <summary>The list as it stands, for one pass of a phase; hooks run in the pass change only the live list.</summary>
    public ReadOnlySpan<Behaviour?> TakeSnapshot()
    {
        var count = _items.Count;
        if (_snapshot.Length < count)
        {
            _snapshot = new Behaviour?[Math.Max(count, _snapshot.Length * 2)];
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
    /// Shrinks the list and its pass buffer to the behaviours left, once the holes are swept and no pass is
    /// walking the buffer; false when it had to wait.
    /// </summary>
    public bool Trim()
    {
        if (_holes > 0 || _snapshotCount > 0)
        {
            return false;
        }

        _items.TrimExcess();
        if (_snapshot.Length > _items.Count)
        {
            _snapshot = _items.Count == 0 ? Array.Empty<Behaviour?>() : new Behaviour?[_items.Count];
        }

        return true;
    }

    public void Add(Behaviour b, ref int slot)
    {
        if (_items.Count == 0 || _items[_items.Count - 1] is not { } last || last.InstanceId < b.InstanceId)
        {
            slot = _items.Count;
            _items.Add(b);
            return;
        }

        // Rare: an object built earlier joins late. Keep creation order; slots are rebuilt by Sweep.
        var at = _items.Count;
        while (at > 0 && (_items[at - 1] is null || _items[at - 1]!.InstanceId > b.InstanceId))
        {
            at--;
        }

        _items.Insert(at, b);
        _holes++;
        slot = at;
    }

    public void Remove(ref int slot, Behaviour b)
    {
        if (slot >= 0 && slot < _items.Count && _items[slot] == b)
        {
            _items[slot] = null;
            _holes++;
        }
        else
        {
            var i = _items.IndexOf(b);
            if (i >= 0)
            {
                _items[i] = null;
                _holes++;
            }
        }

        slot = -1;
    }

    /// <summary>Closes the holes and renumbers the slots; <paramref name="phase"/> is the phase this list serves, whose slot field is renumbered.</summary>
    public void Sweep(FramePhase phase)
    {
        if (phase is not (FramePhase.Update or FramePhase.Fixed or FramePhase.LateUpdate))
        {
            throw new ArgumentOutOfRangeException(nameof(phase), phase, "Only the update, fixed and late phases keep behaviour lists.");
        }

        if (_holes == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var b = _items[read];
            if (b is null)
            {
                continue;
            }

            _items[write] = b;
            switch (phase)
            {
                case FramePhase.Update:
                    b.UpdateSlot = write;
                    break;
                case FramePhase.Fixed:
                    b.FixedSlot = write;
                    break;
                default:
                    b.LateSlot = write;
                    break;
            }

            write++;
        }

        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
