using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Timing;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Content.Sandboxes;

/// <summary>
/// One island of the battle: steers its leader round the island (the stores' packs, the war chest, then
/// each camp until it falls or the leader has waited long enough; with a full squad, the camps again), hires the companions waiting at the
/// hire points with the leader's money as paying at their zones would, and lets a fallen camp rise again
/// a few seconds after its capture so that the leaders always have a camp to take.
/// </summary>
internal sealed class BattleCell : Behaviour
{
    private const float Arrived = 0.6f;
    private const float HireInterval = 0.25f;
    private const float CampRisesAfter = 3f;
    private const float StoreLegTime = 7f;
    private const float ChestLegTime = 1.5f;
    private const float CampLegTime = 10f;

    // The legs of the round: each store, the war chest, then every camp in turn.
    private const int ChestLeg = 2;
    private const int FirstCampLeg = 3;

    private float[]? _capturedAt;
    private MoneyFactory?[]? _packs;
    private int _leg;
    private float _legStarted;
    private float _nextHire;
    private float _startAt;

    public Player? Leader { get; init; }

    public PlayerData? PlayerData { get; init; }

    public Vector2EventMediatorSO? Input { get; init; }

    public StorePurchaseController[] Stores { get; init; } = Array.Empty<StorePurchaseController>();

    /// <summary>A pay zone that is never done: filled, it is emptied and asks its full price again.</summary>
    public AbstractPurchaseController? WarChest { get; init; }

    public CompanionSpawner[] HirePoints { get; init; } = Array.Empty<CompanionSpawner>();

    public EnemySpawner[] Camps { get; init; } = Array.Empty<EnemySpawner>();

    public BattleTally? Tally { get; init; }

    /// <summary>Seconds the leader stands still before its first round.</summary>
    public float StartDelay { get; init; }

    /// <summary>Living hired companions of this island's squad.</summary>
    public int SquadCount => PlayerData?.CompanionCount ?? 0;

