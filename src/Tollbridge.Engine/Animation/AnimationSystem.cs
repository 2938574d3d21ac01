using System;
using System.Runtime.CompilerServices;

namespace Tollbridge.Engine.Animation;

/// <summary>
/// Advances every animator once per frame and fires its animation events. While an animator is active its
/// per-frame state (parameter values, layer runs and what the step reads of its settings) lives here, in
/// arrays indexed by its slot and laid out in slot order: a frame's step over hundreds of characters reads
/// them front to back instead of visiting every animator object and its arrays scattered over the heap.
/// </summary>
public sealed class AnimationSystem
{
    private const int InitialSlots = 64;

    // Room per slot from the start for the character rig's parameters and layers.
    private const int InitialValuesPerSlot = 12;
    private const int InitialRunsPerSlot = 2;

    // The most values and layers one animator has brought: the blocks keep room for that many per slot,
    // so they grow when the slots do and never on their own in the middle of a fight.
    private int _valuesPerSlot = InitialValuesPerSlot;
    private int _runsPerSlot = InitialRunsPerSlot;

    private readonly World _world;
    private Animator?[] _animators = new Animator?[InitialSlots];
    private AnimatorSlot[] _slots = new AnimatorSlot[InitialSlots];
    private float[] _values = new float[InitialSlots * InitialValuesPerSlot];
    private float[] _spareValues = Array.Empty<float>();
    private AnimatorLayerRun[] _runs = new AnimatorLayerRun[InitialSlots * InitialRunsPerSlot];
    private AnimatorLayerRun[] _spareRuns = Array.Empty<AnimatorLayerRun>();
    private int _count;
    private int _valueCount;
    private int _runCount;
    private int _holes;
    private int _firstHole = int.MaxValue;

    // Values and layer runs left behind by animators that went away: the blocks are packed again once
    // they make up a quarter of what is in use, or when a newcomer would otherwise grow the arrays.
    private int _garbageValues;
    private int _garbageRuns;

    // An animator re-graphed while active took new blocks at the end: the next compaction puts them back in order.
    private bool _outOfOrder;

    internal AnimationSystem(World world)
    {
        _world = world;
    }

    /// <summary>Animators on active objects.</summary>
    public int Count => _count - _holes;

    internal ref AnimatorSlot SlotAt(int slot) => ref _slots[slot];

    internal Span<float> ValuesOf(int slot)
    {
        ref readonly var s = ref _slots[slot];
        return _values.AsSpan(s.ValuesStart, s.ValueCount);
    }

    internal Span<AnimatorLayerRun> RunsOf(int slot)
    {
        ref readonly var s = ref _slots[slot];
        return _runs.AsSpan(s.RunsStart, s.RunCount);
    }

    internal void Add(Animator animator)
    {
        if (animator.Slot >= 0)
        {
            return;
        }

        if (_count == _slots.Length)
        {
            Array.Resize(ref _slots, _slots.Length * 2);
            Array.Resize(ref _animators, _animators.Length * 2);
        }

        _valuesPerSlot = Math.Max(_valuesPerSlot, animator.OwnValues.Length);
        _runsPerSlot = Math.Max(_runsPerSlot, animator.OwnRuns.Length);
        Reserve(ref _values, _slots.Length * _valuesPerSlot);
        Reserve(ref _runs, _slots.Length * _runsPerSlot);

        var slot = _count++;
        _animators[slot] = animator;
        _slots[slot] = default;
        Place(slot, animator, animator.OwnValuesVersion);
        animator.Slot = slot;
    }

    internal void Remove(Animator animator)
    {
        var slot = animator.Slot;
        if (slot < 0 || slot >= _count || _animators[slot] != animator)
        {
            return;
        }

        // Hand the state back to the animator and leave a hole rather than shift: the step may be walking these arrays right now.
        ref var s = ref _slots[slot];
        _values.AsSpan(s.ValuesStart, s.ValueCount).CopyTo(animator.OwnValues);
        _runs.AsSpan(s.RunsStart, s.RunCount).CopyTo(animator.OwnRuns);
        animator.OwnValuesVersion = s.ValuesVersion;
        _garbageValues += s.ValueCount;
        _garbageRuns += s.RunCount;
        s = default;
        _animators[slot] = null;
        animator.Slot = -1;
        _holes++;
        _firstHole = Math.Min(_firstHole, slot);
    }

    /// <summary>An active animator took a graph of another shape: its state moves to new blocks of the new sizes.</summary>
    internal void Relocate(Animator animator)
    {
        var slot = animator.Slot;
        if (slot < 0 || slot >= _count || _animators[slot] != animator)
        {
            return;
        }

        // The old blocks stay behind as garbage, no longer the slot's.
        ref var s = ref _slots[slot];
        _garbageValues += s.ValueCount;
        _garbageRuns += s.RunCount;
        s.ValueCount = 0;
        s.RunCount = 0;
        Place(slot, animator, s.ValuesVersion);

        // Its new blocks lie after those of later slots.
        _outOfOrder = true;
    }

