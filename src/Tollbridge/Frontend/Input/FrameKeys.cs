using System;
using Raylib_cs;

namespace Tollbridge.Frontend.Input;

/// <summary>
/// The keys pressed since the last frame, queue included: a tap shorter than one frame leaves no
/// trace in the key state, only in the queue, and must still open a menu.
/// </summary>
internal static class FrameKeys
{
    private static readonly bool[] Pressed = new bool[512];

    /// <summary>Drains the library's queue of presses; once per frame, before anything asks.</summary>
    public static void Poll()
    {
        Array.Clear(Pressed);
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key > 0 && key < Pressed.Length)
            {
                Pressed[key] = true;
            }
        }
    }

    public static bool WasPressed(KeyboardKey key)
    {
        var k = (int)key;
        return (k > 0 && k < Pressed.Length && Pressed[k]) || Raylib.IsKeyPressed(key);
    }
}