    public int RaiderCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < Camps.Length; i++)
            {
                count += Camps[i].IsAlive() ? Camps[i].Enemies.Count : 0;
            }

            return count;
        }
    }

    private int LegCount => FirstCampLeg + Camps.Length;

    protected override void Awake()
    {
        _capturedAt = new float[Camps.Length];
        Array.Fill(_capturedAt, -1f);
        _packs = new MoneyFactory?[Stores.Length];
        for (var i = 0; i < Stores.Length; i++)
        {
            _packs[i] = Stores[i].IsAlive() ? Stores[i].Owner.Transform.Parent?.Owner.GetComponentInChildren<MoneyFactory>() : null;
        }

        Tally?.Add(this);
        _startAt = Time.TimeNow + StartDelay;
        _legStarted = _startAt;
    }

    protected override void OnDestroy() => Tally?.Remove(this);

    protected override void Update()
    {
        var now = Time.TimeNow;
        RaiseFallenCamps(now);
        if (WarChest.IsAlive() && WarChest!.PurchasePaid)
        {
            Tally?.CountChestFilled();
            WarChest.SetPurchasePaid(false);
            WarChest.SetPrice(WarChest.FullPrice);
        }

        if (now >= _nextHire)
        {
            _nextHire = now + HireInterval;
            Hire();
        }

        Input?.OnValueChanged(Steer(now));
    }

    private Vector2 Steer(float now)
    {
        if (!Leader.IsAlive() || Leader!.IsDead || now < _startAt)
        {
            return Vector2.Zero;
        }

        var from = Leader.Transform.Position;
        if (_leg < Stores.Length)
        {
            // The store is bought at its zone first; then the pilot walks over the packs lying on its grid.
            var store = Stores[_leg];
            if (store.IsAlive() && !store.PurchasePaid && now - _legStarted < StoreLegTime)
            {
                return Towards(from, store.Transform.Position);
            }

            if (now - _legStarted < StoreLegTime && NearestPack(_packs![_leg], from, out var pack))
            {
                return Towards(from, pack);
            }

            return NextLeg(now);
        }

        if (_leg == ChestLeg)
        {
            var chest = Transform.Position + BattleSandbox.WarChest;
            return now - _legStarted < ChestLegTime || MathUtil.FlatDistance(from, chest) > Arrived ? Towards(from, chest) : NextLeg(now);
        }

        // A squad cut down to a third goes back to the stores to pay for new soldiers.
        if (PlayerData is { } data && data.CompanionCount * 3 < data.MaxCompanionCount)
        {
            _leg = LegCount - 1;
            return NextLeg(now);
        }

        var camp = Camps[_leg - FirstCampLeg];
        if (!camp.IsAlive() || camp.IsCaptured || now - _legStarted > CampLegTime)
        {
            return NextLeg(now);
        }

        // In front of the camp, inside its reach, so that it notices the leader and its raiders come out.
        return Towards(from, camp.Transform.Position + new Vector3(0f, 0f, -4.5f));
    }

    private Vector2 NextLeg(float now)
    {
        _leg = (_leg + 1) % LegCount;

        // A full squad has nothing to buy: it goes round the camps again rather than idling at the stores
        // while every camp on the island rises, so the fight never pauses.
        if (_leg == 0 && PlayerData is { HasVacantPlaces: false })
        {
            _leg = FirstCampLeg;
        }

        _legStarted = now;
        return Vector2.Zero;
    }

    // The stick's axes are the map's: the camera looks north.
    private static Vector2 Towards(Vector3 from, Vector3 point) => SandboxParts.Towards(from, point, Arrived).Axes;

    private static bool NearestPack(MoneyFactory? factory, Vector3 from, out Vector3 position)
    {
        position = default;
        var pool = factory?.Pool;
        if (pool is null)
        {
            return false;
        }

        var best = float.MaxValue;
        var packs = pool.Pool;
        for (var i = 0; i < packs.Count; i++)
        {
            var pack = packs[i];
            if (!pack.Owner.ActiveInHierarchy || pack.IsMoving)
            {
                continue;
            }

            var d = MathUtil.FlatDistance(pack.Transform.Position, from);
            if (d < best)
            {
                best = d;
                position = pack.Transform.Position;
            }
        }

        return best < float.MaxValue;
    }

    /// <summary>Pays for the companions waiting at the hire points while the squad has room and the leader the money.</summary>
    private void Hire()
    {
        var data = PlayerData;
        if (data is null || !Leader.IsAlive() || Leader!.IsDead)
        {
            return;
        }

        // The stores come first: they pay for everything after.
        for (var s = 0; s < Stores.Length; s++)
        {
            if (Stores[s].IsAlive() && !Stores[s].PurchasePaid)
            {
                return;
            }
        }

        for (var p = 0; p < HirePoints.Length; p++)
        {
            var waiting = HirePoints[p].Companions;
            for (var i = waiting.Count - 1; i >= 0 && data.HasVacantPlaces; i--)
            {
                var tag = waiting[i].PurchaseController;
                if (tag is null || !tag.IsPurchasable || data.MoneyCount < tag.Price)
                {
                    continue;
                }

                var price = tag.Price;
                data.TakeMoney(price);
                tag.Pay(price);
                Tally?.CountHire();
            }
        }
    }

    private void RaiseFallenCamps(float now)
    {
        for (var i = 0; i < Camps.Length; i++)
        {
            var camp = Camps[i];
            if (!camp.IsAlive())
            {
                continue;
            }

            if (!camp.IsCaptured)
            {
                _capturedAt![i] = -1f;
                continue;
            }

            if (_capturedAt![i] < 0f)
            {
                _capturedAt[i] = now;
                Tally?.CountCapture();
            }
            else if (now - _capturedAt[i] > CampRisesAfter)
            {
                camp.SetCaptured(false, false);
                _capturedAt[i] = -1f;
            }
        }
    }
}
