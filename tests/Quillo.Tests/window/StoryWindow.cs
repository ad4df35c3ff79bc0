using TestSupport;

namespace Quillo.Tests.window;

/// <summary>
/// The window size for stories that judge what the game does, not the picture at a given size: the
/// default window's portrait shape at half its width and height. The software renderer of the test
/// machines fills about a third of the CPU time per frame there, and every check of such a story
/// (prefs, log lines, scenes, panels, "something was drawn") is the same at either size. The
/// screenshot stories and the panel looks keep the sizes they are about.
/// </summary>
internal static class StoryWindow
{
    public const int Width = 270, Height = 480;

    /// <summary>The launcher's <c>--window</c> value for this size.</summary>
    public static readonly string Option = $"{Width}x{Height}";

    /// <summary>The touch-down line of a script at frame <paramref name="frame"/>, on the left or right fifth of this window.</summary>
    public static string TouchDown(int frame, int side) => RouteFile.TouchDown(frame, side, Width, Height);
}
