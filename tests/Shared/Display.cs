using Pebble.Desktop;
using Xunit;

namespace TestSupport;

/// <summary>Whether a window test can open a window here.</summary>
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
