/*
 * Runs the demo scene through its buttons, its ball and a touch, and checks what a freshly booted
 * game reports about itself. Each test has its own GameFixture, whose store starts without a sound
 * setting, and steps the headless host by frames to let time pass.
 */
namespace Quillo.Tests.scenes;

[Collection("App")]
public sealed class DemoSceneTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_click_button_is_heard_only_once_sound_effects_are_switched_on()
    {
        _game.Start("DemoScene");
        Assert.Equal("Sound effects: not set", _game.TextOf("Canvas/Panel/SoundButton/SoundState"));

        _game.Click("Canvas/Panel/ClickButton");
        Assert.Empty(_game.Heard());
        // The first click's sparks must be gone, or the search for an emitter further down could
        // find them instead of the second click's.
        _game.Host.Step(61);   // its sparks are gone a second later

        _game.Click("Canvas/Panel/SoundButton");
        Assert.Equal("ON", _game.Store.GetString("SFX"));
        Assert.Equal("Sound effects: ON", _game.TextOf("Canvas/Panel/SoundButton/SoundState"));
        // Read before the click, because the click makes the ball hop and the sparks belong where
        // it was.
        var ballWhenClicked = _game.Object("Ball").Transform.Position;
        _game.Click("Canvas/Panel/ClickButton");
        Assert.Equal(["Audio/btn_clk"], _game.Heard());
        var sparks = _game.App.FindObjectOfType<Pebble.ParticleEmitter>();
        Assert.NotNull(sparks);
        Assert.Equal(ballWhenClicked, sparks.Transform.Position);
        _game.Host.Step(61);
        Assert.Null(_game.App.FindObjectOfType<Pebble.ParticleEmitter>());   // gone a second later

        _game.Click("Canvas/Panel/SoundButton");
        _game.Click("Canvas/Panel/ClickButton");
        Assert.Equal("OFF", _game.Store.GetString("SFX"));
        // Heard keeps earlier sounds, so the one entry is from the click made while effects were
        // on; the click after switching them off added none.
        Assert.Single(_game.Heard());
    }

    [Fact]
    public void The_ball_falls_onto_the_platform_rests_there_and_hops_when_the_click_button_is_pressed()
    {
        _game.Start("DemoScene");
        var ball = _game.Object("Ball").Transform;
        _game.Host.Step(240);
        var resting = ball.Position.Y;
        Assert.InRange(resting, 2.6f + 0.32f + 1.8f, 2.6f + 0.32f + 2.1f);   // on top of the platform: its half height plus the ball's scaled radius
        // Another 30 frames without movement show that the ball lies still and was not just
        // passing through the range.
        _game.Host.Step(30);
        Assert.Equal(resting, ball.Position.Y, 0.01f);

        _game.Click("Canvas/Panel/ClickButton");
        _game.Host.Step(20);
        Assert.True(ball.Position.Y > resting + 1f, $"the ball should be in the air, not at {ball.Position.Y}");
    }

    [Fact]
    public void A_touch_on_the_button_clicks_it_like_a_mouse()
    {
        _game.Store.SetString("SFX", "ON");
        _game.Start("DemoScene");
        var rect = _game.Object("Canvas/Panel/ClickButton").GetComponent<Pebble.RectTransform>()!.Rect;
        var canvas = _game.Object("Canvas").GetComponent<Pebble.Canvas>()!;
        // The rect is in canvas units while a touch is given in screen pixels, so the centre is
        // converted first.
        var centre = canvas.CanvasToScreen(rect.Center);
        _game.Host.TouchDown(centre.X, centre.Y);
        _game.Host.Step(3);
        _game.Host.TouchUp();
        _game.Host.Step(2);
        // Exactly one sound: the touch, held for three frames, counts as a single click.
        Assert.Equal(["Audio/btn_clk"], _game.Heard());
    }
}

[Collection("App")]
public sealed class GameBootTests
{
    [Fact]
    public void The_game_knows_its_version_and_has_a_temporary_cache_folder_of_its_own()
    {
        // Booting is enough to create the cache folder; no scene is started here.
        using var game = new GameFixture();
        Assert.Equal("1.0", game.App.Version);
        Assert.Equal(Path.Combine(Path.GetTempPath(), "Quillo"), game.App.TemporaryCacheFolder);
        Assert.True(Directory.Exists(game.App.TemporaryCacheFolder));
    }
}
