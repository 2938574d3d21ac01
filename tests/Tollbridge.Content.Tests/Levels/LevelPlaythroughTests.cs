/*
 * Plays shipped levels from start to win without a screen, through the same input path a joystick
 * uses. The test loads a level into a world, installs a `Pilot` as its input source and ticks
 * until the win event is raised or the time budget runs out. At each read the pilot looks up the
 * world afresh, decides what the current leg of its route needs, and turns that into a stick
 * direction, going by way of bridges when the target lies on another island. Between reads it
 * keeps just its leg, the island it is crossing to and two scratch lists.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Levels;
using Tollbridge.Engine;
using Tollbridge.Engine.Input;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Level;
using Tollbridge.Game.Spawning;
using Xunit;
using Xunit.Abstractions;

namespace Tollbridge.Content.Tests.Levels;

/// <summary>
/// A plain route through a shipped level, played headless by a pilot that knows only what a player sees:
/// the pads in the file's order, the packs lying about, the companions waiting. It shows the level can be
/// won with what it gives, and gives a floor for how long it takes.
/// </summary>
public sealed class LevelPlaythroughTests
{
    /// <summary>
    /// Sixty steps make one game second, so loop bounds are counted in frames: 8 * 60 * 60 is
    /// 28,800 frames, or 480 seconds.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly ITestOutputHelper _output;

    public LevelPlaythroughTests(ITestOutputHelper output) => _output = output;

    [Theory]
    [InlineData("levels/01-first-steps.json", new[] { "stall-zone", "camp-hire", "*companions", "market-toll", "mill-zone", "lookout-gate-zone", "@lookout-guards", "tower-zone" })]
    [InlineData("levels/02-twin-tolls.json", new[] { "stall-zone", "crew-hire", "*companions", "west-toll", "orchard-zone", "west-gate-zone", "twin-toll", "dock-zone", "@keep-guards", "keep-zone" })]
    public void A_shipped_level_is_won_by_walking_its_pads_in_order(string file, string[] route)
    {
        var level = LevelLoader.Load(LevelFixtures.Shipped(file), file, LevelFixtures.ShippedTuning);
        // Save state is reached through static members and so outlives a world. It is reset before
        // the scene loads, or progress from another test could open parts of this level.
        AbstractSaveProgressHandler.ForgetSaveData();
        BriskJSONSerializer.Path = null;
        using var world = new World(7);
        // The empty boot scene takes build index 0, which puts the level at index 1, the one
        // loaded below.
        world.Scenes.Add("Boot", _ => { });
        world.Scenes.Add(LevelCatalog.SceneName(level), LevelSceneBuilder.For(level));
        world.Scenes.LoadSceneImmediate(1);
        world.Tick(Frame);
        var won = false;
        var channels = RunAssets.Channels(world);
        // A named function rather than a lambda written twice, so that the removal below matches
        // the listener added here.
        void OnWon() => won = true;
        channels.PlayerWon.EventRaised.AddListener(OnWon);
        var pilot = new Pilot(world, level, route);
        world.Input.Source = pilot;

        // Eight minutes of game time at most; a person takes longer than a pilot that never hesitates.
        for (var i = 0; i < 8 * 60 * 60 && !won; i++)
        {
            world.Tick(Frame);
        }

        channels.PlayerWon.EventRaised.RemoveListener(OnWon);
        Assert.True(won, $"not won; the pilot stopped at '{pilot.Step}' with {world.Services.Get<PlayerData>()!.MoneyCount} money, {world.Services.Get<PlayerData>()!.MoneySpentCount} spent, {world.Services.Get<PlayerData>()!.CompanionCount} companions, goals {Goals(world)} after {world.Time.TimeNow:0} s at {world.FindObjectOfType<Player>()?.Transform.Position}");
        _output.WriteLine($"{file}: won after {world.Time.TimeNow:0} s of game time");
        // Winning ends the loop early, so the clock now holds the length of the run; a route
        // finished within a minute fails.
        Assert.True(world.Time.TimeNow > 60f, $"won in {world.Time.TimeNow:0} s: too short to be a level");
        AbstractSaveProgressHandler.ForgetSaveData();
    }

    /// <summary>
    /// Feeds the failure message above, showing which goals were set when the pilot got stuck.
    /// </summary>
    private static string Goals(World world)
    {
        var g = world.FindObjectOfType<LevelProgressController>();
        return g is null ? "none" : $"stores {g.StoresGoal} hire {g.HireGoal} money {g.MoneyGoal} spawners {g.SpawnersGoal}";
    }

    /// <summary>
    /// Steers by returning one stick position per read. Finishing a leg costs one read with the
    /// stick centred, and the next leg is looked at on the read after it.
    /// </summary>
    private sealed class Pilot : IJoystickSource
    {
        private readonly World _world;
        private readonly LevelDefinition _level;
        private readonly string[] _route;
        /// <summary>
        /// This list and the next are scratch space, cleared before each fill, so that searching on
        /// every read does not allocate new lists.
        /// </summary>
        private readonly List<AbstractPurchaseController> _controllers = new();
        private readonly List<MoneyPack> _packs = new();
        /// <summary>
        /// Index into the route. It only grows, and once it equals the route's length the pilot
        /// stands still.
        /// </summary>
        private int _leg;

        public Pilot(World world, LevelDefinition level, string[] route)
        {
            _world = world;
            _level = level;
            _route = route;
        }

        public string Step => _leg < _route.Length ? _route[_leg] : "done";

        /// <summary>
        /// Handles the three kinds of leg in turn: hiring, waiting by a camp, paying a zone. A
        /// centred stick is the answer when there is no player or purse yet, or nothing useful to
        /// do.
        /// </summary>
        public JoystickState Read()
        {
            var player = _world.FindObjectOfType<Player>();
            var data = _world.Services.Get<PlayerData>();
            if (player is null || data is null || _leg >= _route.Length)
            {
                return default;
            }

            var here = player.Transform.Position;
            if (_route[_leg] == "*companions")
            {
                // The crew limit is read anew each time, so the leg ends on what the player's data
                // says now and not on a number of hires counted here.
                if (data.CompanionCount >= data.MaxCompanionCount)
                {
                    _leg++;
                    return default;
                }

                var spawner = _world.FindObjectOfType<CompanionSpawner>();
                // With nobody waiting to be hired, the time is spent picking up money for the next
                // one.
                if (spawner is null || spawner.Companions.Count == 0)
                {
                    return Collect(here, data) ?? default;
                }

                var next = spawner.Companions[0];
                // A companion without a purchase controller counts as free, so the pilot walks
                // straight to it.
                var price = next.PurchaseController?.Price ?? 0;
                // `??` binds tighter than `?:`, so the centred stick stands in just for a failed
                // `Collect`. With 30 money and a price of 50 the pilot gathers packs, and waits in
                // place if none lies free.
                return data.MoneyCount >= price ? Towards(here, next.Transform.Position) : Collect(here, data) ?? default;
            }

            // "@id": stand by that enemy spawner while the squad fights, until it is captured.
            if (_route[_leg].StartsWith('@'))
            {
                var camp = SpawnerAt(_route[_leg][1..]);
                if (camp is null || camp.IsCaptured)
                {
                    _leg++;
                    return default;
                }

                // The target is two units to the negative Z side of the camp, not its centre: a
                // camp at (35, 38) on the map gives (35, 36).
                return Towards(here, camp.Transform.Position - new Vector3(0f, 0f, 2f));
            }

            var zone = ZoneAt(_route[_leg]);
            if (zone is null || zone.PurchasePaid)
            {
                _leg++;
                return default;
            }

            // Pay once the purse holds the rest of the price, or is full, or there is nothing left to pick up.
            var needed = Math.Min(zone.Price, data.MaxMoneyCount);
            if (zone.Price > 0 && data.MoneyCount < needed)
            {
                var collect = Collect(here, data);
                // With no pack to fetch, a purse holding anything at all is still carried to the
                // pad; an empty one makes the pilot wait for new packs.
                if (collect is not null || data.MoneyCount == 0)
                {
                    return collect ?? default;
                }
            }

            return Towards(here, zone.Transform.Position);
        }

        /// <summary>
        /// The live spawner is matched to its definition by position: the id gives a point on the
        /// map, and the spawner within 0.01 units of it is the one. The map's Y is the world's Z.
        /// </summary>
        private EnemySpawner? SpawnerAt(string id)
        {
            foreach (var e in _level.EnemySpawners)
            {
                if (e.Id != id)
                {
                    continue;
                }

                foreach (var s in _world.FindObjectsOfType<EnemySpawner>())
                {
                    if (Vector2.Distance(new Vector2(s.Transform.Position.X, s.Transform.Position.Z), e.At) < 0.01f)
                    {
                        return s;
                    }
                }
            }

            return null;
        }

        /// <summary>
        /// Finds the live controller for a zone id in the same way, by position. Null means that
        /// the id is unknown or that the search finds no controller at that point, and callers
        /// treat the two alike.
        /// </summary>
        private AbstractPurchaseController? ZoneAt(string id)
        {
            PayZoneDefinition? definition = null;
            foreach (var z in _level.PayZones)
            {
                // The loop runs to the end, so if two zones shared an id the later one would be
                // used.
                definition = z.Id == id ? z : definition;
            }

            if (definition is null)
            {
                return null;
            }

            _controllers.Clear();
            _controllers.AddRange(_world.FindObjectsOfType<AbstractPurchaseController>());
            foreach (var c in _controllers)
            {
                var p = c.Transform.Position;
                if (Vector2.Distance(new Vector2(p.X, p.Z), definition.At) < 0.01f)
                {
                    return c;
                }
            }

            return null;
        }

        /// <summary>The way to the nearest pack lying free, if there is one and the purse has room.</summary>
        private JoystickState? Collect(Vector3 here, PlayerData data)
        {
            // Null says there is nothing to fetch, which callers must be able to tell from a
            // centred stick.
            if (data.MoneyCount >= data.MaxMoneyCount)
            {
                return null;
            }

            _packs.Clear();
            _packs.AddRange(_world.FindObjectsOfType<MoneyPack>());
            MoneyPack? best = null;
            var bestDistance = float.MaxValue;
            foreach (var pack in _packs)
            {
                // Packs that are switched off, in flight or already on the player's back are no
                // targets; chasing a carried one would mean chasing oneself.
                if (!pack.Owner.ActiveInHierarchy || pack.IsMoving || Carried(pack))
                {
                    continue;
                }

                var d = Vector3.Distance(here, pack.Transform.Position);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = pack;
                }
            }

            return best is null ? null : Towards(here, best.Transform.Position);
        }

        /// <summary>
        /// Climbs from the pack's parent to the top of the hierarchy, so a pack nested several
        /// levels below the player still counts.
        /// </summary>
        private static bool Carried(MoneyPack pack)
        {
            for (var t = pack.Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.Owner.GetComponent<Player>() is not null)
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>Straight at <paramref name="point"/> on the same island; else onto the next bridge of the way there and across it.</summary>
        private JoystickState Towards(Vector3 here, Vector3 point)
        {
            var from = IslandOf(here);
            var to = IslandOf(point);
            // A negative index means no island claims this spot, which is the case to expect
            // halfway over a bridge.
            if (from < 0)
            {
                // On a deck: on to its far end, into the island the way goes.
                var deck = BridgeUnder(here);
                if (deck is not null)
                {
                    // The end to aim for follows from the remembered heading, since a bridge is
                    // crossed both ways. For a deck from (0, 10) to (0, 24) and a heading towards
                    // its `To` island, the aim is (0, 26), two units past the end. The requested
                    // point is ignored until the crossing is over.
                    var ahead = _heading == deck.From ? deck.Start : deck.End;
                    var behind = _heading == deck.From ? deck.End : deck.Start;
                    return Straight(here, Ground(ahead + (Vector2.Normalize(ahead - behind) * 2f)));
                }
            }
            else if (to >= 0 && to != from)
            {
                var bridge = FirstBridge(from, to, out var next);
                if (bridge is not null)
                {
                    // Remembered before stepping onto the deck, where the current island can no
                    // longer be looked up.
                    _heading = _level.Islands[next].Id;
                    var entry = bridge.From == _level.Islands[from].Id ? bridge.Start : bridge.End;
                    var exit = bridge.From == _level.Islands[from].Id ? bridge.End : bridge.Start;
                    var way = Vector2.Normalize(exit - entry);
                    var near = Ground(entry - (way * 1.5f));
                    // First line up 1.5 units before the deck, then aim 3 units onto it. With the
                    // entry at z 10, heading north, a player at z 5 goes to 8.5; at z 8 it is
                    // within 0.6 of that and aims for 13. The second test keeps a player already
                    // close to the entry from turning back to the line-up point.
                    return Vector3.Distance(here, near) > 0.6f && Vector2.Distance(new Vector2(here.X, here.Z), entry) > 1.2f
                        ? Straight(here, near)
                        : Straight(here, Ground(entry + (way * 3f)));
                }
            }

            return Straight(here, point);
        }

        /// <summary>
        /// Id of the island at the far side of the latest crossing, null before the first.
        /// `Towards` writes it on land and reads it on a deck.
        /// </summary>
        private string? _heading;

        private static Vector3 Ground(Vector2 p) => new(p.X, 0f, p.Y);

        /// <summary>
        /// Gives the first island in file order that contains the point with a margin of 0.8, or
        /// -1.
        /// </summary>
        private int IslandOf(Vector3 p)
        {
            for (var i = 0; i < _level.Islands.Count; i++)
            {
                if (_level.Islands[i].Contains(new Vector2(p.X, p.Z), 0.8f))
                {
                    return i;
                }
            }

            return -1;
        }

        private BridgeDefinition? BridgeUnder(Vector3 p)
        {
            foreach (var b in _level.Bridges)
            {
                if (b.Contains(new Vector2(p.X, p.Z), 0f))
                {
                    return b;
                }
            }

            return null;
        }

        /// <summary>The first bridge of the fewest crossings from island <paramref name="from"/> to <paramref name="to"/>.</summary>
        private BridgeDefinition? FirstBridge(int from, int to, out int next)
        {
            // Breadth-first search over the islands. Each island reached stores the first step and
            // first bridge of its path instead of its predecessor, so the answer is read off
            // directly with no walk back.
            var count = _level.Islands.Count;
            var firstStep = new int[count];
            var firstBridge = new BridgeDefinition?[count];
            // -1 marks an island not reached yet. The start is marked with itself, which keeps the
            // search from coming back to it.
            Array.Fill(firstStep, -1);
            firstStep[from] = from;
            var queue = new Queue<int>();
            queue.Enqueue(from);
            while (queue.Count > 0)
            {
                var at = queue.Dequeue();
                foreach (var b in _level.Bridges)
                {
                    // Either end of a bridge may be the near one; null means this bridge does not
                    // touch the island at hand.
                    var other = b.From == _level.Islands[at].Id ? b.To : b.To == _level.Islands[at].Id ? b.From : null;
                    var j = other is null ? -1 : IndexOfIsland(other);
                    if (j < 0 || firstStep[j] >= 0 || !Passable(b))
                    {
                        continue;
                    }

                    // Neighbours of the start begin a path, and those further on inherit it. On a
                    // chain 0, 1, 2 island 1 stores step 1, and island 2 copies that 1 and the
                    // bridge between 0 and 1.
                    firstStep[j] = at == from ? j : firstStep[at];
                    firstBridge[j] = at == from ? b : firstBridge[at];
                    queue.Enqueue(j);
                }
            }

            // An island out of reach leaves `next` at -1 and gives no bridge; the caller then
            // walks straight at its target.
            next = firstStep[to];
            return next >= 0 ? firstBridge[to] : null;
        }

        /// <summary>A bridge is there once its zone is paid; a gate or barricade on it is the route's own business.</summary>
        private bool Passable(BridgeDefinition b) => b.Zone is null || ZoneAt(b.Zone) is not { PurchasePaid: false };

        private int IndexOfIsland(string id)
        {
            for (var i = 0; i < _level.Islands.Count; i++)
            {
                if (_level.Islands[i].Id == id)
                {
                    return i;
                }
            }

            return -1;
        }

        /// <summary>
        /// Full push from one unit away, less when nearer, but at least 0.35: a distance of 0.5
        /// gives 0.5, and 0.25 gives 0.35. Under 0.2 the stick is centred, which also avoids
        /// dividing by zero. Height is left out.
        /// </summary>
        private static JoystickState Straight(Vector3 here, Vector3 point)
        {
            var away = point - here;
            var d = MathF.Sqrt((away.X * away.X) + (away.Z * away.Z));
            return d < 0.2f ? default : new JoystickState(new Vector2(away.X, away.Z) / d * MathF.Min(1f, MathF.Max(0.35f, d)));
        }
    }
}
