using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;
using Tollbridge.Frontend.Input;

namespace Tollbridge.Tests.Frontend;

/// <summary>
/// Keyboard, mouse and one gamepad played by a test: it sets what is held, and each new frame turns the
/// changes since the last one into presses and releases, as the windowing library does. A script, when
/// given, runs at the start of every frame with the frame's number.
/// </summary>
internal sealed class ScriptedDevices : IInputDevices
{
    private const int KeyCount = 512;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysBefore = new bool[KeyCount];
    private readonly bool[] _keysNow = new bool[KeyCount];
    private readonly Queue<int> _queue = new();
    private readonly HashSet<GamepadButton> _padDown = new();
    private readonly HashSet<GamepadButton> _padBefore = new();
    private readonly HashSet<GamepadButton> _padNow = new();
    private Vector2 _mouseBefore;
    private bool _mouseBeforeDown;
    private bool _mouseNowDown;
    private Vector2 _mouseNow;

    /// <summary>Called with the devices and the frame's number (0 first) at the start of each frame, before anything is read.</summary>
    public Action<ScriptedDevices, int>? Script { get; init; }

    public int Frame { get; private set; } = -1;

    /// <summary>Where the pointer is set to be; the window reads it from the next frame.</summary>
    public Vector2 Pointer { get; set; }

    public bool MouseHeld { get; set; }

    public bool PadPlugged { get; set; }

    public Vector2 PadStick { get; set; }

    /// <summary>Every key the keyboard has.</summary>
    public static KeyboardKey[] AllKeys { get; } = Array.FindAll(Enum.GetValues<KeyboardKey>(), k => k != KeyboardKey.Null);

    public Vector2 MousePosition => _mouseNow;

    public Vector2 MouseDelta => _mouseNow - _mouseBefore;

    public void Hold(params KeyboardKey[] keys)
    {
        foreach (var key in keys)
        {
            _keys[(int)key] = true;
        }
    }

    public void Release(params KeyboardKey[] keys)
    {
        foreach (var key in keys)
        {
            _keys[(int)key] = false;
        }
    }

    public void ReleaseAll() => Array.Clear(_keys);

    public void HoldPad(GamepadButton button) => _padDown.Add(button);

    public void ReleasePad(GamepadButton button) => _padDown.Remove(button);

    public void NewFrame()
    {
        Frame++;
        Script?.Invoke(this, Frame);
        Array.Copy(_keysNow, _keysBefore, KeyCount);
        Array.Copy(_keys, _keysNow, KeyCount);
        _queue.Clear();
        for (var k = 1; k < KeyCount; k++)
        {
            if (_keysNow[k] && !_keysBefore[k])
            {
                _queue.Enqueue(k);
            }
        }

        _padBefore.Clear();
        _padBefore.UnionWith(_padNow);
        _padNow.Clear();
        _padNow.UnionWith(_padDown);
        _mouseBefore = _mouseNow;
        _mouseBeforeDown = _mouseNowDown;
        _mouseNow = Pointer;
        _mouseNowDown = MouseHeld;
    }

    public bool IsKeyDown(KeyboardKey key) => _keysNow[(int)key];

    public bool IsKeyPressed(KeyboardKey key) => _keysNow[(int)key] && !_keysBefore[(int)key];

    public int NextKeyPressed() => _queue.Count > 0 ? _queue.Dequeue() : 0;

    public bool IsMouseButtonDown(MouseButton button) => button == MouseButton.Left && _mouseNowDown;

    public bool IsMouseButtonPressed(MouseButton button) => button == MouseButton.Left && _mouseNowDown && !_mouseBeforeDown;

    public bool IsMouseButtonReleased(MouseButton button) => button == MouseButton.Left && !_mouseNowDown && _mouseBeforeDown;

    public bool IsGamepadAvailable(int gamepad) => gamepad == 0 && PadPlugged;

    public bool IsGamepadButtonPressed(int gamepad, GamepadButton button) => IsGamepadAvailable(gamepad) && _padNow.Contains(button) && !_padBefore.Contains(button);

    // What the library keeps for an unplugged pad is its last reading: only asking whether it is there tells.
    public float GamepadAxis(int gamepad, GamepadAxis axis) => gamepad != 0 ? 0f : axis switch
    {
        Raylib_cs.GamepadAxis.LeftX => PadStick.X,
        Raylib_cs.GamepadAxis.LeftY => PadStick.Y,
        _ => 0f,
    };
}
