/*
 * Checks which clip an effect name plays, and when it stays silent, through the static
 * SoundManager.instance. A test writes the SFX setting to the memory store, StartScene loads a
 * scene holding a manager and steps one frame, and the recording audio then shows what was played.
 * The instance follows the scene loaded last, so tests call PlaySound only after StartScene or an
 * equivalent load and frame.
 */
using Pebble;

namespace Quillo.Tests.core;

[Collection("App")]
public sealed class SoundManagerTests : IDisposable
{
    private readonly CoreFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The manager shares its object with an AudioSource, which is added first. The returned
    /// manager lets a test tell the instances of two scenes apart.
    /// </summary>
    private SoundManager StartScene(string name = "PlayScene")
    {
        var go = new GameObject("SoundManager");
        go.AddComponent<AudioSource>();
        var manager = go.AddComponent<SoundManager>();
        _f.Load(name, go);
        _f.Step();
        return manager;
    }

    private string[] Heard() => _f.Audio.Heard.Select(p => p.ClipPath).ToArray();

    public static TheoryData<string?, string> SilentCases => new()
    {
        { null, "Winner" },            // never written: reads ""
        { "OFF", "PlayerDie" },
        { "on", "ButtonClick" },       // only the exact "ON" counts
        { "ON ", "ButtonClick" },
        { "ON", "buttonclick" },       // names are exact too
        { "ON", "" },
        { "ON", "Jump" },
    };

    [Theory]
    [MemberData(nameof(SilentCases))]
    public void Nothing_sounds_unless_the_setting_is_exactly_ON_and_the_name_is_known(string? sfx, string effect)
    {
        // Null leaves the key unwritten, which is a different case from storing an empty string.
        if (sfx is not null) _f.Store.SetString("SFX", sfx);
        StartScene();
        SoundManager.instance!.PlaySound(effect);
        Assert.Empty(_f.Audio.Played);
    }

    [Theory]
    [InlineData("ButtonClick", "Audio/btn_clk")]
    [InlineData("PlayerDie", "Audio/playerDead")]
    [InlineData("ObsBreak", "Audio/obs_break")]
    [InlineData("DiamondCollect", "Audio/diamond_Touch")]
    [InlineData("Winner", "Audio/Winner")]
    public void Each_effect_plays_its_clip_once_as_a_one_shot(string effect, string clip)
    {
        _f.Store.SetString("SFX", "ON");
        StartScene();
        SoundManager.instance!.PlaySound(effect);
        var played = Assert.Single(_f.Audio.Played);
        Assert.Equal(clip, played.ClipPath);
        Assert.True(played.OneShot);
    }

    [Fact]
    public void Two_effects_in_one_frame_both_sound_and_a_setting_change_applies_to_the_next_effect()
    {
        _f.Store.SetString("SFX", "ON");
        StartScene();
        SoundManager.instance!.PlaySound("DiamondCollect");
        SoundManager.instance.PlaySound("ButtonClick");
        Assert.Equal(["Audio/diamond_Touch", "Audio/btn_clk"], Heard());
        // No frame is stepped between the two calls, so both records must carry the current frame
        // number and the second must not cut off the first.
        Assert.All(_f.Audio.Played, p => Assert.Equal(_f.App.Time.FrameCount, p.Frame));

        // Neither a reload nor a frame follows this write, so the manager has to read the setting
        // again for the next effect. The count stays at two.
        _f.Store.SetString("SFX", "OFF");
        SoundManager.instance.PlaySound("Winner");
        Assert.Equal(2, _f.Audio.Played.Count);
    }

    [Fact]
    public void After_a_scene_reload_effects_play_through_the_new_scenes_manager()
    {
        _f.Store.SetString("SFX", "ON");
        var first = StartScene();
        var second = StartScene("PlayScene again");
        Assert.True(first.IsDestroyed);
        // Both managers sit on objects with the same name, so the source path below cannot tell
        // them apart; this identity check does.
        Assert.Same(second, SoundManager.instance);
        SoundManager.instance!.PlaySound("ObsBreak");
        Assert.Equal("SoundManager", Assert.Single(_f.Audio.Played).SourcePath);
    }

    [Fact]
    public void A_missing_clip_leaves_its_effect_silent()
    {
        // With the setting ON, silence can come only from the missing clip.
        _f.Store.SetString("SFX", "ON");
        var go = new GameObject("SoundManager");
        go.AddComponent<AudioSource>();
        go.AddComponent<SoundManager>();
        var empty = Directory.CreateTempSubdirectory("quillo-noaudio-").FullName;
        // This app reads an empty asset folder but shares the fixture's audio recorder, so a sound
        // it played would still show up below.
        using var app = new App(new AppOptions { Resources = new ResourceStore(empty), Scenes = _f.Scenes, Preferences = _f.Store, Audio = _f.Audio, Log = new GameLog { EchoToConsole = false } });
        app.LoadSceneNow(_f.Scenes.Add("Bare", () => [go]));
        app.Frame(0.02f);
        SoundManager.instance!.PlaySound("ButtonClick");
        Assert.Empty(_f.Audio.Played);
    }
}
