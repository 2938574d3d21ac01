using System;
using System.IO;

namespace Tollbridge.Cli;

/// <summary>Whether a file can be written where the command line asked for it, found out before the run.</summary>
internal static class OutputFile
{
    /// <summary>Null when <paramref name="path"/> can be written, else what stands in the way (one clause, no full stop).</summary>
    public static string? Problem(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable path";
        }

        if (Path.EndsInDirectorySeparator(path) || Directory.Exists(full))
        {
            return $"'{path}' is a folder; give the name of the file to write";
        }

        var folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder))
        {
            return $"'{path}' is not a usable path";
        }

        if (File.Exists(full))
        {
            return OpenForWriting(full, path);
        }

        // The folders still missing are made when the file is written, inside the nearest one that exists:
        // that is the one that must take writes.
        var existing = folder;
        while (!Directory.Exists(existing))
        {
            if (File.Exists(existing))
            {
                return $"cannot make the folder '{folder}': '{existing}' is a file";
            }

            var parent = Path.GetDirectoryName(existing);
            if (string.IsNullOrEmpty(parent))
            {
                return $"cannot make the folder '{folder}'";
            }

            existing = parent;
        }

        return CreateProbe(existing);
    }

    /// <summary>Null when files can be made in <paramref name="folder"/>, else why not (one clause, no full stop).</summary>
    public static string? FolderProblem(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var problem = CreateProbe(folder);
        return problem is null ? null : problem.Contains("no permission", StringComparison.Ordinal) ? "no permission to write in it" : "nothing can be written in it";
    }

    /// <summary>Opens the file that is already there without changing a byte of it.</summary>
    private static string? OpenForWriting(string full, string path)
    {
        try
        {
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write '{path}': {e.Message}";
        }
    }

    /// <summary>
    /// Permissions, read-only mounts and access lists all have a say, so the only sound answer is to try:
    /// a file that deletes itself when closed.
    /// </summary>
    private static string? CreateProbe(string folder)
    {
        var probe = Path.Combine(folder, ".tollbridge-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return $"cannot write in the folder '{folder}' (no permission)";
        }
        catch (IOException)
        {
            // The system's message would name the probe, which the user never asked for.
            return $"cannot write in the folder '{folder}'";
        }
    }
}
