using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;

namespace Tollbridge.Game.Core;

/// <summary>
/// A current state ticked every frame and every fixed step, with guarded transitions tested before each
/// tick: first those leaving the current state's class, then the any-state ones, first true wins.
/// </summary>
public sealed class StateMachine
{
    private IState? _currentState;
    private readonly Dictionary<Type, List<Transition>> _transitions = new();
    private List<Transition> _currentTransitions = new();
    private readonly List<Transition> _anyTransitions = new();

    /// <summary>Stands in for the list of a state class that has no transitions; never added to.</summary>
    private static readonly List<Transition> EmptyTransitions = new(0);

    // What a tick walks, laid out flat as the lists change: for each state class its own transitions
    // followed by the any-state ones, their conditions side by side; the arrays are made while the owner
    // adds transitions, never in a tick. The lists stay what the machine is; these only mirror them.
    private readonly Dictionary<List<Transition>, (Transition[] Walk, Func<bool>[] Conditions)> _walks = new();
    private Transition[] _anyWalk = Array.Empty<Transition>();
    private Func<bool>[] _anyConditions = Array.Empty<Func<bool>>();
    private Transition[] _currentWalk = Array.Empty<Transition>();
    private Func<bool>[] _currentConditions = Array.Empty<Func<bool>>();

    // The current walk's first conditions held in the machine itself: a tick reads the machine and goes
    // straight to the condition, without a stop at the array (most states have no more than these).
    private const int HeldConditions = 4;
    private HeldConditionSlots _held;
    private int _heldCount;

    /// <summary>
    /// Transitions are keyed by the state's class, not the object, so two states of one class share a list.
    /// </summary>
    public void AddTransition(IState from, IState to, Func<bool> condition)
    {
        // A half-built edge is left out rather than letting a character's set-up throw.
        if (from is null || to is null || condition is null)
        {
            return;
        }

        var type = from.GetType();
        if (!_transitions.TryGetValue(type, out var list))
        {
            list = new List<Transition>();
            _transitions.Add(type, list);
        }

        list.Add(new Transition(to, condition));
        Lay(list);
        PickWalk();
    }

    public void AddAnyTransition(IState to, Func<bool> condition)
    {
        if (to is null || condition is null)
        {
            return;
        }

        _anyTransitions.Add(new Transition(to, condition));
        _anyWalk = _anyTransitions.ToArray();
        _anyConditions = ConditionsOf(_anyWalk);
        foreach (var list in _transitions.Values)
        {
            Lay(list);
        }

        PickWalk();
    }

    public void SetState(IState state)
    {
        if (state is null || ReferenceEquals(state, _currentState))
        {
            return;
        }

        _currentState?.Exit();
        _currentState = state;
        // The list is picked on entry: a class that had no list then sees transitions added later only
        // after its next entry.
        _currentTransitions = _transitions.TryGetValue(state.GetType(), out var list) ? list : EmptyTransitions;
        PickWalk();
        _currentState.Enter();
    }

    public IState? GetCurrentState() => _currentState;

    public void Tick()
    {
        var transition = GetTransition();
        if (transition is not null)
        {
            SetState(transition.To);
        }

        _currentState?.Tick();
    }

    public void FixedTick()
    {
        var transition = GetTransition();
        if (transition is not null)
        {
            SetState(transition.To);
        }

        _currentState?.FixedTick();
    }

    // Run twice a frame for every character: one flat walk over the conditions, own ones first.
    private Transition? GetTransition()
    {
        var held = _heldCount;
        for (var i = 0; i < held; i++)
        {
            if (_held[i]())
            {
                return _currentWalk[i];
            }
        }

        var conditions = _currentConditions;
        for (var i = held; i < conditions.Length; i++)
        {
            if (conditions[i]())
            {
                return _currentWalk[i];
            }
        }

        return null;
    }

    /// <summary>The flat walk of a state class's list: its own transitions, then the any-state ones.</summary>
    private void Lay(List<Transition> list)
    {
        var walk = new Transition[list.Count + _anyWalk.Length];
        list.CopyTo(walk, 0);
        _anyWalk.CopyTo(walk, list.Count);
        _walks[list] = (walk, ConditionsOf(walk));
    }

    /// <summary>The walk of the list the current state reads: a class without its own list walks the any-state ones only.</summary>
    private void PickWalk()
    {
        if (_walks.TryGetValue(_currentTransitions, out var laid))
        {
            _currentWalk = laid.Walk;
            _currentConditions = laid.Conditions;
        }
        else
        {
            _currentWalk = _anyWalk;
            _currentConditions = _anyConditions;
        }

        _heldCount = Math.Min(_currentConditions.Length, HeldConditions);
        for (var i = 0; i < HeldConditions; i++)
        {
            _held[i] = i < _heldCount ? _currentConditions[i] : null!;
        }
    }

    /// <summary>
    /// The walk's conditions, each a copy of the owner's (same target, same method) made right after the
    /// array: a tick then reads one run of memory per character instead of delegates scattered over the
    /// character's set-up, which is what the tick spent its time waiting for.
    /// </summary>
    private static Func<bool>[] ConditionsOf(Transition[] walk)
    {
        var conditions = new Func<bool>[walk.Length];
        for (var i = 0; i < walk.Length; i++)
        {
            conditions[i] = (Func<bool>)walk[i].Condition.Clone();
        }

        return conditions;
    }

    [InlineArray(HeldConditions)]
    private struct HeldConditionSlots
    {
        private Func<bool> _first;
    }
}
