using Tollbridge.Engine;
using Tollbridge.Engine.Events;

namespace Tollbridge.Game.Core;

/// <summary>
/// A signal without payload shared by components that know nothing of each other. The asset outlives
/// every scene, so each listener takes itself off before its owner goes away.
/// </summary>
public class VoidEventMediatorSO : DataAsset
{
    /// <summary>Listeners in subscription order; one removed during a raise still lets the rest run.</summary>
    public PersistentEvent EventRaised { get; } = new();

    public virtual void RaiseEvent() => EventRaised.Invoke();
}
