using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Quillo;

/// <summary>
/// Push messaging on the desktop, through folders of the profile. The registration token is made
/// once per profile and kept in "messaging/token"; every handler added to <see cref="TokenReceived"/>
/// is told it. A message is a JSON file dropped into "messaging/inbox" (see the README):
/// <c>{"from": "...", "title": "...", "body": "...", "data": {"key": "value"}}</c>, every member
/// optional. The client looks into the inbox when a handler starts listening and then every poll
/// interval while one listens, delivers
/// the files in name order and moves each into "messaging/delivered"; a file that is not such a
/// message, or is larger than <see cref="MaxMessageBytes"/>, goes to "messaging/rejected" with a log
/// line. Events are raised on the client's own thread, in order.
/// </summary>
public sealed class FolderMessaging : IPushMessaging, IDisposable
{
    public const string FolderName = "messaging";
    public const string TokenFileName = "token";
    public const string InboxName = "inbox";
    public const string DeliveredName = "delivered";
    public const string RejectedName = "rejected";
    public const int MaxMessageBytes = 64 * 1024;

    /// <summary>A sender is shown in one log line: longer ones are cut here.</summary>
    public const int MaxSenderLength = 200;

    private readonly Action<string> _log;
    private readonly EventWorker _worker;
    private readonly System.Threading.Timer? _poll;
    private readonly object _gate = new();
    private EventHandler<MessageReceivedEventArgs>? _messageReceived;

    /// <param name="pollInterval">How often the inbox is looked at; <see cref="Timeout.InfiniteTimeSpan"/> only on <see cref="Poll"/>.</param>
    public FolderMessaging(string profileFolder, Action<string> log, TimeSpan? pollInterval = null)
    {
        _log = log;
        Folder = Path.Combine(profileFolder, FolderName);
        Token = LoadOrMakeToken();
        // A handler that throws must not stop the client: later messages still have to arrive.
        _worker = new EventWorker("messaging", e => _log($"Messaging: a handler failed: {e}"));
        var every = pollInterval ?? TimeSpan.FromSeconds(1);
        if (every != Timeout.InfiniteTimeSpan) _poll = new System.Threading.Timer(_ => Post(Scan), null, every, every);
    }

    public string Folder { get; }
    public string TokenFile => Path.Combine(Folder, TokenFileName);
    public string Inbox => Path.Combine(Folder, InboxName);
    public string Delivered => Path.Combine(Folder, DeliveredName);
    public string Rejected => Path.Combine(Folder, RejectedName);

    /// <summary>This profile's registration token.</summary>
    public string Token { get; }

    /// <summary>The managed id of the thread every event is raised on.</summary>
    public int EventThreadId => _worker.ThreadId;

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            if (value is not null) Post(() => value(this, new TokenReceivedEventArgs(Token)));
        }
        // Each handler is told the token once, when it is added; there is nothing to take back.
        remove { }
    }

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add
        {
            lock (_gate) _messageReceived += value;
            // Messages that waited for a listener arrive now rather than at the next poll.
            Post(Scan);
        }
        remove
        {
            lock (_gate) _messageReceived -= value;
        }
    }

    /// <summary>Looks into the inbox now and returns once every message found there has been raised.</summary>
    public void Poll()
    {
        using var done = new ManualResetEventSlim();
        if (!Post(() =>
        {
            Scan();
            done.Set();
        })) return;
        done.Wait();
    }

    private bool Post(Action work) => _worker.Post(work);

    // On the worker.
    private void Scan()
    {
        EventHandler<MessageReceivedEventArgs>? handlers;
        lock (_gate) handlers = _messageReceived;
        if (handlers is null || !Directory.Exists(Inbox)) return;
        string[] files;
        try { files = Directory.GetFiles(Inbox, "*.json"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var message = Read(file, out var problem);
            if (message is null)
            {
                _log($"Messaging: rejected {Path.GetFileName(file)}: {problem}");
                MoveTo(file, Rejected);
                continue;
            }
            // Moved first: a message is delivered once, even if a handler fails.
            if (!MoveTo(file, Delivered)) continue;
            handlers(this, new MessageReceivedEventArgs(message));
        }
    }

    private bool MoveTo(string file, string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            File.Move(file, Path.Combine(folder, Path.GetFileName(file)), overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"Messaging: could not move {Path.GetFileName(file)} out of the inbox: {e.Message}");
            return false;
        }
    }

    /// <summary>The message in a file, or null with the reason.</summary>
    public static PushMessage? Read(string file, out string problem)
    {
        problem = "";
        byte[] bytes;
        try
        {
            if (new FileInfo(file).Length > MaxMessageBytes)
            {
                problem = $"larger than {MaxMessageBytes} bytes";
                return null;
            }
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return null;
            }
            var data = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("data", out var d))
            {
                if (d.ValueKind != JsonValueKind.Object)
                {
                    problem = "'data' is not an object";
                    return null;
                }
                foreach (var p in d.EnumerateObject()) data[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            }
            string? Text(string name, out bool ok)
            {
                ok = true;
                if (!root.TryGetProperty(name, out var v)) return null;
                if (v.ValueKind == JsonValueKind.String) return v.GetString();
                ok = false;
                return null;
            }
            var from = Text("from", out var okFrom);
            var title = Text("title", out var okTitle);
            var body = Text("body", out var okBody);
            if (!okFrom || !okTitle || !okBody)
            {
                problem = "'from', 'title' and 'body' must be strings";
                return null;
            }
            return new PushMessage { From = Sender(from), Title = title ?? "", Body = body ?? "", Data = data };
        }
        catch (JsonException e)
        {
            problem = $"not JSON ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// The sender as one short line: the game logs it, so a line break or other control character in
    /// a dropped file must not write lines of its own. A message without one comes from "local".
    /// </summary>
    public static string Sender(string? from)
    {
        if (string.IsNullOrEmpty(from)) return "local";
        var b = new StringBuilder(Math.Min(from.Length, MaxSenderLength));
        foreach (var c in from)
        {
            if (b.Length == MaxSenderLength) break;
            b.Append(char.IsControl(c) ? ' ' : c);
        }
        return b.ToString();
    }

    private string LoadOrMakeToken()
    {
        try
        {
            if (File.Exists(TokenFile))
            {
                var stored = File.ReadAllText(TokenFile).Trim();
                if (LooksLikeToken(stored)) return stored;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log($"Messaging: could not read {TokenFile}: {e.Message}"); }
        return MakeToken();
    }

    /// <summary>A new token, stored. Apart from reading the stored one, so an everyday start does not load the cryptography library.</summary>
    private string MakeToken()
    {
        var token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        try
        {
            Directory.CreateDirectory(Folder);
            // Written beside and moved in, so a cut-off write never leaves half a token.
            var temp = TokenFile + ".new";
            File.WriteAllText(temp, token);
            File.Move(temp, TokenFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"Messaging: could not store the registration token in {TokenFile}: {e.Message}; this run uses a new one");
        }
        return token;
    }

    private static bool LooksLikeToken(string s)
    {
        if (s.Length < 20 || s.Length > 200) return false;
        foreach (var c in s)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return false;
        return true;
    }

    public void Dispose()
    {
        _poll?.Dispose();
        _worker.Dispose();
    }
}
