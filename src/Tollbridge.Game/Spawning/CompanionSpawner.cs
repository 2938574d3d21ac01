using System;
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;

namespace Tollbridge.Game.Spawning;

/// <summary>
/// Puts hireable companions on its places, each with a price of 0, 100 or 200. A hired companion leaves
/// its place and the place is filled again one interval later; stopping sends the waiting ones back.
/// </summary>
public class CompanionSpawner : AbstractSpawner<Companion>
{
    /// <summary>Hire prices are this times 0, 1 or 2.</summary>
    public const int PriceStep = 100;

    protected CompanionData? _companionData;
    protected bool _spawnAtStart;
    protected List<Companion>? _companions;
    private Action<Companion>? _removeFromPlaces;

    public CompanionData? CompanionData
    {
        get => _companionData;
        init => _companionData = value;
    }

    public bool SpawnAtStart
    {
        get => _spawnAtStart;
        init => _spawnAtStart = value;
    }

    /// <summary>Spawned companions still waiting to be hired.</summary>
    public IReadOnlyList<Companion> Companions => _companions ?? (IReadOnlyList<Companion>)System.Array.Empty<Companion>();

    public override void Init()
    {
        if (_isInit)
        {
            return;
        }

        if (!_npcFactory.IsAlive())
        {
            _npcFactory = World.FindObjectOfType<CompanionFactory>(true);
            if (_npcFactory is null)
            {
                return;
            }
        }

        _companions = new List<Companion>();
        base.Init();
        GenerateSpawnPoints(_spawnCount);
    }

    public override void StopSpawning()
    {
        base.StopSpawning();
        if (_companions is null)
        {
            return;
        }

        for (var i = 0; i < _companions.Count; i++)
        {
            var companion = _companions[i];
            base.RemoveFromPlaces(companion);
            if (companion.IsAlive())
            {
                companion.CompanionHired -= _removeFromPlaces;
                companion.Owner.SetActive(false);
            }
        }

        _companions.Clear();
    }

    public override Companion? Spawn()
    {
        var companion = base.Spawn();
        if (companion is null)
        {
            return null;
        }

        var price = companion.GetComponentInChildren<AbstractPurchaseController>(true);
        price?.SetPrice(PriceStep * Rng.Range(0, 3));
        companion.Init(_companionData);
        ArmFromFactory(companion);
        // One delegate for every subscription: a method group would make a new one each time.
        _removeFromPlaces ??= RemoveFromPlaces;
        companion.CompanionHired -= _removeFromPlaces;
        companion.CompanionHired += _removeFromPlaces;
        _companions?.Add(companion);
        return companion;
    }

    /// <summary>Also the hire handler of every waiting companion: hiring frees its place.</summary>
    public override void RemoveFromPlaces(Companion npc)
    {
        base.RemoveFromPlaces(npc);
        _companions?.Remove(npc);
        if (npc is not null)
        {
            npc.CompanionHired -= _removeFromPlaces;
        }
    }

    /// <summary>Replaces the places with <paramref name="spawnPointsCount"/> fresh, empty ones.</summary>
    public virtual void GenerateSpawnPoints(int spawnPointsCount)
    {
        if (!_isInit)
        {
            Init();
        }

        _spawnPoints?.Clear();
        LayOutPlaces(spawnPointsCount, localRotation: true);
        // A waiting companion holds a place: room for a full round of them now, not on the first one in a fight.
        var places = _spawnPoints?.Count ?? 0;
        if (_companions is not null && _companions.Capacity < 2 * places)
        {
            _companions.Capacity = 2 * places;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (_spawnAtStart)
        {
            StartSpawning();
        }
    }

    /// <summary>Once the level is built, so that every camp is there to be counted.</summary>
    protected override void Start() => ReserveCandidates();

    /// <summary>
    /// Room in each pooled companion's candidate list for the guards of every camp that watches its player:
    /// grown on its first fight instead, each companion new to the squad would allocate mid-battle.
    /// </summary>
    private void ReserveCandidates()
    {
        var pool = _npcFactory.IsAlive() ? _npcFactory!.Pool?.Pool : null;
        if (pool is null || pool.Count == 0)
        {
            return;
        }

        var camps = World.FindObjectsOfType<EnemySpawner>(includeInactive: true);
        for (var i = 0; i < pool.Count; i++)
        {
            var companion = pool[i];
            if (!companion.IsAlive() || companion.TargetSetter is not { } setter)
            {
                continue;
            }

            var places = 0;
            for (var c = 0; c < camps.Count; c++)
            {
                if (camps[c].IsAlive() && camps[c].IsWatching(companion.PlayerData))
                {
                    places += Math.Max(camps[c].SpawnCount, camps[c].PlaceCount);
                }
            }

            setter.ReserveCandidates(places);
        }
    }
}
