using System;
using System.Collections.Generic;
using System.Reflection;

namespace Tollbridge.Engine;

// The lifecycle scheduler: Awake, OnEnable and OnDisable as objects come and go, pending Starts,
// the update lists that only hold behaviours overriding their hook, and the frame phases that walk them.
public sealed partial class World
{
    private static readonly Dictionary<Type, int> HookMaskCache = new();
    private readonly BehaviourList _update = new(FramePhase.Update);
    private readonly BehaviourList _fixed = new(FramePhase.Fixed);
    private readonly BehaviourList _late = new(FramePhase.LateUpdate);
    private readonly List<Behaviour> _pendingStart = new();

    internal void ActivateBehaviour(Behaviour b)
    {
        if (b.State == LifeState.Destroyed)
        {
            return;
        }

        if (b.State == LifeState.New)
        {
            b.State = LifeState.Awake;
            b.Awake();
            if (b.State == LifeState.Destroyed || !b.Owner.ActiveInHierarchy)
            {
                return;
            }
        }

        if (b.Enabled)
        {
            EnableBehaviour(b);
        }
    }

    internal void DeactivateBehaviour(Behaviour b)
    {
        if (b.RoutineCount > 0)
        {
            Routines.StopAll(b);
        }

        DisableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.EnableCalled || b.State == LifeState.Destroyed || b.State == LifeState.New)
        {
            return;
        }

        b.EnableCalled = true;
        // Pooled objects come and go many times a second: the type's answer is kept on the instance.
        var mask = b.Hooks >= 0 ? b.Hooks : b.Hooks = HookMask(b.GetType());
        if ((mask & 1) != 0)
        {
            _update.Add(b, ref b.UpdateSlot);
        }

        if ((mask & 2) != 0)
        {
            _fixed.Add(b, ref b.FixedSlot);
        }

        if ((mask & 4) != 0)
        {
            _late.Add(b, ref b.LateSlot);
        }

        if (b.State == LifeState.Awake && !b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStart.Add(b);
        }

        b.OnEnable();
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.EnableCalled)
        {
            return;
        }

        b.EnableCalled = false;
        if (b.UpdateSlot >= 0)
        {
            _update.Remove(ref b.UpdateSlot, b);
        }

        if (b.FixedSlot >= 0)
        {
            _fixed.Remove(ref b.FixedSlot, b);
        }

        if (b.LateSlot >= 0)
        {
            _late.Remove(ref b.LateSlot, b);
        }

        b.OnDisable();
    }

    internal void DestroyBehaviour(Behaviour b)
    {
        if (b.State == LifeState.Destroyed)
        {
            return;
        }

        if (b.RoutineCount > 0)
        {
            Routines.StopAll(b);
        }

        DisableBehaviour(b);
        var wasAwake = b.State != LifeState.New;
        b.State = LifeState.Destroyed;
        if (wasAwake)
        {
            b.OnDestroy();
        }
    }

    private void RunFixedUpdate()
    {
        var pass = _fixed.TakeSnapshot();
        for (var i = 0; i < pass.Length; i++)
        {
            Warm(pass, i);

            var b = pass[i];
            if (b is not null && b.EnableCalled && b.State == LifeState.Started)
            {
                b.FixedUpdate();
            }
        }

        _fixed.ReleaseSnapshot();
    }

    private void RunStarts()
    {
        var count = _pendingStart.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _pendingStart[i];
            b.StartQueued = false;
            if (b.State == LifeState.Awake && b.EnableCalled)
            {
                b.State = LifeState.Started;
                b.Start();
            }
        }

        _pendingStart.RemoveRange(0, count);
    }

    private void RunUpdate()
    {
        var pass = _update.TakeSnapshot();
        for (var i = 0; i < pass.Length; i++)
        {
            Warm(pass, i);

            var b = pass[i];
            if (b is not null && b.EnableCalled && b.State == LifeState.Started)
            {
                b.Update();
            }
        }

        _update.ReleaseSnapshot();
    }

    private void RunLateUpdate()
    {
        var pass = _late.TakeSnapshot();
        for (var i = 0; i < pass.Length; i++)
        {
            Warm(pass, i);

            var b = pass[i];
            if (b is not null && b.EnableCalled && b.State == LifeState.Started)
            {
                b.LateUpdate();
            }
        }

        _late.ReleaseSnapshot();
    }

    /// <summary>
    /// How many behaviours ahead of the one called a pass asks the processor to fetch: a pass calls
    /// thousands of behaviours scattered over the heap and would otherwise wait for each one in turn.
    /// </summary>
    private const int WarmAhead = 8;

    /// <summary>
    /// While behaviour <paramref name="i"/> of a pass is about to run, the one <see cref="WarmAhead"/> calls on
    /// is fetched, and what the one half as far on reads first (by now its own fields have arrived).
    /// </summary>
    private static void Warm(ReadOnlySpan<Behaviour?> pass, int i)
    {
        if (i + WarmAhead < pass.Length)
        {
            CacheHints.Prefetch(pass[i + WarmAhead]);
        }

        if (i + (WarmAhead / 2) < pass.Length && pass[i + (WarmAhead / 2)] is { } soon)
        {
            CacheHints.Prefetch(soon.FirstRead);
        }
    }

    /// <summary>Which frame hooks a behaviour type overrides (1 update, 2 fixed, 4 late), so idle ones cost nothing.</summary>
    private static int HookMask(Type type)
    {
        lock (HookMaskCache)
        {
            if (HookMaskCache.TryGetValue(type, out var mask))
            {
                return mask;
            }

            mask = 0;
            if (Overrides(type, nameof(Behaviour.Update)))
            {
                mask |= 1;
            }

            if (Overrides(type, nameof(Behaviour.FixedUpdate)))
            {
                mask |= 2;
            }

            if (Overrides(type, nameof(Behaviour.LateUpdate)))
            {
                mask |= 4;
            }

            HookMaskCache.Add(type, mask);
            return mask;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
