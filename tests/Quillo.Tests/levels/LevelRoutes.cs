using Quillo.Tests.play;
using TestSupport;

namespace Quillo.Tests.levels;

/// <summary>
/// A way through each level, as a player would steer it, in <c>levels/routes/LevelNN.route</c>: hold
/// the left (L) or right (R) half of the screen for so many seconds, or let go (-). Lines starting
/// with '#' are comments. Most holds end against a wall, so a route does not hang on split-second
/// timing; where a level has moving parts, a let-go waits for them.
/// </summary>
internal static class LevelRoutes
{
    public static string FileOf(int level) => Path.Combine(AppContext.BaseDirectory, "levels", "routes", RouteFile.NameOf(level));

    /// <summary>The holds of a level's route: "L2.5 -0.5 R1" is left 2.5 s, let go 0.5 s, right 1 s.</summary>
    public static IReadOnlyList<Hold> Of(int level)
    {
        var file = FileOf(level);
        if (!File.Exists(file)) throw new FileNotFoundException($"level {level} has no route: write one in tests/Quillo.Tests/levels/routes/{Path.GetFileName(file)}", file);
        return RouteFile.Read(file, $"level {level}");
    }

    /// <summary>
    /// Plays the level's route on a play scene whose briefing was just closed, and stops once the ball
    /// is gone or its input is off (the finish). Returns that frame, or null when the route ran out
    /// first. <paramref name="afterHold"/> hears each hold as it ends, <paramref name="afterFrame"/> every frame.
    /// </summary>
    public static int? Play(PlayFixture play, int level, Action<Hold>? afterHold = null, Action? afterFrame = null)
    {
        foreach (var hold in Of(level))
        {
            if (hold.Side == 0) play.Release();
            else play.Hold(hold.Side);
            var frames = (int)MathF.Round(hold.Seconds / play.Frame);
            for (var i = 0; i < frames; i++)
            {
                play.Step();
                afterFrame?.Invoke();
                if (play.Ball.ActiveSelf && play.Player.inputEnable) continue;
                afterHold?.Invoke(hold);
                return (int)play.App.Time.FrameCount;
            }
            afterHold?.Invoke(hold);
        }
        return null;
    }

    /// <summary>The route as input-script lines for a window from frame <paramref name="first"/> (see <see cref="RouteFile.Script"/>).</summary>
    public static (List<string> Lines, int End) Script(int level, int first, int width = 540, int height = 960) => RouteFile.Script(Of(level), first, width, height);
}
