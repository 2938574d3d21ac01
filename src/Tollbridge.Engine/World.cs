using System;
using System.Collections.Generic;
using System.Reflection;
using Tollbridge.Engine.Animation;
using Tollbridge.Engine.Input;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Services;

namespace Tollbridge.Engine;

/// <summary>
/// One run of the game: scenes, time, physics, navigation, tweens, routines, the random source and the
/// services. <see cref="Tick"/> runs one frame in the fixed order the game relies on.
/// </summary>
public sealed class World : IDisposable
{
    private static readonly Dictionary<Type, int> HookMaskCache = new();
    [ThreadStatic]
    private static World? _current;

    private readonly ComponentRegistry _registry = new();
    private readonly BehaviourList _update = new();
    private readonly BehaviourList _fixed = new();
    private readonly BehaviourList _late = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<EngineObject> _destroyQueue = new();

    public World(int seed = 0)
    {
        Random = new RandomSource(seed);
        Time = new GameTime();
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner();
        Physics = new PhysicsWorld(this);
        Navigation = new NavWorld(this);
        Animators = new AnimationSystem(this);
        Input = new InputSystem();
        Services = new ServiceRegistry();
        MakeCurrent();
    }

    /// <summary>The world game code talks to through the static facades.</summary>
    public static World? Current => _current;

    public GameTime Time { get; }

    public RandomSource Random { get; }

    public SceneManager Scenes { get; }

    public RoutineRunner Routines { get; }

    public TweenRunner Tweens { get; }

    public PhysicsWorld Physics { get; }

    public NavWorld Navigation { get; }

    public AnimationSystem Animators { get; }

    public InputSystem Input { get; }

    public ServiceRegistry Services { get; }

    /// <summary>What the frame is doing now; hooks may look at it.</summary>
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    public bool IsQuitting { get; private set; }

    /// <summary>Number of live objects in scenes (templates excluded).</summary>
    public int ObjectCount => _registry.ListOf(typeof(Transform))?.Count ?? 0;

    /// <summary>Raised between the frame's update phases and its draw: the front end hooks in here.</summary>
    public event Action<World>? FrameEnded;

    public static World RequireCurrent() => _current ?? throw new InvalidOperationException("No world is current.");

    public void MakeCurrent() => _current = this;

    public void Dispose()
    {
        if (_current == this)
        {
            _current = null;
        }
    }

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

    /// <summary>One frame. <paramref name="frameDelta"/> is real seconds since the last frame.</summary>
    public void Tick(float frameDelta)
    {
        MakeCurrent();
        if (frameDelta < 0f || float.IsNaN(frameDelta))
        {
            frameDelta = 0f;
        }

        Time.Advance(MathF.Min(frameDelta, GameTime.MaxFrameDelta));

        Phase = FramePhase.Fixed;
        var steps = 0;
        var fixedDelta = Time.FixedDeltaTime;
        while (Time.FixedAccumulator >= fixedDelta - 1e-7)
        {
            Time.FixedAccumulator -= fixedDelta;
            Time.InFixedStep = true;
            Time.DeltaTime = fixedDelta;
            Time.AdvanceFixed();
            RunFixedUpdate();
            Physics.Step(fixedDelta);
            steps++;
        }

        Time.InFixedStep = false;
        Time.DeltaTime = Time.FrameDelta;
        Time.FixedStepsThisFrame = steps;

        Phase = FramePhase.Input;
        Input.Read();

        Phase = FramePhase.Update;
        RunStarts();
        RunUpdate();

        Phase = FramePhase.Routines;
        Routines.Resume();
        Tweens.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);
        Navigation.Step(Time.DeltaTime);
        Animators.Step(Time.DeltaTime);

        Phase = FramePhase.LateUpdate;
        RunLateUpdate();

        Phase = FramePhase.EndOfFrame;
        FlushDestroyQueue();
        Scenes.ProcessPending();
        FlushDestroyQueue();
        _update.Sweep(FramePhase.Update);
        _fixed.Sweep(FramePhase.Fixed);
        _late.Sweep(FramePhase.LateUpdate);
        Routines.Compact();

