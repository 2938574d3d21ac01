using System;
using Tollbridge.Engine;

namespace Tollbridge.Frontend;

/// <summary>The desktop window: runs a world frame by frame and draws what its scene holds.</summary>
public static class DesktopHost
{
    /// <summary>
    /// False, with a one-line reason, when there is no screen to open a window on. The windowing library
    /// crashes the whole process instead of failing politely, so the executable asks first: is a display
    /// named, and does it take a connection?
    /// </summary>
    public static bool TryGetDisplay(out string reason)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // The drawing library speaks X11 only; under Wayland it needs XWayland, which sets DISPLAY.
            var x11 = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrWhiteSpace(x11))
            {
                var wayland = !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
                reason = wayland
                    ? "No X display to open the window on (DISPLAY is not set; under Wayland, XWayland provides one)."
                    : "No display to open the window on (DISPLAY is not set).";
                return false;
            }

            if (X11Display.Probe(x11) is { } problem)
            {
                reason = problem;
                return false;
            }
        }

        reason = string.Empty;
        return true;
    }

    /// <summary>
    /// Opens the window and runs until it closes, the player quits or <see cref="DesktopOptions.Frames"/>
    /// frames have been shown; 0 when it ended normally, 1 when the window or the screenshot failed.
    /// </summary>
    public static int Run(World world, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        if (!TryGetDisplay(out var reason))
        {
            Console.Error.WriteLine("tollbridge: " + reason);
            return 1;
        }

        // Held for the whole run so the X server cannot start over between the check and the window.
        var held = IntPtr.Zero;
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } name)
        {
            _ = X11Display.Hold(name, out held);
        }

        try
        {
            using var session = new DesktopSession(world, options);
            return session.Run();
        }
        finally
        {
            X11Display.Release(held);
        }
    }
}
