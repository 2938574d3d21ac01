using System;
using System.Runtime.ExceptionServices;
using System.Threading;

namespace Tollbridge.Frontend.Passes;

/// <summary>
/// One thread of the window's own that runs a piece of the frame's gather while the main thread hands
/// the driver what is already gathered: the software rasteriser works each draw's vertices out on the
/// thread that issues it, so the two overlap instead of queueing. <see cref="Start"/> and
/// <see cref="Wait"/> come in pairs from one thread; what the work throws is thrown again by
/// <see cref="Wait"/>. Nothing is allocated per frame.
/// </summary>
internal sealed class GatherWorker : IDisposable
{
    private readonly Action _work;
    private readonly Thread _thread;
    private readonly SemaphoreSlim _go = new(0, 1);
    private readonly ManualResetEventSlim _done = new(initialState: true);
    private ExceptionDispatchInfo? _failure;
    private bool _running;
    private volatile bool _stopping;
    private bool _disposed;

    public GatherWorker(Action work, string name)
    {
        ArgumentNullException.ThrowIfNull(work);
        _work = work;
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>Times the work has finished, for tests.</summary>
    public int Finished { get; private set; }

    /// <summary>Sets the work going on the worker; a second start before <see cref="Wait"/> is refused.</summary>
    public void Start()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_running)
        {
            throw new InvalidOperationException("The gather is already running: wait for it first.");
        }

        _running = true;
        _done.Reset();
        _go.Release();
    }

    /// <summary>Waits for the work set going by <see cref="Start"/>; at once when none is. Throws what the work threw.</summary>
    public void Wait()
    {
        if (!_running)
        {
            return;
        }

        _done.Wait();
        _running = false;
        Finished++;
        if (_failure is { } failure)
        {
            _failure = null;
            failure.Throw();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Work still going reads the world and the batch: it must end before either can go.
        _done.Wait();
        _disposed = true;
        _stopping = true;
        _go.Release();
        _thread.Join();
        _go.Dispose();
        _done.Dispose();
    }

    private void Loop()
    {
        while (true)
        {
            _go.Wait();
            if (_stopping)
            {
                return;
            }

            try
            {
                _work();
            }
            catch (Exception e)
            {
                _failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                _done.Set();
            }
        }
    }
}
