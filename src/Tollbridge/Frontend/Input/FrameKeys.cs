using System;
using Raylib_cs;

namespace Tollbridge.Frontend.Input;

/// <summary>
/// The keys pressed since the last frame, queue included: a tap shorter than one frame leaves no
/// trace in the key state, only in the queue, and must still open a menu. It also hands on the devices
/// it reads, so everything that reads input this frame reads the same ones.
/// </summary>
internal sealed class FrameKeys
{
    private readonly bool[] _pressed = new bool[512];

    public FrameKeys(IInputDevices devices)
    {
        Devices = devices ?? throw new ArgumentNullException(nameof(devices));
    }

    public IInputDevices Devices { get; }

    /// <summary>Drains the queue of presses; once per frame, before anything asks.</summary>
    public void Poll()
    {
        Devices.NewFrame();
        Array.Clear(_pressed);
        // Bounded: a device that never reports an empty queue must not hang the frame.
        for (var n = 0; n < _pressed.Length; n++)
        {
            var key = Devices.NextKeyPressed();
            if (key == 0)
            {
                break;
            }

            if (key > 0 && key < _pressed.Length)
            {
                _pressed[key] = true;
            }
        }
    }

    public bool WasPressed(KeyboardKey key)
    {
        var k = (int)key;
        return (k > 0 && k < _pressed.Length && _pressed[k]) || Devices.IsKeyPressed(key);
    }

    /// <summary>Either Shift is held.</summary>
    public bool ShiftDown => Devices.IsKeyDown(KeyboardKey.LeftShift) || Devices.IsKeyDown(KeyboardKey.RightShift);
}
