using System;
using System.Collections.Generic;
using Xunit;

namespace Tollbridge.Engine.Tests.Core;

/// <summary>Behaviours waiting inactive in a pool already have room in the frame lists they will join.</summary>
public sealed class PooledRoomTests
{
    [Theory]
    [InlineData(50)]
    [InlineData(700)]
    public void Taking_out_a_whole_pool_late_grows_no_frame_list(int pooled)
    {
        using var world = new World(1);
        world.Scenes.Add("field", _ => { });
        world.Scenes.LoadSceneImmediate(0);

        // Made as a pool makes them: set up once, then put away.
        var pool = new List<SceneObject>();
        for (var i = 0; i < pooled; i++)
        {
            var o = world.CreateObject("pooled" + i);
            o.AddComponent<Ticker>();
            pool.Add(o);
        }

        world.Tick(1f / 60f);
        foreach (var o in pool)
        {
            o.SetActive(false);
        }

        // A few others taken out and put back, as in the quiet start of a level: every path has run once.
        var early = new List<SceneObject>();
        for (var i = 0; i < 5; i++)
        {
            early.Add(world.CreateObject("early" + i));
            early[i].AddComponent<Ticker>();
        }

        for (var round = 0; round < 3; round++)
        {
            foreach (var o in early)
            {
                o.SetActive(round != 1);
            }

            for (var f = 0; f < 3; f++)
            {
                world.Tick(1f / 60f);
            }
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var o in pool)
        {
            o.SetActive(true);
        }

        for (var f = 0; f < 3; f++)
        {
            world.Tick(1f / 60f);
        }

        // A list that had to grow for them would cost kilobytes (34 KB for 700 when the late joiners' list was
        // not reserved); the first pass over a path may still cost the runtime a few bytes on this thread.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 256, $"taking the pool out allocated {allocated} bytes");
        Assert.All(pool, o => Assert.True(o.GetComponent<Ticker>()!.Calls >= 4));
    }

    private sealed class Ticker : Behaviour
    {
        public int Calls { get; private set; }

        protected internal override void Update() => Calls++;

        protected internal override void FixedUpdate()
        {
        }

        protected internal override void LateUpdate()
        {
        }
    }
}