        Phase = FramePhase.Draw;
        FrameEnded?.Invoke(this);
        Phase = FramePhase.Idle;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds each.</summary>
    public void Run(int frames, float delta = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Tick(delta);
        }
    }

    /// <summary>The application was paused (minimised) or resumed.</summary>
    public void ApplicationPause(bool paused)
    {
        // A list of its own each time: application events are rare, and a hook may raise another one.
        foreach (var b in FindObjectsOfType<Behaviour>())
        {
            if (b.IsActiveAndEnabled)
            {
                b.OnApplicationPause(paused);
            }
        }

        Services.NotifyPause(paused);
    }

    public void ApplicationFocus(bool focused)
    {
        // A list of its own each time: application events are rare, and a hook may raise another one.
        foreach (var b in FindObjectsOfType<Behaviour>())
        {
            if (b.IsActiveAndEnabled)
            {
                b.OnApplicationFocus(focused);
            }
        }

    }

    /// <summary>Quitting: every behaviour hears it, then the scenes are destroyed so every save handler writes.</summary>
    public void Quit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        MakeCurrent();
        // A list of its own each time: application events are rare, and a hook may raise another one.
        foreach (var b in FindObjectsOfType<Behaviour>())
        {
            if (b.IsActiveAndEnabled)
            {
                b.OnApplicationQuit();
            }
        }

        Scenes.UnloadActive();
        var persistent = Scenes.Persistent.RootList;
        while (persistent.Count > 0)
        {
            var root = persistent[persistent.Count - 1];
            DestroyImmediate(root);
            if (persistent.Count > 0 && persistent[persistent.Count - 1] == root)
            {
                persistent.RemoveAt(persistent.Count - 1);
            }
        }
    }

    internal void Register(Component c) => _registry.Add(c);

    internal void ActivateBehaviour(Behaviour b)
    {
        if (b.State == LifeState.Destroyed)
        {
            return;
        }

        if (b.State == LifeState.New)
        {
            b.State = LifeState.Awake;
            b.Awake();
            if (b.State == LifeState.Destroyed || !b.Owner.ActiveInHierarchy)
            {
                return;
            }
        }

        if (b.Enabled)
        {
            EnableBehaviour(b);
        }
    }

    internal void DeactivateBehaviour(Behaviour b)
    {
        if (b.RoutineCount > 0)
        {
            Routines.StopAll(b);
        }

        DisableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.EnableCalled || b.State == LifeState.Destroyed || b.State == LifeState.New)
        {
            return;
        }

        b.EnableCalled = true;
        var mask = HookMask(b.GetType());
        if ((mask & 1) != 0)
        {
            _update.Add(b, ref b.UpdateSlot);
        }

        if ((mask & 2) != 0)
        {
            _fixed.Add(b, ref b.FixedSlot);
        }

        if ((mask & 4) != 0)
        {
            _late.Add(b, ref b.LateSlot);
        }

        if (b.State == LifeState.Awake && !b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStart.Add(b);
        }

        b.OnEnable();
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.EnableCalled)
        {
            return;
        }

        b.EnableCalled = false;
        if (b.UpdateSlot >= 0)
        {
            _update.Remove(ref b.UpdateSlot, b);
        }

        if (b.FixedSlot >= 0)
        {
            _fixed.Remove(ref b.FixedSlot, b);
        }

        if (b.LateSlot >= 0)
        {
            _late.Remove(ref b.LateSlot, b);
        }

        b.OnDisable();
    }

    internal void DestroyBehaviour(Behaviour b)
    {
        if (b.State == LifeState.Destroyed)
        {
            return;
        }

        if (b.RoutineCount > 0)
        {
            Routines.StopAll(b);
        }

        DisableBehaviour(b);
        var wasAwake = b.State != LifeState.New;
        b.State = LifeState.Destroyed;
        if (wasAwake)
        {
            b.OnDestroy();
        }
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
                _registry.Remove(c);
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
            _registry.Remove(c);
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

    private void RunFixedUpdate()
    {
        var pass = _fixed.TakeSnapshot();
        for (var i = 0; i < pass.Length; i++)
        {
            var b = pass[i];
            if (b is not null && b.EnableCalled && b.State == LifeState.Started)
            {
                b.FixedUpdate();
            }
        }

        _fixed.ReleaseSnapshot();
    }

    private void RunStarts()
    {
        var count = _pendingStart.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _pendingStart[i];
            b.StartQueued = false;
            if (b.State == LifeState.Awake && b.EnableCalled)
            {
                b.State = LifeState.Started;
                b.Start();
            }
        }

        _pendingStart.RemoveRange(0, count);
    }

    private void RunUpdate()
    {
        var pass = _update.TakeSnapshot();
        for (var i = 0; i < pass.Length; i++)
        {
            var b = pass[i];
            if (b is not null && b.EnableCalled && b.State == LifeState.Started)
            {
                b.Update();
            }
        }

        _update.ReleaseSnapshot();
    }

    private void RunLateUpdate()
    {
        var pass = _late.TakeSnapshot();
        for (var i = 0; i < pass.Length; i++)
        {
            var b = pass[i];
            if (b is not null && b.EnableCalled && b.State == LifeState.Started)
            {
                b.LateUpdate();
            }
        }

        _late.ReleaseSnapshot();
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

    /// <summary>Which frame hooks a behaviour type overrides (1 update, 2 fixed, 4 late), so idle ones cost nothing.</summary>
    private static int HookMask(Type type)
    {
        lock (HookMaskCache)
        {
            if (HookMaskCache.TryGetValue(type, out var mask))
            {
                return mask;
            }

            mask = 0;
            if (Overrides(type, nameof(Behaviour.Update)))
            {
                mask |= 1;
            }

            if (Overrides(type, nameof(Behaviour.FixedUpdate)))
            {
                mask |= 2;
            }

            if (Overrides(type, nameof(Behaviour.LateUpdate)))
            {
                mask |= 4;
            }

            HookMaskCache.Add(type, mask);
            return mask;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
