using System;
using System.Collections.Generic;

namespace Tollbridge.Engine.Animation;

/// <summary>
/// A stack of the pose: layer 0 is the whole body, higher layers (the upper body holding a weapon) are
/// blended over it by their weight. Each layer runs its own state.
/// </summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();

    public AnimatorLayer(string name, float defaultWeight = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        DefaultWeight = defaultWeight;
    }

    public string Name { get; }

    public float DefaultWeight { get; set; }

    /// <summary>The state the layer starts in; the first state added when not set.</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Tried before the current state's own transitions, from whatever state the layer is in.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    internal bool IsFrozen { get; set; }

    public AnimatorState AddState(string name, float length = 1f, bool loop = true)
    {
        ThrowIfFrozen();
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i].Name == name)
            {
                throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
            }
        }

        var s = new AnimatorState(name, length, loop);
        _states.Add(s);
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        ThrowIfFrozen();
        var t = new AnimatorTransition(destination);
        _anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i].Name == name)
            {
                return _states[i];
            }
        }

        return null;
    }

    private void ThrowIfFrozen()
    {
        if (IsFrozen)
        {
            throw new InvalidOperationException("This graph is in use by an animator and can no longer change.");
        }
    }
}
