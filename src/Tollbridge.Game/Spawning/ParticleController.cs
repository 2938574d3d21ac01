using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;

namespace Tollbridge.Game.Spawning;

/// <summary>A particle effect placed in the scene that waits, stopped, until something asks it to play.</summary>
public class ParticleController : Behaviour
{
    private ParticleEffect? _particleTemplate;

    public ParticleEffect? ParticleTemplate
    {
        get => _particleTemplate;
        init => _particleTemplate = value;
    }

    public virtual void PlayParticle()
    {
        if (_particleTemplate.IsAlive())
        {
            _particleTemplate!.Play();
        }
    }

    protected override void Awake()
    {
        if (_particleTemplate.IsAlive())
        {
            _particleTemplate!.PlayOnAwake = false;
            _particleTemplate.Stop();
        }
    }
}
