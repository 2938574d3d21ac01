using System;
using System.Numerics;
using Tollbridge.Engine.Navigation;
using Xunit;

namespace Tollbridge.Engine.Tests.Navigation;

/// <summary>
/// The crowd's spatial hash only grows while a scene runs: a crowd whose size swings across a power of
/// two, as one does when fighters fall and are hired again, sorts into the same buckets a hash made for
/// that size would, without reallocating.
/// </summary>
public sealed class AgentHashTests
{
    [Theory]
    [InlineData(31, 33)]
    [InlineData(65, 63)]
    [InlineData(300, 20)]
    public void A_crowd_swinging_across_a_table_size_allocates_nothing_and_buckets_as_a_fresh_hash(int first, int second)
    {
        var positions = new Vector2[Math.Max(first, second)];
        var random = new Random(first);
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = new Vector2((float)random.NextDouble() * 40f, (float)random.NextDouble() * 40f);
        }

        var hash = new NavAgentHash();
        hash.Build(positions.AsSpan(0, first), 1f);
        hash.Build(positions.AsSpan(0, second), 1f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 10; round++)
        {
            hash.Build(positions.AsSpan(0, first), 1f);
            hash.Build(positions.AsSpan(0, second), 1f);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var fresh = new NavAgentHash();
        fresh.Build(positions.AsSpan(0, second), 1f);
        for (var i = 0; i < second; i++)
        {
            var bucket = fresh.Bucket(fresh.CellOf(positions[i].X), fresh.CellOf(positions[i].Y));
            Assert.Equal(bucket, hash.Bucket(hash.CellOf(positions[i].X), hash.CellOf(positions[i].Y)));
            Assert.Equal(fresh.InBucket(bucket).ToArray(), hash.InBucket(bucket).ToArray());
        }

        Assert.Equal(0, allocated);
    }
}
