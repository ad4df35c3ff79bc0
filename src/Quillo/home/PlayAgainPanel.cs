using System.Globalization;
using Pebble;

namespace Quillo;

/// <summary>
/// A small home screen: it sets up a new profile, shows the level to be played and the wallet, and
/// starts the play scene. The back key quits.
/// </summary>
public sealed class PlayAgainPanel : Component
{
    /// <summary>How many balls a new profile gets lock keys for.</summary>
    public int ballCount = 9;
    public Label? levelLabel;
    public Label? walletLabel;

    protected override void OnStart()
    {
        // The back key may have left a paused rate prompt behind; the home screen always runs.
        Time.TimeScale = 1f;
        FirstRunDefaults.Apply(() => FirstRunDefaults.WriteBallLocks(ballCount));
        if (levelLabel is not null) levelLabel.Text = "Level " + Prefs.GetInt(ResourceManager.SelectLevel).ToString(CultureInfo.InvariantCulture);
        if (walletLabel is not null) walletLabel.Text = Prefs.GetInt(ResourceManager.DiamondScore).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape)) App.Current.Quit();
    }

    public void Play()
    {
        SoundManager.instance?.PlaySound("ButtonClick");
        App.Current.LoadScene("PlayScene");
    }
}
