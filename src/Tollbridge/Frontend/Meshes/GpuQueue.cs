using System;
using System.Runtime.InteropServices;

namespace Tollbridge.Frontend.Meshes;

/// <summary>
/// Hands the frame's drawing commands to the driver without waiting for them. A software rasteriser
/// then shades the frame on its own threads while the main thread simulates the next one; presenting
/// waits for whatever is left. Where OpenGL cannot be found this does nothing and presenting flushes.
/// </summary>
internal static unsafe class GpuQueue
{
    private static readonly delegate* unmanaged<void> Flush = FindFlush();

    /// <summary>Whether <see cref="Submit"/> reaches the driver.</summary>
    public static bool IsAvailable => Flush != null;

    /// <summary>
    /// Starts the driver on every command issued so far (glFlush): the window calls it once the 3D
    /// scene is drawn, so the shading starts under the widgets, and again once the frame is drawn.
    /// </summary>
    public static void Submit()
    {
        if (Flush != null)
        {
            Flush();
        }
    }

    private static delegate* unmanaged<void> FindFlush()
    {
        var names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var name in names)
        {
            // The window has already loaded the library, so this finds that copy rather than a second one.
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var flush))
            {
                return (delegate* unmanaged<void>)flush;
            }
        }

        return null;
    }
}
