namespace Tollbridge.Game.Core;

/// <summary>
/// A pooled object with one-time set-up of its own (state machines, helpers, their lists): its pool runs
/// it while filling, at load, so that the first hand-out in play costs no more than any later one.
/// </summary>
public interface IPreparedInPool
{
    /// <summary>Runs once, on the inactive clone; it must leave the object as a returned one would be.</summary>
    void PrepareInPool();
}
