using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Rendering;

namespace Tollbridge.Game.Economy;

/// <summary>A barricade that is gone once bought: its building vanishes (in a burst of splinters, if it has one) and the way is free.</summary>
public sealed class Barricade : AbstractPurchasablePlace
{
    private NavObstacle? _navMeshObstacle;
    private ParticleEffect? _breakEffect;

    /// <summary>Played where the barricade stood as it breaks away; optional.</summary>
    public ParticleEffect? BreakEffect
    {
        get => _breakEffect;
        init => _breakEffect = value;
    }

    public override void Init()
    {
        if (_isInit)
        {
            return;
        }

        base.Init();
        _navMeshObstacle = _building?.GetComponentInChildren<NavObstacle>(true);
    }

    public override void Open()
    {
        IsOpen = true;
        var wasStanding = _building is { ActiveSelf: true };
        _building?.SetActive(false);
        if (_navMeshObstacle.IsAlive())
        {
            _navMeshObstacle!.Enabled = false;
        }

        if (wasStanding && _breakEffect.IsAlive())
        {
            _breakEffect!.Owner.SetActive(true);
            _breakEffect.Play();
        }
    }

    public override void Close()
    {
        _building?.SetActive(true);
        if (_navMeshObstacle.IsAlive())
        {
            _navMeshObstacle!.Enabled = true;
        }
    }
}
