using System.Collections.Concurrent;

namespace Pebble;

/// <summary>
/// Work posted from any thread, run on the main thread at the start of the next frame, in the
/// order it was posted. Callbacks of other threads (ads, network reads) reach game code through it.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action work) => _queue.Enqueue(work);

    public int Pending => _queue.Count;

    /// <summary>Runs what was posted before this call began; work posted meanwhile waits for the next frame.</summary>
    internal void Drain(GameLog log)
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var work); i++)
        {
            try { work(); }
            catch (Exception e) { log.Write($"Posted work failed: {e}"); }
        }
    }
}
