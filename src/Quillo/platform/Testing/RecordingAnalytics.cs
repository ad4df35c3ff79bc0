namespace Quillo.Testing;

/// <summary>Analytics that only remember the screens they were told, in order: for tests and a game booted without a profile.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<(string Screen, string Class)> _screens = new();

    public IReadOnlyList<(string Screen, string Class)> Screens => _screens;

    public void SetCurrentScreen(string screenName, string screenClass) => _screens.Add((screenName, screenClass));
}
