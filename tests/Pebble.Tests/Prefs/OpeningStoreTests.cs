namespace Pebble.Tests.Prefs;

/// <summary>A store opened on a worker while the start goes on: the first use waits for it.</summary>
public sealed class OpeningStoreTests
{
    [Fact]
    public void The_first_read_waits_for_the_open_and_sees_what_it_wrote()
    {
        using var opened = new ManualResetEventSlim();
        var caller = Environment.CurrentManagedThreadId;
        var openedOn = caller;
        var store = new OpeningPreferenceStore(() =>
        {
            openedOn = Environment.CurrentManagedThreadId;
            // Slower than the caller, which asks before the open is done.
            opened.Wait(TimeSpan.FromSeconds(5));
            var inner = new MemoryPreferenceStore();
            inner.SetInt("Level", 7);
            return inner;
        });
        ThreadPool.QueueUserWorkItem(_ => { Thread.Sleep(50); opened.Set(); });

        Assert.Equal(7, store.GetInt("Level"));
        store.SetString("SFX", "OFF");
        Assert.Equal(["Level=7", "SFX=OFF"], store.Snapshot().Select(p => $"{p.Key}={p.Value}"));
        Assert.NotEqual(caller, openedOn);
    }

    [Fact]
    public void An_open_that_fails_throws_its_own_error_at_the_first_use()
    {
        var store = new OpeningPreferenceStore(() => throw new IOException("the disk is gone"));

        var e = Assert.Throws<IOException>(() => store.GetString("SFX"));
        Assert.Equal("the disk is gone", e.Message);
    }
}
