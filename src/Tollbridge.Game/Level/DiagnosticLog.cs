using System;

namespace Tollbridge.Game.Level;

/// <summary>Developer lines from the game logic; the executable prints them with <c>--verbose</c>.</summary>
public static class DiagnosticLog
{
    public static event Action<string>? LineWritten;

    public static void Write(string line) => LineWritten?.Invoke(line ?? string.Empty);
}
