using System;
using System.Collections.Generic;

namespace Tollbridge.Engine.Scenes;

/// <summary>The scene list, the active scene and loads. Loads happen at the end of a frame.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<SceneDefinition> _list = new();
    private int _pendingIndex = -1;
    private SceneLoadOperation? _pendingAsync;
    private int _asyncFramesLeft;

    internal SceneManager(World world)
    {
        _world = world;
        Persistent = new Scene(world, "Persistent", -1);
        ActiveScene = new Scene(world, "Untitled", -1);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Objects kept across loads.</summary>
    public Scene Persistent { get; }

    public int SceneCount => _list.Count;

    public IReadOnlyList<SceneDefinition> Scenes => _list;

    /// <summary>Raised after a scene is built.</summary>
    public event Action<Scene>? SceneLoaded;

    public bool LoadPending => _pendingIndex >= 0 || _pendingAsync is not null;

    public void Add(SceneDefinition definition) => _list.Add(definition ?? throw new ArgumentNullException(nameof(definition)));

    public void Add(string name, Action<Scene> build) => Add(new SceneDefinition(name, build));

    /// <summary>Replaces the scene at the end of this frame.</summary>
    public void LoadScene(int index)
    {
        CheckIndex(index);
        _pendingIndex = index;
    }

    /// <summary>Replaces the scene at the end of the next frame, so the caller sees one more frame of the old scene.</summary>
    public SceneLoadOperation LoadSceneAsync(int index)
    {
        CheckIndex(index);
        _pendingAsync = new SceneLoadOperation(index);
        _asyncFramesLeft = 1;
        return _pendingAsync;
    }

    /// <summary>Moves a root object into the persistent scene, which no load destroys.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var root = obj.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        var rootObject = root.Owner;
        if (rootObject.Scene == Persistent)
        {
            return;
        }

        if (rootObject.Scene is null)
        {
            rootObject.SetSceneRecursive(Persistent);
        }
        else
        {
            rootObject.Scene.RemoveRoot(rootObject);
            MoveToScene(rootObject, Persistent);
        }

        Persistent.AddRoot(rootObject);
        rootObject.RefreshActive();
    }

    /// <summary>Builds scene <paramref name="index"/> now; for start-up and tests.</summary>
    public void LoadSceneImmediate(int index)
    {
        CheckIndex(index);
        DoLoad(index);
    }

    /// <summary>Destroys every object of the active scene (the persistent ones stay).</summary>
    public void UnloadActive()
    {
        var old = ActiveScene;
        var roots = old.RootList;
        while (roots.Count > 0)
        {
            var root = roots[roots.Count - 1];
            _world.DestroyImmediate(root);
            if (roots.Count > 0 && roots[roots.Count - 1] == root)
            {
                roots.RemoveAt(roots.Count - 1);
            }
        }

        old.IsLoaded = false;
        _world.TrimAfterUnload();
        _world.Navigation.TrimBuffers();
        _world.Physics.TrimBuffers();
    }

    internal void ProcessPending()
    {
        if (_pendingIndex >= 0)
        {
            var index = _pendingIndex;
            _pendingIndex = -1;
            var op = _pendingAsync;
            _pendingAsync = null;
            DoLoad(index);
            if (op is not null)
            {
                op.IsDone = true;
            }

            return;
        }

        if (_pendingAsync is not null)
        {
            if (_asyncFramesLeft > 0)
            {
                _asyncFramesLeft--;
                return;
            }

            var op = _pendingAsync;
            _pendingAsync = null;
            DoLoad(op.SceneIndex);
            op.IsDone = true;
        }
    }

    private void DoLoad(int index)
    {
        UnloadActive();
        var def = _list[index];
        var scene = new Scene(_world, def.Name, index);
        ActiveScene = scene;
        // Recipes run inside the builder make their objects in the current world: make it this one, as
        // cloning does, or a load started from outside a frame would build into another world.
        _world.MakeCurrent();
        def.Build(scene);
        SceneLoaded?.Invoke(scene);
    }

    private void CheckIndex(int index)
    {
        if (index < 0 || index >= _list.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Scene {index} is not in the scene list ({_list.Count} scenes).");
        }
    }

    private static void MoveToScene(SceneObject root, Scene scene)
    {
        root.Scene = scene;
        var children = root.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            MoveToScene(children[i].Owner, scene);
        }
    }
}
