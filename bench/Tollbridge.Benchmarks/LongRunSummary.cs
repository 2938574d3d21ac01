using System.Collections.Generic;
using Tollbridge.Content.Tests.Reliability;

namespace Tollbridge.Benchmarks;

/// <summary>
/// The long run's comparisons, kept as the samples come: the first and the last win, load 1 against load 10, and each
/// later win against its own level's first win. Only those samples are kept, so what the run measures is not its
/// own bookkeeping piling up on the heap.
/// </summary>
public sealed class LongRunSummary
{
    public const int ComparedLoad = 10;

    private readonly Dictionary<int, LongRunSample> _firstOfLevel = new();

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
