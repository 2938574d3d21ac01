using System;
using System.IO;
using Raylib_cs;

namespace Tollbridge.Frontend;

/// <summary>Saves what is on the screen as a PNG; called before the frame is presented.</summary>
internal static class Screenshot
{
    /// <summary>Writes the frame to <paramref name="path"/>; null when it worked, else what went wrong.</summary>
    public static string? Capture(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"the screenshot '{path}' must be a .png file.";
        }

        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write the screenshot to '{path}': {e.Message}";
        }

        // Whatever 2D drawing is still queued must reach the screen before we read it back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0)
            {
                return "the screen could not be read back for the screenshot.";
            }

            return (bool)Raylib.ExportImage(image, full) ? null : $"cannot write the screenshot to '{path}'.";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
