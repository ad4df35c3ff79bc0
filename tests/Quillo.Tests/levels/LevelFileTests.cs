/*
 * Checks the level holder and the layouts under it as loaded by a GameFixture, without playing
 * them. The tests take the holder through the Holder property, use the level number as child
 * index, and read components off a layout's root and its descendants. The theory's level numbers
 * come from ShippedLevels.Numbers, which reads the holder's text file, so the rows can be listed
 * before a game boots.
 */
using Pebble;

namespace Quillo.Tests.levels;

/// <summary>
/// Every level file as a designer leaves it: 25 levels in order, each with a mission that reads and
/// counts right, enough pickups of each goal, one finish line, and nothing that fails to draw.
/// </summary>
[Collection("App")]
public sealed class LevelFileTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private GameObject Holder => _game.App.Resources.Load<GameObject>(ShippedLevels.Holder) ?? throw new Xunit.Sdk.XunitException("the level holder does not load");

    public static TheoryData<int> Levels() => new(ShippedLevels.Numbers);

    /// <summary>
    /// The tag that marks a pickup of each goal. A mission that asks for a kind with no entry here
    /// ends in a KeyNotFoundException, so a new GoalKind needs a tag as well.
    /// </summary>
    private static readonly Dictionary<GoalKind, string> Tags = new()
    {
        [GoalKind.Diamond] = "Diamond",
        [GoalKind.Platform] = "BrokenPlatform",
        [GoalKind.Ring] = "CircleBaring",
        [GoalKind.Cross] = "CrossObject",
        [GoalKind.Hexagon] = "Hexagon",
    };

    [Fact]
    public void The_holder_lists_levels_1_to_25_each_from_its_own_file()
    {
        var holder = Holder;
        // 25 levels plus child 0, which carries no Mission and keeps the child index equal to the
        // level number.
        Assert.Equal(26, holder.Transform.ChildCount);
        Assert.Null(holder.Transform.ChildAt(0)!.GameObject.GetComponent<Mission>());
        for (var n = 1; n <= 25; n++) Assert.Equal($"Level{n:00}", holder.Transform.ChildAt(n)!.GameObject.Name);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_has_a_mission_its_pickups_one_finish_line_and_every_sprite(int level)
    {
        var layout = Holder.Transform.ChildAt(level)!.GameObject;
        var mission = layout.GetComponent<Mission>() ?? throw new Xunit.Sdk.XunitException($"level {level} has no Mission on its root");
        Assert.False(string.IsNullOrWhiteSpace(mission.defination), $"level {level} has no mission text");

        var all = Descendants(layout).ToList();
        var goals = 0;
        foreach (var kind in Enum.GetValues<GoalKind>())
        {
            var target = mission.Target(kind);
            Assert.True(mission.Shows(kind) == target > 0, $"level {level}: the {kind} flag is {mission.Shows(kind)} but its count is {target}");
            Assert.True(target >= 0, $"level {level}: a negative {kind} count");
            if (target == 0) continue;
            goals++;
            var present = all.Count(o => o.Tag == Tags[kind]);
            // Spare pickups are fine: a target of 3 passes with 5 present and fails with 2.
            Assert.True(present >= target, $"level {level} asks for {target} {kind} but has {present}");
        }
        Assert.InRange(goals, 1, 2);

        Assert.Single(all, o => o.Tag == "FinishLine");
        foreach (var o in all)
            if (o.GetComponent<SpriteRenderer>() is { } look)
                Assert.True(look.Sprite is not null, $"level {level}: '{o.Path}' draws no sprite");
        foreach (var o in all)
        {
            if (o.GetComponent<ObstacleController>() is { } grid) Assert.All(grid.obstaclesArray, t => Assert.NotNull(t));
            if (o.GetComponent<Backgroundmover>() is { } ahead) Assert.All(ahead.obstaclesArray, t => Assert.NotNull(t));
        }
    }

    /// <summary>
    /// Walks depth first, each parent before its children, and leaves out the root itself.
    /// </summary>
    private static IEnumerable<GameObject> Descendants(GameObject root)
    {
        foreach (var child in root.Transform.Children)
        {
            yield return child.GameObject;
            foreach (var d in Descendants(child.GameObject)) yield return d;
        }
    }
}
