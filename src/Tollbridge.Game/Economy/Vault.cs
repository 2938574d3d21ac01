using System;
using System.Numerics;
using Tollbridge.Engine;

namespace Tollbridge.Game.Economy;

/// <summary>
/// A vault full of money: when it opens the closed vault disappears and its money spills as packs along a
/// short random walk on the ground. A pack counts as taken the moment it starts flying to the player.
/// </summary>
public sealed class Vault : AbstractVault
{
    private SceneObject? _vaultObject;
    private int _moneyCount;
    private Transform? _moneySpawnPoint;
    private bool _isInit;
    private bool _isOpen;
    private readonly Action<AbstractResource> _removeMoney;

    public Vault() => _removeMoney = RemoveMoney;

    /// <summary>Money already taken out of this vault, in steps of one pack.</summary>
    public int MoneyTaken { get; set; }

    /// <summary>What the vault releases when it opens; the save handlers lower it by what was taken before.</summary>
    public int MoneyCount
    {
        get => _moneyCount;
        set => _moneyCount = value;
    }

    public SceneObject? VaultObject
    {
        get => _vaultObject;
        init => _vaultObject = value;
    }

    public Transform? MoneySpawnPoint
    {
        get => _moneySpawnPoint;
        init => _moneySpawnPoint = value;
    }

    public bool IsOpen => _isOpen;

    public void Init()
    {
        if (_isInit)
        {
            return;
        }

        _onOpenBehaviour = new DisableVaultOnOpenVaultBehaviour(_vaultObject);
        _isInit = true;
    }

    /// <summary>Opens once: a second call would pay the money and the capacity out again.</summary>
    public override void OpenVault()
    {
        if (_isOpen)
        {
            return;
        }

        Init();
        base.OpenVault();
        _isOpen = true;
        if (!_moneyFactory.IsAlive())
        {
            return;
        }

        var origin = _moneySpawnPoint.IsAlive() ? _moneySpawnPoint!.Position : _vaultObject?.Transform.Position ?? Transform.Position;
        var x = origin.X;
        var z = origin.Z;
        if (_moneyCount < ResourcePoint.PackValue)
        {
            return;
        }

        var packs = _moneyCount / ResourcePoint.PackValue;
        for (var i = 0; i < packs; i++)
        {
            var pack = _moneyFactory!.GetResource();
            if (pack is null)
            {
                return;
            }

            var step = World.Random.InsideUnitCircle();
            x += step.X;
            z += step.Y;
            pack.Transform.Position = new Vector3(x, 0f, z);
            pack.Owner.SetActive(true);
            pack.StartMove += _removeMoney;
        }
    }

    protected override void Awake()
    {
        Init();
        if (!_isOpen)
        {
            _vaultObject?.SetActive(true);
        }
    }

    protected override void OnDestroy()
    {
        // Packs outlive the vault in their pool; they must not call back into it.
        if (_moneyFactory.IsAlive() && _moneyFactory!.Pool is { } pool)
        {
            for (var i = 0; i < pool.Pool.Count; i++)
            {
                pool.Pool[i].StartMove -= _removeMoney;
            }
        }
    }

    private void RemoveMoney(AbstractResource resource)
    {
        MoneyTaken += ResourcePoint.PackValue;
        resource.StartMove -= _removeMoney;
    }
}
