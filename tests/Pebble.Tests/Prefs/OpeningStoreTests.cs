namespace Pebble.Tests.Prefs;

/// <summary>A store opened on a worker while the start goes on: the first use waits for it.</summary>
public sealed class OpeningStoreTests
{
    [Fact]
    public void The_start_goes_on_while_the_store_opens_and_the_first_read_sees_what_the_open_wrote()
    {
        using var goOn = new ManualResetEventSlim();
        var waitedInVain = false;
        var store = new OpeningPreferenceStore(() =>
        {
            // The open cannot end before the caller got its store back: a constructor that waited for
            // the open would leave this wait to run out.
            waitedInVain = !goOn.Wait(TimeSpan.FromSeconds(10));
            var inner = new MemoryPreferenceStore();
            inner.SetInt("Level", 7);
            return inner;
        });
        goOn.Set();

        Assert.Equal(7, store.GetInt("Level"));
        Assert.False(waitedInVain, "making the store waited for the open");
        store.SetString("SFX", "OFF");
        Assert.Equal(["Level=7", "SFX=OFF"], store.Snapshot().Select(p => $"{p.Key}={p.Value}"));
    }

    [Fact]
    public void An_open_that_fails_throws_its_own_error_at_the_first_use()
    {
        var store = new OpeningPreferenceStore(() => throw new IOException("the disk is gone"));

        var e = Assert.Throws<IOException>(() => store.GetString("SFX"));
        Assert.Equal("the disk is gone", e.Message);
    }
}
