using System;
using System.Collections.Generic;
using Tollbridge.Engine.Scenes;

namespace Tollbridge.Engine;

/// <summary>
/// An object of the world. Made with <c>new</c> it sits outside every scene (a template or a tree being
/// built) and nothing on it wakes; placed into a scene it activates, parents before children.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    private string _name;
    private int _layer;

    public SceneObject(string name = "Object")
        : this(World.Current ?? throw new InvalidOperationException("No current world to create objects in."), name)
    {
    }

    public SceneObject(World world, string name)
    {
        World = world;
        _name = name;
        Transform = new Transform(this);
        _components.Add(Transform);
        Transform.Attach(this);
    }

    public World World { get; }

    /// <summary>The scene whose root list holds this object, if any.</summary>
    internal Scene? RootOf { get; set; }

    public override string Name
    {
        get => _name;
        set => _name = value;
    }

    public Transform Transform { get; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Layers run from 0 to 31.");
            }

            if (_layer != value)
            {
                _layer = value;
                World.Physics.LayersChanged();
            }
        }
    }

    public bool ActiveSelf { get; private set; } = true;

    public bool ActiveInHierarchy { get; private set; }

    /// <summary>The scene this object lives in, the persistent scene, or null for templates.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The recipe that built this tree, when it is a template root (or a clone of one).</summary>
    public Func<SceneObject>? Recipe { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Grows whenever a component is added or removed, so caches of what the object carries know to refresh.</summary>
    public int ComponentsVersion { get; private set; }

    /// <summary>Makes a template: builds the recipe's tree outside every scene and remembers the recipe for clones.</summary>
    public static SceneObject FromRecipe(Func<SceneObject> recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        var root = recipe();
        if (root.Transform.Parent is not null || root.Scene is not null)
        {
            throw new InvalidOperationException("A recipe must build a free root object.");
        }

        root.Recipe = recipe;
        return root;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        component.Attach(this);
        _components.Add(component);
        ComponentsVersion++;
        World.Physics.ListenersChanged();
        component.OnAttached();
        if (Scene is not null)
        {
            World.Register(component);
            if (ActiveInHierarchy)
            {
                component.HandleActivated();
            }
        }

        return component;
    }

    public void SetActive(bool value)
    {
        if (ActiveSelf == value || IsDestroyed)
        {
            return;
        }

        ActiveSelf = value;
        RefreshActive();
    }

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T match && !list[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene is not null)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].Owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene is not null)
        {
            return;
        }

        GetComponents(results);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Owner.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.Owner.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Deferred to the end of the frame.</summary>
    public void Destroy() => World.DestroyDeferred(this);

    internal void RemoveComponent(Component component)
    {
        if (_components.Remove(component))
        {
            ComponentsVersion++;
            World.Physics.ListenersChanged();
        }
    }

    /// <summary>Recomputes the hierarchy flag and runs the hooks of every object whose flag changed.</summary>
    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        var now = ActiveSelf && !IsDestroyed && Scene is not null && (parent is null || parent.Owner.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        // Hooks may add, destroy or reparent components and children while we walk them: walk a copy
        // (on the world's walk stack, so activation allocates nothing once warm), and stop as soon as a
        // hook flips us back.
        var count = _components.Count;
        var walked = World.WalkedComponents;
        var first = walked.Push(_components);
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (ActiveInHierarchy != now)
                {
                    return;
                }

                var c = walked[first + i];
                if (c.IsDestroyed || c.Owner != this)
                {
                    continue;
                }

                if (now)
                {
                    c.HandleActivated();
                }
                else
                {
                    c.HandleDeactivated();
                }
            }
        }
        finally
        {
            walked.Pop(first);
        }

        var list = Transform.ChildList;
        var childCount = list.Count;
        if (childCount == 0)
        {
            return;
        }

        var children = World.WalkedChildren;
        var firstChild = children.Push(list);
        try
        {
            for (var i = 0; i < childCount; i++)
            {
                if (ActiveInHierarchy != now)
                {
                    return;
                }

                var child = children[firstChild + i];
                // A child moved elsewhere by an earlier hook has had its own refresh there.
                if (child.Parent == Transform && !child.IsDestroyed)
                {
                    child.Owner.RefreshActive();
                }
            }
        }
        finally
        {
            children.Pop(firstChild);
        }
    }

    /// <summary>Puts this subtree into a scene (or takes it out); registers its components for searches.</summary>
    internal void SetSceneRecursive(Scene? scene)
    {
        if (Scene == scene)
        {
            return;
        }

        var wasInWorld = Scene is not null;
        Scene = scene;
        if (!wasInWorld && scene is not null)
        {
            for (var i = 0; i < _components.Count; i++)
            {
                World.Register(_components[i]);
            }
        }

        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Owner.SetSceneRecursive(scene);
        }
    }
}
