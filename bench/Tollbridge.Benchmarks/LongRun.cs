/*
 * Plays the game unattended for a set amount of game time and watches whether memory, pools or
 * event listeners grow. Run reads the options, loads the level files, opens the optional JSON file
 * and calls Play, which ticks one world until the end rules stop it. Event handlers only note
 * loads and wins; the measuring happens between ticks, and its results go to the console, the JSON
 * writer and a LongRunSummary. When play ends, the summary is written as text and, if asked for,
 * as JSON. Measurements must disturb the heap as little as possible, which decides much of the
 * order of steps here.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Reflection;
using System.Runtime;
using System.Text.Json;
using Tollbridge.Cli;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Levels;
using Tollbridge.Content.Scenes;
using Tollbridge.Content.Tests.Reliability;
using Tollbridge.Engine;
using Tollbridge.Engine.Scenes;
using Tollbridge.Engine.Services;
using Tollbridge.Engine.Storage;
using Tollbridge.Game.Core;
using Tollbridge.Game.Level;

namespace Tollbridge.Benchmarks;

/// <summary>
/// The bot plays the shipped levels over and over in one world (after the last level the list wraps to level 1) for
/// a number of game hours, headless. After every win it records the managed heap after a full collection, the size of
/// every object pool and the listeners on the run's data assets, the world's events and every class-wide event; after
/// the first frame and physics step of every load it records the heap again, against that level's first load. At the end it compares the first level
/// with the last, the first load of level 1 with its last (the same point of the same level), load 1 with load 10, and
/// every win with its own level's first win.
/// `longrun [--game-hours H] [--seed N] [--content DIR] [--json FILE]`.
/// </summary>
public static class LongRun
{
    private const float Frame = GameRunner.HeadlessFrameDelta;
    /// <summary>
    /// DeclaredOnly limits a lookup to the fields a type declares itself, so callers walk up the
    /// base types. That walk is needed because reflection does not return a base class's private
    /// fields from a derived type, and without DeclaredOnly inherited public and protected fields
    /// would turn up more than once.
    /// </summary>
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Returns 0 after a run with at least one sampled win, 4 when no win was sampled, 1 when the
    /// JSON file can't be created, 2 for a bad option and 3 when the level files are refused.
    /// </summary>
    public static int Run(string[] args, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var hours = 2.0;
        var seed = 1;
        var content = LevelFiles.ShippedContentFolder;
        string? json = null;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                // The float style also parses "NaN" and infinity; the first fails h > 0 and the
                // second fails the upper limit, so neither becomes a run length. Fractions such as
                // 0.5 are accepted.
                case "--game-hours" when value is not null && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var h) && h > 0 && h <= 1000:
                    hours = h;
                    i++;
                    break;
                case "--seed" when value is not null && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s):
                    seed = s;
                    i++;
                    break;
                case "--content" when value is not null:
                    content = value;
                    i++;
                    break;
                case "--json" when value is not null:
                    json = value;
                    i++;
                    break;
                default:
                    output.WriteLine($"longrun: unknown or incomplete option '{args[i]}'. Usage: longrun [--game-hours H (0..1000)] [--seed N] [--content DIR] [--json FILE]");
                    return 2;
            }
        }

        LevelScenes files;
        try
        {
            // Loaded before the JSON file is created: File.Create empties an existing file, so a
            // level error found here leaves an earlier result untouched.
            files = LevelScenes.Load(content, null);
        }
        catch (LevelFileException e)
        {
            output.WriteLine("longrun: " + e.Message);
            return 3;
        }

        FileStream? stream;
        try
        {
            stream = json is null ? null : File.Create(json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"longrun: could not write '{json}': {e.Message}");
            return 1;
        }

        var data = Directory.CreateTempSubdirectory("tollbridge-longrun-");
        try
        {
            // Each sample goes to the file as it is taken: kept in memory, the samples would be the growth measured.
            using var writer = stream is null ? null : new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            // The root object and its samples array stay open while Play runs, so the samples
            // written during play land in the array. The array has to be closed before the
            // summary's properties can follow it in the root object.
            writer?.WriteStartObject();
            writer?.WriteNumber("seed", seed);
            writer?.WriteNumber("gameHoursAsked", hours);
            writer?.WriteStartArray("samples");
            var summary = new LongRunSummary();
            var run = Play(files, seed, hours * 3600.0, data.FullName, output, summary, writer);
            WriteSummary(output, run, summary);
            if (writer is not null)
            {
                writer.WriteEndArray();
                WriteSummaryJson(writer, run, summary);
                writer.WriteEndObject();
            }

            // Only wins count here: a run that loaded levels and measured their heap but never won
            // one still returns 4.
            return summary.Count == 0 ? 4 : 0;
        }
        finally
        {
            // The JSON writer is disposed on leaving the try block, before this line, so its last
            // buffered bytes reach the stream while it is still open. Disposing the writer does
            // not close the stream, hence this call.
            stream?.Dispose();
            data.Delete(true);
        }
    }

    /// <summary>
    /// Ticks the world until the end rules are met. The handlers run inside a tick and only set
    /// counters and flags; the loop reads these after the tick and takes at most one load sample
    /// and one win sample per level load. The samples go to the summary, the console and the JSON
    /// writer, while the returned outcome holds only the totals of the run.
    /// </summary>
    private static Outcome Play(LevelScenes files, int seed, double gameSeconds, string dataFolder, TextWriter output, LongRunSummary summary, Utf8JsonWriter? json)
    {
        // The save path and the cached save data are class-wide, not part of the world, so they
        // are cleared before the run and again at its end. Otherwise they would carry over between
        // runs in one process.
        BriskJSONSerializer.Path = null;
        AbstractSaveProgressHandler.ForgetSaveData();
        using var world = new World(seed);
        var folder = new DataFolder(dataFolder);
        LocalServices.Install(world, folder);
        BriskJSONSerializer.UseFolder(folder);
        SceneList.Register(world, files.Scenes, null);
        // The scene at index 0 is the boot scene, not a level, so it is left out of the count.
        var levelCount = world.Scenes.SceneCount - 1;
        var channels = RunAssets.Channels(world);
        // The same array serves the warm-up and the later samples. An assembly passed only to the
        // samples would have its reflection data built during the measured run and counted as
        // growth.
        var assemblies = new[] { typeof(World).Assembly, typeof(PlayerData).Assembly, typeof(RunAssets).Assembly, typeof(GameRunner).Assembly };
        var options = new RunOptions { Headless = true, Autoplay = true, AllLevels = true, Seed = seed, MaxGameSeconds = gameSeconds };
        using var steering = RunSteering.Create(world, channels, options, null);

        // Never "every level won": the run goes round the levels until its game time is up.
        using var rules = new RunEndRules(world, channels, true, true, gameSeconds, int.MaxValue, steering.PressNextLevel);
        // Counts level loads; the next two variables hold the number of the load last sampled at a
        // win and last measured after loading. A difference means that sample is still due: on the
        // second load, loads is 2 and measuredLoad is 1 until the heap is taken, then both are 2.
        // While only the boot scene has loaded, all three are 0 and nothing is measured.
        var loads = 0;
        var sampledLoad = 0;
        var measuredLoad = 0;
        var fixedStepsAtLoad = 0L;
        var wonThisLoad = false;
        void OnSceneLoaded(Scene scene)
        {
            loads += scene.BuildIndex >= 1 ? 1 : 0;
            // Kept so that the loop can tell when a physics step has run since the load: a load at
            // step 500 is measured once the count is 501 or more.
            fixedStepsAtLoad = world.Time.FixedStepCount;

            // A level can announce its win again after the sample (a goal still moving on the win screen); that
            // must not count as a win of the next level before it has even started.
            wonThisLoad = false;
        }

        void OnWon() => wonThisLoad = true;
        void AfterFrame(World w)
        {
            steering.AfterFrame(w);
            rules.AfterFrame();
        }

        // Subscribed before the boot scene is loaded, so the handlers are in place for whatever
        // that load raises.
        world.Scenes.SceneLoaded += OnSceneLoaded;
        world.FrameEnded += AfterFrame;
        channels.PlayerWon.EventRaised.AddListener(OnWon);
        try
        {
            world.Scenes.LoadSceneImmediate(0);
            // Placed after the boot load and before the loop, so that the reflection caches
            // already exist when the first heap figure is taken.
            WarmInstruments(world, channels, assemblies);
            output.WriteLine(" load  level   game s   heap KiB   objects   pooled   listeners");
            while (!rules.IsOver)
            {
                world.Tick(Frame);

                // Measured between frames once the new level has had a frame and a physics step: until then the
                // physics and the bot's scans still hold the old scene's objects, and whether a step fell in the
                // first frame would decide whether a whole level counts as heap.
                if (loads != measuredLoad && world.Time.FixedStepCount > fixedStepsAtLoad)
                {
                    // Marked as done before measuring, so later ticks of the same load skip this
                    // block.
                    measuredLoad = loads;
                    var heapAtLoad = HeapAfterFullCollection();
                    var level = world.Scenes.ActiveScene.BuildIndex;
                    // The summary keeps the first heap figure of a level and returns the change
                    // against it in percent, which the console line and the JSON entry both show.
                    var growth = summary.AddLoad(loads, level, heapAtLoad);
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{loads,5}  {level,5}  {world.Time.TimeNowPrecise,7:0}  {heapAtLoad / 1024,9}  {world.ObjectCount,8}  loaded, {growth:+0.0;-0.0;0.0} % against the level's first load"));
                    if (json is not null)
                    {
                        WriteLoadSample(json, loads, level, world.Time.TimeNowPrecise, heapAtLoad, world.ObjectCount, growth);
                    }
                }

                // Measured between frames, once per load, on the win screen: the won level is still the scene.
                if (wonThisLoad && sampledLoad != loads)
                {
                    // Two guards work together here. Clearing the flag alone would not do, because
                    // the level may raise its win again on the next tick; the remembered load
                    // number then still equals loads and blocks a second sample.
                    sampledLoad = loads;
                    wonThisLoad = false;
                    var sample = Measure(world, channels, assemblies, loads);
                    summary.Add(sample);
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{sample.Load,5}  {sample.Level,5}  {sample.GameSeconds,7:0}  {sample.HeapBytes / 1024,9}  {sample.ObjectCount,8}  {Sum(sample.Pools),7}  {Sum(sample.Listeners),10}"));
                    if (json is not null)
                    {
                        WriteSample(json, sample);
                    }
                }
            }

            return new Outcome(levelCount, world.Time.TimeNowPrecise, world.Time.FrameCount, rules.StoodStill);
        }
        finally
        {
            // The handlers are detached before the world quits, so nothing raised during shutdown
            // reaches them. The rules, the steering and the world are disposed only after this
            // block, in that order, because using declarations unwind in reverse.
            channels.PlayerWon.EventRaised.RemoveListener(OnWon);
            world.FrameEnded -= AfterFrame;
            world.Scenes.SceneLoaded -= OnSceneLoaded;
            world.Quit();
            world.Services.Shutdown();
            BriskJSONSerializer.Path = null;
            AbstractSaveProgressHandler.ForgetSaveData();
        }
    }

    /// <summary>
    /// The heap is measured last, so that the temporary lists and arrays of the census and the pool
    /// scan are garbage by then and get collected. The two finished dictionaries are still in use
    /// at that point and do count in the figure.
    /// </summary>
    private static LongRunSample Measure(World world, EventChannels channels, Assembly[] assemblies, int load)
    {
        var listeners = Census(world, channels, assemblies);
        var pools = PoolSizes(world);
        var heap = HeapAfterFullCollection();
        return new LongRunSample(load, world.Scenes.ActiveScene.BuildIndex, world.Time.TimeNowPrecise, heap, world.ObjectCount, pools, listeners);
    }

    private static SortedDictionary<string, int> Census(World world, EventChannels channels, Assembly[] assemblies)
    {
        // Starts from a copy of the assets found for the channels and appends the world and its
        // scenes, which have events of their own. The names given here label the objects in the
        // census.
        var assets = new List<(string Name, object Asset)>(ListenerCensus.AssetsOf(channels)) { ("World", world), ("Scenes", world.Scenes) };
        // The player data is counted only if the world has that service; without it the census has
        // no entry under that name, and nothing fails.
        if (world.Services.Get<PlayerData>() is { } playerData)
        {
            assets.Add(("PlayerData", playerData));
        }

        return ListenerCensus.Take(assets, assemblies);
    }

    /// <summary>
    /// Once, before anything is measured, asks reflection all that the samples will ask it: the runtime keeps what it
    /// builds for a type the first time (its fields, events, generic pool types), and made at the first win of each
    /// level, those caches of this run's own instruments would count as heap the first lap of the game left behind.
    /// </summary>
    private static void WarmInstruments(World world, EventChannels channels, Assembly[] assemblies)
    {
        // Only the side effect matters: the census is taken once and its result dropped.
        _ = Census(world, channels, assemblies);
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                // A live object never has an open generic type, and PoolSizes looks at components
                // only, so other types need no warming.
                if (type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type))
                {
                    continue;
                }

                // Walks the types the way PoolSizes does, with the same flags and the same
                // PoolProperty call. The two loops have to stay alike: a lookup made only by
                // PoolSizes would build its cache in the middle of the run.
                for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                {
                    foreach (var field in t.GetFields(InstanceFields))
                    {
                        _ = PoolProperty(field);
                    }
                }
            }
        }
    }

    /// <summary>The entries property of an object pool field, null for any other field.</summary>
    private static PropertyInfo? PoolProperty(FieldInfo field) =>
        field.FieldType.IsGenericType && field.FieldType.GetGenericTypeDefinition() == typeof(ObjectPool<>)
            ? field.FieldType.GetProperty(nameof(ObjectPool<Component>.Pool))
            : null;

    /// <summary>
    /// The managed heap after a full, compacting collection, large objects included: without compacting them the
    /// holes the last level's big buffers left would count as heap, and two loads of one level would differ by them.
    /// </summary>
    private static long HeapAfterFullCollection()
    {
        // The runtime sets this mode back to its default after the next blocking full collection,
        // so it has to be set again for each measurement.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        // Objects with finalizers outlive the collection that finds them dead. Once their
        // finalizers have run, GetTotalMemory(true) collects again, so they drop out of the figure
        // too.
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(true);
    }

    /// <summary>
    /// Every object pool a live component holds, as "Object.field" to the entries it has made. A pool two components
    /// share (a factory's bullets, handed to its guns) is counted once, under the first holder.
    /// </summary>
    private static SortedDictionary<string, int> PoolSizes(World world)
    {
        // Ordinal sorting makes the order of names independent of the machine's culture, so
        // samples and JSON output can be compared line by line.
        var sizes = new SortedDictionary<string, int>(StringComparer.Ordinal);
        // Pools are told apart by identity, whatever Equals a pool type may define: two different
        // pools are both counted, and one pool held in two fields is counted once.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var component in world.FindObjectsOfType<Component>(true))
        {
            for (var type = component.GetType(); type is not null && type != typeof(object); type = type.BaseType)
            {
                foreach (var field in type.GetFields(InstanceFields))
                {
                    // The tests run from cheap to costly, and their order matters: a pool is
                    // entered in the seen set only once the field is known to be a pool field with
                    // a value. A pool field that is still null is passed over and has no entry in
                    // this sample.
                    if (PoolProperty(field) is not { } property || field.GetValue(component) is not { } pool || !seen.Add(pool)
                        || property.GetValue(pool) is not ICollection entries)
                    {
                        continue;
                    }

                    // A field _bullets on an object named Gun gives "Gun.bullets".
                    var name = component.Owner.Name + "." + field.Name.TrimStart('_');
                    var key = name;
                    // Objects may share a name, so later pools get a number: the second
                    // "Gun.bullets" becomes "Gun.bullets#2", the third "#3". The number follows
                    // the order in which the components are found, so it identifies a pool across
                    // samples only as far as that order holds.
                    for (var n = 2; sizes.ContainsKey(key); n++)
                    {
                        key = name + "#" + n.ToString(CultureInfo.InvariantCulture);
                    }

                    sizes[key] = entries.Count;
                }
            }
        }

        return sizes;
    }

    private static void WriteSummary(TextWriter output, Outcome run, LongRunSummary summary)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{summary.Count} levels won in {run.GameSeconds / 3600.0:0.00} game hours ({run.Frames} frames, {run.LevelCount} levels in the list){(run.StoodStill ? "; stopped: the game stood still" : "")}"));
        // First and Last are empty when no win was sampled. The text report then stops here and
        // also leaves out the load figures, whereas the JSON summary still writes those.
        if (summary.First is not { } first || summary.Last is not { } last)
        {
            output.WriteLine("no level was won: nothing to compare");
            return;
        }

        // KiB figures are whole numbers with the remainder dropped, but the percentage is worked
        // out from bytes, so two equal KiB figures can still show a small change. The three-part
        // format prints a plus sign, a minus sign or, for zero, no sign: +2.5, -2.5, 0.0.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"heap after the first level (load {first.Load}, level {first.Level}): {first.HeapBytes / 1024} KiB; after the last (load {last.Load}, level {last.Level}): {last.HeapBytes / 1024} KiB ({Percent(first.HeapBytes, last.HeapBytes):+0.0;-0.0;0.0} %)"));
        if (summary.FirstLoad is { } firstLoad && summary.LastLoadOfFirstLevel is { } lastLoad)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"heap early in level {firstLoad.Level}: first (load {firstLoad.Load}) {firstLoad.HeapBytes / 1024} KiB; last (load {lastLoad.Load}) {lastLoad.HeapBytes / 1024} KiB ({Percent(firstLoad.HeapBytes, lastLoad.HeapBytes):+0.0;-0.0;0.0} %)"));
            // Compares from the second load of the first level instead of the first. By then the
            // list has gone round once, so what is kept from a level's first visit is already in
            // the starting figure and only later growth is left.
            if (summary.SecondLoadOfFirstLevel is { } second)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"heap early in level {second.Level} once every level was played: load {second.Load} {second.HeapBytes / 1024} KiB; last (load {lastLoad.Load}) {lastLoad.HeapBytes / 1024} KiB ({Percent(second.HeapBytes, lastLoad.HeapBytes):+0.0;-0.0;0.0} %)"));
            }
        }

        output.WriteLine(summary.LargestLoadGrowth is { } loadGrowth
            ? string.Create(CultureInfo.InvariantCulture, $"heap early in a level against the level's first load: largest growth level {loadGrowth.Level}, load {loadGrowth.FirstLoad} {loadGrowth.FirstHeapBytes / 1024} KiB -> load {loadGrowth.Load} {loadGrowth.HeapBytes / 1024} KiB ({Percent(loadGrowth.FirstHeapBytes, loadGrowth.HeapBytes):+0.0;-0.0;0.0} %); {summary.LoadsOverAllowedGrowth} of {summary.LoadCount} loads more than {LongRunSummary.AllowedGrowthPercent:0} % above")
            : "heap early in a level: no level was loaded twice");
        if (summary.SameLevel is { } same)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"heap at level {same.Last.Level}'s first win (load {same.First.Load}): {same.First.HeapBytes / 1024} KiB; at its last (load {same.Last.Load}): {same.Last.HeapBytes / 1024} KiB ({Percent(same.First.HeapBytes, same.Last.HeapBytes):+0.0;-0.0;0.0} %)"));
        }

        output.WriteLine(summary.LargestPoolGrowth is { } pool
            ? string.Create(CultureInfo.InvariantCulture, $"largest pool growth after a level's first win: level {pool.Level} {pool.Pool} {pool.First} -> {pool.Last} ({pool.Last - pool.First:+0;-0;0})")
            : "largest pool growth: no level was won twice");
        // Asked first because Describe gives "all the same" for a missing list too; without this
        // test, a run too short for the comparison would read as one without differences.
        output.WriteLine(summary.AtComparedLoad is null
            ? $"listeners: the run ended before load {LongRunSummary.ComparedLoad}"
            : $"listeners, load 1 vs load {LongRunSummary.ComparedLoad}: {Describe(summary.ListenerDifferences)}");
        if (summary.SameLevel is { } sameLoads)
        {
            output.WriteLine($"listeners, level {sameLoads.Last.Level}, load {sameLoads.First.Load} vs load {sameLoads.Last.Load}: {Describe(summary.SameLevelListenerDifferences)}");
            output.WriteLine(summary.ListenerDrift.Count == 0
                ? "listeners, every win against its own level's first win: all the same"
                : $"listeners, wins that differ from their level's first win: {summary.ListenerDrift.Count}: {string.Join("; ", summary.ListenerDrift)}");
        }
    }

    /// <summary>
    /// Null and an empty list give the same text, so a caller that must tell "not compared" from
    /// "no differences" has to check that beforehand.
    /// </summary>
    private static string Describe(List<string>? differences) =>
        differences is null || differences.Count == 0 ? "all the same" : differences.Count + " differ: " + string.Join(", ", differences);

    /// <summary>
    /// Writes one entry of the samples array. Win entries and load entries share that array, and
    /// the "at" property tells a reader which properties to expect: only wins carry pools and
    /// listeners.
    /// </summary>
    private static void WriteSample(Utf8JsonWriter w, LongRunSample sample)
    {
        w.WriteStartObject();
        w.WriteString("at", "win");
        w.WriteNumber("load", sample.Load);
        w.WriteNumber("level", sample.Level);
        w.WriteNumber("gameSeconds", Math.Round(sample.GameSeconds, 3));
        w.WriteNumber("heapBytes", sample.HeapBytes);
        w.WriteNumber("objects", sample.ObjectCount);
        WriteCounts(w, "pools", sample.Pools);
        WriteCounts(w, "listeners", sample.Listeners);
        w.WriteEndObject();
        // Empties the writer's buffer into the file stream after the entry, so pending output does
        // not pile up in the heap that the next sample measures.
        w.Flush();
    }

    /// <summary>
    /// The shorter entry for the early point of a load: heap and object count, with the change
    /// against the level's first load in place of the pool and listener counts.
    /// </summary>
    private static void WriteLoadSample(Utf8JsonWriter w, int load, int level, double gameSeconds, long heapBytes, int objects, double growthPercent)
    {
        w.WriteStartObject();
        w.WriteString("at", "load");
        w.WriteNumber("load", load);
        w.WriteNumber("level", level);
        w.WriteNumber("gameSeconds", Math.Round(gameSeconds, 3));
        w.WriteNumber("heapBytes", heapBytes);
        w.WriteNumber("objects", objects);
        w.WriteNumber("heapVsLevelFirstLoadPercent", Math.Round(growthPercent, 2));
        w.WriteEndObject();
        w.Flush();
    }

    /// <summary>
    /// Expects the samples array to be closed and the root object still open; the caller closes the
    /// root afterwards. The run's totals go straight into the root and the comparisons into a
    /// nested "summary" object. A comparison that could not be made is left out instead of being
    /// written as null, so readers have to allow for missing properties.
    /// </summary>
    private static void WriteSummaryJson(Utf8JsonWriter w, Outcome run, LongRunSummary summary)
    {
        w.WriteNumber("gameSeconds", Math.Round(run.GameSeconds, 3));
        w.WriteNumber("frames", run.Frames);
        w.WriteBoolean("stoodStill", run.StoodStill);
        w.WriteNumber("levelsWon", summary.Count);
        w.WriteStartObject("summary");
        if (summary.First is { } first && summary.Last is { } last)
        {
            w.WriteNumber("heapAfterFirstLevelBytes", first.HeapBytes);
            w.WriteNumber("heapAfterLastLevelBytes", last.HeapBytes);
            w.WriteNumber("heapChangePercent", Math.Round(Percent(first.HeapBytes, last.HeapBytes), 2));
            WriteCounts(w, "listenersAfterLoad1", first.Listeners);
        }

        if (summary.FirstLoad is { } firstLoad && summary.LastLoadOfFirstLevel is { } lastLoad)
        {
            w.WriteNumber("loadPointLevel", firstLoad.Level);
            w.WriteNumber("loadPointFirstLoad", firstLoad.Load);
            w.WriteNumber("loadPointLastLoad", lastLoad.Load);
            w.WriteNumber("heapAfterFirstLoadBytes", firstLoad.HeapBytes);
            w.WriteNumber("heapAfterLastLoadBytes", lastLoad.HeapBytes);
            w.WriteNumber("loadPointChangePercent", Math.Round(Percent(firstLoad.HeapBytes, lastLoad.HeapBytes), 2));
            if (summary.SecondLoadOfFirstLevel is { } second)
            {
                w.WriteNumber("loadPointSecondLoad", second.Load);
                w.WriteNumber("heapAfterSecondLoadBytes", second.HeapBytes);
                w.WriteNumber("loadPointChangeFromSecondPercent", Math.Round(Percent(second.HeapBytes, lastLoad.HeapBytes), 2));
            }
        }

        // Written without a condition, so a zero here explains why the load comparisons are
        // absent.
        w.WriteNumber("loadsMeasured", summary.LoadCount);
        w.WriteNumber("loadsOverAllowedGrowth", summary.LoadsOverAllowedGrowth);
        if (summary.LargestLoadGrowth is { } loadGrowth)
        {
            w.WriteStartObject("largestLoadGrowth");
            w.WriteNumber("level", loadGrowth.Level);
            w.WriteNumber("firstLoad", loadGrowth.FirstLoad);
            w.WriteNumber("firstHeapBytes", loadGrowth.FirstHeapBytes);
            w.WriteNumber("load", loadGrowth.Load);
            w.WriteNumber("heapBytes", loadGrowth.HeapBytes);
            w.WriteNumber("changePercent", Math.Round(Percent(loadGrowth.FirstHeapBytes, loadGrowth.HeapBytes), 2));
            w.WriteEndObject();
        }

        if (summary.SameLevel is { } same)
        {
            w.WriteNumber("sameLevel", same.Last.Level);
            w.WriteNumber("sameLevelFirstLoad", same.First.Load);
            w.WriteNumber("sameLevelLastLoad", same.Last.Load);
            w.WriteNumber("sameLevelHeapFirstBytes", same.First.HeapBytes);
            w.WriteNumber("sameLevelHeapLastBytes", same.Last.HeapBytes);
            w.WriteNumber("sameLevelHeapChangePercent", Math.Round(Percent(same.First.HeapBytes, same.Last.HeapBytes), 2));
        }

        if (summary.LargestPoolGrowth is { } pool)
        {
            w.WriteStartObject("largestPoolGrowth");
            w.WriteNumber("level", pool.Level);
            w.WriteString("pool", pool.Pool);
            w.WriteNumber("first", pool.First);
            w.WriteNumber("last", pool.Last);
            // A pool that went from 20 to 28 entries gives 8.
            w.WriteNumber("growth", pool.Last - pool.First);
            w.WriteEndObject();
        }

        if (summary.AtComparedLoad is { } tenth)
        {
            // The load number is part of the property name, so changing ComparedLoad also renames
            // this property and the list of differences below: with 10 it is
            // "listenersAfterLoad10".
            WriteCounts(w, "listenersAfterLoad" + LongRunSummary.ComparedLoad.ToString(CultureInfo.InvariantCulture), tenth.Listeners);
        }

        WriteLines(w, "listenerDifferencesLoad1VsLoad" + LongRunSummary.ComparedLoad.ToString(CultureInfo.InvariantCulture), summary.ListenerDifferences);
        WriteLines(w, "listenerDifferencesSameLevel", summary.SameLevelListenerDifferences);
        WriteLines(w, "listenerDrift", summary.ListenerDrift);
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes the counts as one object with a property per name. The dictionary supplies unique
    /// keys in sorted order, so no property name is repeated.
    /// </summary>
    private static void WriteCounts(Utf8JsonWriter w, string name, SortedDictionary<string, int> counts)
    {
        w.WriteStartObject(name);
        foreach (var (key, count) in counts)
        {
            w.WriteNumber(key, count);
        }

        w.WriteEndObject();
    }

    private static void WriteLines(Utf8JsonWriter w, string name, List<string>? lines)
    {
        // Null writes no property at all, while an empty list writes an empty array. In the JSON,
        // a missing name therefore means there was no list to write, and [] means a list without
        // entries.
        if (lines is null)
        {
            return;
        }

        w.WriteStartArray(name);
        foreach (var line in lines)
        {
            w.WriteStringValue(line);
        }

        w.WriteEndArray();
    }

    private static double Percent(long before, long after) => LongRunSummary.Percent(before, after);

    /// <summary>
    /// Gives the console row a single total; the count behind each name goes to the JSON entry
    /// only.
    /// </summary>
    private static int Sum(SortedDictionary<string, int> counts)
    {
        var sum = 0;
        foreach (var count in counts.Values)
        {
            sum += count;
        }

        return sum;
    }

    /// <summary>
    /// The totals Play hands back once the world has been shut down. LevelCount appears only in the
    /// text report, and StoodStill says that the end rules stopped the run because the game no
    /// longer moved on.
    /// </summary>
    private sealed record Outcome(int LevelCount, double GameSeconds, int Frames, bool StoodStill);
}
