using System;
using System.Collections.Generic;

namespace Tollbridge.Engine.Animation;

/// <summary>One clip of a layer: how long it lasts, whether it loops, how fast it plays, where it leads and which calls it makes.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly List<AnimationEventDefinition> _events = new();

    public AnimatorState(string name, float length = 1f, bool loop = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Hash = Animator.StringToHash(name);
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    public int Hash { get; }

    /// <summary>Seconds the clip lasts at speed 1.</summary>
    public float Length { get; set; }

    public bool Loop { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>
    /// A number the game gives a state to say what it shows (the front end poses by it); 0 is untagged.
    /// The engine only carries it.
    /// </summary>
    public int Tag { get; set; }

    /// <summary>A float parameter that multiplies <see cref="Speed"/> (melee swings speed up with the weapon); null for none.</summary>
    public string? SpeedParameter { get; set; }

    /// <summary>Tried in order after the layer's any-state transitions.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>In time order.</summary>
    public IReadOnlyList<AnimationEventDefinition> Events => _events;

    internal bool IsFrozen { get; set; }

    public AnimatorTransition AddTransition(string destination)
    {
        ThrowIfFrozen();
        var t = new AnimatorTransition(destination);
        _transitions.Add(t);
        return t;
    }

    public AnimatorState AddEvent(float normalizedTime, string methodName) => AddEvent(new AnimationEventDefinition(normalizedTime, methodName));

    public AnimatorState AddEvent(AnimationEventDefinition animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        ThrowIfFrozen();
        // Stable insertion keeps events at the same time in the order they were added.
        var at = _events.Count;
        while (at > 0 && _events[at - 1].NormalizedTime > animationEvent.NormalizedTime)
        {
            at--;
        }

        _events.Insert(at, animationEvent);
        return this;
    }

    private void ThrowIfFrozen()
    {
        if (IsFrozen)
        {
            throw new InvalidOperationException("This graph is in use by an animator and can no longer change.");
        }
    }
}
