using System;
using System.Collections.Generic;

namespace Tollbridge.Engine;

// The object factory and searches: making objects and copies of templates, destroying them
// (deferred or at once), and finding live components by type and objects by name.
public sealed partial class World
{
    private readonly ComponentRegistry _registry = new();
    private int _mayUpdate;
    private int _mayFix;
    private int _mayLate;
    private int _mayStart;
    private readonly List<EngineObject> _destroyQueue = new();
    private bool _trimPending;

    /// <summary>The copies activation walks take of components and children before running hooks.</summary>
    internal WalkStack<Component> WalkedComponents { get; } = new();

    internal WalkStack<Transform> WalkedChildren { get; } = new();

    /// <summary>Number of live objects in scenes (templates excluded).</summary>
    public int ObjectCount => _registry.CountOf(typeof(Transform));

    /// <summary>Makes a new object in the active scene (active at once, so added behaviours wake at once).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, false);
        }
        else
        {
            Spawn(obj);
        }

        return obj;
    }

    /// <summary>Puts a free root object (a tree built outside the scenes) into the active scene.</summary>
    public SceneObject Spawn(SceneObject root, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (parent is not null)
        {
            root.Transform.SetParent(parent, false);
            return root;
        }

        if (root.Scene is not null)
        {
            return root;
        }

        var scene = Scenes.ActiveScene;
        root.SetSceneRecursive(scene);
        scene.AddRoot(root);
        root.RefreshActive();
        return root;
    }

    /// <summary>Builds a new copy of the template's tree under <paramref name="parent"/> and returns the matching component.</summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var target = CloneTree(original.Owner, out var clone);
        var component = (T)target.Components[ComponentIndex(original)];
        Spawn(clone, parent);
        return component;
    }

    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        var target = CloneTree(original, out var clone);
        Spawn(clone, parent);
        return target;
    }

    /// <summary>Clones and places the clone before it wakes, so its Awake sees where it stands.</summary>
    public T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var target = CloneTree(original.Owner, out var clone);
        var component = (T)target.Components[ComponentIndex(original)];
        clone.Transform.Position = position;
        clone.Transform.Rotation = rotation;
        if (parent is not null)
        {
            clone.Transform.SetParent(parent, true);
        }
        else
        {
            Spawn(clone);
        }

        return component;
    }

    public void DestroyDeferred(EngineObject obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        if (obj is Transform t)
        {
            obj = t.Owner;
        }

        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys now: hooks run (disable, then destroy), searches stop finding it.</summary>
    public void DestroyImmediate(EngineObject obj)
    {
        switch (obj)
        {
            case null:
                return;
            case Transform t:
                DestroyObject(t.Owner);
                break;
            case SceneObject so:
                DestroyObject(so);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var list = _registry.ListOf(typeof(T));
        if (list is null)
        {
            return null;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsDestroyed && (includeInactive || c.Owner.ActiveInHierarchy) && c is T match)
            {
                return match;
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindObjectsOfType(results, includeInactive);
        return results;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        var list = _registry.ListOf(typeof(T));
        if (list is null)
        {
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsDestroyed && (includeInactive || c.Owner.ActiveInHierarchy) && c is T match)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first object in creation order with this name (active ones only unless asked).</summary>
    public SceneObject? FindByName(string name, bool includeInactive = false)
    {
        var list = _registry.ListOf(typeof(Transform));
        if (list is null)
        {
            return null;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var o = list[i].Owner;
            if (!o.IsDestroyed && (includeInactive || o.ActiveInHierarchy) && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    internal void Register(Component c)
    {
        _registry.Add(c);
        if (c is Behaviour b)
        {
            CountHooks(b, 1);
        }
    }

    /// <summary>
    /// Keeps count of the behaviours in the scenes that could join each frame phase, active or pooled, and
    /// has the phase lists hold room for them all, so taking pooled characters out late in a fight does not
    /// grow a list in the middle of it.
    /// </summary>
    private void CountHooks(Behaviour b, int change)
    {
        // Any of them may wait for its first Start in the same frame.
        _mayStart += change;
        if (_pendingStart.Capacity < _mayStart)
        {
            _pendingStart.Capacity = Math.Max(2 * _mayStart, 16);
        }

        var mask = b.Hooks >= 0 ? b.Hooks : b.Hooks = HookMask(b.GetType());
        if ((mask & 1) != 0)
        {
            _mayUpdate += change;
            _update.Reserve(_mayUpdate);
        }

        if ((mask & 2) != 0)
        {
            _mayFix += change;
            _fixed.Reserve(_mayFix);
        }

        if ((mask & 4) != 0)
        {
            _mayLate += change;
            _late.Reserve(_mayLate);
        }
    }

    private void Unregister(Component c)
    {
        _registry.Remove(c);
        if (c is Behaviour b)
        {
            CountHooks(b, -1);
        }
    }

    /// <summary>
    /// A scene has just been destroyed: at the end of this frame (or of the next, for a load outside a frame),
    /// once the behaviour lists are swept, the lists that grew to its size shrink to what is left.
    /// </summary>
    internal void TrimAfterUnload() => _trimPending = true;

    /// <summary>The trim asked for by an unload; the frame phases are over, so no pass holds a list.</summary>
    private void TrimListsIfAsked()
    {
        if (!_trimPending)
        {
            return;
        }

        _registry.Trim();
        Renderers.Trim();
        Canvases.Trim();
        var done = _update.Trim(_mayUpdate) & _fixed.Trim(_mayFix) & _late.Trim(_mayLate);
        _pendingStart.TrimExcess();
        _pendingStart.Capacity = Math.Max(_pendingStart.Capacity, _mayStart);
        _destroyQueue.TrimExcess();
        _trimPending = !done;
    }

    private void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // Hooks first, while the tree is still whole: disable (parents first), then destroy.
        if (obj.ActiveInHierarchy)
        {
            obj.SetActive(false);
        }

        DestroyTree(obj);
        obj.Transform.DetachFromParentForDestroy();
    }

    private void DestroyTree(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            c.HandleDestroyed();
            c.IsDestroyed = true;
            if (obj.Scene is not null)
            {
                Unregister(c);
            }
        }

        obj.IsDestroyed = true;
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            DestroyTree(children[i].Owner);
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Transform)
        {
            DestroyObject(c.Owner);
            return;
        }

        c.HandleDestroyed();
        c.IsDestroyed = true;
        if (c.Owner.Scene is not null)
        {
            Unregister(c);
        }

        c.Owner.RemoveComponent(c);
    }

    private void FlushDestroyQueue()
    {
        // Destroying may queue more; take them in order until the queue is empty.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyImmediate(_destroyQueue[i]);
        }

        _destroyQueue.Clear();
    }

    private static int ComponentIndex(Component c)
    {
        var list = c.Owner.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == c)
            {
                return i;
            }
        }

        throw new InvalidOperationException("Component is not on its object.");
    }

    /// <summary>
    /// Runs the recipe of the template that <paramref name="original"/> belongs to and returns the object
    /// of the new tree that stands where <paramref name="original"/> stands in the template.
    /// </summary>
    private SceneObject CloneTree(SceneObject original, out SceneObject clone)
    {
        var root = original;
        var path = new List<int>();
        while (root.Transform.Parent is not null && root.Recipe is null)
        {
            var parent = root.Transform.Parent;
            path.Add(parent.ChildList.IndexOf(root.Transform));
            root = parent.Owner;
        }

        if (root.Recipe is null)
        {
            throw new InvalidOperationException($"'{original.Name}' was not built from a recipe and cannot be cloned.");
        }

        MakeCurrent();
        clone = root.Recipe();
        clone.Recipe = root.Recipe;
        var target = clone;
        for (var i = path.Count - 1; i >= 0; i--)
        {
            target = target.Transform.ChildList[path[i]].Owner;
        }

        return target;
    }
}
