using System.Numerics;
using Pebble;

namespace Quillo.Tests.window;

/// <summary>
/// Screenshots of what a player sees, in a portrait window and in a landscape one: a level's start,
/// play in four levels, a victory and a defeat, and the finish of the last level with its
/// celebration. They land in the test output's screenshots folder, to be looked at. The result
/// shots skip to the level's own finish line, which the level proofs show the routes reach.
/// </summary>
[Collection("App")]
public sealed class WindowShotTests
{
    /// <summary>
    /// A portrait window and a landscape one. Each is a few hundred frames of a large window, so each
    /// plays in a test process of its own, side by side: the portrait one in Quillo.Tests.WindowShots,
    /// the landscape one in Quillo.Tests.WindowShotsLandscape (which defines LANDSCAPE_SHOTS).
    /// </summary>
    public static TheoryData<int, int> Sizes => new()
    {
#if LANDSCAPE_SHOTS
        { 1280, 720 },
#else
        { 540, 960 },
#endif
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_level_start_play_a_victory_and_a_defeat(int width, int height)
    {
        var shots = new List<string>();
        using (var game = new GameWindow(width, height))
        {
            string Shot(string name) => Keep(shots, game.Screenshot($"{width}x{height}-{name}"));

            game.StartLevel(1);
            game.Step(40);
            Shot("level1-start");

            foreach (var level in new[] { 3, 9, 16, 22 })
            {
                game.StartLevel(level);
                game.CloseBriefing();
                game.PlayRoute(level, share: 0.3f);
                Shot($"level{level}-play");
            }

            game.StartLevel(1);
            game.CloseBriefing();
            game.Step(30);
            game.DropOntoTheFinish();
            game.Step(80);
            Assert.True(game.Object("Canvas/VictoryPanel").ActiveSelf, "level 1 was not won");
            Shot("level1-victory");

            // Spikes right under the ball: the attempt ends, and the defeat panel says so.
            game.StartLevel(2);
            game.CloseBriefing();
            game.Hold(-1, frames: 10);
            var spikes = game.App.Resources.Load<GameObject>("Prefab/Obstacles/Spikes")!;
            var ball = game.Object("Ball").Transform.Position;
            game.App.Instantiate(spikes, ball + new Vector3(0f, -0.3f, 0f), spikes.Transform.Rotation);
            game.Step(110);
            Assert.True(game.Object("Canvas/DefeatPanel").ActiveSelf, "the spikes did not end the attempt");
            Shot("level2-defeat");
        }
        foreach (var shot in shots) Screenshots.AssertLooksDrawn(shot);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_finish_of_the_last_level_and_its_celebration(int width, int height)
    {
        var shots = new List<string>();
        using (var game = new GameWindow(width, height))
        {
            game.StartLevel(25, unlocked: 25);
            game.CloseBriefing();
            game.Step(30);
            game.DropOntoTheFinish();
            game.Step(30);
            shots.Add(game.Screenshot($"{width}x{height}-level25-finish"));
            game.Step(45);
            Assert.Equal("HomeScene", game.App.Scene.Name);
            shots.Add(game.Screenshot($"{width}x{height}-level25-home"));
        }
        foreach (var shot in shots) Screenshots.AssertLooksDrawn(shot);
    }

    private static string Keep(List<string> shots, string shot)
    {
        shots.Add(shot);
        return shot;
    }
}
