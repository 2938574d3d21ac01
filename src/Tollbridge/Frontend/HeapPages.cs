using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Runtime.InteropServices;
using System.Threading;

namespace Tollbridge.Frontend;

/// <summary>
/// Puts the managed heap on 2 MB pages once a level is built. A crowded level's characters, their parts
/// and the navigation arrays spread over a few hundred megabytes that every frame walks in small, scattered
/// reads; on 4 KB pages nearly each of them also misses the processor's page cache, which on a virtual
/// machine costs a walk of two sets of page tables. On Linux the kernel is asked to rebuild the heap's
/// committed memory with large pages (<c>madvise</c> with <c>MADV_COLLAPSE</c>); the memory and its
/// contents stay as they are. Elsewhere, on kernels without it, or where large pages are switched off,
/// nothing changes.
/// </summary>
public static unsafe class HeapPages
{
    /// <summary>The kernel's number for the request (Linux 6.1 and later).</summary>
    private const int MadviseCollapse = 25;

    public const long LargePage = 2L * 1024 * 1024;

    private static int _running;
    private static int _requested;

    /// <summary>
    /// Collapses the heap on a thread of its own after <paramref name="delayMs"/>, so a level's first frames
    /// never wait for it (the kernel copies about a megabyte a millisecond). Asked again while that thread
    /// waits or works, it collapses once more a delay later: at most one collapse a delay, and always one
    /// after the last request. False where the platform has no such request.
    /// </summary>
    public static bool CollapseInBackground(int delayMs)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        Volatile.Write(ref _requested, 1);
        if (Interlocked.CompareExchange(ref _running, 1, 0) != 0)
        {
            return true;
        }

        var thread = new Thread(() => Serve(Math.Max(0, delayMs)))
        {
            IsBackground = true,
            Name = "heap pages",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return true;
    }

    private static void Serve(int delayMs)
    {
        while (true)
        {
            while (Interlocked.Exchange(ref _requested, 0) == 1)
            {
                Thread.Sleep(delayMs);
                try
                {
                    Collapse();
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // Only a speed-up: a platform that refuses it in a way not foreseen keeps its small pages.
                    Tollbridge.Game.Level.DiagnosticLog.Write("heap pages: " + e.Message);
                }
            }

            Volatile.Write(ref _running, 0);
            // A request that came after the last look found the thread still marked as running.
            if (Volatile.Read(ref _requested) == 0 || Interlocked.CompareExchange(ref _running, 1, 0) != 0)
            {
                return;
            }
        }
    }

    /// <summary>Collapses the heap now; the bytes the kernel rebuilt on large pages (0 where it cannot).</summary>
    public static long Collapse()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "madvise", out var address))
        {
            return 0;
        }

        string[] maps;
        try
        {
            maps = File.ReadAllLines("/proc/self/maps");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }

        // Two objects the collector placed: a pinned one and an ordinary one. Their addresses find its
        // reservation among the process's mappings.
        var pinned = GC.AllocateArray<byte>(64, pinned: true);
        var ordinary = new byte[64];
        var handle = GCHandle.Alloc(ordinary, GCHandleType.Pinned);
        List<(long Start, long End)> ranges;
        try
        {
            var probes = new[] { (long)Marshal.UnsafeAddrOfPinnedArrayElement(pinned, 0), (long)handle.AddrOfPinnedObject() };
            ranges = HeapRanges(maps, probes);
        }
        finally
        {
            handle.Free();
        }

        var madvise = (delegate* unmanaged<nint, nuint, int, int>)address;
        long collapsed = 0;
        foreach (var (start, end) in ranges)
        {
            if (madvise((nint)start, (nuint)(end - start), MadviseCollapse) == 0)
            {
                collapsed += end - start;
            }
        }

        GC.KeepAlive(pinned);
        return collapsed;
    }

    /// <summary>
    /// The writable private memory of the collector's reservation, in whole large pages: the unbroken run of
    /// anonymous mappings around each probe address (reserved and committed parts alike), of which the
    /// read-write parts, trimmed inward to large-page boundaries. Thread stacks, the C heap and loaded
    /// files lie outside such a run and are left alone.
    /// </summary>
    internal static List<(long Start, long End)> HeapRanges(IReadOnlyList<string> maps, IReadOnlyList<long> probes)
    {
        var lines = new List<(long Start, long End, bool Writable, bool Anonymous)>(maps.Count);
        foreach (var line in maps)
        {
            if (TryParse(line, out var entry))
            {
                lines.Add(entry);
            }
        }

        var result = new List<(long Start, long End)>();
        var taken = new HashSet<int>();
        foreach (var probe in probes)
        {
            var at = lines.FindIndex(l => l.Start <= probe && probe < l.End);
            if (at < 0 || !lines[at].Anonymous)
            {
                continue;
            }

            var first = at;
            while (first > 0 && lines[first - 1].Anonymous && lines[first - 1].End == lines[first].Start)
            {
                first--;
            }

            var last = at;
            while (last + 1 < lines.Count && lines[last + 1].Anonymous && lines[last + 1].Start == lines[last].End)
            {
                last++;
            }

            for (var i = first; i <= last; i++)
            {
                if (!lines[i].Writable || !taken.Add(i))
                {
                    continue;
                }

                var start = (lines[i].Start + LargePage - 1) & ~(LargePage - 1);
                var end = lines[i].End & ~(LargePage - 1);
                if (end > start)
                {
                    result.Add((start, end));
                }
            }
        }

        result.Sort((a, b) => a.Start.CompareTo(b.Start));
        return result;
    }

    /// <summary>One line of <c>/proc/self/maps</c>: "start-end perms offset dev inode [path]".</summary>
    private static bool TryParse(string line, out (long Start, long End, bool Writable, bool Anonymous) entry)
    {
        entry = default;
        var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 5)
        {
            return false;
        }

        var dash = parts[0].IndexOf('-', StringComparison.Ordinal);
        if (dash <= 0
            || !long.TryParse(parts[0].AsSpan(0, dash), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var start)
            || !long.TryParse(parts[0].AsSpan(dash + 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var end)
            || end <= start
            || parts[1].Length < 4)
        {
            return false;
        }

        var path = parts.Length > 5 ? parts[5].Trim() : string.Empty;
        var writable = parts[1][0] == 'r' && parts[1][1] == 'w' && parts[1][3] == 'p';
        entry = (start, end, writable, path.Length == 0);
        return true;
    }
}
