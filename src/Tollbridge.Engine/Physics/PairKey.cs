using System;

namespace Tollbridge.Engine.Physics;

/// <summary>The creation ids of a trigger pair, lower first: what the pair lists are sorted by, without the pairs' references to move.</summary>
internal readonly struct PairKey : IComparable<PairKey>, IEquatable<PairKey>
{
    public PairKey(long low, long high)
    {
        Low = low;
        High = high;
    }

    public long Low { get; }

    public long High { get; }

    public int CompareTo(PairKey other)
    {
        var c = Low.CompareTo(other.Low);
        return c != 0 ? c : High.CompareTo(other.High);
    }

    public bool Equals(PairKey other) => Low == other.Low && High == other.High;

    public override bool Equals(object? obj) => obj is PairKey other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Low, High);
}
