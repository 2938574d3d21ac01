using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Content.Prefabs;
using Tollbridge.Engine;
using Tollbridge.Engine.Input;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Scenes;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Autoplay;

/// <summary>
/// Plays the game through the stick alone. Every few frames it looks at the scene as a player would (where
/// the packs, pay zones and their prices, companions for hire, enemies and spawners are, and what the goal
/// bars still ask for), picks one thing to walk to, plans a route over the walk grid and pushes the stick
/// along it. It only reads the scene: standing in a zone is how it pays, walking over packs is how it
/// collects, and bringing the squad near a spawner is how it fights. Its own random choices come from a
/// source of its own, seeded from the run's seed, so the world's random numbers are the same with or
/// without it and a replay of its stick replays the run.
/// </summary>
public sealed class AutoplayBot : IJoystickSource, IDisposable
{
    private const int ThinkInterval = 10;
    private const int ReplanInterval = 60;
    private const int StuckWindow = 90;
    private const float StuckDistance = 0.4f;
    private const int NudgeFrames = 24;
    private const int ForgetUnreachableFrames = 600;
    private const float CornerReach = 0.5f;
    private const float ThreatRadius = 9f;
    private const float FightDistance = 5f;
    private const float SpawnerGuardRadius = 12f;

    /// <summary>How far outside a camp's noticing range the bot keeps while its squad is not up to that camp.</summary>
    private const float DangerMargin = 2f;

    /// <summary>How long the bot stands by a camp where nothing fights before it tries something else.</summary>
    private const int IdleFightFrames = 300;
    private const float KeepTargetBonus = 25f;
    private const int MaxMoneySpots = 8;
    private const float SpotRadius = 1.5f;
    private const int SpotPatienceFrames = 150;

    /// <summary>
    /// Room the scans start with: more than a level holds of any one kind, so they do not grow while the
    /// bot plays (each growth is a new array mid-level).
    /// </summary>
    private const int ScanCapacity = 256;

    /// <summary>Room for the corners of one route; a route with more only grows the list once.</summary>
    private const int CornerCapacity = 64;

    private readonly World _world;
    private readonly GoalBoard _goals;
    private readonly RandomSource _random;
    private readonly BotPathfinder _paths = new();
    private readonly List<Vector3> _corners = new(CornerCapacity);
    private readonly List<AbstractPurchaseController> _purchases = new(ScanCapacity);
    private readonly List<MoneyPack> _packs = new(ScanCapacity);
    private readonly List<AbstractNPC> _npcs = new(ScanCapacity);
    private readonly List<Collider> _colliders = new(ScanCapacity);
    private readonly List<EnemySpawner> _spawners = new(ScanCapacity);
    private readonly List<Store> _stores = new(ScanCapacity);

    // Packs keep coming with new ids all level long: entries past their time are dropped as new ones come,
    // so the table stays as big as what is given up on at once, not as everything ever given up on.
    private readonly Dictionary<long, int> _unreachableUntil = new(ScanCapacity);
    private readonly HashSet<long> _visited = new(ScanCapacity);
    private readonly List<MoneySpot> _moneySpots = new(MaxMoneySpots);
    private readonly VoidEventMediatorSO _moneyPicked;

    private Scene? _scene;
    private Vector3 _home;
    private BotTarget _target;
    private int _frame;
    private int _nextThink;
    private int _nextReplan;
    private int _corner;
    private Vector3 _plannedFor;
    private int _plannedNavVersion;
    private Vector3 _stuckFrom;
    private int _stuckSince;
    private int _nudgeUntil;
    private Vector2 _nudge;
    private float _cameraYaw;
    private bool _disposed;
    private int _lastMoney;
    private Vector3 _lastPosition;
    private bool _packPicked;
    private int _idleFightSince = -1;

