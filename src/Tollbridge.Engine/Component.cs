using System.Collections.Generic;

namespace Tollbridge.Engine;

/// <summary>Everything that sits on a scene object.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;

    /// <summary>In the world's list of active components of its kind (<see cref="ActiveComponents{T}"/>).</summary>
    internal bool ActiveListed;

    /// <summary>Held in that list's ordered part, listed or not (it leaves only when the list is next tidied).</summary>
    internal bool ActivePlaced;

    /// <summary>Waiting among that list's newcomers to be put in order.</summary>
    internal bool ActivePending;

    public SceneObject Owner => _owner ?? throw new System.InvalidOperationException("Component is not attached to an object.");

    public Transform Transform => Owner.Transform;

    public World World => Owner.World;

    public override string Name
    {
        get => _owner?.Name ?? GetType().Name;
        set => Owner.Name = value;
    }

    internal void Attach(SceneObject owner) => _owner = owner;

    /// <summary>Set once the component is created, before its object is finished: recipes add components first and wire them after.</summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>Called when the owner turns active in the hierarchy (or this component is added to an active object).</summary>
    internal virtual void HandleActivated()
    {
    }

    /// <summary>Called when the owner stops being active in the hierarchy.</summary>
    internal virtual void HandleDeactivated()
    {
    }

    /// <summary>Called once as the component goes away.</summary>
    internal virtual void HandleDestroyed()
    {
    }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public void GetComponents<T>(List<T> results) where T : class => Owner.GetComponents(results);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();

    /// <summary>Deferred to the end of the frame.</summary>
    public void Destroy() => World.DestroyDeferred(this);
}
