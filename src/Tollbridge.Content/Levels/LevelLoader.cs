/*
 * Builds a level from JSON in two stages: Read turns the document into definition records, and
 * LevelValidator.Check then goes over the finished level. Read checks the root fields and the
 * format, then gives each section or list entry to its own Read method, together with its JSON
 * path. Each of these calls LevelJsonReader.Object with its permitted fields before or right after
 * choosing a kind, then reads the values with their ranges and defaults. The path goes into the
 * definition as its first argument. Ids of other pieces are kept as plain strings here and are not
 * looked up.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;

namespace Tollbridge.Content.Levels;

/// <summary>
/// Parses a level file's text into a checked <see cref="LevelDefinition"/>. The caller reads the file (this
/// project touches no files) and passes its text and name. A bad file is answered with one
/// <see cref="LevelFileException"/>; no other exception leaves <see cref="Load"/>.
/// </summary>
public static class LevelLoader
{
    /// <summary>
    /// Words and values pair up by position, so a new kind goes into both arrays at the same place.
    /// It also needs a case in ReadPayZone, or it is read as a plain zone with only a price;
    /// KindWord searches this table from value to word.
    /// </summary>
    private static readonly LevelWords<PayZoneKind> ZoneKinds = new(
        new[] { "default", "store", "hospital", "heal", "linked", "withCompanions", "companionHire", "weapon", "freeWeapon" },
        new[] { PayZoneKind.Default, PayZoneKind.Store, PayZoneKind.Hospital, PayZoneKind.Heal, PayZoneKind.Linked, PayZoneKind.WithCompanions, PayZoneKind.CompanionHire, PayZoneKind.Weapon, PayZoneKind.FreeWeapon });

    /// <summary>
    /// PayingComponentKind.None has no word here: a level gets it only by leaving "paying" out.
    /// </summary>
    private static readonly LevelWords<PayingComponentKind> PayingKinds = new(
        new[] { "playerPurchase", "purchaseHandler" },
        new[] { PayingComponentKind.PlayerPurchase, PayingComponentKind.PurchaseHandler });

    private static readonly LevelWords<GroundShape> Shapes = new(new[] { "circle", "box" }, new[] { GroundShape.Circle, GroundShape.Box });

    /// <summary>
    /// Serves both a weapon factory's kind and the weaponType of a capture reward, so a new word
    /// becomes valid in both places.
    /// </summary>
    private static readonly LevelWords<WeaponFactoryKind> WeaponKinds = new(
        new[] { "crowbar", "gun", "shotgun", "rifle" },
        new[] { WeaponFactoryKind.Crowbar, WeaponFactoryKind.Gun, WeaponFactoryKind.Shotgun, WeaponFactoryKind.Rifle });

    private static readonly LevelWords<SceneryKind> SceneryKinds = new(new[] { "tree", "rock", "house" }, new[] { SceneryKind.Tree, SceneryKind.Rock, SceneryKind.House });

    private static readonly LevelWords<TutorialKind> TutorialKinds = new(new[] { "queued", "single" }, new[] { TutorialKind.Queued, TutorialKind.Single });

    private static readonly LevelWords<GoalControllerKind> GoalKinds = new(new[] { "goals", "contents" }, new[] { GoalControllerKind.Goals, GoalControllerKind.Contents });

    /// <summary>The level number a file name gives: "04-harbour.json" is level 4; 0 when the name has no number.</summary>
    public static int NumberFromFileName(string fileName)
    {
        // Only the last part of a path counts, so a number in a folder name has no effect; null is
        // treated as an empty name.
        var name = System.IO.Path.GetFileName(fileName ?? string.Empty);
        // Exactly two digits and a dash, with at least one character after them: "4-harbour.json"
        // and "04-" both give 0. So does "00-x.json", which cannot be told from a name without a
        // number.
        if (name.Length > 3 && char.IsAsciiDigit(name[0]) && char.IsAsciiDigit(name[1]) && name[2] == '-')
        {
            // For "12-pier.json" this is 1 * 10 + 2 = 12.
            return ((name[0] - '0') * 10) + (name[1] - '0');
        }

        return 0;
    }

    /// <summary>
    /// The text overloads end in the one taking a LevelSource, so text and bytes go through the
    /// same checks.
    /// </summary>
    public static LevelDefinition Load(string text, string fileName) => Load(text, fileName, GameTuning.Defaults);

    /// <summary>Parses and checks one level over the shared <paramref name="tuning"/>.</summary>
    public static LevelDefinition Load(string text, string fileName, GameTuning tuning) => Load(new LevelSource(fileName, text), tuning);

    /// <summary>Parses and checks one level file, text or bytes, over the shared <paramref name="tuning"/>.</summary>
    public static LevelDefinition Load(LevelSource source, GameTuning tuning)
    {
        // Stands outside the try, so a null source reaches the caller as ArgumentNullException and
        // is not reported as a bad file.
        ArgumentNullException.ThrowIfNull(source);
        // Messages need some name to start with; "level" has no leading digits, so the level
        // number becomes 0.
        var fileName = string.IsNullOrEmpty(source.FileName) ? "level" : source.FileName;
        var reader = new LevelJsonReader(fileName);
        try
        {
            // The document is disposed when this method ends, and its elements are unusable from
            // then on. The definitions must therefore take plain values out of it and never keep a
            // JsonElement.
            using var document = LevelDocument.Parse(source, reader);
            // A null tuning means the defaults, not an error.
            var level = Read(reader, document.RootElement, tuning ?? GameTuning.Defaults);
            // Runs only when the whole level has been read, because a reference may name a piece
            // that stands later in the file. What Check returns is what the caller gets.
            return LevelValidator.Check(reader, level);
        }
        catch (LevelFileException)
        {
            // Already carries the file, path and problem, so it goes on unchanged.
            throw;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException or IndexOutOfRangeException or KeyNotFoundException)
        {
            // A shape of document the reader did not foresee: still a bad file, never a crash.
            throw reader.Error("$", "cannot be read (" + e.GetType().Name + ")");
        }
    }

    private static LevelDefinition Read(LevelJsonReader r, JsonElement root, GameTuning shared)
    {
        const string p = "$";
        // A new root field must be added to this list as well as read below, or files that use it
        // are refused.
        r.Object(root, p, "a level", "format", "name", "tuning", "player", "islands", "bridges", "payZones", "stores", "hospitals", "gates", "barricades", "vaults", "weaponFactories", "companionSpawners", "enemySpawners", "spawnerGroups", "scenery", "tutorial", "goals");
        // The wide range is deliberate in effect: format 2 passes it and gets the message below
        // about the known format, not one about a range. The field has no fallback, so each level
        // must state it.
        var format = r.Int(root, p, "format", 0, int.MaxValue);
        if (format != 1)
        {
            throw r.Error("$.format", "format " + format.ToString(CultureInfo.InvariantCulture) + " is not known to this build (it reads format 1)");
        }

        // A level's own tuning section is read with the shared tuning as its base; without a
        // section the shared object itself is used.
        var tuning = r.Section(root, p, "tuning", false) is { } t ? TuningLoader.Read(r, t, "$.tuning", shared) : shared;
        var islands = new List<IslandDefinition>();
        // The one list that has to be present, though [] is accepted at this point; the other
        // lists may be left out and come back empty.
        foreach (var (item, at) in r.Array(root, p, "islands", required: true))
        {
            islands.Add(ReadIsland(r, item, at));
        }

        // The initializers run in the order written, which decides what error is reported first
        // when a file has several. A required Section throws when the player is absent, so taking
        // its Value cannot fail.
        return new LevelDefinition
        {
            FileName = r.FileName,
            Number = NumberFromFileName(r.FileName),
            Name = r.Text(root, p, "name", LevelLimits.MaxNameLength),
            Tuning = tuning,
            Player = ReadPlayer(r, r.Section(root, p, "player", true)!.Value, "$.player"),
            Islands = islands,
            Bridges = List(r, root, "bridges", ReadBridge),
            PayZones = List(r, root, "payZones", ReadPayZone),
            Stores = List(r, root, "stores", ReadStore),
            Hospitals = List(r, root, "hospitals", ReadHospital),
            Gates = List(r, root, "gates", ReadGate),
            Barricades = List(r, root, "barricades", ReadBarricade),
            Vaults = List(r, root, "vaults", ReadVault),
            WeaponFactories = List(r, root, "weaponFactories", ReadFactory),
            CompanionSpawners = List(r, root, "companionSpawners", ReadCompanionSpawner),
            EnemySpawners = List(r, root, "enemySpawners", ReadEnemySpawner),
            SpawnerGroups = List(r, root, "spawnerGroups", ReadGroup),
            Scenery = List(r, root, "scenery", ReadScenery),
            Tutorial = r.Section(root, p, "tutorial", false) is { } tutorial ? ReadTutorial(r, tutorial, "$.tutorial") : null,
            Goals = r.Section(root, p, "goals", false) is { } goals ? ReadGoals(r, goals, "$.goals") : null,
        };
    }

    /// <summary>
    /// Reads an optional list at the root with one Read method per entry. The second entry of
    /// "bridges" is passed on with the path $.bridges[1], and its number of entries adds to the
    /// reader's count for the whole level.
    /// </summary>
    private static List<T> List<T>(LevelJsonReader r, JsonElement root, string name, Func<LevelJsonReader, JsonElement, string, T> read)
    {
        var list = new List<T>();
        foreach (var (item, at) in r.Array(root, "$", name))
        {
            list.Add(read(r, item, at));
        }

        return list;
    }

    /// <summary>
    /// One place for the limits and the default of 0, so that every piece with a yaw follows the
    /// same rule.
    /// </summary>
    private static float Yaw(LevelJsonReader r, JsonElement e, string p) => r.Float(e, p, "yaw", -360f, 360f, 0f);

    /// <summary>
    /// The position is required; yaw and paying may be left out.
    /// </summary>
    private static PlayerStartDefinition ReadPlayer(LevelJsonReader r, JsonElement e, string p)
    {
        r.Object(e, p, "the player", "at", "yaw", "paying");
        return new PlayerStartDefinition(p, r.Point(e, p, "at"), Yaw(r, e, p), r.Choice(e, p, "paying", PayingKinds, PayingComponentKind.None));
    }

    /// <summary>
    /// The shape decides which measure is required: a circle needs a radius, a box needs a size,
    /// and giving the other one is an error, not ignored. The unused measure stays zero in the
    /// definition. Without a shape the island is a circle.
    /// </summary>
    private static IslandDefinition ReadIsland(LevelJsonReader r, JsonElement e, string p)
    {
        r.Object(e, p, "an island", "id", "shape", "center", "radius", "size", "open");
        var shape = r.Choice(e, p, "shape", Shapes, GroundShape.Circle);
        var radius = 0f;
        var size = default(System.Numerics.Vector2);
        if (shape == GroundShape.Circle)
        {
            radius = r.Float(e, p, "radius", 2f, 100f);
            // Has treats null as not given, so "size": null is accepted on a circle.
            if (LevelJsonReader.Has(e, "size"))
            {
                throw r.Error(LevelJsonReader.Field(p, "size"), "a circle island has a radius, not a size");
            }
        }
        else
        {
            size = r.Point(e, p, "size");
            // Point allows anything within the level's square, negative numbers too, so the sides
            // get their own limits: [3, 50] fails because 3 is below 4. The limits match a
            // circle's radius of 2 to 100, doubled. Y holds the side along z.
            if (size.X < 4f || size.Y < 4f || size.X > 200f || size.Y > 200f)
            {
                throw r.Error(LevelJsonReader.Field(p, "size"), "each side must be 4 to 200");
            }

            if (LevelJsonReader.Has(e, "radius"))
            {
                throw r.Error(LevelJsonReader.Field(p, "radius"), "a box island has a size, not a radius");
            }
        }

        // An island is open unless the file says false.
        return new IslandDefinition(p, r.Id(e, p, "id"), shape, r.Point(e, p, "center"), radius, size, r.Bool(e, p, "open", true));
    }

    /// <summary>
    /// Both ends are required ids, taken as written without comparing them. The zone is optional
    /// and null when absent.
    /// </summary>
    private static BridgeDefinition ReadBridge(LevelJsonReader r, JsonElement e, string p)
    {
        r.Object(e, p, "a bridge", "id", "from", "to", "width", "zone");
        return new BridgeDefinition(p, r.Id(e, p, "id"), r.Id(e, p, "from"), r.Id(e, p, "to"), r.Float(e, p, "width", 2f, 10f, 3.4f), r.OptionalId(e, p, "zone"));
    }

    private static PayZoneDefinition ReadPayZone(LevelJsonReader r, JsonElement e, string p)
    {
        // The kind is needed before the field check, because it decides which fields are allowed.
        // Choice would fail on something that is no object, so a stand-by kind is used there and
        // Object below reports the real problem.
        var kind = e.ValueKind == JsonValueKind.Object ? r.Choice(e, p, "kind", ZoneKinds) : PayZoneKind.Default;
        // Each kind lists only its own fields, so a "price" on a heal zone or "nodes" on a store
        // zone is refused as unknown. Fields added here must also be read below under the same
        // condition.
        string[] allowed = kind switch
        {
            PayZoneKind.Linked => new[] { "id", "kind", "at", "price", "nodes" },
            PayZoneKind.WithCompanions => new[] { "id", "kind", "at", "price", "requiredCompanions" },
            PayZoneKind.Heal => new[] { "id", "kind", "at", "healAmount" },
            PayZoneKind.CompanionHire => new[] { "id", "kind", "at", "price", "spawner", "companionBoost" },
            PayZoneKind.Weapon => new[] { "id", "kind", "at", "factory" },
            PayZoneKind.FreeWeapon => new[] { "id", "kind", "at" },
            _ => new[] { "id", "kind", "at", "price" },
        };
        // The word from the file goes into the message, as in "a linked pay zone".
        r.Object(e, p, "a " + KindWord(kind) + " pay zone", allowed);

        // A heal zone always asks 1 per heal step and a weapon zone asks its weapon's price; free weapons cost nothing.
        var priced = kind is not (PayZoneKind.Heal or PayZoneKind.Weapon or PayZoneKind.FreeWeapon);
        // Fields are read only for the kinds that allow them. Price, nodes, requiredCompanions,
        // spawner and factory have no fallback, so reading one for another kind would report a
        // field as missing that the kind does not even permit; those kinds get 0, an empty list or
        // null.
        return new PayZoneDefinition(p, r.Id(e, p, "id"), kind, r.Point(e, p, "at"), priced ? r.Int(e, p, "price", 0, LevelLimits.MaxPrice) : 0)
        {
            Nodes = kind == PayZoneKind.Linked ? r.IdList(e, p, "nodes", required: true) : Array.Empty<string>(),
            RequiredCompanions = kind == PayZoneKind.WithCompanions ? r.Int(e, p, "requiredCompanions", 1, 50) : 0,
            HealAmount = kind == PayZoneKind.Heal ? r.Float(e, p, "healAmount", 0.1f, 100f, 1f) : 1f,
            Spawner = kind == PayZoneKind.CompanionHire ? r.Id(e, p, "spawner") : null,
            CompanionBoost = kind == PayZoneKind.CompanionHire ? r.Int(e, p, "companionBoost", 0, 20, 2) : 0,
            Factory = kind == PayZoneKind.Weapon ? r.Id(e, p, "factory") : null,
        };
    }

    /// <summary>
    /// Gives the word a designer writes for a kind, for use in messages: PayZoneKind.CompanionHire
    /// gives "companionHire".
    /// </summary>
    internal static string KindWord(PayZoneKind kind)
    {
        for (var i = 0; i < ZoneKinds.Count; i++)
        {
            if (ZoneKinds.ValueAt(i) == kind)
            {
                return ZoneKinds.WordAt(i);
            }
        }

        // Reached only by a kind without a word in the table; the enum's own name keeps the
        // message readable.
        return kind.ToString();
    }

    /// <summary>
    /// Builds the store in steps: the flat fields first, then copies made with "with" for each
    /// optional section that is present. The zone is required.
    /// </summary>
    private static StoreDefinition ReadStore(LevelJsonReader r, JsonElement e, string p)
    {
        r.Object(e, p, "a store", "id", "at", "yaw", "zone", "grid", "timeBetweenSpawn", "boosts", "hideBuilding");
        var store = new StoreDefinition(p, r.Id(e, p, "id"), r.Point(e, p, "at"), Yaw(r, e, p), r.Id(e, p, "zone"))
        {
            TimeBetweenSpawn = r.Float(e, p, "timeBetweenSpawn", 0.1f, 60f, 1f),
            HideBuilding = r.Bool(e, p, "hideBuilding", false),
        };
        // Without a grid the definition keeps its own initial values. With one, the fallbacks here
        // fill what is left out: { "columns": 4 } gives 4 columns, 2 rows and both spacings 1.
        if (r.Section(e, p, "grid", false) is { } grid)
        {
            var g = LevelJsonReader.Field(p, "grid");
            r.Object(grid, g, "a store's grid", "columns", "rows", "spacing", "rowSpacing");
            store = store with
            {
                Columns = r.Int(grid, g, "columns", 1, 10, 3),
                Rows = r.Int(grid, g, "rows", 1, 10, 2),
                Spacing = r.Float(grid, g, "spacing", 0.5f, 5f, 1f),
                RowSpacing = r.Float(grid, g, "rowSpacing", 0.5f, 5f, 1f),
            };
        }

        // Each boost left out of a given section counts as 0.
        if (r.Section(e, p, "boosts", false) is { } boosts)
        {
            var b = LevelJsonReader.Field(p, "boosts");
            r.Object(boosts, b, "a store's boosts", "companions", "resourcePlaces", "money");
            store = store with
            {
                CompanionBoost = r.Int(boosts, b, "companions", 0, 20, 0),
                ResourcePlaceBoost = r.Int(boosts, b, "resourcePlaces", 0, 100, 0),
                MoneyBoost = r.Int(boosts, b, "money", 0, LevelLimits.MaxPrice, 0),
            };
        }

        return store;
    }

    /// <summary>
    /// Needs two zones, "zone" and "healZone"; an error in either is reported under its own field.
    /// </summary>
    private static HospitalDefinition ReadHospital(LevelJsonReader r, JsonElement e, string p)
    {
        r.Object(e, p, "a hospital", "id", "at", "yaw", "zone", "healZone", "hideBuilding");
        return new HospitalDefinition(p, r.Id(e, p, "id"), r.Point(e, p, "at"), Yaw(r, e, p), r.Id(e, p, "zone"), r.Id(e, p, "healZone"))
        {
            HideBuilding = r.Bool(e, p, "hideBuilding", false),
        };
    }

    /// <summary>
    /// slideTo has no default and, like the gate's position, is held to the level's coordinate
    /// range.
    /// </summary>
    private static GateDefinition ReadGate(LevelJsonReader r, JsonElement e, string p)
    {
        r.Object(e, p, "a gate", "id", "at", "yaw", "width", "zone", "slideTo");
        return new GateDefinition(p, r.Id(e, p, "id"), r.Point(e, p, "at"), Yaw(r, e, p), r.Float(e, p, "width", 1f, 20f, 4f), r.Id(e, p, "zone"), r.Point(e, p, "slideTo"));
    }

    private static BarricadeDefinition ReadBarricade(LevelJsonReader r, JsonElement e, string p)
    {
        r.Object(e, p, "a barricade", "id", "at", "yaw", "width", "zone");
        return new BarricadeDefinition(p, r.Id(e, p, "id"), r.Point(e, p, "at"), Yaw(r, e, p), r.Float(e, p, "width", 1f, 20f, 4f), r.Id(e, p, "zone"));
    }

    private static VaultDefinition ReadVault(LevelJsonReader r, JsonElement e, string p)
    {
        r.Object(e, p, "a vault", "id", "at", "yaw", "money", "moneyBoost");
        var money = r.Int(e, p, "money", 100, 100_000);
        // The range already keeps out 0 and less, so only the step is left to check: 300 passes,
        // 250 leaves 50 and is refused.
        if (money % 100 != 0)
        {
            throw r.Error(LevelJsonReader.Field(p, "money"), "must be a whole number of money packs (steps of 100)");
        }

        return new VaultDefinition(p, r.Id(e, p, "id"), r.Point(e, p, "at"), Yaw(r, e, p), money, r.Int(e, p, "moneyBoost", 0, LevelLimits.MaxPrice, 0));
    }

    private static WeaponFactoryDefinition ReadFactory(LevelJsonReader r, JsonElement e, string p)
    {
        r.Object(e, p, "a weapon factory", "id", "kind", "startSize", "price");
        var kind = r.Choice(e, p, "kind", WeaponKinds);
        // The fallback of -1 lies below the permitted 0, so a definition with -1 can only mean
        // that the file gave no price; a written 0 stays 0.
        return new WeaponFactoryDefinition(p, r.Id(e, p, "id"), kind, r.Int(e, p, "startSize", 1, 50, 5), r.Int(e, p, "price", 0, LevelLimits.MaxPrice, -1));
    }

    /// <summary>
    /// Only id and position are required. The factory is null when not named.
    /// </summary>
    private static CompanionSpawnerDefinition ReadCompanionSpawner(LevelJsonReader r, JsonElement e, string p)
    {
        r.Object(e, p, "a companion spawner", "id", "at", "yaw", "places", "shiftAngle", "interval", "spawnAtStart", "limited", "factory");
        return new CompanionSpawnerDefinition(p, r.Id(e, p, "id"), r.Point(e, p, "at"), Yaw(r, e, p))
        {
            Places = r.Int(e, p, "places", 1, 12, 3),
            ShiftAngle = ShiftAngle(r, e, p),
            Interval = r.Float(e, p, "interval", 0.1f, 120f, 3f),
            SpawnAtStart = r.Bool(e, p, "spawnAtStart", false),
            Limited = r.Bool(e, p, "limited", false),
            Factory = r.OptionalId(e, p, "factory"),
        };
    }

    /// <summary>
    /// Shared by companion and enemy spawners so that both keep the same limits and default.
    /// </summary>
    private static float ShiftAngle(LevelJsonReader r, JsonElement e, string p) => r.Float(e, p, "shiftAngle", 5f, 180f, 50f);

    /// <summary>
    /// Reads the spawner's own fields first, then adds the optional "enemy" and "reward" sections
    /// as changed copies of the record.
    /// </summary>
    private static EnemySpawnerDefinition ReadEnemySpawner(LevelJsonReader r, JsonElement e, string p)
    {
        r.Object(e, p, "an enemy spawner", "id", "at", "yaw", "places", "shiftAngle", "interval", "exitAggroTime", "detectionRange", "aggroRange", "enemy", "factory", "captured", "reward");
        var spawner = new EnemySpawnerDefinition(p, r.Id(e, p, "id"), r.Point(e, p, "at"), Yaw(r, e, p))
        {
            Places = r.Int(e, p, "places", 1, 12, 3),
            ShiftAngle = ShiftAngle(r, e, p),
            Interval = r.Float(e, p, "interval", 0.1f, 120f, 4f),
            ExitAggroTime = r.Float(e, p, "exitAggroTime", 0.1f, 30f, 1.5f),
            DetectionRange = r.Float(e, p, "detectionRange", 1f, 50f, 5f),
            AggroRange = r.Float(e, p, "aggroRange", 1f, 50f, 8f),
            Factory = r.OptionalId(e, p, "factory"),
            Captured = r.Bool(e, p, "captured", false),
        };
        // Compares the values after defaults are filled in. A file with detectionRange 10 and no
        // aggroRange fails, because the default 8 is less than 10; the error names aggroRange
        // although the file never mentions it. Equal ranges pass.
        if (spawner.AggroRange < spawner.DetectionRange)
        {
            throw r.Error(LevelJsonReader.Field(p, "aggroRange"), "must be at least detectionRange (the spawner watches farther once it fights)");
        }

        if (r.Section(e, p, "enemy", false) is { } enemy)
        {
            var ep = LevelJsonReader.Field(p, "enemy");
            r.Object(enemy, ep, "the enemies' strength", "baseHealth", "damageMultiplier");
            // The baseHealth fallback of 0 is below the permitted 1, so it marks a health that the
            // section left out.
            spawner = spawner with
            {
                EnemyHealth = r.Float(enemy, ep, "baseHealth", 1f, 1000f, 0f),
                EnemyDamageMultiplier = r.Float(enemy, ep, "damageMultiplier", 0f, 100f, 0f),
            };
        }

        if (r.Section(e, p, "reward", false) is { } reward)
        {
            var rp = LevelJsonReader.Field(p, "reward");
            r.Object(reward, rp, "a capture reward", "moneyPacks", "companions", "companionSpawner", "freeWeapons", "weaponType", "freeWeaponZone");
            // Counts left out are 0, and the weapon type is a crowbar even when no free weapons
            // are given. The two ids are optional and are not compared with the counts here. The
            // reward keeps its own path, such as $.enemySpawners[0].reward.
            spawner = spawner with
            {
                Reward = new RewardDefinition(rp)
                {
                    MoneyPacks = r.Int(reward, rp, "moneyPacks", 0, 100, 0),
                    Companions = r.Int(reward, rp, "companions", 0, 20, 0),
                    CompanionSpawner = r.OptionalId(reward, rp, "companionSpawner"),
                    FreeWeapons = r.Int(reward, rp, "freeWeapons", 0, 20, 0),
                    WeaponType = r.Choice(reward, rp, "weaponType", WeaponKinds, WeaponFactoryKind.Crowbar),
                    FreeWeaponZone = r.OptionalId(reward, rp, "freeWeaponZone"),
                },
            };
        }

        return spawner;
    }

    private static SpawnerGroupDefinition ReadGroup(LevelJsonReader r, JsonElement e, string p)
    {
        r.Object(e, p, "a spawner group", "id", "spawners", "vault");
        // The spawners field must be present, and IdList refuses a spawner named twice; an empty
        // list gets through this step.
        return new SpawnerGroupDefinition(p, r.Id(e, p, "id"), r.IdList(e, p, "spawners", required: true), r.OptionalId(e, p, "vault"));
    }

    /// <summary>
    /// Scenery has no id, so other pieces cannot refer to it; its path is what identifies it.
    /// </summary>
    private static SceneryDefinition ReadScenery(LevelJsonReader r, JsonElement e, string p)
    {
        r.Object(e, p, "a piece of scenery", "kind", "at", "yaw", "scale", "seeThrough");
        return new SceneryDefinition(p, r.Choice(e, p, "kind", SceneryKinds), r.Point(e, p, "at"), Yaw(r, e, p), r.Float(e, p, "scale", 0.25f, 4f, 1f), r.Bool(e, p, "seeThrough", false));
    }

    /// <summary>
    /// Both kinds need an enemySpawner. hireFrom depends on the kind: required for "queued",
    /// refused for "single", where null still counts as not given.
    /// </summary>
    private static TutorialDefinition ReadTutorial(LevelJsonReader r, JsonElement e, string p)
    {
        r.Object(e, p, "the tutorial", "kind", "hireFrom", "enemySpawner");
        var kind = r.Choice(e, p, "kind", TutorialKinds);
        var hireFrom = r.OptionalId(e, p, "hireFrom");
        if (kind == TutorialKind.Queued && hireFrom is null)
        {
            throw r.Error(LevelJsonReader.Field(p, "hireFrom"), "missing (a queued tutorial points first at a companion spawner)");
        }

        if (kind == TutorialKind.Single && hireFrom is not null)
        {
            throw r.Error(LevelJsonReader.Field(p, "hireFrom"), "a single-target tutorial points only at the enemy spawner");
        }

        return new TutorialDefinition(p, kind, hireFrom, r.Id(e, p, "enemySpawner"));
    }

    private static GoalsDefinition ReadGoals(LevelJsonReader r, JsonElement e, string p)
    {
        // As with pay zones, the controller is read before the field check since it decides the
        // allowed fields, and anything but an object is left for Object to report. The controller
        // itself has no default.
        var kind = e.ValueKind == JsonValueKind.Object ? r.Choice(e, p, "controller", GoalKinds) : GoalControllerKind.Goals;
        // This form names the pieces by id, while the one below gives counts; the fields of one
        // are unknown to the other, so a file cannot mix them.
        if (kind == GoalControllerKind.Contents)
        {
            r.Object(e, p, "goals from the level's contents", "controller", "spawnerGroups", "companionHirePoints", "stores", "vaults");
            // The count is set to 0 explicitly because this form has no field for it. Lists that
            // are left out become empty, not null.
            return new GoalsDefinition(p, kind)
            {
                EnemySpawnersToCaptureCount = 0,
                SpawnerGroups = r.IdList(e, p, "spawnerGroups", false),
                CompanionHirePoints = r.IdList(e, p, "companionHirePoints", false),
                Stores = r.IdList(e, p, "stores", false),
                Vaults = r.IdList(e, p, "vaults", false),
            };
        }

        r.Object(e, p, "the goals", "controller", "enemySpawnersToCaptureCount", "vaultsToOpenCount", "storesToOpenCount", "moneyToSpendAmount", "companionsToHireCount", "companionsToArmCount", "mustNotDie");
        // Goals with nothing but a controller ask for one captured enemy spawner, as that count
        // falls back to 1 and the others to 0. A level that should not ask for it has to write 0.
        return new GoalsDefinition(p, kind)
        {
            EnemySpawnersToCaptureCount = r.Int(e, p, "enemySpawnersToCaptureCount", 0, LevelLimits.MaxListCount, 1),
            VaultsToOpenCount = r.Int(e, p, "vaultsToOpenCount", 0, LevelLimits.MaxListCount, 0),
            StoresToOpenCount = r.Int(e, p, "storesToOpenCount", 0, LevelLimits.MaxListCount, 0),
            MoneyToSpendAmount = r.Int(e, p, "moneyToSpendAmount", 0, LevelLimits.MaxPrice, 0),
            CompanionsToHireCount = r.Int(e, p, "companionsToHireCount", 0, 100, 0),
            CompanionsToArmCount = r.Int(e, p, "companionsToArmCount", 0, 100, 0),
            MustNotDie = r.Bool(e, p, "mustNotDie", false),
        };
    }
}
