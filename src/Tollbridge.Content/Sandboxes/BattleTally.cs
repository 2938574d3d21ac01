using System;
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Engine.Timing;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Content.Sandboxes;

/// <summary>
/// What the battle has seen so far, for its status panel and for whoever measures it: the living squad
/// companions and raiders, shots fired, hires and camps taken. Shots are heard from every gun the
/// squads' weapon factories have made, each listened to once as the pools grow.
/// </summary>
public sealed class BattleTally : Behaviour
{
    private const float PoolScanInterval = 0.5f;

    private readonly List<BattleCell> _cells = new();
    private readonly List<AbstractBulletSpawner> _guns = new();
    private readonly Action<AbstractBulletSpawner> _onFired;
    private int[] _weaponsSeen = Array.Empty<int>();
    private float _nextScan;

    public BattleTally() => _onFired = OnFired;

    public WeaponFactory[] Factories { get; set; } = Array.Empty<WeaponFactory>();

    public long ShotsFired { get; private set; }

    public long Hires { get; private set; }

    public long Captures { get; private set; }

    /// <summary>How many times a war chest was paid in full.</summary>
    public long ChestsFilled { get; private set; }

    public int Islands => _cells.Count;

    public int LivingCompanions
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _cells.Count; i++)
            {
                count += _cells[i].SquadCount;
            }

            return count;
        }
    }

    public int LivingRaiders
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _cells.Count; i++)
            {
                count += _cells[i].RaiderCount;
            }

            return count;
        }
    }

    internal void Add(BattleCell cell) => _cells.Add(cell);

    internal void Remove(BattleCell cell) => _cells.Remove(cell);

    internal void CountHire() => Hires++;

    internal void CountCapture() => Captures++;

    internal void CountChestFilled() => ChestsFilled++;

    protected override void Update()
    {
        var now = Time.TimeNow;
        if (now < _nextScan)
        {
            return;
        }

        _nextScan = now + PoolScanInterval;
        if (_weaponsSeen.Length != Factories.Length)
        {
            _weaponsSeen = new int[Factories.Length];
        }

        for (var f = 0; f < Factories.Length; f++)
        {
            var weapons = Factories[f].IsAlive() ? Factories[f].WeaponPool?.Pool : null;
            if (weapons is null)
            {
                continue;
            }

            // Pools only grow: the weapons past the last count are the new ones.
            for (var i = _weaponsSeen[f]; i < weapons.Count; i++)
            {
                var gun = weapons[i].GetComponentInChildren<AbstractBulletSpawner>(true);
                if (gun is not null)
                {
                    gun.Fired += _onFired;
                    _guns.Add(gun);
                }
            }

            _weaponsSeen[f] = weapons.Count;
        }
    }

    protected override void OnDestroy()
    {
        for (var i = 0; i < _guns.Count; i++)
        {
            _guns[i].Fired -= _onFired;
        }

        _guns.Clear();
    }

    private void OnFired(AbstractBulletSpawner gun) => ShotsFired++;
}
