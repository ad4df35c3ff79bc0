/*
 * Checks the shipped assets by loading them through the running game. One theory takes its scene
 * names from the build list and plays each scene, and one fact walks the assets folder for
 * templates. The last fact compares the pictures drawn for the balls with the player's two lists
 * in the play scene. All start from the same assets folder and a fresh fixture per test, so a new
 * scene or template is covered without editing the tests.
 */
using Pebble;

namespace Quillo.Tests.scenes;

/// <summary>Every scene and template that ships must load: a broken file fails here, not in a player's hands.</summary>
[Collection("App")]
public sealed class ShippedFilesTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var line in File.ReadAllLines(Path.Combine(GameFixture.Assets, "Scenes", "build.txt")))
        {
            var t = line.Trim();
            if (t.Length == 0 || t[0] == '#') continue;
            // The first word of a line is the scene name, so "PlayScene extra" yields "PlayScene";
            // blank lines and lines starting with # yield nothing.
            data.Add(t.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_scene_of_the_build_loads_and_runs_a_second(string scene)
    {
        _game.Start(scene);
        _game.Host.Step(60);
        Assert.Equal(scene, _game.App.Scene.Name);
        Assert.DoesNotContain(_game.App.Log.Lines, l => l.Contains(" failed: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_template_file_loads()
    {
        var root = GameFixture.Assets;
        var templates = Directory.EnumerateFiles(root, "*.template", SearchOption.AllDirectories).ToList();
        Assert.NotEmpty(templates);
        foreach (var file in templates)
        {
            // Resource paths are relative, without extension and with forward slashes:
            // Play/Thing.template is loaded as Play/Thing.
            var path = Path.ChangeExtension(Path.GetRelativePath(root, file), null).Replace('\\', '/');
            Assert.NotNull(_game.App.Resources.Load<GameObject>(path));
        }
    }

    [Fact]
    public void The_play_scene_has_a_look_and_a_burst_colour_for_every_ball_drawn()
    {
        var drawn = Directory.GetFiles(Path.Combine(GameFixture.Assets, "Play", "Balls"), "ball*.png").Length;
        Assert.True(drawn >= 9, $"only {drawn} balls are drawn");
        _game.App.LoadSceneNow(GameBoot.StartScene(_game.App, "PlayScene"));
        var player = _game.App.FindObjectOfType<PlayerScript>()!;
        Assert.Equal(drawn, player.balls.Length);
        Assert.Equal(drawn, player.particleColor.Length);
        for (var k = 0; k < drawn; k++) Assert.Equal("Play/Balls/ball" + k, player.balls[k]!.ResourcePath);
    }
}
