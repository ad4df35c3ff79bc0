/*
 * Checks that UiEvent.Invoke keeps its handlers apart: a call that throws, whether a persistent
 * call or an added listener, is written to the app's log, and the calls after it still run in
 * order.
 */
namespace Pebble.Tests.UI;

[Collection("App")]
public sealed class UiEventTests
{
    private sealed class Handlers : Component
    {
        public readonly List<string> Calls = new();
        public void Boom() => throw new InvalidOperationException("boom");
        public void Say(string what) => Calls.Add(what);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_calls_after_it_still_run()
    {
        using var t = new Core.TestApp();
        var go = new GameObject("Target");
        var handlers = go.AddComponent<Handlers>();
        t.Load("S", () => [go]);

        var e = new UiEvent();
        // A persistent call names its component and method as text, so nameof keeps both in step
        // with a rename.
        e.AddPersistentCall(new PersistentCall(go, nameof(Handlers), nameof(Handlers.Boom)));
        e.AddPersistentCall(new PersistentCall(go, nameof(Handlers), nameof(Handlers.Say), "after the file call"));
        e.AddListener(() => throw new InvalidOperationException("listener boom"));
        e.AddListener(() => handlers.Calls.Add("last listener"));
        e.Invoke();

        Assert.Equal(["after the file call", "last listener"], handlers.Calls);
        // Both failures count here, as "listener boom" contains "boom" too; the next check pins
        // the full wording for the persistent call.
        Assert.Equal(2, t.App.Log.Lines.Count(l => l.StartsWith("Event handler ", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal)));
        Assert.Contains(t.App.Log.Lines, l => l.StartsWith("Event handler Handlers.Boom failed: System.InvalidOperationException: boom", StringComparison.Ordinal));
    }
}