    public AutoplayBot(World world, EventChannels channels, int seed)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(channels);
        _world = world;
        _goals = new GoalBoard(channels);
        _moneyPicked = channels.MoneyPicked;
        _moneyPicked.EventRaised.AddListener(OnMoneyPicked);
        // Apart from the world's own random numbers: a replay has no bot, and must draw the same ones.
        _random = new RandomSource(unchecked((seed * 7919) + 104729));
    }

    /// <summary>Why the bot walks where it walks now: the window says so in its corner.</summary>
    public BotIntent Intent => _target.Intent;

    public JoystickState Read()
    {
        _frame++;
        if (_disposed)
        {
            return default;
        }

        var player = _world.FindObjectOfType<Player>();
        if (player is null || player.IsDead || player.PlayerData is null)
        {
            // Dead, or between scenes: let go of the stick and look again once the player is back.
            _target = default;
            _nextThink = _frame;
            ForgetScans();
            return default;
        }

        var position = player.Transform.Position;
        if (!ReferenceEquals(_scene, _world.Scenes.ActiveScene))
        {
            EnterScene(position);
        }

        if (_frame >= _nextThink)
        {
            _nextThink = _frame + ThinkInterval;
            Think(player.PlayerData, position);
        }

        return Steer(position);
    }

    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            _goals.Dispose();
            _moneyPicked.EventRaised.RemoveListener(OnMoneyPicked);
        }
    }

    private void EnterScene(Vector3 position)
    {
        _scene = _world.Scenes.ActiveScene;
        ForgetScans();
        _home = position;
        _visited.Clear();
        _unreachableUntil.Clear();
        _moneySpots.Clear();
        _lastMoney = int.MaxValue;
        _target = default;
        _stuckFrom = position;
        _stuckSince = _frame;
        _cameraYaw = _world.FindObjectOfType<JoystickController>()?.Angle ?? 0f;
    }

    /// <summary>The scans hold the last scene's objects until the next think: a scene that is gone must not stay alive through them.</summary>
    private void ForgetScans()
    {
        _purchases.Clear();
        _packs.Clear();
        _npcs.Clear();
        _colliders.Clear();
        _spawners.Clear();
        _stores.Clear();
    }

    private void Think(PlayerData data, Vector3 position)
    {
        MarkVisited(position);
        LearnMoneySpot(data, position);
        RefreshDangers(data);
        var fight = Fight(data, position);
        var hostiles = HostilesNear(position, ThreatRadius);
        var threatened = hostiles > 0;
        var hurt = data.CurrentHealth < data.BaseHealth * 0.5f;
        var heal = HealZone(position);
        if (hurt && threatened)
        {
            // Too weak to stand: back to a heal zone if there is one to pay, else to where the level began.
            Choose(heal is not null && data.MoneyCount > 0 ? heal.Value : new BotTarget(BotIntent.Retreat, _home, 0, 1f));
            return;
        }

        // Outnumbered with no fight meant (walked too near a camp, or the squad fell): out of reach first.
        var holding = fight is { } f && f.Id == _target.Id && _target.Intent == BotIntent.Fight;
        if (threatened && !holding && data.CompanionCount * 2 < hostiles)
        {
            Choose(new BotTarget(BotIntent.Retreat, SafePlace(position), 0, 1f));
            return;
        }

        if (data.CurrentHealth < data.BaseHealth && heal is not null && data.MoneyCount > 0 && !threatened)
        {
            Choose(heal.Value);
            return;
        }

        var best = BestPurchase(data, position, out var wanted, out var wantedInParts);
        if (best is not null)
        {
            Choose(best.Value);
            return;
        }

        if (fight is not null && !FightStalled(fight.Value, position))
        {
            Choose(fight.Value);
            return;
        }

        var pack = NearestPack(data, position);
        if (pack is not null)
        {
            Choose(pack.Value);
            return;
        }

        if (wanted is not null && data.MoneyCount < data.MaxMoneyCount && NearestMoneySpot(position) is { } spot)
        {
            Choose(spot);
            return;
        }

        var curiosity = NearestCuriosity(position);
        if (curiosity is not null)
        {
            Choose(curiosity.Value);
            return;
        }

        if (wanted is not null && wantedInParts && data.MoneyCount > 0)
        {
            // Nothing left to pick up: put what there is towards the purchase most wanted.
            Choose(wanted.Value);
            return;
        }

        Choose(Wait(position));
    }

    private void Choose(BotTarget target)
    {
        if (target.Id != _target.Id || target.Intent != _target.Intent || Vector3.DistanceSquared(target.Position, _plannedFor) > 1f)
        {
            _nextReplan = _frame;
        }

        _target = target;
    }

    private BotTarget? HealZone(Vector3 position)
    {
        _purchases.Clear();
        _world.FindObjectsOfType(_purchases);
        BotTarget? best = null;
        var bestDistance = float.MaxValue;
        foreach (var p in _purchases)
        {
            if (p is not HealthPurchaseController || !p.IsPurchasable || !ZoneOf(p, out var at) || IsUnreachable(p.InstanceId) || _paths.IsAvoided(at))
            {
                continue;
            }

            var d = Flat(at - position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = new BotTarget(BotIntent.Heal, at, p.InstanceId, 0.25f);
            }
        }

        return best;
    }

    /// <summary>
    /// The best purchase the money pays for now; <paramref name="wanted"/> the best one it does not pay for
    /// yet, and whether that one takes money in parts.
    /// </summary>
    private BotTarget? BestPurchase(PlayerData data, Vector3 position, out BotTarget? wanted, out bool wantedInParts)
    {
        _purchases.Clear();
        _world.FindObjectsOfType(_purchases);
        wanted = null;
        wantedInParts = false;
        BotTarget? best = null;
        var bestScore = float.MinValue;
        var wantedScore = float.MinValue;
        var money = data.MoneyCount;
        var stackFull = money >= data.MaxMoneyCount;
        foreach (var p in _purchases)
        {
            if (p.PurchasePaid || !p.IsPurchasable || p is HealthPurchaseController || !ZoneOf(p, out var at) || IsUnreachable(p.InstanceId) || _paths.IsAvoided(at))
            {
                continue;
            }

            // A companion's price tag hangs under the companion: one already in the squad is not for hire.
            if (p is CompanionPurchaseController tag && ((tag.Companion ?? tag.Owner.GetComponentInParent<Companion>()) is not { } c || c.IsHired || c.IsDead))
            {
                continue;
            }

            var price = p.Price;
            var score = Priority(p, price) - Flat(at - position);
            if (p.InstanceId == _target.Id)
            {
                score += KeepTargetBonus;
            }

            var affordable = p.IsFullPriceRequired ? money >= price : money >= price || (stackFull && money > 0);
            if (affordable && score > bestScore)
            {
                bestScore = score;
                best = new BotTarget(BotIntent.Pay, at, p.InstanceId, 0.25f);
            }
            else if (!affordable && score > wantedScore)
            {
                wantedScore = score;
                wanted = new BotTarget(BotIntent.Pay, at, p.InstanceId, 0.25f);
                wantedInParts = !p.IsFullPriceRequired;
            }
        }

        return best;
    }

    /// <summary>How much a purchase moves the level on: money first, then the squad, then the rest.</summary>
    private float Priority(AbstractPurchaseController p, int price)
    {
        var squadWanted = _goals.NeedsHires || _goals.NeedsCaptures || _goals.NeedsArmed || _goals.NeedsVaults;
        var value = p switch
        {
            StorePurchaseController => 120f + (_goals.NeedsStores ? 100f : 0f),
            CompanionSpawnerPurchaseController => 90f + (squadWanted ? 100f : 0f),
            CompanionPurchaseController => 80f + (squadWanted ? 100f : 0f) - (price * 0.05f),
            HospitalPurchaseController => 40f,
            // Bridges, gates, barricades, weapons: what opens the way and arms the squad.
            _ => 60f + (_goals.NeedsArmed ? 40f : 0f),
        };
        return value + (_goals.NeedsSpending ? 20f : 0f);
    }

    /// <summary>An uncaptured spawner to take the squad to, when the squad outnumbers half of its guard.</summary>
    private BotTarget? Fight(PlayerData data, Vector3 position)
    {
        _spawners.Clear();
        _world.FindObjectsOfType(_spawners);
        BotTarget? best = null;
        var bestDistance = float.MaxValue;
        foreach (var s in _spawners)
        {
            if (s.IsCaptured || IsUnreachable(s.InstanceId))
            {
                continue;
            }

            var at = s.Transform.Position;
            // A camp with nobody in it fights nothing back: worth the walk only when the goals want it taken.
            if (!_goals.NeedsCaptures && !_goals.NeedsVaults && HostilesNear(at, SpawnerGuardRadius) == 0)
            {
                continue;
            }

            var d = Flat(at - position);
            if (IsReadyFor(s, data) && d < bestDistance)
            {
                bestDistance = d;
                best = new BotTarget(BotIntent.Fight, at, s.InstanceId, FightDistance);
            }
        }

        return best;
    }

    /// <summary>
    /// Standing by the camp and nobody comes out to fight: it is not taken this way (its capture wants
    /// something else), so leave it alone for a while.
    /// </summary>
    private bool FightStalled(BotTarget fight, Vector3 position)
    {
        if (fight.Id != _target.Id || Flat(fight.Position - position) > FightDistance + 1f || HostilesNear(fight.Position, SpawnerGuardRadius) > 0)
        {
            _idleFightSince = -1;
            return false;
        }

        if (_idleFightSince < 0)
        {
            _idleFightSince = _frame;
        }

        if (_frame - _idleFightSince < IdleFightFrames)
        {
            return false;
        }

        _idleFightSince = -1;
        MarkUnreachable(fight.Id, ForgetUnreachableFrames);
        return true;
    }

    /// <summary>Unguarded, a camp is there for the taking; guarded, the squad must be up to it, or as big as it gets.</summary>
    private bool IsReadyFor(EnemySpawner s, PlayerData data)
    {
        var guards = HostilesNear(s.Transform.Position, SpawnerGuardRadius);
        var squad = data.CompanionCount;
        if (guards == 0 || squad * 2 >= guards || (squad > 0 && !CanGrowSquad(data)))
        {
            return true;
        }

        // Already in the fight and not losing badly: stay with it.
        return _target.Intent == BotIntent.Fight && _target.Id == s.InstanceId && squad * 3 >= guards;
    }

    /// <summary>
    /// Every camp the squad is not up to yet, as the red ring round it shows it, and a little more: the bot
    /// routes round them, and takes nothing that lies inside one until the squad has grown.
    /// </summary>
    private void RefreshDangers(PlayerData data)
    {
        _paths.ClearAvoid();
        _spawners.Clear();
        _world.FindObjectsOfType(_spawners);
        foreach (var s in _spawners)
        {
            if (s.IsCaptured || IsReadyFor(s, data))
            {
                continue;
            }

            var detector = s.Owner.GetComponentInChildren<PlayerDetector>();
            var range = detector is null ? 6f : s.IsInAggro ? detector.AggroDetectionRange : MathF.Max(detector.DefaultRange, detector.DetectionRange);
            _paths.Avoid(s.Transform.Position, range + DangerMargin);
        }
    }

    /// <summary>Where to run to: where the level began, or, when that lies inside a camp's reach, straight away from the nearest raider.</summary>
    private Vector3 SafePlace(Vector3 position)
    {
        if (!_paths.IsAvoided(_home))
        {
            return _home;
        }

        _npcs.Clear();
        _world.FindObjectsOfType(_npcs);
        var away = Vector3.Zero;
        var nearest = float.MaxValue;
        foreach (var npc in _npcs)
        {
            if (npc is IFriendly || npc.IsDead)
            {
                continue;
            }

            var d = Flat(npc.Transform.Position - position);
            if (d < nearest && d > 1e-3f)
            {
                nearest = d;
                away = MathUtil.Flat(position - npc.Transform.Position) / d;
            }
        }

        return position + (away * ThreatRadius);
    }

    private bool CanGrowSquad(PlayerData data)
    {
        if (data.CompanionCount < data.MaxCompanionCount)
        {
            return true;
        }

        _purchases.Clear();
        _world.FindObjectsOfType(_purchases);
        foreach (var p in _purchases)
        {
            if (p is CompanionSpawnerPurchaseController && !p.PurchasePaid)
            {
                return true;
            }
        }

        return false;
    }

    private BotTarget? NearestPack(PlayerData data, Vector3 position)
    {
        if (data.MoneyCount >= data.MaxMoneyCount)
        {
            return null;
        }

        _packs.Clear();
        _world.FindObjectsOfType(_packs);
        BotTarget? best = null;
        var bestDistance = float.MaxValue;
        foreach (var pack in _packs)
        {
            if (pack.IsMoving || pack.Owner.Layer != PrefabLayers.MoneyPack || pack.GetComponent<Collider>() is not { Enabled: true } || IsUnreachable(pack.InstanceId))
            {
                continue;
            }

            var at = pack.Transform.Position;
            if (_paths.IsAvoided(at))
            {
                continue;
            }

            var d = Flat(at - position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = new BotTarget(BotIntent.Collect, at, pack.InstanceId, 0.2f);
            }
        }

        return best;
    }

    /// <summary>
    /// Something on the ground the bot has not walked up to yet that is neither a pay zone nor a pack nor a
    /// character: a key on a pedestal, a switch. A player walks up to what catches the eye, so does the bot.
    /// </summary>
    private BotTarget? NearestCuriosity(Vector3 position)
    {
        _colliders.Clear();
        _world.FindObjectsOfType(_colliders);
        BotTarget? best = null;
        var bestDistance = float.MaxValue;
        foreach (var c in _colliders)
        {
            if (!c.IsTrigger || !c.Enabled || c.Owner.Layer != PrefabLayers.Default || _visited.Contains(c.InstanceId) || IsUnreachable(c.InstanceId) || !IsCurious(c))
            {
                continue;
            }

            var at = c.Bounds.Center;
            if (_paths.IsAvoided(at))
            {
                continue;
            }

            var d = Flat(at - position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = new BotTarget(BotIntent.Explore, at, c.InstanceId, 0.3f);
            }
        }

        return best;
    }

    private static bool IsCurious(Collider c)
    {
        var o = c.Owner;
        // A spawner's detection range is walked into for a fight, never out of curiosity.
        return o.GetComponent<AbstractPurchaseController>() is null
            && o.GetComponent<AbstractResource>() is null
            && o.GetComponentInParent<AbstractEntity>() is null
            && o.GetComponentInParent<EnemySpawner>() is null
            && o.GetComponentInParent<ITargetGroup>() is null
            && o.GetComponentInParent<Player>() is null;
    }

    /// <summary>Where to stand when there is nothing to do: by an open store, where the next packs drop.</summary>
    private BotTarget Wait(Vector3 position)
    {
        _stores.Clear();
        _world.FindObjectsOfType(_stores);
        var bestDistance = float.MaxValue;
        var best = new BotTarget(BotIntent.Wait, position, 0, 0.5f);
        foreach (var s in _stores)
        {
            if (!s.IsOpen || IsUnreachable(s.InstanceId) || _paths.IsAvoided(s.Transform.Position))
            {
                continue;
            }

            var at = s.Transform.Position;
            var d = Flat(at - position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = new BotTarget(BotIntent.Wait, at, s.InstanceId, 3f);
            }
        }

        return best;
    }

    /// <summary>
    /// Money that came while standing still and picking nothing up came from the ground under the player (a
    /// money pad, a tap): remember the spot, count on it when money runs short, and forget it once standing
    /// there has stopped paying.
    /// </summary>
    private void LearnMoneySpot(PlayerData data, Vector3 position)
    {
        // Where the player stood when the money came: at the last look, not here, where it may be walking off.
        var gained = data.MoneyCount > _lastMoney && !_packPicked && Flat(position - _lastPosition) < SpotRadius;
        var stood = _lastPosition;
        _lastMoney = data.MoneyCount;
        _lastPosition = position;
        _packPicked = false;
        if (gained)
        {
            position = TouchedThing(position, stood);
        }

        for (var i = 0; i < _moneySpots.Count; i++)
        {
            var spot = _moneySpots[i];
            if (Flat(spot.Position - position) >= SpotRadius)
            {
                continue;
            }

            if (gained)
            {
                _moneySpots[i] = new MoneySpot(spot.Position, _frame);
                return;
            }

            if (_frame - spot.LastPaid > SpotPatienceFrames)
            {
                _moneySpots.RemoveAt(i);
            }

            return;
        }

        if (gained && _moneySpots.Count < MaxMoneySpots)
        {
            _moneySpots.Add(new MoneySpot(position, _frame));
        }
    }

    /// <summary>The middle of the trigger the player touched on its way from <paramref name="stood"/> to <paramref name="now"/>, or where it stood.</summary>
    private Vector3 TouchedThing(Vector3 now, Vector3 stood)
    {
        _colliders.Clear();
        _world.FindObjectsOfType(_colliders);
        var best = stood;
        var bestDistance = 1f;
        foreach (var c in _colliders)
        {
            if (!c.IsTrigger || !c.Enabled || c.Owner.Layer != PrefabLayers.Default || !IsCurious(c))
            {
                continue;
            }

            var d = MathF.Min(Flat(c.ClosestPoint(now) - now), Flat(c.ClosestPoint(stood) - stood));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c.Bounds.Center;
                best.Y = 0f;
            }
        }

        return best;
    }

    private BotTarget? NearestMoneySpot(Vector3 position)
    {
        BotTarget? best = null;
        var bestDistance = float.MaxValue;
        foreach (var spot in _moneySpots)
        {
            if (_paths.IsAvoided(spot.Position))
            {
                continue;
            }

            var d = Flat(spot.Position - position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = new BotTarget(BotIntent.Collect, spot.Position, 0, 0.3f);
            }
        }

        return best;
    }

    private void OnMoneyPicked() => _packPicked = true;

    private int HostilesNear(Vector3 at, float radius)
    {
        _npcs.Clear();
        _world.FindObjectsOfType(_npcs);
        var count = 0;
        var r2 = radius * radius;
        foreach (var npc in _npcs)
        {
            if (npc is IFriendly || npc.IsDead)
            {
                continue;
            }

            var d = MathUtil.Flat(npc.Transform.Position - at);
            if (d.LengthSquared() <= r2)
            {
                count++;
            }
        }

        return count;
    }

    private static bool ZoneOf(AbstractPurchaseController p, out Vector3 at)
    {
        // A pay zone is a trigger the player stands in; a controller without one is paid through others.
        if (p.GetComponent<Collider>() is { IsTrigger: true, Enabled: true } zone)
        {
            at = zone.Bounds.Center;
            at.Y = 0f;
            return true;
        }

        at = default;
        return false;
    }

    private void MarkVisited(Vector3 position)
    {
        if (_target.Intent == BotIntent.Explore && Flat(_target.Position - position) < 1f)
        {
            _visited.Add(_target.Id);
        }
    }

    private bool IsUnreachable(long id) => _unreachableUntil.TryGetValue(id, out var until) && until > _frame;

    private void MarkUnreachable(long id, int frames)
    {
        if (!_unreachableUntil.ContainsKey(id))
        {
            // Removing while walking the table is allowed, and the freed entries take the new ones.
            foreach (var entry in _unreachableUntil)
            {
                if (entry.Value <= _frame)
                {
                    _unreachableUntil.Remove(entry.Key);
                }
            }
        }

        _unreachableUntil[id] = _frame + frames;
    }

    private void GiveUp(int frames)
    {
        if (_target.Id != 0)
        {
            MarkUnreachable(_target.Id, frames);
        }

        _target = default;
        _nextThink = _frame;
    }

    private JoystickState Steer(Vector3 position)
    {
        if (_target.Intent == BotIntent.None)
        {
            return default;
        }

        if (_frame < _nudgeUntil)
        {
            return Stick(_nudge);
        }

        var nav = _world.Navigation;
        if (_frame >= _nextReplan || nav.Version != _plannedNavVersion)
        {
            _nextReplan = _frame + ReplanInterval;
            _plannedFor = _target.Position;
            _plannedNavVersion = nav.Version;
            _corner = 0;
            if (!_paths.FindPath(nav, position, _target.Position, _corners))
            {
                GiveUp(ForgetUnreachableFrames);
                return default;
            }
        }

        var remaining = Flat(_target.Position - position);
        if (remaining <= _target.StopRadius || _corners.Count == 0)
        {
            _stuckFrom = position;
            _stuckSince = _frame;
            return default;
        }

        while (_corner < _corners.Count - 1 && Flat(_corners[_corner] - position) < CornerReach)
        {
            _corner++;
        }

        if (_frame - _stuckSince >= StuckWindow)
        {
            var moved = Flat(position - _stuckFrom);
            _stuckFrom = position;
            _stuckSince = _frame;
            if (moved < StuckDistance)
            {
                // Pushed against something for a while: step aside at random, then try another way.
                var angle = _random.Range(0f, MathF.PI * 2f);
                _nudge = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                _nudgeUntil = _frame + NudgeFrames;
                _nextReplan = _nudgeUntil;
                return Stick(_nudge);
            }
        }

        var to = MathUtil.Flat(_corners[_corner] - position);
        var length = to.Length();
        if (length < 1e-4f)
        {
            return default;
        }

        // Full stick on the way, easing in at the end so the player stops where it meant to.
        var push = _corner == _corners.Count - 1 ? Math.Clamp(length / 1.2f, 0.35f, 1f) : 1f;
        return Stick(new Vector2(to.X, to.Z) / length * push);
    }

    /// <summary>
    /// The stick that walks the player along <paramref name="world"/> (x, z on the ground) under a camera
    /// turned by <paramref name="cameraYaw"/> degrees: the inverse of what the joystick controller does.
    /// </summary>
    internal static Vector2 StickFor(Vector2 world, float cameraYaw)
    {
        var a = cameraYaw * MathUtil.Deg2Rad;
        var cos = MathF.Cos(a);
        var sin = MathF.Sin(a);
        return new Vector2((world.X * cos) - (world.Y * sin), (world.X * sin) + (world.Y * cos));
    }

    private JoystickState Stick(Vector2 world) => new(StickFor(world, _cameraYaw));

    private static float Flat(Vector3 v) => MathUtil.Flat(v).Length();

    private readonly record struct MoneySpot(Vector3 Position, int LastPaid);
}
