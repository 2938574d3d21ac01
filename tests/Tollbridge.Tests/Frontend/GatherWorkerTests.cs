/*
 * Pins the contract of GatherWorker: Start releases one run of the work on its own thread, and
 * Wait blocks until that run ends and rethrows what it threw. Calls go in pairs, Start then Wait,
 * and Finished counts the runs that have ended. Dispose waits for a run in progress and closes the
 * worker to further starts.
 */
using System;
using System.Collections.Generic;
using System.Threading;
using Tollbridge.Frontend.Passes;
using Xunit;

namespace Tollbridge.Tests.Frontend;

public sealed class GatherWorkerTests
{
    [Fact]
    public void Each_start_runs_the_work_once_on_the_worker_and_wait_returns_once_it_is_done()
    {
        // A plain list will do because this thread reads it only while the work is held at the
        // gate or after Wait has returned.
        var threads = new List<int>();
        var gate = new ManualResetEventSlim(false);
        using var worker = new GatherWorker(
            () =>
            {
                gate.Wait();
                threads.Add(Environment.CurrentManagedThreadId);
            },
            "test gather");

        for (var frame = 0; frame < 3; frame++)
        {
            worker.Start();
            // Started, not finished: the work is held at the gate until this thread lets it go.
            Assert.Equal(frame, threads.Count);
            // The gate closes again only after Wait; closed earlier, it could catch the worker
            // before it passed and leave Wait blocked.
            gate.Set();
            worker.Wait();
            gate.Reset();
            Assert.Equal(frame + 1, threads.Count);
        }

        Assert.Equal(3, worker.Finished);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
        // One distinct id over three runs shows that the same thread is reused.
        Assert.Single(new HashSet<int>(threads));
    }

    [Fact]
    public void What_the_work_throws_comes_out_of_wait_and_the_next_frame_runs_as_usual()
    {
        var calls = 0;
        using var worker = new GatherWorker(
            () =>
            {
                if (++calls == 1)
                {
                    throw new InvalidOperationException("bad frame");
                }
            },
            "test gather");

        worker.Start();
        var e = Assert.Throws<InvalidOperationException>(worker.Wait);
        Assert.Equal("bad frame", e.Message);

        worker.Start();
        worker.Wait();
        Assert.Equal(2, calls);
        // The run that threw counts as finished too.
        Assert.Equal(2, worker.Finished);
    }

    [Fact]
    public void A_second_start_before_the_wait_is_refused_and_a_wait_with_nothing_started_returns_at_once()
    {
        using var worker = new GatherWorker(() => { }, "test gather");

        worker.Wait();
        Assert.Equal(0, worker.Finished);

        worker.Start();
        // The refused start must not queue another run, which the count of 1 below confirms.
        Assert.Throws<InvalidOperationException>(worker.Start);
        worker.Wait();
        Assert.Equal(1, worker.Finished);
    }

    [Fact]
    public void Disposing_lets_running_work_finish_first_and_a_start_afterwards_is_refused()
    {
        var finished = false;
        var worker = new GatherWorker(
            () =>
            {
                // The pause makes it likely that Dispose is called while the work is still
                // running.
                Thread.Sleep(50);
                finished = true;
            },
            "test gather");

        worker.Start();
        worker.Dispose();

        Assert.True(finished);
        Assert.Throws<ObjectDisposedException>(worker.Start);
        // A second Dispose must not throw.
        worker.Dispose();
    }
}
