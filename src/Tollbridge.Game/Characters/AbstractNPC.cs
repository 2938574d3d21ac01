using System;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Characters;

/// <summary>
/// A companion or an enemy. It stands as a navigation obstacle while it fights and walks as an agent
/// otherwise; every switch turns one off before it turns the other on.
/// </summary>
public abstract class AbstractNPC : AbstractEntity
{
    /// <summary>Health after every hit, also when it was already 0.</summary>
    public event Action<float>? HealthChanged;

    protected NavObstacle? _obstacle;

    public NavObstacle? Obstacle
    {
        get => _obstacle;
        init => _obstacle = value;
    }

    public override void Init(EntityData? data)
    {
        base.Init(data);
        if (!_isInit)
        {
            FindObstacle();
        }
    }

    public override void Damage(float damage)
    {
        base.Damage(damage);
        HealthChanged?.Invoke(_currentHealth);
    }

    protected override void Awake()
    {
        base.Awake();
        if (_agent.IsAlive())
        {
            _agent!.Enabled = false;
        }

        FindObstacle();
    }

    private void FindObstacle()
    {
        if (!_obstacle.IsAlive())
        {
            _obstacle = GetComponent<NavObstacle>();
        }
    }
}
