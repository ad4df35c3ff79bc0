using System.Globalization;
using System.Numerics;
using Pebble;

namespace Quillo.Tests.play;

/// <summary>
/// The pieces the spawners pick at random change from game to game; the seed a game logs plays the
/// same pieces again.
/// </summary>
[Collection("App")]
public sealed class RandomPiecesTests
{
    private static readonly string[] Kinds = ["Platform2", "Platform3", "Platform4", "Platform6", "Platform8"];

    /// <summary>A level with a grid spawner of five kinds of platform; the ball crosses eight of its cells.</summary>
    private static (int Seed, string[] Pieces) PlayOnce(int? seed)
    {
        using var play = new PlayFixture(seed: seed);
        play.StartOn(Layout.Level(1).Mission(m => (m.diamond, m.diamondNumber) = (true, 1)));
        play.CloseBriefing();
        var holder = new GameObject("Spawner");
        var grid = holder.AddComponent<ObstacleController>();
        grid.obstaclesArray = Kinds.Select(k => play.App.Resources.Load<GameObject>("Prefab/Blocks/" + k)).ToArray();
        var spawner = play.App.Instantiate(holder, Vector3.Zero, 0f);
        play.Ball.GetComponent<Rigidbody2D>()!.Constraints = RigidbodyConstraints2D.FreezeAll;
        for (var cell = 1; cell <= 8; cell++)
        {
            play.Ball.Transform.Position = new Vector3(cell * 18f + 1f, play.BallPosition.Y, 0f);
            play.Step();
        }
        var logged = Assert.Single(play.App.Log.Lines, l => l.StartsWith("Random seed ", StringComparison.Ordinal));
        var pieces = spawner.Transform.Children.Select(c => c.GameObject.Name).ToArray();
        Assert.True(pieces.Length > 8, $"the spawner placed only {pieces.Length} pieces");
        return (int.Parse(logged["Random seed ".Length..], CultureInfo.InvariantCulture), pieces);
    }

    [Fact]
    public void Two_games_pick_their_own_pieces_and_the_logged_seed_replays_a_game_exactly()
    {
        var first = PlayOnce(seed: null);
        var second = PlayOnce(seed: null);

        Assert.NotEqual(first.Seed, second.Seed);
        Assert.Equal(first.Pieces, PlayOnce(first.Seed).Pieces);
        Assert.Equal(second.Pieces, PlayOnce(second.Seed).Pieces);
    }
}
