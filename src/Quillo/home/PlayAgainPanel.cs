using System.Globalization;
using Pebble;

namespace Quillo;

/// <summary>
/// A small home screen: it sets up a new profile and shows the level to be played and the wallet.
/// Its play button runs the home controller's start control; the back key quits.
/// </summary>
public sealed class PlayAgainPanel : Component
{
    /// <summary>How many balls a new profile gets lock keys for.</summary>
    public int ballCount = 9;
    public Label? levelLabel;
    public Label? walletLabel;

    protected override void OnStart()
    {
        FirstRunDefaults.Apply(() => FirstRunDefaults.WriteBallLocks(ballCount));
        if (levelLabel is not null) levelLabel.Text = "Level " + Prefs.GetInt(ResourceManager.SelectLevel).ToString(CultureInfo.InvariantCulture);
        if (walletLabel is not null) walletLabel.Text = Prefs.GetInt(ResourceManager.DiamondScore).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape)) App.Current.Quit();
    }
}
