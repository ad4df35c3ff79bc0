namespace Quillo;

/// <summary>
/// The push-messaging client. It reports this installation's registration token and every message
/// that arrives, on a thread of its own; the game hands both to the main thread before it acts.
/// </summary>
public interface IPushMessaging
{
    /// <summary>Raised once for each handler added, as soon as the token is known (it is known from the start on the desktop).</summary>
    event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    /// <summary>Raised once per message; messages that arrive while no handler listens wait until one does.</summary>
    event EventHandler<MessageReceivedEventArgs>? MessageReceived;
}

/// <summary>The registration token: the address messages for this installation are sent to.</summary>
public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

/// <summary>A message that arrived.</summary>
public sealed class MessageReceivedEventArgs(PushMessage message) : EventArgs
{
    public PushMessage Message { get; } = message;
}

/// <summary>One push message: who sent it, what it says and the key-value data it carries.</summary>
public sealed class PushMessage
{
    public string From { get; init; } = "";
    public string Title { get; init; } = "";
    public string Body { get; init; } = "";
    public IReadOnlyDictionary<string, string> Data { get; init; } = new Dictionary<string, string>();
}
