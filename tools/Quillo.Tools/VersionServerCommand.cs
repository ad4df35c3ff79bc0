/*
 * Turns the arguments into a file, a port and one behaviour record, then runs a VersionServer with
 * them until Ctrl+C. The first bad argument ends parsing with a FormatException, which RunAsync
 * turns into a message and exit code 2; a missing record file gives 3 and a normal stop 0. The
 * file's existence is checked only at the start, as the server reads it afresh for each request
 * that names its node.
 */
using System.Globalization;

namespace Quillo.Tools;

/// <summary>
/// <c>version-server [record.json] [--port N] [--latency S] [--fail-rate P] [--drop-rate P] [--slow-body S]</c>:
/// serves a version record on 127.0.0.1 until Ctrl+C, printing each request.
/// </summary>
public static class VersionServerCommand
{
    public const string Usage = "usage: version-server [record.json] [--port N] [--latency S] [--fail-rate P] [--drop-rate P] [--slow-body S]";

    public static async Task<int> RunAsync(string[] args, string root)
    {
        string? file = null;
        var port = 8765;
        var behaviour = new VersionServerBehaviour();
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                // Moves i onto the value, so the loop's own step then passes it: with "--port 80"
                // at 0 and 1, parsing goes on at 2.
                string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--port": port = (int)Number(Value(), "--port", 0, 65535); break;
                    case "--latency": behaviour = behaviour with { Latency = TimeSpan.FromSeconds(Number(Value(), "--latency", 0, 600)) }; break;
                    case "--fail-rate": behaviour = behaviour with { FailRate = Number(Value(), "--fail-rate", 0, 1) }; break;
                    case "--drop-rate": behaviour = behaviour with { DropRate = Number(Value(), "--drop-rate", 0, 1) }; break;
                    case "--slow-body": behaviour = behaviour with { SlowBody = TimeSpan.FromSeconds(Number(Value(), "--slow-body", 0, 600)) }; break;
                    // Must stay ahead of the catch-all case, or a mistyped option would be taken
                    // as the record file.
                    case var a when a.StartsWith("--", StringComparison.Ordinal): throw new FormatException($"unknown option '{a}'");
                    case var a: file = file is null ? a : throw new FormatException("give one record file"); break;
                }
            }
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"version-server: {e.Message}\n{Usage}");
            return 2;
        }
        file ??= Path.Combine(root, "tools", "Quillo.Tools", "records", "soft-update.json");
        if (!File.Exists(file))
        {
            Console.Error.WriteLine($"version-server: no record at {file}");
            return 3;
        }

        await using var server = new VersionServer(file, behaviour, port) { Log = line => Console.WriteLine(line) };
        Console.WriteLine($"serving {file} as /{server.Node}.json at {server.Url} (Ctrl+C stops)");
        Console.WriteLine($"play against it: dotnet run --project src/Quillo -- --setting database_URL={server.Url}");
        var stopped = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Keeps the process alive so that the await below ends and the server is disposed;
            // TrySetResult lets a second Ctrl+C pass without an exception.
            e.Cancel = true;
            stopped.TrySetResult();
        };
        await stopped.Task;
        return 0;
    }

    /// <summary>
    /// Both bounds are allowed, and NaN is refused because it fails each comparison.
    /// </summary>
    private static double Number(string text, string option, double min, double max) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
            ? v : throw new FormatException($"{option} needs a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{text}'");
}
