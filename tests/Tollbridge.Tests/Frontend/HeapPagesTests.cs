using System;
using System.IO;
using Tollbridge.Frontend;
using Xunit;

namespace Tollbridge.Tests.Frontend;

public sealed class HeapPagesTests
{
    private const long Mb = 1024 * 1024;

    // A reservation at 0x7f0000000000: reserved, committed (not on a large-page boundary), reserved,
    // committed; a thread stack and a loaded file right after it, and a C-heap arena apart from it.
    private static readonly string[] Maps =
    [
        "7eff00000000-7eff04000000 rw-p 00000000 00:00 0",
        "7f0000000000-7f0000400000 ---p 00000000 00:00 0",
        "7f0000400000-7f0000b00000 rw-p 00000000 00:00 0",
        "7f0000b00000-7f0001000000 ---p 00000000 00:00 0",
        "7f0001000000-7f0001200000 rw-p 00000000 00:00 0",
        "7f0001200000-7f0001a00000 r-xp 00000000 08:01 1234                       /usr/lib/libc.so.6",
        "7f0001a00000-7f0002200000 rw-p 00000000 00:00 0",
        "7ffd00000000-7ffd00021000 rw-p 00000000 00:00 0                          [stack]",
        "garbage line",
    ];

    [Theory]
    [InlineData(0x7f0000500000L)]
    [InlineData(0x7f0000c00000L)]
    public void The_writable_parts_of_the_run_around_a_probe_are_taken_in_whole_large_pages(long probe)
    {
        var ranges = HeapPages.HeapRanges(Maps, [probe]);

        // 0x7f0000400000-0x7f0000b00000 trimmed to 0x7f0000400000-0x7f0000a00000; the arena, the file and
        // what lies past the file are not part of the run.
        Assert.Equal(
            [(0x7f0000400000L, 0x7f0000a00000L), (0x7f0001000000L, 0x7f0001200000L)],
            ranges);
    }

    [Fact]
    public void A_probe_in_a_file_or_outside_every_mapping_finds_nothing_and_two_probes_in_one_run_count_once()
    {
        Assert.Empty(HeapPages.HeapRanges(Maps, [0x7f0001300000L]));
        Assert.Empty(HeapPages.HeapRanges(Maps, [0x10L]));
        Assert.Equal(2, HeapPages.HeapRanges(Maps, [0x7f0000500000L, 0x7f0001100000L]).Count);
    }

    [Fact]
    public void Collapsing_the_live_heap_keeps_its_contents_and_allocates_next_to_nothing()
    {
        var data = new int[4 * 1024 * 1024];
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = i * 7;
        }

        var collapsed = HeapPages.Collapse();
        var before = GC.GetAllocatedBytesForCurrentThread();
        HeapPages.Collapse();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(collapsed >= 0 && collapsed % HeapPages.LargePage == 0);
        // It runs while a level's frames go on, and they are measured for what they allocate on any thread.
        Assert.True(allocated < 2048, $"{allocated} bytes");
        if (!OperatingSystem.IsLinux())
        {
            Assert.Equal(0, collapsed);
        }

        for (var i = 0; i < data.Length; i += 4099)
        {
            Assert.Equal(i * 7, data[i]);
        }
    }
}
