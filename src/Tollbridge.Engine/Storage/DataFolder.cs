using System;
using System.IO;

namespace Tollbridge.Engine.Storage;

/// <summary>
/// The game's persistent data folder: the save file, settings and the analytics log live here.
/// Chosen once at start-up: <c>--data-dir</c>, else <c>$XDG_DATA_HOME/tollbridge</c>, else the platform's
/// per-user data folder (<c>~/.local/share/tollbridge</c> on Linux).
/// </summary>
public sealed class DataFolder
{
    public const string AppFolderName = "tollbridge";

    public DataFolder(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    /// <summary>
    /// Picks the folder. <paramref name="getEnvironment"/> stands in for the process environment in tests;
    /// nothing is created here (see <see cref="EnsureExists"/>).
    /// </summary>
    public static DataFolder Resolve(string? dataDirOption, Func<string, string?>? getEnvironment = null)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption))
        {
            return new DataFolder(ExpandHome(dataDirOption, getEnvironment ?? Environment.GetEnvironmentVariable));
        }

        return new DataFolder(DefaultPath(getEnvironment ?? Environment.GetEnvironmentVariable));
    }

    /// <summary>The folder to use when no <c>--data-dir</c> is given.</summary>
    public static string DefaultPath(Func<string, string?> getEnvironment)
    {
        ArgumentNullException.ThrowIfNull(getEnvironment);
        var xdg = getEnvironment("XDG_DATA_HOME");
        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
        {
            return System.IO.Path.Combine(xdg, AppFolderName);
        }

        if (OperatingSystem.IsWindows())
        {
            var appData = getEnvironment("LOCALAPPDATA");
            if (string.IsNullOrWhiteSpace(appData))
            {
                appData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            }

            return System.IO.Path.Combine(appData, "Tollbridge");
        }

        var home = HomeFolder(getEnvironment);
        if (OperatingSystem.IsMacOS())
        {
            return System.IO.Path.Combine(home, "Library", "Application Support", "Tollbridge");
        }

        return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>A file's full path inside the folder.</summary>
    public string GetFilePath(string fileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        return System.IO.Path.Combine(Path, fileName);
    }

    /// <summary>Creates the folder (and its parents) when missing. Throws <see cref="IOException"/> when it cannot.</summary>
    public DataFolder EnsureExists()
    {
#pragma warning disable RS0030 // The data folder is the one place the game may create folders.
        if (File.Exists(Path))
        {
            throw new IOException($"The data folder '{Path}' is a file.");
        }

        Directory.CreateDirectory(Path);
#pragma warning restore RS0030
        return this;
    }

    public override string ToString() => Path;

    private static string HomeFolder(Func<string, string?> getEnvironment)
    {
        var home = getEnvironment("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        // With no home at all (some service accounts) fall back to the working folder rather than the root.
        return string.IsNullOrWhiteSpace(home) ? "." : home;
    }

    private static string ExpandHome(string path, Func<string, string?> getEnvironment)
    {
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal))
        {
            return System.IO.Path.Combine(HomeFolder(getEnvironment), path.Length > 2 ? path[2..] : string.Empty);
        }

        return path;
    }
}
