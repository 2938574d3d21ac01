using System.Collections.Generic;
using Tollbridge.Content.Tests.Reliability;

namespace Tollbridge.Benchmarks;

/// <summary>
/// The long run's comparisons, kept as the samples come: the first and the last win, load 1 against load 10, and each
/// later win against its own level's first win; and the heap right after each load against the same level's first
/// load, so that the start and the end of the run are compared at the same point of the same level. Only those
/// samples are kept, so what the run measures is not its own bookkeeping piling up on the heap.
/// </summary>
public sealed class LongRunSummary
{
    public const int ComparedLoad = 10;

    /// <summary>How much more heap a level may hold after a later load than after its first before it counts as growth.</summary>
    public const double AllowedGrowthPercent = 10.0;

    private readonly Dictionary<int, LongRunSample> _firstOfLevel = new();
    private readonly Dictionary<int, (int Load, long HeapBytes)> _firstLoadOfLevel = new();

    public int Count { get; private set; }

    public LongRunSample? First { get; private set; }

    public LongRunSample? Last { get; private set; }

    public LongRunSample? AtComparedLoad { get; private set; }

    /// <summary>The last win of a level won before, and that level's first win.</summary>
    public (LongRunSample First, LongRunSample Last)? SameLevel { get; private set; }

    /// <summary>
    /// The pool that grew most against its own level's first win: a pool lives and dies with its level's scene, so
    /// only the same level's pools compare.
    /// </summary>
    public (int Level, string Pool, int First, int Last)? LargestPoolGrowth { get; private set; }

    public List<string>? ListenerDifferences { get; private set; }

    public List<string>? SameLevelListenerDifferences { get; private set; }

    /// <summary>Every later win whose listeners differ from its own level's first win, as "load N (level L): differences".</summary>
    public List<string> ListenerDrift { get; } = new();

    /// <summary>How many loads were measured.</summary>
    public int LoadCount { get; private set; }

    /// <summary>The run's first load of a level: where the start of the run is measured.</summary>
    public (int Load, int Level, long HeapBytes)? FirstLoad { get; private set; }

    /// <summary>
    /// The second load of <see cref="FirstLoad"/>'s level: by then every level has been played once, so what the run
    /// makes once and keeps (the bot's route buffers, tables built on first use) is there as it is at the end.
    /// </summary>
    public (int Load, int Level, long HeapBytes)? SecondLoadOfFirstLevel { get; private set; }

    /// <summary>The last load of <see cref="FirstLoad"/>'s level: the end of the run, measured at the same point.</summary>
    public (int Load, int Level, long HeapBytes)? LastLoadOfFirstLevel { get; private set; }

    /// <summary>The load whose heap grew most against its own level's first load.</summary>
    public (int Level, int FirstLoad, long FirstHeapBytes, int Load, long HeapBytes)? LargestLoadGrowth { get; private set; }

    /// <summary>Loads whose heap is more than <see cref="AllowedGrowthPercent"/> above their level's first load.</summary>
    public int LoadsOverAllowedGrowth { get; private set; }

    /// <summary>Growth in percent from <paramref name="before"/> to <paramref name="after"/>; 0 when there was nothing before.</summary>
    public static double Percent(long before, long after) => before == 0 ? 0 : (after - before) * 100.0 / before;

    /// <summary>
    /// The heap measured right after a level was loaded; the percent against the same level's first load
    /// (0 for that first load itself).
    /// </summary>
    public double AddLoad(int load, int level, long heapBytes)
    {
        LoadCount++;
        FirstLoad ??= (load, level, heapBytes);
        if (FirstLoad.Value.Level == level)
        {
            if (LastLoadOfFirstLevel is not null)
            {
                SecondLoadOfFirstLevel ??= (load, level, heapBytes);
            }

            LastLoadOfFirstLevel = (load, level, heapBytes);
        }

        if (!_firstLoadOfLevel.TryGetValue(level, out var first))
        {
            _firstLoadOfLevel[level] = (load, heapBytes);
            return 0;
        }

        var growth = Percent(first.HeapBytes, heapBytes);
        if (growth > AllowedGrowthPercent)
        {
            LoadsOverAllowedGrowth++;
        }

        if (LargestLoadGrowth is not { } largest || heapBytes - first.HeapBytes > largest.HeapBytes - largest.FirstHeapBytes)
        {
            LargestLoadGrowth = (level, first.Load, first.HeapBytes, load, heapBytes);
        }

        return growth;
    }

    public void Add(LongRunSample sample)
    {
        System.ArgumentNullException.ThrowIfNull(sample);
        Count++;
        First ??= sample;
        Last = sample;
        if (sample.Load == ComparedLoad)
        {
            AtComparedLoad = sample;
            ListenerDifferences = ListenerCensus.Differences(First.Listeners, sample.Listeners);
        }

        if (!_firstOfLevel.TryGetValue(sample.Level, out var first))
        {
            _firstOfLevel[sample.Level] = sample;
            return;
        }

        foreach (var (pool, size) in sample.Pools)
        {
            var was = first.Pools.GetValueOrDefault(pool);
            if (LargestPoolGrowth is not { } largest || size - was > largest.Last - largest.First)
            {
                LargestPoolGrowth = (sample.Level, pool, was, size);
            }
        }

        SameLevel = (first, sample);
        SameLevelListenerDifferences = ListenerCensus.Differences(first.Listeners, sample.Listeners);
        if (SameLevelListenerDifferences.Count > 0)
        {
            ListenerDrift.Add($"load {sample.Load} (level {sample.Level}): {string.Join(", ", SameLevelListenerDifferences)}");
        }
    }
}
