using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quillo.Tools;

/// <summary>How the local version-record server answers; may be changed while it runs.</summary>
public sealed record VersionServerBehaviour
{
    /// <summary>Real time before each answer starts.</summary>
    public TimeSpan Latency { get; init; }

    /// <summary>Chance, 0 to 1, that a request is answered 500.</summary>
    public double FailRate { get; init; }

    /// <summary>Chance, 0 to 1, that the connection is closed without an answer.</summary>
    public double DropRate { get; init; }

    /// <summary>How long the body takes to trickle out, in ten parts; zero sends it at once.</summary>
    public TimeSpan SlowBody { get; init; }

    /// <summary>When set, every request is redirected (302) to this address.</summary>
    public string? RedirectTo { get; init; }
}

/// <summary>
/// A hosted database of one node on 127.0.0.1, for tests and for trying the update prompts by hand:
/// GET <c>/&lt;node&gt;.json</c> answers with the JSON file as it is on disk at that moment (edit it
/// and the next read sees it), any other <c>.json</c> path with <c>null</c> (an absent node), the
/// way a hosted realtime database answers its REST reads. Its behaviour can be made slow, failing or
/// rude. A small HTTP/1.1 server of its own (keep-alive, no chunking), so a dropped connection and a
/// trickled body are really that on the wire.
/// </summary>
public sealed class VersionServer : IAsyncDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;
    private readonly Random _random;
    private readonly object _gate = new();
    private volatile VersionServerBehaviour _behaviour;
    private int _inFlight;
    private int _maxInFlight;
    private long _requests;
    private long _recordsRead;

    public VersionServer(string file, VersionServerBehaviour? behaviour = null, int port = 0, string node = "VersionManagement", int? seed = null)
    {
        File = Path.GetFullPath(file);
        Node = node;
        _behaviour = behaviour ?? new VersionServerBehaviour();
        _random = seed is { } s ? new Random(s) : new Random();
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        _accepting = AcceptAsync();
    }

    public string File { get; }
    public string Node { get; }
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The database address to give the game: <c>--setting database_URL=</c> this.</summary>
    public string Url => $"http://127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}";

    public VersionServerBehaviour Behaviour
    {
        get => _behaviour;
        set => _behaviour = value;
    }

    /// <summary>Requests being answered now, the most at once so far, and all so far.</summary>
    public int MaxInFlight => Volatile.Read(ref _maxInFlight);
    public long Requests => Interlocked.Read(ref _requests);

    /// <summary>Answers whose record has been read (what they will send is fixed from then on).</summary>
    public long RecordsRead => Interlocked.Read(ref _recordsRead);

    public Action<string>? Log { get; set; }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        client.NoDelay = true;
        var stream = client.GetStream();
        var reader = new RequestReader(stream);
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var request = await reader.NextAsync(_stop.Token);
                if (request is null) return;
                var started = Interlocked.Increment(ref _inFlight);
                Interlocked.Increment(ref _requests);
                lock (_gate) _maxInFlight = Math.Max(_maxInFlight, started);
                try
                {
                    if (!await AnswerAsync(stream, request.Value)) return;
                }
                finally { Interlocked.Decrement(ref _inFlight); }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    /// <summary>Answers one request; false when the connection is to be closed.</summary>
    private async Task<bool> AnswerAsync(NetworkStream stream, (string Method, string Target) request)
    {
        var b = _behaviour;
        // The record as it is when the request arrives; the latency is the answer's way back.
        var body = await RecordFor(request.Target);
        Interlocked.Increment(ref _recordsRead);
        if (b.Latency > TimeSpan.Zero) await Task.Delay(b.Latency, _stop.Token);
        double dice;
        lock (_random) dice = _random.NextDouble();
        if (dice < b.DropRate)
        {
            Log?.Invoke($"{request.Target}: dropped");
            return false;
        }
        if (dice < b.DropRate + b.FailRate)
        {
            Log?.Invoke($"{request.Target}: 500");
            await WriteAsync(stream, 500, "Internal Server Error", "{\"error\":\"the test server fails this read\"}"u8.ToArray(), TimeSpan.Zero);
            return true;
        }
        if (b.RedirectTo is { } to)
        {
            Log?.Invoke($"{request.Target}: redirected to {to}");
            await WriteAsync(stream, 302, "Found", [], TimeSpan.Zero, $"Location: {to}\r\n");
            return true;
        }
        if (request.Method != "GET")
        {
            await WriteAsync(stream, 405, "Method Not Allowed", [], TimeSpan.Zero, "Allow: GET\r\n");
            return true;
        }
        if (body is null)
        {
            await WriteAsync(stream, 404, "Not Found", [], TimeSpan.Zero);
            return true;
        }
        Log?.Invoke($"{request.Target}: 200, {body.Length} bytes");
        await WriteAsync(stream, 200, "OK", body, b.SlowBody);
        return true;
    }

    /// <summary>The answer to a GET of <paramref name="target"/>: the file for the node, null for any other node, nothing for a path that names no node.</summary>
    private async Task<byte[]?> RecordFor(string target)
    {
        var path = Uri.UnescapeDataString(target.Split('?', 2)[0]).Trim('/');
        if (!path.EndsWith(".json", StringComparison.Ordinal)) return null;
        if (path[..^5] != Node) return "null"u8.ToArray();
        try { return await System.IO.File.ReadAllBytesAsync(File, _stop.Token); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "null"u8.ToArray(); }
    }

    private async Task WriteAsync(NetworkStream stream, int status, string reason, byte[] body, TimeSpan slow, string extraHeaders = "")
    {
        var head = $"HTTP/1.1 {status.ToString(CultureInfo.InvariantCulture)} {reason}\r\nContent-Type: application/json; charset=utf-8\r\n" +
            $"Content-Length: {body.Length.ToString(CultureInfo.InvariantCulture)}\r\n{extraHeaders}\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
        if (slow <= TimeSpan.Zero || body.Length == 0)
        {
            await stream.WriteAsync(body, _stop.Token);
            return;
        }
        const int parts = 10;
        var step = (body.Length + parts - 1) / parts;
        for (var at = 0; at < body.Length; at += step)
        {
            await Task.Delay(slow / parts, _stop.Token);
            await stream.WriteAsync(body.AsMemory(at, Math.Min(step, body.Length - at)), _stop.Token);
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        try { await _accepting; }
        catch (OperationCanceledException) { }
        _stop.Dispose();
    }

    /// <summary>Reads request heads off a keep-alive connection (a GET has no body; one with a body is skipped by its length).</summary>
    private sealed class RequestReader(NetworkStream stream)
    {
        private const int MaxHead = 16 * 1024;
        private readonly byte[] _buffer = new byte[MaxHead];
        private int _filled;

        public async Task<(string Method, string Target)?> NextAsync(CancellationToken cancel)
        {
            while (true)
            {
                var end = _buffer.AsSpan(0, _filled).IndexOf("\r\n\r\n"u8);
                if (end >= 0)
                {
                    var head = Encoding.ASCII.GetString(_buffer, 0, end);
                    var consumed = end + 4;
                    Array.Copy(_buffer, consumed, _buffer, 0, _filled - consumed);
                    _filled -= consumed;
                    var lines = head.Split("\r\n");
                    var parts = lines[0].Split(' ');
                    if (parts.Length != 3) return null;
                    foreach (var line in lines.Skip(1))
                    {
                        if (!line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) continue;
                        if (!int.TryParse(line.AsSpan(15).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var length) || length > MaxHead) return null;
                        await SkipAsync(length, cancel);
                    }
                    return (parts[0], parts[1]);
                }
                if (_filled == _buffer.Length) return null;
                var n = await stream.ReadAsync(_buffer.AsMemory(_filled), cancel);
                if (n == 0) return null;
                _filled += n;
            }
        }

        private async Task SkipAsync(int length, CancellationToken cancel)
        {
            while (length > 0)
            {
                if (_filled == 0)
                {
                    var n = await stream.ReadAsync(_buffer.AsMemory(), cancel);
                    if (n == 0) return;
                    _filled = n;
                }
                var take = Math.Min(length, _filled);
                Array.Copy(_buffer, take, _buffer, 0, _filled - take);
                _filled -= take;
                length -= take;
            }
        }
    }
}
