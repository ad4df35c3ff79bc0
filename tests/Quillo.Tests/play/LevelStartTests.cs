/*
 * Starts the play scene under different profiles and checks the state the start leaves behind.
 * Several tests pass StartOn a beforeStart callback, which changes the store or the scene, or
 * captures a value, before the level's own start code runs; the checks then compare against what
 * was planted or captured there. Two tests go on to close the briefing and play a little, to show
 * that a bad ball or level number does not stop the game. The last one reloads the scene and
 * checks that the static instances belong to the new objects.
 */
using Pebble;

namespace Quillo.Tests.play;

/// <summary>
/// What the play scene sets up when a level opens: the player's own ball, empty counters for the
/// attempt, locked input, the music setting, and how it copes with a ball or level it does not have.
/// </summary>
[Collection("App")]
public sealed class LevelStartTests : IDisposable
{
    private readonly PlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static readonly string[] Counters = ["LevelDiamond", "LevelPlatForm", "LevelCircleBaring", "LevelCrossObject", "LevelHexagon"];

    /// <summary>
    /// Three diamonds are the goal, so one pickup leaves 2 on the HUD.
    /// </summary>
    private static Layout DiamondLevel(int number = 1) => Layout.Level(number).Mission(m => (m.diamond, m.diamondNumber) = (true, 3));

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(8)]
    [InlineData(11)]
    public void The_ball_wears_the_players_chosen_ball_and_breaks_into_its_colour(int ball)
    {
        _f.StartOn(DiamondLevel(), ball: ball);

        Assert.Equal(ball, _f.Player.currentBallIndex);
        var look = _f.Ball.GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.Same(_f.Player.balls[ball], look);
        // One index picks the sprite, its resource and the break colour: ball 2 wears balls[2],
        // loaded from Play/Balls/ball2, and breaks in particleColor[2].
        Assert.Equal("Play/Balls/ball" + ball, look.ResourcePath);
        Assert.Equal(_f.Player.particleColor[ball], _f.Player.breakParticle!.GetComponent<ParticleEmitter>()!.StartColor);
        Assert.Empty(_f.Failures);
    }

    [Fact]
    public void A_new_attempt_starts_with_empty_counters_and_the_ball_locked()
    {
        _f.StartOn(DiamondLevel(4), beforeStart: () =>
        {
            // Plays the part of leftovers from an earlier attempt, which would count towards this
            // one's goals if the start did not clear them.
            foreach (var key in Counters) _f.Store.SetInt(key, 7);
        });

        Assert.All(Counters, key => Assert.Equal(0, _f.Store.GetInt(key)));
        Assert.Contains("level---4", _f.Log);
        Assert.False(_f.Player.inputEnable);
        Assert.False(_f.Player.playedOnce);
        // The wallet is not a counter of the attempt, so the start leaves its 50 alone.
        Assert.Equal(50, _f.Store.GetInt("DiamondScore"));
    }

    [Theory]
    [InlineData(12)]
    [InlineData(-1)]
    public void A_ball_the_scene_has_no_look_for_is_logged_once_and_the_level_plays_on(int ball)
    {
        Sprite? sceneLook = null;
        // Captures the sprite the scene gives the ball, which must still be there after an index
        // outside the list.
        _f.StartOn(DiamondLevel(), ball: ball, beforeStart: () => sceneLook = _f.Ball.GetComponent<SpriteRenderer>()!.Sprite);

        // Drops the two lines a normal start of this level writes, the level number and the
        // one-goal line. What is left must be a single line that names the bad index.
        var extra = _f.Log.Where(l => l != "level---1" && l != "Diamond").ToArray();
        Assert.Single(extra);
        Assert.Contains(ball.ToString(), extra[0]);
        Assert.Same(sceneLook, _f.Ball.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.All(Counters, key => Assert.Equal(0, _f.Store.GetInt(key)));

        _f.CloseBriefing();
        _f.Place("Prefab/Pickups/Diamond", 0f, -1.6f);
        Assert.True(_f.StepUntil(() => _f.Store.GetInt("LevelDiamond") == 1, 3f));
        Assert.Equal("2", _f.Game.TextOf("Canvas/MisionSideObject/Slot0/DiamondText"));
        Assert.Empty(_f.Failures);
    }

    [Fact]
    public void A_level_the_scene_has_no_layout_for_is_logged_once_and_the_scene_keeps_running()
    {
        // A level holder of three levels, as while a designer works on one, and a profile on level 7.
        _f.StartOn(DiamondLevel(3), beforeStart: () =>
        {
            // Moves the profile away from the layout's level 3: the store asks for level 7 while
            // the holder's last child is number 3.
            foreach (var key in (string[])["Level", "SelectLevel", "TotalUnlockLevel"]) _f.Store.SetInt(key, 7);
        });

        var extra = _f.Log.Where(l => l != "level---7").ToArray();
        Assert.Equal(["There is no layout for level 7: the play scene has levels 1 to 3"], extra);
        Assert.Null(_f.App.FindObjectOfType<Mission>());
        Assert.Equal("Mission : 7", _f.Game.TextOf("Canvas/MissionPanel/Title"));

        _f.CloseBriefing();
        var from = _f.BallPosition;
        _f.Hold(+1);
        _f.Step(5);
        // Movement within five frames shows that closing the briefing unlocks the input even with
        // no level built.
        Assert.True(_f.BallPosition.X > from.X + 0.3f);
        Assert.Empty(_f.Failures);
    }

    [Theory]
    [InlineData("OFF", false, true)]
    [InlineData("ON", true, false)]
    [InlineData("ON", false, false)]
    [InlineData("on", true, true)]     // neither "ON" nor "OFF": left as the scene set it
    [InlineData("off", false, false)]
    [InlineData("", true, true)]
    [InlineData("", false, false)]
    public void The_music_follows_the_music_setting(string setting, bool sceneMuted, bool muted)
    {
        // The mute flag is set first, so a setting that is obeyed can be told from one that is
        // ignored: OFF turns false into true, ON turns true into false, and "on" or an empty text
        // keeps what the scene had. The comparison is case-sensitive.
        _f.StartOn(DiamondLevel(), beforeStart: () =>
        {
            _f.Store.SetString("background_music", setting);
            _f.Camera.GetComponent<AudioSource>()!.Mute = sceneMuted;
        });

        Assert.Equal(muted, _f.Camera.GetComponent<AudioSource>()!.Mute);
    }

    [Fact]
    public void A_reloaded_play_scene_answers_through_its_own_ball_panels_and_level_root()
    {
        _f.StartOn(DiamondLevel());
        // Keeps the first scene's instances, since the reload replaces what the static members
        // return.
        var first = (_f.Player, levelUiManager.instance, BackgroundmoverDown.instance, DistanceToCheckpoint.instance);

        _f.App.LoadScene("PlayScene");
        _f.Step(2);

        Assert.NotSame(first.Player, PlayerScript.instance);
        Assert.NotSame(first.Item2, levelUiManager.instance);
        Assert.NotSame(first.Item3, BackgroundmoverDown.instance);
        Assert.NotSame(first.Item4, DistanceToCheckpoint.instance);
        Assert.False(PlayerScript.instance!.IsDestroyed);
        // Being new is not enough: the instance must also sit on the ball of the scene now loaded.
        Assert.Same(_f.Ball.GetComponent<PlayerScript>(), PlayerScript.instance);
        // Opened through the static instance and then looked up by path, so both must lead to the
        // same panel.
        levelUiManager.instance!.defeatPanel!.SetActive(true);
        Assert.True(_f.Shown("Canvas/DefeatPanel"));
        Assert.Equal(_f.Game.Object("StartPosition").Transform.Position, DistanceToCheckpoint.instance!.LastPosition);
    }
}
