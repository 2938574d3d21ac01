/*
 * Feeds LongRunSummary made-up wins and scene loads and checks how it judges growth over a long
 * run. Wins go in through Add and carry heap, pool and listener figures; loads go in through
 * AddLoad with heap bytes only. Both are fed in load order, because the first entry of a level
 * becomes the baseline for later entries of that level. Levels differ in size, so several tests
 * mix a small and a large level to show that the difference between them is not taken for growth.
 */
using System.Collections.Generic;
using Tollbridge.Benchmarks;
using Xunit;

namespace Tollbridge.Tests.Benchmarks;

public sealed class LongRunSummaryTests
{
    [Fact]
    public void Wins_are_compared_first_with_last_and_each_with_its_own_levels_first_win()
    {
        var summary = new LongRunSummary();
        summary.Add(Win(1, level: 1, heap: 1000));
        summary.Add(Win(2, level: 2, heap: 3000));
        summary.Add(Win(3, level: 1, heap: 1100));
        summary.Add(Win(4, level: 2, heap: 2900));

        Assert.Equal(4, summary.Count);
        Assert.Equal(1, summary.First!.Load);
        Assert.Equal(4, summary.Last!.Load);
        // The last win is load 4 on level 2, so its partner is load 2, the first win of that
        // level, and not load 1.
        var same = summary.SameLevel!.Value;
        Assert.Equal((2, 2, 4), (same.Last.Level, same.First.Load, same.Last.Load));
        // Four wins do not reach ComparedLoad, so there is no sample to compare listeners at.
        Assert.Null(summary.AtComparedLoad);
        Assert.Null(summary.ListenerDifferences);
    }

    [Fact]
    public void A_first_win_of_a_level_is_compared_with_nothing()
    {
        var summary = new LongRunSummary();
        summary.Add(Win(1, level: 1, heap: 1000, pool: 50));
        summary.Add(Win(2, level: 2, heap: 9000, pool: 500));

        Assert.Null(summary.SameLevel);
        Assert.Null(summary.LargestPoolGrowth);
        Assert.Null(summary.SameLevelListenerDifferences);
        Assert.Empty(summary.ListenerDrift);
    }

    [Fact]
    public void Pool_growth_is_measured_within_a_level_never_across_levels()
    {
        var summary = new LongRunSummary();
        summary.Add(Win(1, level: 1, heap: 1000, pool: 5));
        summary.Add(Win(2, level: 2, heap: 1000, pool: 90)); // a bigger level, not growth
        summary.Add(Win(3, level: 1, heap: 1000, pool: 7));
        summary.Add(Win(4, level: 2, heap: 1000, pool: 91));

        // Level 1 grows from 5 to 7 and level 2 only from 90 to 91, so the growth of 2 is the
        // largest. Measured across levels, the jump from 5 to 90 would have hidden it.
        Assert.Equal((1, "Factory.pool", 5, 7), summary.LargestPoolGrowth);
    }

    [Fact]
    public void Listeners_are_compared_at_load_ten_and_every_drift_from_a_levels_first_win_is_listed()
    {
        var summary = new LongRunSummary();
        // The expectations below depend on ComparedLoad being 10: an odd value would end on level
        // 1, which has drifted.
        for (var load = 1; load <= LongRunSummary.ComparedLoad; load++)
        {
            // Level 1 on odd loads, level 2 on even ones; load 7 leaves one more listener behind.
            summary.Add(Win(load, level: 2 - (load % 2), heap: 1000, listeners: load >= 7 && load % 2 == 1 ? 4 : 3));
        }

        Assert.Equal(LongRunSummary.ComparedLoad, summary.AtComparedLoad!.Load);
        Assert.Empty(summary.ListenerDifferences!); // load 10 is level 2, which never drifted
        // Loads 7 and 9 both have 4 listeners against 3 at load 1. Load 9 is listed although
        // nothing changed since load 7, because the baseline stays the level's first win.
        Assert.Equal(2, summary.ListenerDrift.Count);
        Assert.StartsWith("load 7 (level 1): ", summary.ListenerDrift[0], System.StringComparison.Ordinal);
        Assert.StartsWith("load 9 (level 1): ", summary.ListenerDrift[1], System.StringComparison.Ordinal);
    }

    [Fact]
    public void Loads_are_compared_with_their_own_levels_first_load_and_the_first_level_is_measured_at_the_same_point_at_the_end()
    {
        var summary = new LongRunSummary();
        Assert.Equal(0.0, summary.AddLoad(1, level: 1, heapBytes: 1000));
        Assert.Equal(0.0, summary.AddLoad(2, level: 2, heapBytes: 4000)); // a bigger level: not growth
        // AddLoad returns the percent over the level's first load: 1500 against 1000 is 50, 4200
        // against 4000 is 5, and 1600 against 1000 is 60.
        Assert.Equal(50.0, summary.AddLoad(3, level: 1, heapBytes: 1500), 6);
        Assert.Equal(5.0, summary.AddLoad(4, level: 2, heapBytes: 4200), 6);
        Assert.Equal(60.0, summary.AddLoad(5, level: 1, heapBytes: 1600), 6);

        Assert.Equal(5, summary.LoadCount);
        Assert.Equal((1, 1, 1000L), summary.FirstLoad);
        Assert.Equal((3, 1, 1500L), summary.SecondLoadOfFirstLevel);
        Assert.Equal((5, 1, 1600L), summary.LastLoadOfFirstLevel);
        // Level 1 went from 1000 bytes at load 1 to 1600 at load 5, the largest growth of the run.
        Assert.Equal((1, 1, 1000L, 5, 1600L), summary.LargestLoadGrowth);
        Assert.Equal(2, summary.LoadsOverAllowedGrowth); // loads 3 and 5; load 4 is within the allowance
    }

    [Fact]
    public void A_run_that_loads_each_level_once_has_no_load_growth_and_no_second_load()
    {
        var summary = new LongRunSummary();
        summary.AddLoad(1, level: 1, heapBytes: 1000);
        summary.AddLoad(2, level: 2, heapBytes: 99999);

        Assert.Null(summary.LargestLoadGrowth);
        Assert.Null(summary.SecondLoadOfFirstLevel);
        // With a single load of the level, its last load is also its first.
        Assert.Equal((1, 1, 1000L), summary.LastLoadOfFirstLevel);
        Assert.Equal(0, summary.LoadsOverAllowedGrowth);
    }

    /// <summary>
    /// A shrinking figure gives a negative percent, and a first figure of zero gives 0 instead of a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(1000L, 1100L, 10.0)]
    [InlineData(1000L, 900L, -10.0)]
    [InlineData(0L, 500L, 0.0)]
    public void Growth_is_a_percent_of_the_first_figure(long before, long after, double expected)
    {
        Assert.Equal(expected, LongRunSummary.Percent(before, after), 6);
    }

    /// <summary>
    /// Pool and listeners have fixed defaults, so a test that leaves them out sees no change in
    /// them and varies only the figures it names.
    /// </summary>
    private static LongRunSample Win(int load, int level, long heap, int pool = 1, int listeners = 3) => new(
        load,
        level,
        load * 100.0,
        heap,
        100,
        new SortedDictionary<string, int>(System.StringComparer.Ordinal) { ["Factory.pool"] = pool },
        new SortedDictionary<string, int>(System.StringComparer.Ordinal) { ["PlayerData.MoneyCountChanged"] = listeners });
}
