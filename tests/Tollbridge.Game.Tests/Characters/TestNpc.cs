using System.Collections.Generic;
using Tollbridge.Game.Characters;

namespace Tollbridge.Game.Tests.Characters;

/// <summary>An NPC with nothing of its own, so the entity base can be tested bare; it records its health events.</summary>
public sealed class TestNpc : AbstractNPC
{
    public List<float> HealthEvents { get; } = new();

    public void SetHealth(float health) => _currentHealth = health;

    public void MarkInitialised() => _isInit = true;

    public void FinishSetUp() => OnEntityInitialized();

    public void UseSpeed(IHaveSpeed speed) => SpeedMonitor = speed;

    protected override void Awake()
    {
        base.Awake();
        HealthChanged += HealthEvents.Add;
    }
}
