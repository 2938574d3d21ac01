using System;
using System.Diagnostics.CodeAnalysis;
using System.Threading;

namespace Tollbridge.Engine.Navigation;

/// <summary>
/// A few threads kept for the life of the process that split one loop over agents between them and the
/// calling thread, which waits until every index is done. The work is handed out in small slices from a
/// shared cursor, so a slow thread never holds the others up, and the caller never waits for a thread that
/// has not woken yet (on a busy machine one may sleep for milliseconds): it only waits for slices taken.
/// Each index must write only its own results, which makes the outcome the same however the slices fall.
/// Nothing is allocated per loop: the body is a cached delegate and the threads sleep on a semaphore
/// between loops. One loop runs at a time; a world that finds the threads busy (another world stepping on
/// another thread) runs its loop alone.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "One set of threads for the life of the process; its events go with it.")]
internal sealed class NavWorkers
{
    private const int Slice = 16;
    private static readonly Lazy<NavWorkers> LazyShared = new(() => new NavWorkers(Math.Clamp((Environment.ProcessorCount / 4) - 1, 0, 3)));
    private readonly SemaphoreSlim _wake = new(0);
    private readonly ManualResetEventSlim _done = new(false);

    // 1 while a loop runs. A plain flag rather than a lock: the only question is "busy or not", asked
    // twice a frame, and the lock's slow path was a noticeable share of the navigation step.
    private int _busy;
    private Action<int>? _body;
    private int _count;

    // The loop's number above, the next index to hand out below: a thread that woke late for an older loop
    // finds the number changed and takes nothing.
    private long _cursor;
    private int _finished;

    private NavWorkers(int threads)
    {
        Threads = threads;
        for (var i = 0; i < threads; i++)
        {
            var t = new Thread(Work) { IsBackground = true, Name = "nav worker " + i };
            t.Start();
        }
    }

    public static NavWorkers Shared => LazyShared.Value;

    /// <summary>Threads besides the caller's.</summary>
    public int Threads { get; }

    /// <summary>Runs <paramref name="body"/> for every index below <paramref name="count"/>, spread over the threads.</summary>
    public void For(int count, Action<int> body)
    {
        if (Threads == 0 || count <= Slice || Interlocked.CompareExchange(ref _busy, 1, 0) != 0)
        {
            for (var i = 0; i < count; i++)
            {
                body(i);
            }

            return;
        }

        try
        {
            _body = body;
            _count = count;
            _finished = 0;
            _done.Reset();
            var loop = (_cursor >> 32) + 1;
            Volatile.Write(ref _cursor, loop << 32);
            _wake.Release(Math.Min(Threads, ((count + Slice - 1) / Slice) - 1));
            Drain(loop, body, count);
            if (Volatile.Read(ref _finished) < count)
            {
                _done.Wait();
            }

            // Closed before the next loop's body and count are written, so a thread still holding this
            // loop's number can never take a slice of the next one.
            Volatile.Write(ref _cursor, (loop << 32) | int.MaxValue);
        }
        finally
        {
            Volatile.Write(ref _busy, 0);
        }
    }

    private void Work()
    {
        while (true)
        {
            _wake.Wait();
            var cursor = Volatile.Read(ref _cursor);

            // Read after the cursor: should they belong to a later loop, this one is closed by then.
            var body = _body;
            var count = _count;
            if (body is not null)
            {
                Drain(cursor >> 32, body, count);
            }
        }
    }

    private void Drain(long loop, Action<int> body, int count)
    {
        while (true)
        {
            var cursor = Volatile.Read(ref _cursor);
            var start = (int)(cursor & 0xFFFFFFFF);
            if ((cursor >> 32) != loop || start >= count)
            {
                return;
            }

            if (Interlocked.CompareExchange(ref _cursor, cursor + Slice, cursor) != cursor)
            {
                continue;
            }

            var end = Math.Min(start + Slice, count);
            for (var i = start; i < end; i++)
            {
                body(i);
            }

            if (Interlocked.Add(ref _finished, end - start) == count)
            {
                _done.Set();
            }
        }
    }
}
