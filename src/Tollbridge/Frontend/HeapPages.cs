using System;
using System.Collections.Generic;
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

    // Kept between collapses, so one costs next to nothing on the managed heap it is tidying (a level's
    // frames are measured for what they allocate on every thread). Used by one collapse at a time.
    private static readonly object Gate = new();
    private static readonly byte[] PinnedProbe = GC.AllocateArray<byte>(16, pinned: true);
    private static readonly byte[] OrdinaryProbe = new byte[16];
    private static readonly long[] Probes = new long[2];
    private static readonly List<Mapping> Mappings = new(1024);
    private static readonly List<(long Start, long End)> Ranges = new(64);
    private static byte[] _maps = new byte[128 * 1024];

    /// <summary>Collapses the heap now; the bytes the kernel rebuilt on large pages (0 where it cannot).</summary>
    public static long Collapse()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "madvise", out var address))
        {
            return 0;
        }

        lock (Gate)
        {
            int length;
            try
            {
                length = ReadMaps();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return 0;
            }

            // Two objects the collector placed, a pinned one and an ordinary one: their addresses find its
            // reservation among the process's mappings.
            var handle = GCHandle.Alloc(OrdinaryProbe, GCHandleType.Pinned);
            try
            {
                Probes[0] = (long)Marshal.UnsafeAddrOfPinnedArrayElement(PinnedProbe, 0);
                Probes[1] = (long)handle.AddrOfPinnedObject();
                Parse(_maps.AsSpan(0, length), Mappings);
                HeapRanges(Mappings, Probes, Ranges);
            }
            finally
            {
                handle.Free();
            }

            var madvise = (delegate* unmanaged<nint, nuint, int, int>)address;
            long collapsed = 0;
            foreach (var (start, end) in Ranges)
            {
                if (madvise((nint)start, (nuint)(end - start), MadviseCollapse) == 0)
                {
                    collapsed += end - start;
                }
            }

            return collapsed;
        }
    }

    /// <summary>The ranges <see cref="Collapse"/> would ask for, from the text of a maps file (for tests).</summary>
    internal static List<(long Start, long End)> HeapRanges(IReadOnlyList<string> maps, IReadOnlyList<long> probes)
    {
        var mappings = new List<Mapping>();
        Parse(System.Text.Encoding.ASCII.GetBytes(string.Join('\n', maps)), mappings);
        var result = new List<(long Start, long End)>();
        HeapRanges(mappings, probes, result);
        return result;
    }

    /// <summary>
    /// The writable private memory of the collector's reservation, in whole large pages: the unbroken run of
    /// anonymous mappings around each probe address (reserved and committed parts alike), of which the
    /// read-write parts, trimmed inward to large-page boundaries. Thread stacks, the C heap and loaded
    /// files lie outside such a run and are left alone.
    /// </summary>
    private static void HeapRanges(List<Mapping> lines, IReadOnlyList<long> probes, List<(long Start, long End)> result)
    {
        result.Clear();
        var firstTaken = -1;
        var lastTaken = -1;
        for (var p = 0; p < probes.Count; p++)
        {
            var probe = probes[p];
            var at = -1;
            for (var i = 0; i < lines.Count; i++)
            {
                if (lines[i].Start <= probe && probe < lines[i].End)
                {
                    at = i;
                    break;
                }
            }

            if (at < 0 || !lines[at].Anonymous || (at >= firstTaken && at <= lastTaken))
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
                if (!lines[i].Writable)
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

            // Runs do not overlap: a second probe in the same run adds nothing.
            firstTaken = first;
            lastTaken = last;
        }

        result.Sort(static (a, b) => a.Start.CompareTo(b.Start));
    }

    /// <summary>Reads the process's maps into the kept buffer (grown when the file outgrows it); its length.</summary>
    private static int ReadMaps()
    {
        while (true)
        {
            using var file = new FileStream("/proc/self/maps", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            var length = 0;
            int read;
            while (length < _maps.Length && (read = file.Read(_maps, length, _maps.Length - length)) > 0)
            {
                length += read;
            }

            if (length < _maps.Length)
            {
                return length;
            }

            _maps = new byte[_maps.Length * 2];
        }
    }

    /// <summary>Lines of a maps file: "start-end perms offset dev inode [path]"; lines that do not read so are skipped.</summary>
    private static void Parse(ReadOnlySpan<byte> text, List<Mapping> into)
    {
        into.Clear();
        while (!text.IsEmpty)
        {
            var newline = text.IndexOf((byte)'\n');
            var line = newline < 0 ? text : text[..newline];
            text = newline < 0 ? ReadOnlySpan<byte>.Empty : text[(newline + 1)..];
            if (TryParse(line, out var mapping))
            {
                into.Add(mapping);
            }
        }
    }

    private static bool TryParse(ReadOnlySpan<byte> line, out Mapping mapping)
    {
        mapping = default;
        var fields = 0;
        var start = 0L;
        var end = 0L;
        var writable = false;
        var anonymous = true;
        var i = 0;
        while (i < line.Length)
        {
            while (i < line.Length && line[i] == (byte)' ')
            {
                i++;
            }

            if (i >= line.Length)
            {
                break;
            }

            var from = i;
            if (fields == 5)
            {
                // The path, which may hold spaces: whatever is left.
                anonymous = false;
                break;
            }

            while (i < line.Length && line[i] != (byte)' ')
            {
                i++;
            }

            var field = line[from..i];
            if (fields == 0)
            {
                var dash = field.IndexOf((byte)'-');
                if (dash <= 0 || !TryHex(field[..dash], out start) || !TryHex(field[(dash + 1)..], out end) || end <= start)
                {
                    return false;
                }
            }
            else if (fields == 1)
            {
                if (field.Length < 4)
                {
                    return false;
                }

                writable = field[0] == (byte)'r' && field[1] == (byte)'w' && field[3] == (byte)'p';
            }

            fields++;
        }

        if (fields < 5)
        {
            return false;
        }

        mapping = new Mapping(start, end, writable, anonymous);
        return true;
    }

    private static bool TryHex(ReadOnlySpan<byte> digits, out long value)
    {
        value = 0;
        if (digits.IsEmpty || digits.Length > 16)
        {
            return false;
        }

        foreach (var d in digits)
        {
            var v = d is >= (byte)'0' and <= (byte)'9' ? d - '0' : d is >= (byte)'a' and <= (byte)'f' ? d - 'a' + 10 : d is >= (byte)'A' and <= (byte)'F' ? d - 'A' + 10 : -1;
            if (v < 0)
            {
                return false;
            }

            value = (value << 4) | (uint)v;
        }

        return true;
    }

    private readonly record struct Mapping(long Start, long End, bool Writable, bool Anonymous);
}
