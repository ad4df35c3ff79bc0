using System.Diagnostics;
using System.Reflection;

namespace Pebble.Tests.Prefs;

/// <summary>A process killed outright right after a write returns must lose none of its writes.</summary>
public sealed class KillTests
{
    private static string ChildAssembly =>
        typeof(KillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefsChildPath").Value
        ?? throw new InvalidOperationException("the test build did not record where PrefsChild is");

    private static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host
        : Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self
        : "dotnet";

    [Theory(Timeout = 120_000)]
    [InlineData(1)]
    [InlineData(37)]
    [InlineData(400)]
    public async Task EveryWriteReportedBeforeTheKillIsThere(int killAfter)
    {
        using var folder = new TempFolder();
        var start = new ProcessStartInfo(DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildAssembly);
        start.ArgumentList.Add(folder.Path);
        start.ArgumentList.Add("1000000");

        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        var reported = -1;
        try
        {
            while (reported < killAfter - 1)
            {
                var line = await child.StandardOutput.ReadLineAsync(TestContext.Current.CancellationToken);
                if (line is null) break;
                Assert.StartsWith("written ", line);
                reported = int.Parse(line["written ".Length..]);
            }
        }
        finally
        {
            child.Kill();
            await child.WaitForExitAsync(TestContext.Current.CancellationToken);
        }
        Assert.True(reported == killAfter - 1, $"the child stopped after step {reported}: {await errors}");

        var log = new GameLog { EchoToConsole = false };
        using var store = SqlitePreferenceStore.Open(folder.Path, log);
        Assert.IsType<SqlitePreferenceStore>(store);
        Assert.Empty(log.Lines);
        for (var i = 0; i <= reported; i++)
        {
            Assert.Equal(i * 7 - 3, store.GetInt($"int-{i}"));
            Assert.Equal($"value {i}", store.GetString($"str-{i}"));
        }

        // Writes after the last line read may or may not have landed, but none is torn or out of order.
        var last = store.GetInt("last");
        Assert.InRange(last, reported, int.MaxValue);
        foreach (var (key, value) in store.Snapshot())
        {
            if (key == "last") continue;
            var step = int.Parse(key[4..]);
            Assert.InRange(step, 0, last + 1);
            Assert.Equal(key.StartsWith("int-", StringComparison.Ordinal) ? (object)(step * 7 - 3) : $"value {step}", value);
        }
        for (var i = 0; i <= last; i++) Assert.Equal($"value {i}", store.GetString($"str-{i}"));
    }
}
