/*
 * Plays the spawner levels once for each piece, with the random choice taken away. The test edits
 * the layout that the resource loader returns, so the edit has to come before StartLevel puts the
 * level into play. After that it follows the same steps as an ordinary route test.
 */
using Pebble;
using Quillo.Tests.play;

namespace Quillo.Tests.levels;

/// <summary>
/// The levels whose spawners add pieces at random are won by their route whatever the spawner picks:
/// here the spawner is given one of its pieces alone, so every piece it adds is that one.
/// </summary>
[Collection("App")]
public sealed class SpawnerLevelTests(ITestOutputHelper output)
{
    /// <summary>
    /// A piece added to one of these spawners needs a row here, or no run is made with it alone.
    /// </summary>
    public static TheoryData<int, string> Pieces() => new()
    {
        { 16, "Prefab/Sections/Level16SectionA" },
        { 16, "Prefab/Sections/Level16SectionB" },
        { 16, "Prefab/Sections/Level16SectionC" },
        { 17, "Prefab/Sections/Level17PieceA" },
        { 17, "Prefab/Sections/Level17PieceB" },
        { 17, "Prefab/Sections/Level17PieceC" },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void The_route_wins_with_every_piece_the_spawner_can_pick(int level, string piece)
    {
        using var play = new PlayFixture(frameTime: LevelPlayThroughTests.FrameTime);
        var layout = (play.App.Resources.Load<GameObject>(ShippedLevels.Holder) ?? throw new Xunit.Sdk.XunitException("the level holder does not load"))
            .Transform.ChildAt(level)!.GameObject;
        var only = play.App.Resources.Load<GameObject>(piece) ?? throw new Xunit.Sdk.XunitException($"no piece '{piece}'");
        var spawners = 0;
        foreach (var o in Descendants(layout))
        {
            // The piece is looked up before the array is replaced; afterwards the check would hold
            // for any piece.
            if (o.GetComponent<ObstacleController>() is { } grid) { Assert.Contains(only, grid.obstaclesArray); grid.obstaclesArray = [only]; spawners++; }
            if (o.GetComponent<Backgroundmover>() is { } ahead) { Assert.Contains(only, ahead.obstaclesArray); ahead.obstaclesArray = [only]; spawners++; }
        }
        // With no spawner found, the route would run on an unchanged level and prove nothing about
        // the piece.
        Assert.Equal(1, spawners);

        play.StartLevel(level);
        play.CloseBriefing();
        LevelRoutes.Play(play, level);
        // The route's last hold may still be pressing a side, so it is let go before the extra
        // second in which the victory panel can appear.
        play.Release();
        play.Seconds(1f);

        output.WriteLine($"level {level} with only {piece}: ball at {play.BallPosition}, diamonds {play.Store.GetInt("LevelDiamond")}, planks {play.Store.GetInt("LevelPlatForm")}, hexagons {play.Store.GetInt("LevelHexagon")}");
        Assert.Empty(play.Failures);
        Assert.True(play.Shown("Canvas/VictoryPanel"), $"level {level} with only {piece} was not won: {string.Join(" | ", play.Log)}");
    }

    private static IEnumerable<GameObject> Descendants(GameObject root)
    {
        foreach (var child in root.Transform.Children)
        {
            yield return child.GameObject;
            foreach (var d in Descendants(child.GameObject)) yield return d;
        }
    }
}
