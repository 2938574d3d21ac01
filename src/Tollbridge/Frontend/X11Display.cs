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

    /// <summary>Null when a connection to the display <paramref name="name"/> opens (it is closed again at once), else why not.</summary>
    public static string? Probe(string name)
    {
        IntPtr display;
        try
        {
            display = XOpenDisplay(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return $"Cannot open the display '{name}': the X11 client library ({Library}) could not be loaded.";
        }

        if (display == IntPtr.Zero)
        {
            return $"Cannot open the display '{name}' (from DISPLAY): no X server there takes a connection.";
        }

        _ = XCloseDisplay(display);
        return null;
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);
}
