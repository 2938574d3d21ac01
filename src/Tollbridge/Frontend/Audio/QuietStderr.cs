using System;
using System.Runtime.InteropServices;

namespace Tollbridge.Frontend.Audio;

/// <summary>
/// Points the process's error stream at /dev/null for a moment. On Linux the sound libraries print
/// dozens of lines of their own when there is no sound card; the player gets one line from us instead.
/// </summary>
internal static partial class QuietStderr
{
    private const int StderrFd = 2;
    private const int WriteOnly = 1;

    /// <summary>Runs <paramref name="action"/> with the native error stream muted (Linux only; elsewhere it just runs).</summary>
    public static void Run(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }

        int saved;
        int sink;
        try
        {
            Console.Error.Flush();
            saved = Dup(StderrFd);
            sink = Open("/dev/null", WriteOnly);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            action();
            return;
        }

        if (saved < 0 || sink < 0 || Dup2(sink, StderrFd) < 0)
        {
            CloseIfOpen(saved);
            CloseIfOpen(sink);
            action();
            return;
        }

        try
        {
            action();
        }
        finally
        {
            _ = Dup2(saved, StderrFd);
            CloseIfOpen(saved);
            CloseIfOpen(sink);
        }
    }

    private static void CloseIfOpen(int fd)
    {
        if (fd >= 0)
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
