using System.Collections.Generic;

namespace Tollbridge.Benchmarks;

/// <summary>
/// What the long run measured when a level was won: which load of the run it was, the level, the game time so far,
/// the managed heap after a full collection, the live scene objects, every pool's size and every listener count.
/// </summary>
public sealed record LongRunSample(
    int Load,
    int Level,
    double GameSeconds,
    long HeapBytes,
    int ObjectCount,
    SortedDictionary<string, int> Pools,
    SortedDictionary<string, int> Listeners);
