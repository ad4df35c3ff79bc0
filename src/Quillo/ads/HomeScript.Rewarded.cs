using System.Globalization;
using Pebble;

namespace Quillo;

/// <summary>
/// The two rewarded video offers of the home controller: +100 diamonds from the home screen's
/// not-enough-diamonds panel, and three times the won level's diamonds from the play scene's
/// victory panel. Each offer has its own slot; they share one type marker, one earned-reward flag
/// and one set of six handlers. Like the interstitials, the play scene reaches them through
/// <see cref="instance"/> after the home scene is gone.
/// </summary>
/// <remarks>
/// The network reports a showing's earned reward before that showing's close, and both reach the
/// main thread in that order; the close pays only when the flag is set and always clears it, so a
/// close counts as rewarded only when its own showing earned the reward.
/// </remarks>
public sealed partial class HomeScript
{
    public const string ExtraDiamondOffer = "getExtraDiamond";
    public const string TripleDiamondOffer = "get3XExtraDiamond";

    /// <summary>What the extra-diamond offer pays; the panel's button says so.</summary>
    public const int ExtraDiamondAmount = 100;

    public const string NoInternetMessage = "NO INTERNET CONNECTION!";
    public const string HomeAdsNotAvailableMessage = "ADS NOT AVAILABLE,\nPLEASE TRY AGAIN.";
    public const string PlayAdsNotAvailableMessage = "ADS NOT AVAILABLE,PLEASE TRY AGAIN.";

    /// <summary>Seconds a message of the not-enough-diamonds panel stays up.</summary>
    private const float MessageSeconds = 2f;

    /// <summary>The earned-reward flag: set by a showing's reward, read and cleared by every close.</summary>
    private bool isAdFinish;

    /// <summary>The offer shown last by this controller: empty until its first show.</summary>
    private string currentVideoAdsType = "";

    private IRewardedAd? getExtraDiamondReward;
    private IRewardedAd? get3XDiamondReward;

    internal IRewardedAd? ExtraDiamondSlot => getExtraDiamondReward;
    internal IRewardedAd? TripleDiamondSlot => get3XDiamondReward;
    internal string CurrentVideoAdsType => currentVideoAdsType;

    /// <summary>The home screen's preloads of both offers, after the interstitials (online only).</summary>
    private void RequestRewardedOffers()
    {
        RequestGetExtraDiamondRewardAds(false, false);
        Request3XExtraDiamondRewardAds(false, false);
    }

    /// <summary>
    /// The extra-diamond slot: with <paramref name="toShowsRewardAds"/> the six handlers go onto the
    /// object the slot holds now; without it a new object for the unit takes the slot and loads.
    /// <paramref name="isSubscribed"/> is not read.
    /// </summary>
    public void RequestGetExtraDiamondRewardAds(bool toShowsRewardAds, bool isSubscribed)
        => RequestRewarded(ref getExtraDiamondReward, extraDiamondReward_ID, toShowsRewardAds);

    /// <summary>The 3X slot, as <see cref="RequestGetExtraDiamondRewardAds"/>.</summary>
    public void Request3XExtraDiamondRewardAds(bool toShowsRewardAds, bool isSubscribed)
        => RequestRewarded(ref get3XDiamondReward, get3XDiamondReward_ID, toShowsRewardAds);

    private void RequestRewarded(ref IRewardedAd? slot, string unitId, bool toShowsRewardAds)
    {
        if (toShowsRewardAds)
        {
            if (slot is { } shown) AttachRewardedHandlers(shown);
            return;
        }
        slot = Platform.Ads.CreateRewarded(unitId);
        slot.LoadAd(AdRequest.Default);
    }

    /// <summary>The six handlers, in their order; each runs on the main thread. Attached, never detached.</summary>
    private void AttachRewardedHandlers(IRewardedAd ad)
    {
        ad.OnAdLoaded += MainThreadEvents.Handler<EventArgs>(HandleRewardedAdLoaded);
        ad.OnAdFailedToLoad += MainThreadEvents.Handler<AdErrorEventArgs>(HandleRewardedAdFailedToLoad);
        ad.OnAdOpening += MainThreadEvents.Handler<EventArgs>(HandleRewardedAdOpening);
        ad.OnAdFailedToShow += MainThreadEvents.Handler<AdErrorEventArgs>(HandleRewardedAdFailedToShow);
        ad.OnUserEarnedReward += MainThreadEvents.Handler<AdRewardEventArgs>(HandleRewardedItems);
        ad.OnAdClosed += MainThreadEvents.Handler<EventArgs>(HandleRewardedAdClosed);
    }

    /// <summary>The not-enough-diamonds panel's video button: the click, then the extra-diamond offer.</summary>
    public void addMoreDiamonds()
    {
        SoundManager.instance?.PlaySound("ButtonClick");
        ShowGetExtaraDiammondADs();
    }

