using Pebble.Desktop;

namespace Quillo.Tests.window;

internal static class Display
{
    /// <summary>Skips the calling test where no window can be opened; where CI demands one, fails instead.</summary>
    public static void Require()
    {
        if (WindowHost.DisplayAvailable(out var why)) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("QUILLO_REQUIRE_DISPLAY"))) Assert.Fail(why);
        Assert.Skip(why);
    }
}
