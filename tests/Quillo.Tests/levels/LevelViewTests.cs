using System.Globalization;
using Quillo.Tests.play;

namespace Quillo.Tests.levels;

/// <summary>
/// The camera shows the course, not rock: played along its route, a level keeps its walls at the
/// course's edges, where the ball seldom goes, so the view is never more than a quarter rock.
/// </summary>
[Collection("App")]
public sealed class LevelViewTests(ITestOutputHelper output)
{
    /// <summary>The most of the view that may be rock at any moment of a route.</summary>
    public const float MostRock = 0.25f;

    public static TheoryData<int> Levels() => new(ShippedLevels.Numbers);

    [Theory]
    [MemberData(nameof(Levels))]
    public void Along_the_route_the_view_is_never_more_than_a_quarter_rock(int level)
    {
        using var play = new PlayFixture(frameTime: LevelPlayThroughTests.FrameTime);
        play.StartLevel(level);
        var view = new CourseView(play);
        if (view.OneScreenShaft) Assert.Skip($"level {level} is still a one-screen shaft (Prefab/Blocks/Cliffs)");
        Assert.True(view.RockOnBothSides, $"level {level} draws no rock (Prefab/Blocks/Rock) on one side of its course");
        play.CloseBriefing();

        float most = 0, sum = 0;
        var frames = 0;
        var worst = play.BallPosition;
        LevelRoutes.Play(play, level, afterFrame: () =>
        {
            var share = view.RockShare();
            sum += share;
            frames++;
            if (share > most) (most, worst) = (share, play.BallPosition);
        });

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level}: rock {sum / Math.Max(1, frames):P0} of the view on average, at most {most:P0} (ball at {worst.X:0.0}, {worst.Y:0.0})"));
        Assert.True(most <= MostRock, string.Create(CultureInfo.InvariantCulture, $"level {level}: the view is {most:P0} rock with the ball at ({worst.X:0.0}, {worst.Y:0.0})"));
    }
}
