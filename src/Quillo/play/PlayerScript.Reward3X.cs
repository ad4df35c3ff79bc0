using Pebble;

namespace Quillo;

// The victory panel's 3X offer.
public sealed partial class PlayerScript
{
    /// <summary>
    /// The 3X button: the click, then the 3X offer of the home controller. Offline the message says
    /// so and a new video is requested anyway; with no home controller at all (the play scene opened
    /// on its own) there are no ads, and the message says that instead of nothing happening.
    /// </summary>
    public void reward3XButtonClick()
    {
        SoundManager.instance?.PlaySound("ButtonClick");
        var home = HomeScript.instance;
        if (Platform.Online)
        {
            if (home is not null) home.ShowExtara3XDiammondADs();
            else HomeScript.SetConnectionText(HomeScript.PlayAdsNotAvailableMessage);
        }
        else
        {
            HomeScript.SetConnectionText(HomeScript.NoInternetMessage);
            home?.Request3XExtraDiamondRewardAds(false, false);
        }
    }
}
