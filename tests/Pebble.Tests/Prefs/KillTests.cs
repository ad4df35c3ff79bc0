/*
 * Starts a child process that writes to a store, kills it without warning and then opens the same
 * folder to see what survived. The child's standard output is the clock: a line read from it
 * proves how far the child had come, and only then is it killed. One test expects every reported
 * write to be there; the other expects a group cut short to leave no trace.
 */
using System.Diagnostics;

namespace Pebble.Tests.Prefs;

/// <summary>
/// A process killed outright right after a write returns must lose none of its writes, and one killed
/// inside a group must leave none of the group's.
/// </summary>
public sealed class KillTests
{

    [Theory(Timeout = 120_000)]
    [InlineData(1)]
    [InlineData(37)]
    [InlineData(400)]
    public async Task EveryWriteReportedBeforeTheKillIsThere(int killAfter)
    {
        using var folder = new TempFolder();
        using var child = Process.Start(ChildProcess.StartInfo(ChildProcess.DotnetHost, [ChildProcess.Assembly, folder.Path, "1000000"]))!;
        // Drained in the background, because a child that fills the error pipe would otherwise
        // block while the test waits for its output.
        var errors = child.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        var reported = -1;
        try
        {
            // Steps count from 0, so killAfter = 37 stops once step 36 has been reported.
            while (reported < killAfter - 1)
            {
                var line = await child.StandardOutput.ReadLineAsync(TestContext.Current.CancellationToken);
                // The output ended, so the child stopped by itself; the check after the kill then
                // fails with its error text.
                if (line is null) break;
                Assert.StartsWith("written ", line);
                reported = int.Parse(line["written ".Length..]);
            }
        }
        finally
        {
            child.Kill();
            // The process must be gone before the store is opened, or its file locks could still
            // be in place.
            await child.WaitForExitAsync(TestContext.Current.CancellationToken);
        }
        Assert.True(reported == killAfter - 1, $"the child stopped after step {reported}: {await errors}");

        var log = new GameLog { EchoToConsole = false };
        using var store = SqlitePreferenceStore.Open(folder.Path, log);
        Assert.IsType<SqlitePreferenceStore>(store);
        // Opening after the kill must be uneventful: nothing about damage or locks may be logged.
        Assert.Empty(log.Lines);
        for (var i = 0; i <= reported; i++)
        {
            Assert.Equal(i * 7 - 3, store.GetInt($"int-{i}"));
            Assert.Equal($"value {i}", store.GetString($"str-{i}"));
        }

        // Writes after the last line read may or may not have landed, but none is torn or out of order.
        var last = store.GetInt("last");
        // The child goes on writing until the kill takes hold, so the last step on disk may be
        // later than the last one read.
        Assert.InRange(last, reported, int.MaxValue);
        foreach (var (key, value) in store.Snapshot())
        {
            if (key == "last") continue;
            // Both prefixes are four characters long, so "int-12" and "str-12" each give 12.
            var step = int.Parse(key[4..]);
            // One step past "last" is allowed: its values may have landed before the kill kept
            // "last" from being updated.
            Assert.InRange(step, 0, last + 1);
            Assert.Equal(key.StartsWith("int-", StringComparison.Ordinal) ? (object)(step * 7 - 3) : $"value {step}", value);
        }
        for (var i = 0; i <= last; i++) Assert.Equal($"value {i}", store.GetString($"str-{i}"));
    }

    [Fact(Timeout = 120_000)]
    public async Task AProcessKilledInsideAGroupLeavesNoneOfItsWrites()
    {
        using var folder = new TempFolder();
        // This value is committed before the child starts and must be the only entry left at the
        // end.
        using (var before = SqlitePreferenceStore.Open(folder.Path, new GameLog { EchoToConsole = false }))
            before.SetInt("int-3", -1);

        using (var child = Process.Start(ChildProcess.StartInfo(ChildProcess.DotnetHost, [ChildProcess.Assembly, "group", folder.Path, "500"]))!)
        {
            try
            {
                var line = await child.StandardOutput.ReadLineAsync(TestContext.Current.CancellationToken);
                // The line "inside" is the signal that the group has begun; killing earlier would
                // prove nothing.
                if (line != "inside") Assert.Fail($"the child said '{line}': {await child.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken)}");
            }
            finally
            {
                child.Kill();
                await child.WaitForExitAsync(TestContext.Current.CancellationToken);
            }
        }

        using var store = SqlitePreferenceStore.Open(folder.Path, new GameLog { EchoToConsole = false });
        Assert.Equal([new KeyValuePair<string, object>("int-3", -1)], store.Snapshot());
    }
}
