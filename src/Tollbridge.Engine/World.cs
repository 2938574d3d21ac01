using System;
using Tollbridge.Engine.Animation;
using Tollbridge.Engine.Input;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.Routines;
using Tollbridge.Engine.Scenes;
using Tollbridge.Engine.Services;
using Tollbridge.Engine.Timing;
using Tollbridge.Engine.Tweens;
using Tollbridge.Engine.UI;

namespace Tollbridge.Engine;

/// <summary>
/// One run of the game: scenes, time, physics, navigation, tweens, routines, the random source and the
/// services. <see cref="Tick"/> runs one frame in the fixed order the game relies on. The lifecycle
/// scheduler lives in World.Lifecycle, the object factory and searches in World.Objects.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic]
    private static World? _current;

    public World(int seed = 0)
    {
        Random = new RandomSource(seed);
        TransformMarks = new TransformMarks();
        Time = new GameTime();
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner();
        Physics = new PhysicsWorld(this);
        Navigation = new NavWorld(this);
        Animators = new AnimationSystem(this);
        Renderers = new ActiveComponents<MeshRenderer>();
        Canvases = new ActiveComponents<Canvas>();
        Input = new InputSystem();
        Services = new ServiceRegistry();
        MakeCurrent();
    }

    /// <summary>Which transforms were written since physics last looked at every collider.</summary>
    internal TransformMarks TransformMarks { get; }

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

    /// <summary>The mesh renderers on active objects, in creation order.</summary>
    public ActiveComponents<MeshRenderer> Renderers { get; }

    /// <summary>The canvases on active objects, in creation order.</summary>
    public ActiveComponents<Canvas> Canvases { get; }

    public InputSystem Input { get; }

    public ServiceRegistry Services { get; }

    /// <summary>What the frame is doing now; hooks may look at it.</summary>
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    public bool IsQuitting { get; private set; }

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

            // Whatever woke before this step starts before its first FixedUpdate or trigger contact, so
            // a level loaded with the player standing in a pay zone has run its start-up order first.
            RunStarts();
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
        TrimListsIfAsked();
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
}
