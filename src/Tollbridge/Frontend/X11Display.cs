using System;
using System.Runtime.InteropServices;

namespace Tollbridge.Frontend;

/// <summary>
/// Asks the X server itself whether it takes a connection. The windowing library answers a display it
/// cannot open by crashing the process, so it is only let near one that has just said yes.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    // An X server whose last client leaves starts over, and refuses connections for a moment while it
    // does; a virtual screen with nothing else on it does that between two runs. So a refusal is asked
    // again a few times before the answer is no.
    private const int Attempts = 10;
    private static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(100);

    /// <summary>Null when a connection to the display <paramref name="name"/> opens (it is closed again at once), else why not.</summary>
    public static string? Probe(string name)
    {
        var problem = Open(name, out var display);
        if (problem is null)
        {
            _ = XCloseDisplay(display);
        }

        return problem;
    }

    /// <summary>
    /// Opens a connection and keeps it until <see cref="Release"/>: while the game holds one, the server
    /// cannot start over between the check and the window opening. Null, or why not.
    /// </summary>
    public static string? Hold(string name, out IntPtr display) => Open(name, out display);

    public static void Release(IntPtr display)
    {
        if (display != IntPtr.Zero)
        {
            _ = XCloseDisplay(display);
        }
    }

    private static string? Open(string name, out IntPtr display)
    {
        display = IntPtr.Zero;
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            try
            {
                display = XOpenDisplay(name);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                return $"Cannot open the display '{name}': the X11 client library ({Library}) could not be loaded.";
            }

            if (display != IntPtr.Zero)
            {
                return null;
            }

            if (attempt < Attempts - 1)
            {
                System.Threading.Thread.Sleep(RetryDelay);
            }
        }

        return $"Cannot open the display '{name}' (from DISPLAY): no X server there takes a connection.";
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);
}
