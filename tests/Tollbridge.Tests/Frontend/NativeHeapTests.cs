/*
 * Checks that NativeHeap.KeepFreedMemory returns true exactly when the process runs on Linux with
 * a loadable libc.so.6 that exports gnu_get_libc_version, and that a second call gives the same
 * answer.
 */
using System;
using System.Runtime.InteropServices;
using Tollbridge.Frontend;
using Xunit;

namespace Tollbridge.Tests.Frontend;

public sealed class NativeHeapTests
{
    [Fact]
    public void The_gnu_allocator_takes_both_settings_and_any_other_is_left_alone()
    {
        var gnu = OperatingSystem.IsLinux()
            && NativeLibrary.TryLoad("libc.so.6", out var libc)
            && NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out _);

        Assert.Equal(gnu, NativeHeap.KeepFreedMemory());
        // Asked again, as a second window in the same process would.
        Assert.Equal(gnu, NativeHeap.KeepFreedMemory());
    }
}
