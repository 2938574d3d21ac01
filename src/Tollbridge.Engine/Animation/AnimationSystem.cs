using System.Collections.Generic;

namespace Tollbridge.Engine.Animation;

/// <summary>Advances every animator once per frame and fires its animation events.</summary>
public sealed class AnimationSystem
{
    private readonly World _world;
    private readonly List<Animator?> _active = new();
    private int _holes;

    internal AnimationSystem(World world)
    {
        _world = world;
    }

    /// <summary>Animators on active objects.</summary>
    public int Count => _active.Count - _holes;

    internal void Add(Animator animator)
    {
        if (animator.Slot >= 0)
        {
            return;
        }

        animator.Slot = _active.Count;
        _active.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        var slot = animator.Slot;
        if (slot < 0 || slot >= _active.Count || _active[slot] != animator)
        {
            return;
        }

        // Leave a hole rather than shift: the step may be walking this list right now.
        _active[slot] = null;
        animator.Slot = -1;
        _holes++;
    }

    internal void Step(float deltaTime)
    {
        var unscaled = _world.Time.UnscaledDeltaTime;
        // Animators switched on by an event this frame start with the next frame.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _active[i];
            a?.Advance(a.UseUnscaledTime ? unscaled : deltaTime);
        }

        if (_holes > 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var a = _active[read];
            if (a is null)
            {
                continue;
            }

            a.Slot = write;
            _active[write++] = a;
        }

        _active.RemoveRange(write, _active.Count - write);
        _holes = 0;
    }
}
