using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Tollbridge.Engine;

/// <summary>
/// Hints to the processor for loops that walk objects scattered over the heap: the frame passes, the
/// physics sync, the navigation step. Only hints: nothing is read, so a null, moved or stale reference
/// does no harm, and without SSE they do nothing.
/// </summary>
internal static class CacheHints
{
    /// <summary>Starts fetching the first two cache lines of <paramref name="o"/> (its type and most of its fields).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? o)
    {
        if (Sse.IsSupported && o is not null)
        {
            var p = (byte*)Unsafe.As<object, nint>(ref o);
            Sse.Prefetch0(p);
            Sse.Prefetch0(p + 64);
        }
    }
}
