using System;
using System.Runtime.InteropServices;

namespace Tollbridge.Frontend;

/// <summary>
/// Tunes the C allocator the graphics driver allocates from. A software rasteriser allocates and frees
/// buffers the size of a large draw's vertices every frame; by default the allocator hands blocks that
/// large straight back to the kernel, so every frame paid for hundreds of page faults on memory it had
/// just given up. Kept instead, the same pages serve the next frame.
/// </summary>
internal static unsafe class NativeHeap
{
    /// <summary>The allocator's names for the two settings (glibc's <c>M_TRIM_THRESHOLD</c> and <c>M_MMAP_THRESHOLD</c>).</summary>
    private const int TrimThreshold = -1;
    private const int MapThreshold = -3;

    /// <summary>Free memory the heap may keep at its top before it gives any back.</summary>
    public const int KeptBytes = 256 * 1024 * 1024;

    /// <summary>Blocks at least this large still get pages of their own: the largest the allocator accepts.</summary>
    public const int OwnPagesFrom = 32 * 1024 * 1024;

    /// <summary>
    /// Keeps freed driver buffers for reuse; true when the allocator took both settings, false where
    /// there is no such allocator (not Linux, or a C library without <c>mallopt</c>) and nothing changed.
    /// </summary>
    public static bool KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc))
        {
            return false;
        }

        if (!NativeLibrary.TryGetExport(libc, "mallopt", out var address))
        {
            return false;
        }

        var mallopt = (delegate* unmanaged<int, int, int>)address;
        // Either order leaves the allocator consistent; it answers 1 for a setting it took.
        var mapped = mallopt(MapThreshold, OwnPagesFrom) == 1;
        var trimmed = mallopt(TrimThreshold, KeptBytes) == 1;
        return mapped && trimmed;
    }
}
