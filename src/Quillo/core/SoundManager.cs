using Pebble;

namespace Quillo;

/// <summary>
/// Plays the game's short effects by name on its object's audio source, when the sound-effects
/// setting is exactly "ON". One per scene that plays effects; callers reach it through <see cref="instance"/>.
/// </summary>
public sealed class SoundManager : Component
{
    public static SoundManager? instance;

    private AudioClip? buttonClicked;
    private AudioClip? playerDie;
    private AudioClip? obsBreak;
    private AudioClip? diamondCollect;
    private AudioClip? winner;
    private AudioSource? audioSrc;

    protected override void OnStart()
    {
        if (!instance.Exists()) instance = this;
        buttonClicked = Resources.Load<AudioClip>("Audio/btn_clk");
        playerDie = Resources.Load<AudioClip>("Audio/playerDead");
        obsBreak = Resources.Load<AudioClip>("Audio/obs_break");
        diamondCollect = Resources.Load<AudioClip>("Audio/diamond_Touch");
        winner = Resources.Load<AudioClip>("Audio/Winner");
        audioSrc = GetComponent<AudioSource>();
    }

    /// <summary>Sound effects are switched on ("SFX" is "ON").</summary>
    public static bool EffectsOn => string.Equals(Prefs.GetString(ResourceManager.SOUND_EFFECT), "ON", StringComparison.Ordinal);

    /// <summary>Plays "ButtonClick", "PlayerDie", "ObsBreak", "DiamondCollect" or "Winner" once; any other name does nothing.</summary>
    public void PlaySound(string clip)
    {
        if (!EffectsOn) return;
        AudioClip? selected;
        if (clip == "ButtonClick") selected = buttonClicked;
        else if (clip == "PlayerDie") selected = playerDie;
        else if (clip == "ObsBreak") selected = obsBreak;
        else if (clip == "DiamondCollect") selected = diamondCollect;
        else if (clip == "Winner") selected = winner;
        else return;
        audioSrc?.PlayOneShot(selected, 1f);
    }
}
