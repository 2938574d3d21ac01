namespace Tollbridge.Benchmarks;

/// <summary>
/// One crowd size's measured frames: mean, median, 99th percentile and worst frame, allocation and collections,
/// and for a battle what the fight did meanwhile (null for scenes without one).
/// </summary>
public readonly record struct StressResult(int Characters, double MsPerFrame, double MedianMs, double P99Ms, double WorstMs, double BytesPerFrame, int GcCount, BattleFigures? Battle = null);
