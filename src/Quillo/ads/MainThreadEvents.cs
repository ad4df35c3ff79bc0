using Pebble;

namespace Quillo;

/// <summary>
/// Ad networks raise their events on threads of their own. Every ad handler of the game is attached
/// through <see cref="Handler{T}"/>, which hands the event over to the engine's main-thread queue,
/// so the handler runs on the main thread at the start of the next frame and game logic never needs a lock.
/// </summary>
public static class MainThreadEvents
{
    /// <summary>A handler to attach to an ad event: it posts <paramref name="handler"/> to the main thread of the running application.</summary>
    public static EventHandler<T> Handler<T>(EventHandler<T> handler) where T : EventArgs
    {
        // Taken now, on the main thread: the event itself arrives on another.
        var queue = App.Current.MainThread;
        return (sender, args) => queue.Post(() => handler(sender, args));
    }
}
