using System.Collections.Generic;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Economy;

/// <summary>The pool of money packs (or of their look-alikes) that stores, vaults, rewards and the carried stack draw from.</summary>
public sealed class MoneyFactory : AbstractFactory
{
    private MoneyPack? _moneyPackTemplate;
    private ObjectPool<MoneyPack>? _moneyPool;
    private bool _isInit;

    public MoneyPack? MoneyPackTemplate
    {
        get => _moneyPackTemplate;
        init => _moneyPackTemplate = value;
    }

    /// <summary>Null until the factory has made its pool (there is none without a template).</summary>
    public ObjectPool<MoneyPack>? Pool => _moneyPool;

    public void Init()
    {
        if (_isInit)
        {
            return;
        }

        if (_moneyPackTemplate is not null)
        {
            _moneyPool = new ObjectPool<MoneyPack>(_moneyPackTemplate, Transform, _startSize);
        }

        _isInit = true;
    }

    /// <summary>A free pack, still inactive; the pool grows by one when all are out.</summary>
    public override AbstractResource? GetResource()
    {
        Init();
        return _moneyPool?.GetFromPool();
    }

    public override IReadOnlyList<AbstractResource>? Made
    {
        get
        {
            Init();
            return _moneyPool?.Pool;
        }
    }

    protected override void Awake() => Init();
}
