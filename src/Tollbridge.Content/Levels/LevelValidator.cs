/*
 * Takes a level already read into records and either throws at the first thing that does not fit
 * or returns a copy with derived values filled in. Check is the way in: it gathers the ids, builds
 * lookup tables by id, then runs the other checks in a fixed order, handing them the reader, which
 * builds the errors, and the tables. Bridges come first, because the later checks receive the copy
 * of the level that holds their computed ends. Several checks fill a table of who uses what in one
 * loop and read it in a later one, so the order of loops matters inside the methods too.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;

namespace Tollbridge.Content.Levels;

/// <summary>
/// The checks that need the whole level: ids unique and references of the right kind, every zone opening
/// one place, spawners that can start, rewards that can be paid, pieces standing on the ground, goals that
/// the level can meet. Also works out what follows from the checked data (bridge ends, weapon prices).
/// </summary>
internal static class LevelValidator
{
    /// <summary>How far inside the ground's edge a piece must stand.</summary>
    private const float GroundMargin = 0.5f;

    /// <summary>How far into each island a bridge deck reaches, so the walkable cells join up.</summary>
    private const float BridgeOverlap = 1.5f;

    /// <summary>
    /// The level passed in is left as it was: the with expressions make copies, and the caller must
    /// go on with the returned one to see bridge ends and filled prices. Checking stops at the
    /// first problem, so a level with two mistakes reports the second after the first is mended.
    /// </summary>
    public static LevelDefinition Check(LevelJsonReader r, LevelDefinition level)
    {
        // One table serves the twelve lists below, so a gate and a store may not share an id
        // either. Ordinal comparison makes ids case-sensitive: 'gate1' and 'Gate1' are two ids.
        // The kind and path are kept for the messages here and in Ref.
        var ids = new Dictionary<string, (string Kind, string Path)>(StringComparer.Ordinal);
        void Add(string id, string kind, string path)
        {
            // The holder's entry is fetched before adding, because the message names both places:
            // the path passed in is blamed and the earlier one is quoted.
            if (ids.TryGetValue(id, out var first))
            {
                throw r.Error(path + ".id", "id '" + id + "' is used twice (also by the " + first.Kind + " at " + first.Path + ")");
            }

            ids.Add(id, (kind, path));
        }

        // The order of these loops decides which of two equal ids is blamed. If an island and a
        // store are both 's1', the island is in the table first and the error points at the store.
        foreach (var x in level.Islands)
        {
            Add(x.Id, "island", x.Path);
        }

        foreach (var x in level.Bridges)
        {
            Add(x.Id, "bridge", x.Path);
        }

        foreach (var x in level.PayZones)
        {
            Add(x.Id, "pay zone", x.Path);
        }

        foreach (var x in level.Stores)
        {
            Add(x.Id, "store", x.Path);
        }

        foreach (var x in level.Hospitals)
        {
            Add(x.Id, "hospital", x.Path);
        }

        foreach (var x in level.Gates)
        {
            Add(x.Id, "gate", x.Path);
        }

        foreach (var x in level.Barricades)
        {
            Add(x.Id, "barricade", x.Path);
        }

        foreach (var x in level.Vaults)
        {
            Add(x.Id, "vault", x.Path);
        }

        foreach (var x in level.WeaponFactories)
        {
            Add(x.Id, "weapon factory", x.Path);
        }

        foreach (var x in level.CompanionSpawners)
        {
            Add(x.Id, "companion spawner", x.Path);
        }

        foreach (var x in level.EnemySpawners)
        {
            Add(x.Id, "enemy spawner", x.Path);
        }

        foreach (var x in level.SpawnerGroups)
        {
            Add(x.Id, "spawner group", x.Path);
        }

        // These tables are built after the last id is added, when ids are known to be unique, so
        // no entry can overwrite another.
        var islands = Index(level.Islands, x => x.Id);
        var zones = Index(level.PayZones, x => x.Id);
        var factories = Index(level.WeaponFactories, x => x.Id);
        var companionSpawners = Index(level.CompanionSpawners, x => x.Id);
        var enemySpawners = Index(level.EnemySpawners, x => x.Id);

        // Turns a reference into the definition it names, or throws at the path of the reference.
        // It captures r and ids, which is why the checks receive it as a delegate instead of
        // calling a method of the class.
        T Ref<T>(Dictionary<string, T> table, string id, string path, string kind)
        {
            if (table.TryGetValue(id, out var found))
            {
                return found;
            }

            // The table for the wanted kind had no such id, so the table of all ids tells the two
            // mistakes apart. A bridge whose 'from' names the store 's1' gets "'s1' is a store,
            // not an island"; an id used nowhere gets "no island has the id".
            throw r.Error(path, ids.TryGetValue(id, out var other)
                ? "'" + id + "' is " + Article(other.Kind) + ", not " + Article(kind)
                : "no " + kind + " has the id '" + id + "'");
        }

        var bridges = CheckBridges(r, level, islands, Ref);
        // From here on level2 carries the computed bridge ends. Its other lists are the same ones
        // level holds, which is why the tables built from level still fit it.
        var level2 = level with { Bridges = bridges };
        CheckZones(r, level2, zones, factories, companionSpawners, Ref);
        CheckFactories(r, level2);
        CheckSpawners(r, level2, zones, factories, companionSpawners, enemySpawners, Ref);
        CheckGround(r, level2);
        CheckTutorialAndGoals(r, level2, zones, companionSpawners, enemySpawners, Index(level.SpawnerGroups, x => x.Id), Index(level.Stores, x => x.Id), Index(level.Vaults, x => x.Id), Ref);

        // A negative price stands for one not given and is replaced by the tuning's price for that
        // kind of weapon. A price of 0 is kept as it is.
        var prices = new List<WeaponFactoryDefinition>(level.WeaponFactories.Count);
        foreach (var f in level.WeaponFactories)
        {
            prices.Add(f.Price >= 0 ? f : f with { Price = level.Tuning.WeaponPrice(f.Kind) });
        }

        // Built on level2, not level, or the bridge ends worked out above would be lost.
        return level2 with { WeaponFactories = prices };
    }

    /// <summary>
    /// A generic method cannot be passed on as a value, so Ref is handed over as a Resolver for one
    /// definition type, and each check that takes one can resolve that type with it.
    /// </summary>
    private delegate T Resolver<T>(Dictionary<string, T> table, string id, string path, string kind);

    // A loop of our own: the base library's generic search over our enum would be compiled at the first read.
    private static bool IsOneOf(PayZoneKind kind, PayZoneKind[] kinds)
    {
        foreach (var k in kinds)
        {
            if (k == kind)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Assigning through the indexer lets a later duplicate replace an earlier one without a word,
    /// so call this on lists whose ids have been checked for uniqueness.
    /// </summary>
    private static Dictionary<string, T> Index<T>(IReadOnlyList<T> list, Func<T, string> id)
    {
        var table = new Dictionary<string, T>(list.Count, StringComparer.Ordinal);
        foreach (var item in list)
        {
            table[id(item)] = item;
        }

        return table;
    }

    /// <summary>
    /// Resolves both islands of each bridge, measures the sea between them along the line of their
    /// centres, and returns new bridge records in the same order with Start and End set.
    /// </summary>
    private static List<BridgeDefinition> CheckBridges(LevelJsonReader r, LevelDefinition level, Dictionary<string, IslandDefinition> islands, Resolver<IslandDefinition> find)
    {
        var result = new List<BridgeDefinition>(level.Bridges.Count);
        foreach (var b in level.Bridges)
        {
            var from = find(islands, b.From, b.Path + ".from", "island");
            var to = find(islands, b.To, b.Path + ".to", "island");
            // Tested before the geometry: a bridge from an island to itself has distance 0 and
            // would otherwise be reported as two islands that overlap.
            if (from.Id == to.Id)
            {
                throw r.Error(b.Path + ".to", "the bridge joins island '" + from.Id + "' to itself, so it joins nothing");
            }

            // With centres 30 apart and edges 10 and 8 from their centres along that line, gap is
            // 30 - 10 - 8 = 12. Overlapping islands give a negative gap.
            var between = to.Center - from.Center;
            var distance = between.Length();
            // Two centres on the same spot have no direction, and dividing by the distance would
            // give values that are not numbers. Any unit vector will do there, since the edge
            // distances then make the gap negative and the bridge is refused below.
            var direction = distance > 1e-3f ? between / distance : Vector2.UnitY;
            var startEdge = from.EdgeDistance(direction);
            // The direction is turned round because this edge is measured from the far island back
            // towards the near one.
            var endEdge = to.EdgeDistance(-direction);
            var gap = distance - startEdge - endEdge;
            if (gap < 1f)
            {
                throw r.Error(b.Path, "islands '" + from.Id + "' and '" + to.Id + "' touch or overlap; a bridge needs at least 1 of sea between them");
            }

            // The limits are inclusive: gaps of exactly 1 and exactly 60 pass.
            if (gap > 60f)
            {
                throw r.Error(b.Path, "the bridge would be " + gap.ToString("0.#", CultureInfo.InvariantCulture) + " long over the sea; at most 60");
            }

            // The ends lie inside the islands by BridgeOverlap. In the example of 30, 10 and 8,
            // Start is 8.5 from the first centre and End is 6.5 from the second, so the deck is 15
            // long: the gap of 12 plus 1.5 at either end.
            result.Add(b with
            {
                Start = from.Center + (direction * (startEdge - BridgeOverlap)),
                End = to.Center - (direction * (endEdge - BridgeOverlap)),
            });
        }

        return result;
    }

    /// <summary>
    /// Works in two directions. First the places claim their zones and the zones' own references
    /// are followed; then the filled tables show which zones and companion spawners nobody uses.
    /// The second half must stay after the first, or it would report zones that are in use.
    /// </summary>
    private static void CheckZones(LevelJsonReader r, LevelDefinition level, Dictionary<string, PayZoneDefinition> zones, Dictionary<string, WeaponFactoryDefinition> factories, Dictionary<string, CompanionSpawnerDefinition> companionSpawners, Resolver<PayZoneDefinition> findZone)
    {
        // Each purchase opens one thing; a zone claimed twice would open two places from one price.
        var users = new Dictionary<string, string>(StringComparer.Ordinal);
        // Resolves the zone, checks that its kind is among those the claimer accepts, then records
        // the claimer's path. The path is both where an error is reported and what a second
        // claimer is told.
        void Claim(string zoneId, string path, string what, params PayZoneKind[] kinds)
        {
            var zone = findZone(zones, zoneId, path, "pay zone");
            if (!IsOneOf(zone.Kind, kinds))
            {
                var words = new string[kinds.Length];
                for (var i = 0; i < kinds.Length; i++)
                {
                    words[i] = LevelLoader.KindWord(kinds[i]);
                }

                throw r.Error(path, "pay zone '" + zoneId + "' is a " + LevelLoader.KindWord(zone.Kind) + " zone; " + what + " needs a " + string.Join(" or ", words) + " zone");
            }

            // TryAdd leaves the first claimer's entry in place when it fails, so the message can
            // still name it. The tables hired, linkedBy, grouped and opened, and those for
            // rewards, use the same pattern.
            if (!users.TryAdd(zoneId, path))
            {
                throw r.Error(path, "pay zone '" + zoneId + "' already opens " + users[zoneId]);
            }
        }

        var opening = new[] { PayZoneKind.Default, PayZoneKind.Linked, PayZoneKind.WithCompanions };
        foreach (var b in level.Bridges)
        {
            // A bridge may have no zone and then claims nothing. Gates and barricades have no such
            // test, so they need one.
            if (b.Zone is not null)
            {
                Claim(b.Zone, b.Path + ".zone", "a bridge", opening);
            }
        }

        foreach (var g in level.Gates)
        {
            Claim(g.Zone, g.Path + ".zone", "a gate", opening);
        }

        foreach (var g in level.Barricades)
        {
            Claim(g.Zone, g.Path + ".zone", "a barricade", opening);
        }

        foreach (var s in level.Stores)
        {
            Claim(s.Zone, s.Path + ".zone", "a store", PayZoneKind.Store);
        }

        foreach (var h in level.Hospitals)
        {
            // A hospital takes two zones, one to open it and one to heal at. The required kinds
            // differ, so one zone cannot serve as both.
            Claim(h.Zone, h.Path + ".zone", "a hospital", PayZoneKind.Hospital);
            Claim(h.HealZone, h.Path + ".healZone", "a hospital's heal zone", PayZoneKind.Heal);
        }

        var hired = new Dictionary<string, string>(StringComparer.Ordinal);
        var linkedBy = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var z in level.PayZones)
        {
            switch (z.Kind)
            {
                case PayZoneKind.Linked:
                    // Since a node may not itself be linked, links are one level deep and need no
                    // search for cycles. The linkedBy table is shared by the linked zones, so a
                    // plain zone can be a node once in the whole level, and naming it twice in one
                    // list fails as well.
                    for (var i = 0; i < z.Nodes.Count; i++)
                    {
                        var at = LevelJsonReader.Item(z.Path + ".nodes", i);
                        var node = findZone(zones, z.Nodes[i], at, "pay zone");
                        if (node.Id == z.Id || node.Kind == PayZoneKind.Linked)
                        {
                            throw r.Error(at, "a linked zone's nodes are plain zones, not itself or another linked zone (a loop would never settle)");
                        }

                        if (!linkedBy.TryAdd(node.Id, at))
                        {
                            throw r.Error(at, "pay zone '" + node.Id + "' is already a node at " + linkedBy[node.Id]);
                        }
                    }

                    break;
                case PayZoneKind.CompanionHire:
                    // A hire zone must arrive here with its Spawner set, as a dictionary lookup
                    // throws on a null key. The same holds for Factory in the weapon case below.
                    var spawner = companionSpawners.TryGetValue(z.Spawner!, out var s)
                        ? s
                        : throw r.Error(z.Path + ".spawner", "no companion spawner has the id '" + z.Spawner + "'");
                    // A companion spawner has a single way to start: by a capture reward
                    // (limited), at level start, or from a hire point. This refuses a hire point
                    // for the first two, and CheckSpawners refuses the first two together.
                    if (spawner.Limited || spawner.SpawnAtStart)
                    {
                        throw r.Error(z.Path + ".spawner", "companion spawner '" + spawner.Id + "' " + (spawner.Limited ? "is a capture reward's" : "already starts at level start") + "; a hire point starts a plain spawner");
                    }

                    // Two hire zones may not start the same spawner. Weapon zones have no such
                    // rule: several may name one factory.
                    if (!hired.TryAdd(spawner.Id, z.Path))
                    {
                        throw r.Error(z.Path + ".spawner", "companion spawner '" + spawner.Id + "' is already started by " + hired[spawner.Id]);
                    }

                    break;
                case PayZoneKind.Weapon:
                    if (!factories.ContainsKey(z.Factory!))
                    {
                        throw r.Error(z.Path + ".factory", "no weapon factory has the id '" + z.Factory + "'");
                    }

                    break;
            }
        }

        // Money paid into a zone that opens nothing would simply be lost.
        foreach (var z in level.PayZones)
        {
            // A linked zone with nodes may go unclaimed, while one with an empty node list must
            // open a place like a plain zone. A zone that serves as a node is not excused by that:
            // if it is of a kind listed here, it still needs its own claimer.
            var opensPlace = z.Kind is PayZoneKind.Default or PayZoneKind.WithCompanions or PayZoneKind.Store or PayZoneKind.Hospital
                || (z.Kind == PayZoneKind.Linked && z.Nodes.Count == 0);
            if (opensPlace && !users.ContainsKey(z.Id))
            {
                throw r.Error(z.Path, "pay zone '" + z.Id + "' opens nothing: name it as the zone of a " + (z.Kind switch
                {
                    PayZoneKind.Store => "store",
                    PayZoneKind.Hospital => "hospital",
                    _ => "gate, barricade or bridge",
                }));
            }
        }

        foreach (var c in level.CompanionSpawners)
        {
            // Reads the hired table, so it must follow the loop over the pay zones. Limited
            // spawners are passed over because CheckSpawners demands a reward for them.
            if (!c.Limited && !c.SpawnAtStart && !hired.ContainsKey(c.Id))
            {
                throw r.Error(c.Path, "companion spawner '" + c.Id + "' never starts: give it \"spawnAtStart\": true or a companionHire pay zone");
            }
        }

        foreach (var i in level.Islands)
        {
            // A level that passes has Open set on its islands without exception; how an island is
            // reached is expressed by its bridges.
            if (!i.Open)
            {
                throw r.Error(i.Path + ".open", "a closed island is reached by a bridge with a pay zone; keep the island open and close its bridge instead");
            }
        }
    }

    private static void CheckFactories(LevelJsonReader r, LevelDefinition level)
    {
        // Keeps at most one factory of a kind. The kind is what matches a reward's weapon type to
        // a factory in CheckSpawners, so a second one would make that match ambiguous.
        var kinds = new Dictionary<WeaponFactoryKind, string>();
        foreach (var f in level.WeaponFactories)
        {
            if (!kinds.TryAdd(f.Kind, f.Path))
            {
                throw r.Error(f.Path + ".kind", "a second " + f.Kind.ToString().ToLowerInvariant() + " factory (the first is " + kinds[f.Kind] + "); rewards find factories by kind, so one per kind");
            }
        }
    }

    /// <summary>
    /// Checks the spawners' own data, then follows rewards, groups and vaults from the side that
    /// points, and after each looks from the side pointed at for limited spawners, free weapon
    /// zones and vaults that nothing leads to.
    /// </summary>
    private static void CheckSpawners(LevelJsonReader r, LevelDefinition level, Dictionary<string, PayZoneDefinition> zones, Dictionary<string, WeaponFactoryDefinition> factories, Dictionary<string, CompanionSpawnerDefinition> companionSpawners, Dictionary<string, EnemySpawnerDefinition> enemySpawners, Resolver<WeaponFactoryDefinition> findFactory)
    {
        foreach (var c in level.CompanionSpawners)
        {
            CheckPlaces(r, c.Path, c.Places, c.ShiftAngle);
            if (c.Factory is not null)
            {
                // The definition found is not needed; the call is made for the error it throws
                // when the id is missing or of another kind.
                findFactory(factories, c.Factory, c.Path + ".factory", "weapon factory");
            }

            if (c.Limited && c.SpawnAtStart)
            {
                throw r.Error(c.Path + ".spawnAtStart", "a limited spawner is started by its capture reward, not at level start");
            }
        }

        var rewardedSpawners = new Dictionary<string, string>(StringComparer.Ordinal);
        var rewardedZones = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in level.EnemySpawners)
        {
            CheckPlaces(r, e.Path, e.Places, e.ShiftAngle);
            if (e.Factory is not null)
            {
                findFactory(factories, e.Factory, e.Path + ".factory", "weapon factory");
            }

            if (e.Reward is not { } reward)
            {
                continue;
            }

            // Either half of the pair makes both compulsory. Three companions with no spawner
            // fails on the missing spawner, and a spawner with a count of 0 fails on the missing
            // count; with neither, the reward simply has no companions.
            if (reward.Companions > 0 || reward.CompanionSpawner is not null)
            {
                var at = reward.Path + ".companionSpawner";
                if (reward.CompanionSpawner is null)
                {
                    throw r.Error(at, "missing (a reward of companions needs a limited companion spawner to hand them out)");
                }

                if (!companionSpawners.TryGetValue(reward.CompanionSpawner, out var spawner) || !spawner.Limited)
                {
                    throw r.Error(at, "'" + reward.CompanionSpawner + "' is not a limited companion spawner");
                }

                if (reward.Companions == 0)
                {
                    throw r.Error(reward.Path + ".companions", "missing (how many companions the reward hands out)");
                }

                // One limited spawner serves one reward. The entry also proves to the loop further
                // down that this spawner is used.
                if (!rewardedSpawners.TryAdd(spawner.Id, at))
                {
                    throw r.Error(at, "companion spawner '" + spawner.Id + "' already pays the reward at " + rewardedSpawners[spawner.Id]);
                }
            }

            // The same both-or-neither rule for free weapons, with one more condition: the level
            // must have a factory of the reward's weapon type.
            if (reward.FreeWeapons > 0 || reward.FreeWeaponZone is not null)
            {
                var at = reward.Path + ".freeWeaponZone";
                if (reward.FreeWeaponZone is null)
                {
                    throw r.Error(at, "missing (free weapons are handed out at a freeWeapon pay zone)");
                }

                if (!zones.TryGetValue(reward.FreeWeaponZone, out var zone) || zone.Kind != PayZoneKind.FreeWeapon)
                {
                    throw r.Error(at, "'" + reward.FreeWeaponZone + "' is not a freeWeapon pay zone");
                }

                if (reward.FreeWeapons == 0)
                {
                    throw r.Error(reward.Path + ".freeWeapons", "missing (how many weapons the free zone hands out)");
                }

                if (!rewardedZones.TryAdd(zone.Id, at))
                {
                    throw r.Error(at, "free weapon zone '" + zone.Id + "' already belongs to the reward at " + rewardedZones[zone.Id]);
                }

                var made = false;
                foreach (var f in level.WeaponFactories)
                {
                    made |= f.Kind == reward.WeaponType;
                }

                if (!made)
                {
                    throw r.Error(reward.Path + ".weaponType", "the level has no " + reward.WeaponType.ToString().ToLowerInvariant() + " factory to take the free weapons from");
                }
            }
        }

        // Runs after the whole loop over enemy spawners, since the reward that uses a limited
        // spawner may sit on the last of them.
        foreach (var c in level.CompanionSpawners)
        {
            if (c.Limited && !rewardedSpawners.ContainsKey(c.Id))
            {
                throw r.Error(c.Path + ".limited", "no capture reward hands out companions from limited spawner '" + c.Id + "'");
            }
        }

        foreach (var z in level.PayZones)
        {
            if (z.Kind == PayZoneKind.FreeWeapon && !rewardedZones.ContainsKey(z.Id))
            {
                throw r.Error(z.Path, "no capture reward fills free weapon zone '" + z.Id + "'");
            }
        }

        // The first table maps an enemy spawner to its place in a group, the second a vault to the
        // group that opens it. An enemy spawner may be in no group, but a vault must have exactly
        // one.
        var grouped = new Dictionary<string, string>(StringComparer.Ordinal);
        var opened = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var g in level.SpawnerGroups)
        {
            if (g.Spawners.Count == 0)
            {
                throw r.Error(g.Path + ".spawners", "a spawner group needs at least one enemy spawner");
            }

            for (var i = 0; i < g.Spawners.Count; i++)
            {
                var at = LevelJsonReader.Item(g.Path + ".spawners", i);
                if (!enemySpawners.ContainsKey(g.Spawners[i]))
                {
                    throw r.Error(at, "no enemy spawner has the id '" + g.Spawners[i] + "'");
                }

                if (!grouped.TryAdd(g.Spawners[i], at))
                {
                    throw r.Error(at, "enemy spawner '" + g.Spawners[i] + "' is already in the group at " + grouped[g.Spawners[i]]);
                }
            }

            // The vault is optional for a group. When named it must exist and not be taken by an
            // earlier group.
            if (g.Vault is not null)
            {
                var found = false;
                foreach (var v in level.Vaults)
                {
                    found |= v.Id == g.Vault;
                }

                if (!found)
                {
                    throw r.Error(g.Path + ".vault", "no vault has the id '" + g.Vault + "'");
                }

                if (!opened.TryAdd(g.Vault, g.Path))
                {
                    throw r.Error(g.Path + ".vault", "vault '" + g.Vault + "' is already opened by " + opened[g.Vault]);
                }
            }
        }

        foreach (var v in level.Vaults)
        {
            if (!opened.ContainsKey(v.Id))
            {
                throw r.Error(v.Path, "vault '" + v.Id + "' never opens: name it as the vault of a spawner group");
            }
        }
    }

    /// <summary>The places go round a pivot in steps of the angle; a step count that makes a whole turn puts two places on one spot.</summary>
    private static void CheckPlaces(LevelJsonReader r, string path, int places, float angle)
    {
        // Place k coincides with place 0 when k steps add up to whole turns. Comparing with place
        // 0 is enough, because places i and j lie j - i steps apart. Five places at 90 degrees
        // fail at k = 4 (one full turn); four pass with 0.25, 0.5 and 0.75. An angle of 0 fails
        // from two places up, and a single place is not tested.
        for (var k = 1; k < places; k++)
        {
            var turn = k * angle / 360f;
            // The distance to the nearest whole number is used instead of equality because of
            // float rounding, and it works for negative angles too. The tolerance of 0.0001 turn
            // is 0.036 degrees.
            if (MathF.Abs(turn - MathF.Round(turn)) < 1e-4f)
            {
                throw r.Error(path + ".shiftAngle", "with " + places.ToString(CultureInfo.InvariantCulture) + " places an angle of " + angle.ToString(CultureInfo.InvariantCulture) + " puts two places on the same spot");
            }
        }
    }

    /// <summary>
    /// Must be given the level with computed bridge ends, since a piece may stand on a bridge deck
    /// as well as on an island.
    /// </summary>
    private static void CheckGround(LevelJsonReader r, LevelDefinition level)
    {
        // One island or bridge that holds the point is enough, and the search ends there. On an
        // island the piece must keep GroundMargin from the edge; on a bridge the margin is 0.
        void OnGround(Vector2 at, string path, string what)
        {
            foreach (var i in level.Islands)
            {
                if (i.Contains(at, GroundMargin))
                {
                    return;
                }
            }

            foreach (var b in level.Bridges)
            {
                if (b.Contains(at, 0f))
                {
                    return;
                }
            }

            throw r.Error(path, what + " at " + Point(at) + " floats in the sea: it is on no island or bridge");
        }

        // The player's start is held to a stricter rule than the pieces below: a bridge does not
        // count, so OnGround cannot be used for it.
        var start = level.Player.At;
        var onIsland = false;
        foreach (var i in level.Islands)
        {
            onIsland |= i.Contains(start, GroundMargin);
        }

        if (!onIsland)
        {
            throw r.Error(level.Player.Path + ".at", "the player's start at " + Point(start) + " is on no island");
        }

        foreach (var x in level.PayZones)
        {
            OnGround(x.At, x.Path + ".at", "pay zone '" + x.Id + "'");
        }

        foreach (var x in level.Stores)
        {
            OnGround(x.At, x.Path + ".at", "store '" + x.Id + "'");
        }

        foreach (var x in level.Hospitals)
        {
            OnGround(x.At, x.Path + ".at", "hospital '" + x.Id + "'");
        }

        foreach (var x in level.Gates)
        {
            OnGround(x.At, x.Path + ".at", "gate '" + x.Id + "'");
        }

        foreach (var x in level.Barricades)
        {
            OnGround(x.At, x.Path + ".at", "barricade '" + x.Id + "'");
        }

        foreach (var x in level.Vaults)
        {
            OnGround(x.At, x.Path + ".at", "vault '" + x.Id + "'");
        }

        foreach (var x in level.CompanionSpawners)
        {
            OnGround(x.At, x.Path + ".at", "companion spawner '" + x.Id + "'");
        }

        foreach (var x in level.EnemySpawners)
        {
            OnGround(x.At, x.Path + ".at", "enemy spawner '" + x.Id + "'");
        }

        // Scenery is named by its kind in the message, as it takes no part in the table of ids.
        foreach (var x in level.Scenery)
        {
            OnGround(x.At, x.Path + ".at", "the " + x.Kind.ToString().ToLowerInvariant());
        }
    }

    /// <summary>
    /// Checks the tutorial's references and the player's paying component, then the goals in one of
    /// two ways: by lists of ids for the Contents controller, by target counts for the others.
    /// </summary>
    private static void CheckTutorialAndGoals(
        LevelJsonReader r,
        LevelDefinition level,
        Dictionary<string, PayZoneDefinition> zones,
        Dictionary<string, CompanionSpawnerDefinition> companionSpawners,
        Dictionary<string, EnemySpawnerDefinition> enemySpawners,
        Dictionary<string, SpawnerGroupDefinition> groups,
        Dictionary<string, StoreDefinition> stores,
        Dictionary<string, VaultDefinition> vaults,
        Resolver<EnemySpawnerDefinition> findEnemySpawner)
    {
        if (level.Tutorial is { } tutorial)
        {
            // This reference goes through the resolver and so can say what else the id belongs to;
            // hireFrom is looked up directly and reports an id of another kind as missing.
            findEnemySpawner(enemySpawners, tutorial.EnemySpawner, tutorial.Path + ".enemySpawner", "enemy spawner");
            if (tutorial.HireFrom is not null && !companionSpawners.ContainsKey(tutorial.HireFrom))
            {
                throw r.Error(tutorial.Path + ".hireFrom", "no companion spawner has the id '" + tutorial.HireFrom + "'");
            }
        }

        if (level.PayZones.Count > 0 && level.Player.Paying == PayingComponentKind.None)
        {
            throw r.Error(level.Player.Path + ".paying", "missing (the level has pay zones, so the player carries playerPurchase or purchaseHandler)");
        }

        // A level without goals is accepted, and nothing below applies to it.
        if (level.Goals is not { } goals)
        {
            return;
        }

        if (goals.Controller == GoalControllerKind.Contents)
        {
            CheckList(r, goals.SpawnerGroups, goals.Path + ".spawnerGroups", id => groups.ContainsKey(id), "spawner group");
            // A hire point is named by its pay zone, not by the companion spawner behind it, and a
            // pay zone of another kind is refused.
            CheckList(r, goals.CompanionHirePoints, goals.Path + ".companionHirePoints", id => zones.TryGetValue(id, out var z) && z.Kind == PayZoneKind.CompanionHire, "companionHire pay zone");
            CheckList(r, goals.Stores, goals.Path + ".stores", id => stores.ContainsKey(id), "store");
            CheckList(r, goals.Vaults, goals.Path + ".vaults", id => vaults.ContainsKey(id), "vault");
            if (goals.SpawnerGroups.Count + goals.CompanionHirePoints.Count + goals.Stores.Count + goals.Vaults.Count == 0)
            {
                throw r.Error(goals.Path, "lists nothing to do, so the level could never be won");
            }

            // The target counts below are not looked at for this controller.
            return;
        }

        // The largest squad the level allows is the base count plus the boosts of its zones and
        // stores. With a base of 3, a zone giving 2 and a store giving 1, it is 6, so a target of
        // 7 companions to hire or arm is refused.
        var squad = level.Tuning.BaseCompanionCount;
        foreach (var z in level.PayZones)
        {
            squad += z.CompanionBoost;
        }

        foreach (var s in level.Stores)
        {
            squad += s.CompanionBoost;
        }

        // Spawners that start out captured cannot be captured again: of four with one already
        // captured, a goal may ask for three at most.
        var stillFree = 0;
        foreach (var e in level.EnemySpawners)
        {
            stillFree += e.Captured ? 0 : 1;
        }

        Most(r, goals.Path + ".enemySpawnersToCaptureCount", goals.EnemySpawnersToCaptureCount, stillFree, "enemy spawners to capture");
        Most(r, goals.Path + ".vaultsToOpenCount", goals.VaultsToOpenCount, level.Vaults.Count, "vaults");
        Most(r, goals.Path + ".storesToOpenCount", goals.StoresToOpenCount, level.Stores.Count, "stores");
        Most(r, goals.Path + ".companionsToHireCount", goals.CompanionsToHireCount, squad, "places in the squad");
        Most(r, goals.Path + ".companionsToArmCount", goals.CompanionsToArmCount, squad, "places in the squad");
        // The squad limit above says nothing about weapons, so arming needs its own test for a
        // factory.
        if (goals.CompanionsToArmCount > 0 && level.WeaponFactories.Count == 0)
        {
            throw r.Error(goals.Path + ".companionsToArmCount", "the level has no weapon factory to arm companions from");
        }

        // The sum stands for "nothing asked" as long as no target is negative; 1 and -1 would
        // cancel out. Money to spend counts as a goal here but has no upper limit checked above.
        if (goals.EnemySpawnersToCaptureCount + goals.VaultsToOpenCount + goals.StoresToOpenCount + goals.CompanionsToHireCount + goals.CompanionsToArmCount + goals.MoneyToSpendAmount == 0)
        {
            throw r.Error(goals.Path, "every target is 0, so the level could never be won");
        }
    }

    /// <summary>
    /// The caller supplies the test for an id, so it can demand more than existence, as the hire
    /// points do. The error points at the item's own position in the list, and an empty list
    /// passes.
    /// </summary>
    private static void CheckList(LevelJsonReader r, IReadOnlyList<string> ids, string path, Func<string, bool> exists, string kind)
    {
        for (var i = 0; i < ids.Count; i++)
        {
            if (!exists(ids[i]))
            {
                throw r.Error(LevelJsonReader.Item(path, i), "no " + kind + " has the id '" + ids[i] + "'");
            }
        }
    }

    /// <summary>
    /// A target equal to what the level has is allowed; one above it could not be met.
    /// </summary>
    private static void Most(LevelJsonReader r, string path, int value, int available, string what)
    {
        if (value > available)
        {
            throw r.Error(path, value.ToString(CultureInfo.InvariantCulture) + " is more than the level's " + available.ToString(CultureInfo.InvariantCulture) + " " + what);
        }
    }

    /// <summary>
    /// Goes by the first letter, which must be lower case to count as a vowel: 'enemy spawner' gets
    /// 'an', 'hospital' gets 'a'. An empty noun would throw on noun[0].
    /// </summary>
    private static string Article(string noun) => ("aeiou".Contains(noun[0], StringComparison.Ordinal) ? "an " : "a ") + noun;

    /// <summary>
    /// The invariant culture keeps the decimal point a point, so it cannot be confused with the
    /// comma between the numbers: [12.5, -4].
    /// </summary>
    private static string Point(Vector2 p) => "[" + p.X.ToString("0.##", CultureInfo.InvariantCulture) + ", " + p.Y.ToString("0.##", CultureInfo.InvariantCulture) + "]";
}
