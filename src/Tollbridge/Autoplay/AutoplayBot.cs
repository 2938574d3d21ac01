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
using Tollbridge.Game.Weapons;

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

    /// <summary>Standing this near a weapon zone, one weapon's price is worth paying there and then.</summary>
    private const float NearZone = 6f;

    /// <summary>A pack farther than this is not worth leaving a producing store for.</summary>
    private const float FarPackDistance = 15f;

    /// <summary>How near an open store the player must be to wait there for its packs.</summary>
    private const float StallReach = 7f;

    /// <summary>What one step up the weapon ladder for one companion is worth against walking a metre.</summary>
    private const float WeaponStepValue = 8f;

    /// <summary>How far round a weapon pad that would take better weapons away the bot keeps its feet.</summary>
    private const float WeaponPadMargin = 0.6f;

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
    private int _plannedAvoidHash;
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
        _paths.FitTo(_world.Navigation);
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

        var best = BestPurchase(data, position, out var wanted, out var wantedInParts, out var armsWanted);
        if (best is not null)
        {
            Choose(best.Value);
            return;
        }

        var pack = NearestPack(data, position);
        if (fight is not null && !FightStalled(fight.Value, position))
        {
            // Weapons on sale that would arm the squad better: earn them first, from the packs or by a
            // store, rather than march a bare-handed squad past the rack. A fight under way is seen through.
            var engaged = fight.Value.Id == _target.Id && _target.Intent == BotIntent.Fight;
            var earn = pack is not null ? FetchPack(pack.Value, position) : Wait(position);
            Choose(armsWanted && !engaged && earn.Id != 0 ? earn : fight.Value);
            return;
        }

        if (pack is not null)
        {
            Choose(FetchPack(pack.Value, position));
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
    /// yet, and whether that one takes money in parts; <paramref name="armsWanted"/> whether a weapon zone
    /// would arm the squad better once the money is there.
    /// </summary>
    private BotTarget? BestPurchase(PlayerData data, Vector3 position, out BotTarget? wanted, out bool wantedInParts, out bool armsWanted)
    {
        _purchases.Clear();
        _world.FindObjectsOfType(_purchases);
        wanted = null;
        wantedInParts = false;
        armsWanted = false;
        BotTarget? best = null;
        var bestScore = float.MinValue;
        var wantedScore = float.MinValue;
        var money = data.MoneyCount;
        var stackFull = money >= data.MaxMoneyCount;
        var bestGain = BestWeaponGain();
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

            var weaponGain = 0;
            var lacking = 0;
            if (WeaponSpawnerOf(p) is { } weapons && ((weaponGain = WeaponGain(weapons, out lacking)) <= 0 || (p is WeaponPurchaseController && weaponGain < bestGain)))
            {
                // Nobody it arms would hold a better weapon than now, or another zone arms them better: the
                // money is saved for that one.
                continue;
            }

            var price = p.Price;
            var score = Priority(p, price, weaponGain) - Flat(at - position);
            if (p.InstanceId == _target.Id)
            {
                score += KeepTargetBonus;
            }

            // A price above what the purse holds is paid over trips: once standing in it, pay out the purse,
            // or the first coin paid makes the purse not full and sends the bot away for one more pack.
            var paying = p.InstanceId == _target.Id && _target.Intent == BotIntent.Pay;
            var affordable = p.IsFullPriceRequired ? money >= price : money >= price || ((stackFull || paying) && money > 0);
            if (weaponGain > 0 && affordable && money < price * lacking && !stackFull && Flat(at - position) > NearZone)
            {
                // Enough for one weapon: bring the price of the whole squad's, not a trip per companion.
                affordable = false;
            }

            armsWanted |= weaponGain > 0 && !affordable;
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

    /// <summary>
    /// How much a purchase moves the level on: money first, then the squad, then the rest; a weapon zone by
    /// how many steps up the ladder it takes the companions it arms.
    /// </summary>
    private float Priority(AbstractPurchaseController p, int price, int weaponGain)
    {
        var squadWanted = _goals.NeedsHires || _goals.NeedsCaptures || _goals.NeedsArmed || _goals.NeedsVaults;
        var value = p switch
        {
            StorePurchaseController => 120f + (_goals.NeedsStores ? 100f : 0f),
            CompanionSpawnerPurchaseController => 90f + (squadWanted ? 100f : 0f),
            CompanionPurchaseController => 80f + (squadWanted ? 100f : 0f) - (price * 0.05f),
            HospitalPurchaseController => 40f,
            WeaponPurchaseController or FreeWeaponPurchaseController => 50f + (weaponGain * WeaponStepValue) + (_goals.NeedsArmed ? 40f : 0f),
            // Bridges, gates, barricades: what opens the way.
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

        AvoidHarmfulWeaponPads();
    }

    /// <summary>
    /// A weapon pad arms whoever lacks its weapon, one a frame, for as long as the player stands on it and
    /// can pay: walking over one that would hand a weaker weapon to somebody is keeping clear of.
    /// </summary>
    private void AvoidHarmfulWeaponPads()
    {
        _purchases.Clear();
        _world.FindObjectsOfType(_purchases);
        foreach (var p in _purchases)
        {
            if (!p.IsPurchasable || WeaponSpawnerOf(p) is not { } weapons || WeaponGain(weapons) >= 0 || p.GetComponent<Collider>() is not { IsTrigger: true, Enabled: true } zone)
            {
                continue;
            }

            // Round the pad's corners, and the player's own girth on top.
            var bounds = zone.Bounds;
            var at = bounds.Center;
            at.Y = 0f;
            _paths.Avoid(at, (new Vector2(bounds.Size.X, bounds.Size.Z).Length() * 0.5f) + WeaponPadMargin);
        }
    }

    private static WeaponSpawner? WeaponSpawnerOf(AbstractPurchaseController p) => p switch
    {
        WeaponPurchaseController paid => paid.WeaponSpawner,
        FreeWeaponPurchaseController free => free.WeaponSpawner,
        _ => null,
    };

    /// <summary>
    /// What standing on the pad of <paramref name="weapons"/> does to the squad: it arms, in hiring order,
    /// everybody who lacks its weapon, so it is the steps up the ladder (bare hands, crowbar, gun, shotgun,
    /// rifle: the weapon kinds are numbered weakest first) summed over them, or -1 when any of them would
    /// be handed a weapon no better than the one held. 0 when nobody lacks it.
    /// </summary>
    private int WeaponGain(WeaponSpawner weapons) => WeaponGain(weapons, out _);

    /// <summary>The most any weapon zone open now would add, by <see cref="WeaponGain(WeaponSpawner)"/>.</summary>
    private int BestWeaponGain()
    {
        var best = 0;
        foreach (var p in _purchases)
        {
            if (p.IsPurchasable && WeaponSpawnerOf(p) is { } weapons && !IsUnreachable(p.InstanceId))
            {
                best = Math.Max(best, WeaponGain(weapons));
            }
        }

        return best;
    }

    /// <param name="weapons">The zone's weapon supply.</param>
    /// <param name="lacking">How many companions the zone would arm.</param>
    private int WeaponGain(WeaponSpawner weapons, out int lacking)
    {
        lacking = 0;
        var kind = weapons.WeaponFactory is { } factory && factory.WeaponToSpawn is { } template ? template.WeaponType : WeaponType.Unarmed;
        var squad = _world.FindObjectOfType<CompanionHireController>();
        if (kind == WeaponType.Unarmed || squad is null)
        {
            return 0;
        }

        var gain = 0;
        var companions = squad.Companions;
        for (var i = 0; i < companions.Count; i++)
        {
            var c = companions[i];
            // As the pad goes through them: one without a weapon holder is never armed.
            if (!c.IsAlive() || !c.WeaponController.IsAlive() || weapons.HasWeapon(c))
            {
                continue;
            }

            var held = c.WeaponController!.CurrentWeapon.WeaponType;
            if (held >= kind)
            {
                return -1;
            }

            gain += kind - held;
            lacking++;
        }

        return gain;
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

    /// <summary>
    /// The pack, or, when it lies far and a store stands at hand, that store: it drops its next pack sooner
    /// than the far one is reached, and walking off and turning back each time a new one drops is what a
    /// player watching would laugh at.
    /// </summary>
    private BotTarget FetchPack(BotTarget pack, Vector3 position) =>
        Flat(pack.Position - position) > FarPackDistance && StallAtHand(position) is { } stall ? stall : pack;

    /// <summary>An open store the player stands by, to wait at for its next pack; null when none is that near.</summary>
    private BotTarget? StallAtHand(Vector3 position)
    {
        var wait = Wait(position);
        return wait.Id != 0 && Flat(wait.Position - position) <= StallReach ? wait : null;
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
        if (_frame >= _nextReplan || nav.Version != _plannedNavVersion || _paths.AvoidHash != _plannedAvoidHash)
        {
            _nextReplan = _frame + ReplanInterval;
            _plannedFor = _target.Position;
            _plannedNavVersion = nav.Version;
            _plannedAvoidHash = _paths.AvoidHash;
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
