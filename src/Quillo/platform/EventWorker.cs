using System.Collections.Concurrent;

namespace Quillo;

/// <summary>
/// A thread of its own that runs posted work one item at a time, in the order it was posted: the
/// house ad network and the messaging client raise every event on one, as the services they stand
/// in for do. Work that throws is reported and the worker goes on.
/// </summary>
internal sealed class EventWorker : IDisposable
{
    // Queued last at disposal, so that the thread ends without its wait being cancelled: that
    // cancellation is an exception thrown and caught inside the collection, the process's first at
    // exit, and it cost the game's exit 4-20 ms.
    private static readonly Action Stop = static () => { };

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private readonly Action<Exception> _failed;

    public EventWorker(string name, Action<Exception> failed)
    {
        _failed = failed;
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>The managed id of the thread the work runs on.</summary>
    public int ThreadId => _thread.ManagedThreadId;

    /// <summary>Queues <paramref name="work"/>; false once the worker is disposed (it will not run).</summary>
    public bool Post(Action work)
    {
        if (_work.IsAddingCompleted) return false;
        try { _work.Add(work); }
        catch (InvalidOperationException) { return false; }
        return true;
    }

    private void Run()
    {
        foreach (var work in _work.GetConsumingEnumerable())
        {
            if (ReferenceEquals(work, Stop))
            {
                // Whatever was posted while the worker was being disposed still runs.
                while (_work.TryTake(out var late)) if (!ReferenceEquals(late, Stop)) Do(late);
                return;
            }
            Do(work);
        }
    }

    private void Do(Action work)
    {
        try { work(); }
        catch (Exception e) { _failed(e); }
    }

    /// <summary>Runs what was posted before, then ends the thread (waiting for it up to 2 s). A second call does nothing.</summary>
    public void Dispose()
    {
        if (!Post(Stop)) return;
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(2));
    }
}
