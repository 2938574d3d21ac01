using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Input;

namespace Tollbridge.Game.Tests;

/// <summary>
/// A fresh world for one test, stepped at the headless frame rate, with a joystick the test holds or
/// scripts frame by frame.
/// </summary>
public sealed class TestWorld : IDisposable, IJoystickSource
{
    public const float FrameDelta = 1f / 60f;

    private Func<int, Vector2>? _script;
    private Vector2 _held;
    private int _scriptFrame;

    public TestWorld(int seed = 1)
    {
        World = new World(seed);
        World.Input.Source = this;
    }

    public World World { get; }

    public float TimeNow => World.Time.TimeNow;

    public int FrameCount => World.Time.FrameCount;

    public SceneObject Create(string name, Transform? parent = null) => World.CreateObject(name, parent);

    /// <summary>A new active object carrying one component, which wakes at once.</summary>
    public T Add<T>(string name, Transform? parent = null) where T : Component, new() => Create(name, parent).AddComponent<T>();

    /// <summary>Adds an authored component; it wakes at once because the object is already active.</summary>
    public T Add<T>(string name, T component, Transform? parent = null) where T : Component => Create(name, parent).AddComponent(component);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Tick(FrameDelta);
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds (checked before each frame); false if it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 3600)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            World.Tick(FrameDelta);
        }

        return condition();
    }

    /// <summary>Steps game time forward by at least <paramref name="seconds"/>.</summary>
    public void StepSeconds(float seconds)
    {
        var end = World.Time.TimeNow + seconds;
        while (World.Time.TimeNow < end)
        {
            World.Tick(FrameDelta);
        }
    }

    /// <summary>Holds the stick where it is put until moved again.</summary>
    public void Joystick(float horizontal, float vertical)
    {
        _script = null;
        _held = new Vector2(horizontal, vertical);
    }

    public void ReleaseJoystick() => Joystick(0f, 0f);

    /// <summary>Feeds the stick from a script of the frame index, counted from this call.</summary>
    public void ScriptJoystick(Func<int, Vector2> script)
    {
        _script = script;
        _scriptFrame = 0;
    }

    JoystickState IJoystickSource.Read()
    {
        if (_script is null)
        {
            return new JoystickState(_held);
        }

        return new JoystickState(_script(_scriptFrame++));
    }

    public void Dispose() => World.Dispose();
}
