using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;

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
    }

    public void AddAnyTransition(IState to, Func<bool> condition)
    {
        if (to is null || condition is null)
        {
            return;
        }

        _anyTransitions.Add(new Transition(to, condition));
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

    // Run twice a frame for every character: the lists are read as spans, and conditions never add transitions.
    private Transition? GetTransition()
    {
        foreach (var transition in CollectionsMarshal.AsSpan(_currentTransitions))
        {
            if (transition.Condition())
            {
                return transition;
            }
        }

        foreach (var transition in CollectionsMarshal.AsSpan(_anyTransitions))
        {
            if (transition.Condition())
            {
                return transition;
            }
        }

        return null;
    }
}
