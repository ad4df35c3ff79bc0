using Quillo.Tests.play;

namespace Quillo.Tests.levels;

/// <summary>
/// Each level can be won: its route, played from the start at the window's 60 frames a second,
/// meets the mission and crosses the finish line, and the next level opens.
/// </summary>
[Collection("App")]
public sealed class LevelPlayThroughTests(ITestOutputHelper output)
{
    public const float FrameTime = 1f / 60f;

    public static TheoryData<int> Levels() => new(ShippedLevels.Numbers);

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_route_wins_the_level(int level)
    {
        using var play = new PlayFixture(frameTime: FrameTime);
        play.StartLevel(level);
        play.CloseBriefing();
        LevelRoutes.Play(play, level, hold => output.WriteLine($"after {hold}: ball at {play.BallPosition}, diamonds {play.Store.GetInt("LevelDiamond")}, planks {play.Store.GetInt("LevelPlatForm")}, rings {play.Store.GetInt("LevelCircleBaring")}, crosses {play.Store.GetInt("LevelCrossObject")}, hexagons {play.Store.GetInt("LevelHexagon")}"));
        play.Release();
        play.Seconds(1f);

        Assert.Empty(play.Failures);
        if (level < PlayerScript.LevelWrap - 1)
        {
            Assert.True(play.Shown("Canvas/VictoryPanel"), $"level {level} was not won: {string.Join(" | ", play.Log)}");
            Assert.Equal(level + 1, play.Store.GetInt("Level"));
            return;
        }
        // After the last level the game starts over from level 1 at the home screen.
        Assert.True(play.App.Scene.Name == "HomeScene", $"level {level} was not won: {string.Join(" | ", play.Log)}");
        Assert.Equal(1, play.Store.GetInt("Level"));
        Assert.Equal(25, play.Store.GetInt("TotalUnlockLevel"));
    }
}