    /// <summary>
    /// The extra-diamond offer: online with a loaded video it shows; otherwise the panel says why for
    /// two seconds. Either way a new video is requested last (a shown one keeps running).
    /// </summary>
    public void ShowGetExtaraDiammondADs()
    {
        if (Platform.Online)
        {
            if (getExtraDiamondReward is { } ad && ad.IsLoaded())
            {
                currentVideoAdsType = ExtraDiamondOffer;
                RequestGetExtraDiamondRewardAds(true, true);
                ad.Show();
            }
            else ShowOfferMessage(HomeAdsNotAvailableMessage);
        }
        else ShowOfferMessage(NoInternetMessage);
        RequestGetExtraDiamondRewardAds(false, false);
    }

    /// <summary>
    /// The 3X offer, from the victory panel: online with a loaded video it shows; otherwise
    /// "ConnectionText" says why (the ball controller clears it). A new video is requested last.
    /// </summary>
    public void ShowExtara3XDiammondADs()
    {
        if (!Platform.Online) SetConnectionText(NoInternetMessage);
        else if (get3XDiamondReward is { } ad && ad.IsLoaded())
        {
            currentVideoAdsType = TripleDiamondOffer;
            Request3XExtraDiamondRewardAds(true, true);
            ad.Show();
        }
        else SetConnectionText(PlayAdsNotAvailableMessage);
        Request3XExtraDiamondRewardAds(false, false);
    }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => Debug.Log("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args) => ReattachAfterFailure();

    public void HandleRewardedAdOpening(object? sender, EventArgs args) { }

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) => ReattachAfterFailure();

    public void HandleRewardedItems(object? sender, AdRewardEventArgs args)
    {
        isAdFinish = true;
        Debug.Log("Ads Close with call event");
    }

    /// <summary>
    /// A video closed. The offer is the one shown last (the marker), not the object that closed;
    /// it pays only if the flag says the reward was earned, then its slot is loaded again.
    /// </summary>
    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        Debug.Log(isAdFinish ? "Ads Close with reward" : "Ads Close with out reward");
        if (currentVideoAdsType == ExtraDiamondOffer)
        {
            if (isAdFinish) PayExtraDiamonds();
            RequestGetExtraDiamondRewardAds(true, false);
            RequestGetExtraDiamondRewardAds(false, false);
        }
        else if (currentVideoAdsType == TripleDiamondOffer)
        {
            if (isAdFinish) PayTripleDiamonds();
            Request3XExtraDiamondRewardAds(true, false);
            Request3XExtraDiamondRewardAds(false, false);
        }
        else Debug.Log("Incorrect Ads Type");
        isAdFinish = false;
    }

    /// <summary>A failed load or show only puts the handlers on the slot of the offer shown last; the next tap tells the player.</summary>
    private void ReattachAfterFailure()
    {
        if (currentVideoAdsType == ExtraDiamondOffer) RequestGetExtraDiamondRewardAds(true, false);
        else if (currentVideoAdsType == TripleDiamondOffer) Request3XExtraDiamondRewardAds(true, false);
        else Debug.Log("Incorrect Ads Type");
    }

    private static void PayExtraDiamonds()
    {
        var wallet = Prefs.GetInt(ResourceManager.DiamondScore) + ExtraDiamondAmount;
        Prefs.SetInt(ResourceManager.DiamondScore, wallet);
        if (WalletLabel() is { } label)
            label.Text = wallet.ToString(CultureInfo.InvariantCulture);
        OnScreenHome()?.notEnoughDiamondsPanel?.SetActive(false);
    }

    /// <summary>The level's diamonds were banked once at the finish line; doubling them and banking the double makes three times.</summary>
    private static void PayTripleDiamonds()
    {
        var level = Prefs.GetInt(ResourceManager.LevelDiamond) * 2;
        // One reward, two keys: they reach the disk together or not at all.
        Prefs.Group(() =>
        {
            Prefs.SetInt(ResourceManager.LevelDiamond, level);
            Prefs.SetInt(ResourceManager.DiamondScore, Prefs.GetInt(ResourceManager.DiamondScore) + level);
        });
        var results = levelUiManager.instance;
        if (results.Exists() && results.victoryPanel?.Transform.ChildAt(0, 0)?.GameObject.GetComponent<Button>() is { } button)
            button.Interactable = false;
    }

    /// <summary>
    /// Writes a message into the not-enough-diamonds panel's label (of the home screen on show) and
    /// empties it two seconds later, one task per message.
    /// </summary>
    private void ShowOfferMessage(string message)
    {
        if (OnScreenHome()?.notEnoughDiamondsPanel?.Transform.ChildAt(0, 4)?.GameObject.GetComponent<Label>() is not { } label)
        {
            Debug.Log("The not-enough-diamonds panel has no message label at 0/4");
            return;
        }
        label.Text = message;
        Timer.Schedule(this, MessageSeconds, () => label.Text = "");
    }

    /// <summary>The home controller of the running scene, if it is the home screen.</summary>
    private static HomeScript? OnScreenHome() => GameObject.FindObjectOfType<HomeScript>();

    /// <summary>The play scene's message label; there is none on the home screen.</summary>
    internal static void SetConnectionText(string message)
    {
        if (GameObject.Find("ConnectionText")?.GetComponent<Label>() is { } label) label.Text = message;
    }
}
