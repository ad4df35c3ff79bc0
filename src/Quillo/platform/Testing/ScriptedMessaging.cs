namespace Quillo.Testing;

/// <summary>
/// A messaging client that does what a test says. Like a real one it raises its events on a thread
/// of its own; each call waits for that thread, so the event has been raised when the call returns.
/// </summary>
public sealed class ScriptedMessaging : IPushMessaging
{
    private readonly object _gate = new();
    private EventHandler<MessageReceivedEventArgs>? _messageReceived;

    public string Token { get; init; } = "scripted-registration-token";

    /// <summary>How many handlers listen for messages now.</summary>
    public int MessageListeners
    {
        get
        {
            lock (_gate) return _messageReceived?.GetInvocationList().Length ?? 0;
        }
    }

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            if (value is not null) OnWorker(() => value(this, new TokenReceivedEventArgs(Token)));
        }
        remove { }
    }

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add
        {
            lock (_gate) _messageReceived += value;
        }
        remove
        {
            lock (_gate) _messageReceived -= value;
        }
    }

    /// <summary>A message arrives from <paramref name="from"/>.</summary>
    public void Deliver(string from, string body = "")
    {
        EventHandler<MessageReceivedEventArgs>? handlers;
        lock (_gate) handlers = _messageReceived;
        var message = new PushMessage { From = from, Body = body };
        OnWorker(() => handlers?.Invoke(this, new MessageReceivedEventArgs(message)));
    }

    private static void OnWorker(Action work)
    {
        var worker = new Thread(() => work()) { IsBackground = true, Name = "scripted messaging" };
        worker.Start();
        worker.Join();
    }
}
