using Quillo.Tests.play;

namespace Quillo.Tests.levels;

/// <summary>Each level can be won: its route, played from the start, meets the mission and crosses the finish line.</summary>
[Collection("App")]
public sealed class LevelPlayThroughTests(ITestOutputHelper output)
{
    public static TheoryData<int> Levels() => new(LevelRoutes.Levels);

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_route_wins_the_level(int level)
    {
        using var play = new PlayFixture();
        play.StartLevel(level);
        play.CloseBriefing();
        foreach (var hold in LevelRoutes.Of(level))
        {
            if (hold.Side == 0) play.Release();
            else play.Hold(hold.Side);
            var frames = (int)MathF.Round(hold.Seconds / PlayFixture.FrameTime);
            for (var i = 0; i < frames && play.Player.inputEnable; i++) play.Step();
            output.WriteLine($"after {hold}: ball at {play.BallPosition}, diamonds {play.Store.GetInt("LevelDiamond")}, planks {play.Store.GetInt("LevelPlatForm")}, rings {play.Store.GetInt("LevelCircleBaring")}, crosses {play.Store.GetInt("LevelCrossObject")}, hexagons {play.Store.GetInt("LevelHexagon")}");
            if (!play.Player.inputEnable) break;
        }
        play.Release();
        play.Seconds(1f);

        Assert.True(play.Shown("Canvas/VictoryPanel"), $"level {level} was not won: {string.Join(" | ", play.Log)}");
        Assert.Equal(level + 1, play.Store.GetInt("Level"));
    }
}
