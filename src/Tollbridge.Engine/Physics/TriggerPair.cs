using System;

namespace Tollbridge.Engine.Physics;

/// <summary>
/// Two colliders touching in one step, at least one a trigger. Keyed by the colliders' creation ids so
/// the sorted lists of two steps can be merged; <see cref="First"/> is the side that is told first.
/// </summary>
internal struct TriggerPair : IComparable<TriggerPair>
{
    public long Low;
    public long High;
    public Collider First;
    public Collider Second;
    public Rigidbody? FirstBody;
    public Rigidbody? SecondBody;

    /// <summary>When along the step the two first touched (0..1); 0 unless one of them was swept.</summary>
    public float Time;
    public bool Dropped;

    public readonly int CompareTo(TriggerPair other)
    {
        var c = Low.CompareTo(other.Low);
        return c != 0 ? c : High.CompareTo(other.High);
    }

    public readonly bool SameKey(in TriggerPair other) => Low == other.Low && High == other.High;
}
