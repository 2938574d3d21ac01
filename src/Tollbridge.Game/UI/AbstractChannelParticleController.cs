/*
 * Ties a particle effect to a parameterless channel for as long as the component is enabled.
 * OnEnable subscribes Play and OnDisable removes it, and both stop the effect first, so it starts
 * quiet and is not left running after a disable. A raise that comes while disabled is not made up
 * for later.
 */
using System;
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.UI;

/// <summary>Plays a particle effect each time a channel is raised, while enabled; the two HUD effect components share it.</summary>
public abstract class AbstractChannelParticleController : Behaviour
{
    private VoidEventMediatorSO? _eventMediator;
    private ParticleEffect? _particleSystem;
    private Action? _play;

    public VoidEventMediatorSO? EventMediator
    {
        get => _eventMediator;
        init => _eventMediator = value;
    }

    public ParticleEffect? ParticleSystem
    {
        get => _particleSystem;
        init => _particleSystem = value;
    }

    protected override void OnEnable()
    {
        StopEffect();
        // With no mediator the argument is not evaluated either, so _play stays null and OnDisable
        // has nothing to remove.
        _eventMediator?.EventRaised.AddListener(_play ??= Play);
    }

    protected override void OnDisable()
    {
        StopEffect();
        if (_play is not null)
        {
            _eventMediator?.EventRaised.RemoveListener(_play);
        }
    }

    private void Play()
    {
        if (_particleSystem.IsAlive())
        {
            _particleSystem!.Play();
        }
    }

    private void StopEffect()
    {
        if (_particleSystem.IsAlive())
        {
            _particleSystem!.Stop();
        }
    }
}
