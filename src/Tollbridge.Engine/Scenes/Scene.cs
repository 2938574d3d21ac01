using System.Collections.Generic;

namespace Tollbridge.Engine.Scenes;

/// <summary>A loaded scene: its root objects, in the order they joined.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(World world, string name, int buildIndex)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The world the scene lives in: a scene builder makes its objects here, not in whichever world is current.</summary>
    public World World { get; }

    public string Name { get; }

    /// <summary>Index in the scene list; -1 for the persistent scene.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal List<SceneObject> RootList => _roots;

    /// <summary>Objects know the scene whose roots they are in, so joining costs no search of the roots.</summary>
    internal void AddRoot(SceneObject root)
    {
        if (root.RootOf != this)
        {
            _roots.Add(root);
            root.RootOf = this;
        }
    }

    /// <summary>Searched from the end: a scene unloads newest first, and roots that come and go joined last.</summary>
    internal void RemoveRoot(SceneObject root)
    {
        if (root.RootOf != this)
        {
            return;
        }

        var at = _roots.LastIndexOf(root);
        if (at >= 0)
        {
            _roots.RemoveAt(at);
        }

        root.RootOf = null;
    }

    public override string ToString() => Name;
}
