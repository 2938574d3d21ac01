using System;

namespace Tollbridge.Game.Tests;

/// <summary>
/// Bytes a piece of warm code allocates. The runtime itself may allocate on the test's thread now and then
/// (code being recompiled as it warms, a type loaded late), so the work is measured over a few windows and
/// the quietest one counts: a real per-call allocation shows in every window, a one-off in only one.
/// </summary>
public static class Allocations
{
    public static long Quietest(int windows, Action window)
    {
        ArgumentNullException.ThrowIfNull(window);
        var quietest = long.MaxValue;
        for (var i = 0; i < windows; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            window();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return quietest;
    }
}