    /// <summary>The animator's settings changed: the step reads them from here.</summary>
    internal void Mirror(Animator animator)
    {
        var slot = animator.Slot;
        if (slot >= 0 && slot < _count && _animators[slot] == animator)
        {
            animator.MirrorInto(ref _slots[slot]);
        }
    }

    // Kept out of the world's tick, so a profile shows the animators' share of the frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal void Step(float deltaTime)
    {
        var unscaled = _world.Time.UnscaledDeltaTime;
        // Animators switched on by an event this frame start with the next frame.
        var count = _count;
        for (var i = 0; i < count; i++)
        {
            // Holes have no graph. The slot is read afresh each time: an event may have grown the arrays.
            ref readonly var s = ref _slots[i];
            if (!s.Enabled || s.Compiled is null)
            {
                continue;
            }

            Animator.Advance(_animators[i]!, this, i, s.UseUnscaledTime ? unscaled : deltaTime);
        }

        if (_holes > 0)
        {
            CompactSlots();
        }

        if (_outOfOrder || _garbageValues * 4 > _valueCount || _garbageRuns * 4 > _runCount)
        {
            PackBlocks();
        }
    }

    // New blocks at the ends of the arrays for the animator's values and layer runs, copied from its own.
    private void Place(int slot, Animator animator, int valuesVersion)
    {
        var values = animator.OwnValues;
        var runs = animator.OwnRuns;
        if ((_valueCount + values.Length > _values.Length || _runCount + runs.Length > _runs.Length) && (_garbageValues > 0 || _garbageRuns > 0))
        {
            PackBlocks();
        }

        // Only a graph changed on an active animator can outrun the room kept per slot.
        if (_valueCount + values.Length > _values.Length)
        {
            Reserve(ref _values, Math.Max(_values.Length * 2, _valueCount + values.Length));
        }

        if (_runCount + runs.Length > _runs.Length)
        {
            Reserve(ref _runs, Math.Max(_runs.Length * 2, _runCount + runs.Length));
        }

        ref var s = ref _slots[slot];
        s.ValuesStart = _valueCount;
        s.ValueCount = values.Length;
        s.RunsStart = _runCount;
        s.RunCount = runs.Length;
        s.ValuesVersion = valuesVersion;
        values.CopyTo(_values.AsSpan(_valueCount));
        runs.CopyTo(_runs.AsSpan(_runCount));
        _valueCount += values.Length;
        _runCount += runs.Length;
        animator.MirrorInto(ref s);
    }

    private static void Reserve<T>(ref T[] array, int size)
    {
        if (array.Length < size)
        {
            Array.Resize(ref array, size);
        }
    }

    /// <summary>Closes the holes in the slots, keeping their order; the blocks stay where they are.</summary>
    private void CompactSlots()
    {
        var write = _firstHole;
        for (var read = write; read < _count; read++)
        {
            var a = _animators[read];
            if (a is null)
            {
                continue;
            }

            _slots[write] = _slots[read];
            _animators[write] = a;
            a.Slot = write;
            write++;
        }

        Array.Clear(_animators, write, _count - write);
        Array.Clear(_slots, write, _count - write);
        _count = write;
        _holes = 0;
        _firstHole = int.MaxValue;
    }

    /// <summary>
    /// Packs the blocks of every slot together in slot order. Safe in the middle of a step: the step reads
    /// an animator's blocks afresh after every event.
    /// </summary>
    private void PackBlocks()
    {
        var values = _values;
        var runs = _runs;
        if (_outOfOrder)
        {
            // A block moved to the end lies after later slots' blocks: packing in place could overwrite them.
            if (_spareValues.Length != _values.Length)
            {
                _spareValues = new float[_values.Length];
            }

            if (_spareRuns.Length != _runs.Length)
            {
                _spareRuns = new AnimatorLayerRun[_runs.Length];
            }

            values = _spareValues;
            runs = _spareRuns;
        }

        // In order, each block only ever slides down over garbage (CopyTo moves overlapping ranges safely).
        var valueCount = 0;
        var runCount = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var s = ref _slots[i];
            _values.AsSpan(s.ValuesStart, s.ValueCount).CopyTo(values.AsSpan(valueCount));
            _runs.AsSpan(s.RunsStart, s.RunCount).CopyTo(runs.AsSpan(runCount));
            s.ValuesStart = valueCount;
            s.RunsStart = runCount;
            valueCount += s.ValueCount;
            runCount += s.RunCount;
        }

        if (_outOfOrder)
        {
            (_values, _spareValues) = (_spareValues, _values);
            (_runs, _spareRuns) = (_spareRuns, _runs);
        }

        _valueCount = valueCount;
        _runCount = runCount;
        _garbageValues = 0;
        _garbageRuns = 0;
        _outOfOrder = false;
    }
}
