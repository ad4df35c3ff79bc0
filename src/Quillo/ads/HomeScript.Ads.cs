using Pebble;

namespace Quillo;

/// <summary>
/// The home controller's interstitials: seven placements sharing one ad slot, their request and
/// show operations and the two handlers of a shown ad. The play scene calls these on
/// <see cref="instance"/> after the home scene is gone; they touch only the fields below, the ad
/// network and objects of the running scene, so the controller object serves on as the ad manager.
/// </summary>
public sealed partial class HomeScript
{
    private string app_Id = "";
    private string settingCloseInterstitial_Id = "";
    private string missionPanelCloseInterstitial_Id = "";
    private string missionSelectInterstitial_Id = "";
    private string notEnoghPanelCloseInterstitial_Id = "";
    private string retryButtonInterstitial_Id = "";
    private string homebuttonInterstitial_Id = "";
    private string nextMissionInterstitial_Id = "";
    private string extraDiamondReward_ID = "";
    private string get3XDiamondReward_ID = "";

    /// <summary>The one slot all seven placements share: the most recently requested ad.</summary>
    private IInterstitialAd? interstitial;

    internal IInterstitialAd? Interstitial => interstitial;
    internal string AppId => app_Id;
    internal (string Extra, string Triple) RewardedUnits => (extraDiamondReward_ID, get3XDiamondReward_ID);

    /// <summary>Every identifier field from the release or the test set of the build settings.</summary>
    private void ChooseAdIdentifiers(bool release)
    {
        var ids = GameSettings.Current.Ads(release);
        app_Id = ids.app_Id;
        settingCloseInterstitial_Id = ids.settingCloseInterstitial_Id;
        missionPanelCloseInterstitial_Id = ids.missionPanelCloseInterstitial_Id;
        missionSelectInterstitial_Id = ids.missionSelectInterstitial_Id;
        notEnoghPanelCloseInterstitial_Id = ids.notEnoghPanelCloseInterstitial_Id;
        retryButtonInterstitial_Id = ids.retryButtonInterstitial_Id;
        homebuttonInterstitial_Id = ids.homebuttonInterstitial_Id;
        nextMissionInterstitial_Id = ids.nextMissionInterstitial_Id;
        extraDiamondReward_ID = ids.extraDiamondReward_ID;
        get3XDiamondReward_ID = ids.get3XDiamondReward_ID;
    }

    public void RequestSettingCloseInterstitial() => RequestInterstitial(settingCloseInterstitial_Id);
    public void RequestMissionPanelCloseInterstitial() => RequestInterstitial(missionPanelCloseInterstitial_Id);
    public void RequestMissionSelectInterstitial() => RequestInterstitial(missionSelectInterstitial_Id);
    public void RequestNotEnoghPanelCloseInterstitial() => RequestInterstitial(notEnoghPanelCloseInterstitial_Id);
    public void RequestRetryButtonInterstitial() => RequestInterstitial(retryButtonInterstitial_Id);
    public void RequestHomebuttonInterstitial() => RequestInterstitial(homebuttonInterstitial_Id);
    public void RequestNextMissionInterstitial() => RequestInterstitial(nextMissionInterstitial_Id);

    public void showSettingCloseInterstitial() => Show(InterstitialPlacement.SettingClose);
    public void showMissionPanelCloseInterstitial() => Show(InterstitialPlacement.MissionPanelClose);
    public void showMissionSelectInterstitial() => Show(InterstitialPlacement.MissionSelect);
    public void showNotEnoghPanelCloseInterstitial() => Show(InterstitialPlacement.NotEnoghPanelClose);
    public void showRetryButtonInterstitial() => Show(InterstitialPlacement.RetryButton);
    public void showHomebuttonInterstitial() => Show(InterstitialPlacement.Homebutton);
    public void showNextMissionInterstitial() => Show(InterstitialPlacement.NextMission);

    /// <summary>Request placement <paramref name="placement"/>.</summary>
    public void Request(InterstitialPlacement placement)
    {
        switch (placement)
        {
            case InterstitialPlacement.SettingClose: RequestSettingCloseInterstitial(); break;
            case InterstitialPlacement.MissionPanelClose: RequestMissionPanelCloseInterstitial(); break;
            case InterstitialPlacement.MissionSelect: RequestMissionSelectInterstitial(); break;
            case InterstitialPlacement.NotEnoghPanelClose: RequestNotEnoghPanelCloseInterstitial(); break;
            case InterstitialPlacement.RetryButton: RequestRetryButtonInterstitial(); break;
            case InterstitialPlacement.Homebutton: RequestHomebuttonInterstitial(); break;
            case InterstitialPlacement.NextMission: RequestNextMissionInterstitial(); break;
        }
    }

    /// <summary>The seven placements in their fixed order; each replaces the slot, so the next-mission object stays.</summary>
    public void RequestAllInterstitials()
    {
        RequestSettingCloseInterstitial();
        RequestMissionPanelCloseInterstitial();
        RequestMissionSelectInterstitial();
        RequestNotEnoghPanelCloseInterstitial();
        RequestRetryButtonInterstitial();
        RequestHomebuttonInterstitial();
        RequestNextMissionInterstitial();
    }

    /// <summary>A new ad for the unit into the slot, loading; the one it replaces is dropped (a shown one keeps reporting).</summary>
    private void RequestInterstitial(string adUnitId)
    {
        interstitial = Platform.Ads.CreateInterstitial(adUnitId);
        interstitial.LoadAd(AdRequest.Default);
    }

    /// <summary>Show placement <paramref name="placement"/>: whatever the slot holds if it is loaded, else request the placement.</summary>
    public void Show(InterstitialPlacement placement)
    {
        if (interstitial is not null && interstitial.IsLoaded())
        {
            interstitial.OnAdFailedToLoad += MainThreadEvents.Handler<AdErrorEventArgs>(HandleOnAdFailedToLoad);
            interstitial.OnAdClosed += MainThreadEvents.Handler<EventArgs>(HandleOnAdClosed);
            interstitial.Show();
        }
        else
        {
            Request(placement);
        }
    }

    /// <summary>A shown interstitial closed: every placement is requested again, for this controller's slot.</summary>
    public void HandleOnAdClosed(object? sender, EventArgs args) => RequestAllInterstitials();

    /// <summary>A shown interstitial reported a failed load: the same as a close.</summary>
    public void HandleOnAdFailedToLoad(object? sender, AdErrorEventArgs args) => RequestAllInterstitials();
}
