using Tollbridge.Engine;
using Tollbridge.Engine.Events;

namespace Tollbridge.Game.Core;

/// <summary>A shared channel carrying one value; the typed forms below exist so fields say what they carry.</summary>
public abstract class GenericEventMediatorSO<T> : DataAsset
{
    /// <summary>Listeners in subscription order; one removed during a raise still lets the rest run.</summary>
    public PersistentEvent<T> ValueChanged { get; } = new();

    public virtual void OnValueChanged(T value) => ValueChanged.Invoke(value);
}
