namespace Quillo;

/// <summary>
/// The ad network: full-screen interstitial ads and rewarded videos, each an object created for one
/// unit identifier. Events of ads are raised on a thread of the network's own, never on the main
/// thread; the game hands them over to the main thread before it acts on them.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network; <paramref name="onComplete"/> runs on the network's thread once it is ready.</summary>
    void Initialize(Action onComplete);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewarded(string adUnitId);
}

/// <summary>What an ad load asks for. The game only ever sends the default request: no targeting, no options.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    public static AdRequest Default { get; } = new();
}

/// <summary>Why an ad did not load or show.</summary>
public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>What the viewer of a rewarded video earned.</summary>
public sealed class AdRewardEventArgs(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>One interstitial ad: load it, ask whether it is loaded, show it once.</summary>
public interface IInterstitialAd
{
    string AdUnitId { get; }

    void LoadAd(AdRequest request);

    /// <summary>True from a successful load until it is shown.</summary>
    bool IsLoaded();

    /// <summary>Shows a loaded ad over the whole play area; an ad that is not loaded is not shown.</summary>
    void Show();

    /// <summary>The viewer closed the shown ad.</summary>
    event EventHandler<EventArgs>? OnAdClosed;

    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
}

/// <summary>One rewarded video: like an interstitial, and it pays once it has run to its end.</summary>
public interface IRewardedAd
{
    string AdUnitId { get; }

    void LoadAd(AdRequest request);

    bool IsLoaded();

    /// <summary>Shows a loaded video; one that is not loaded raises <see cref="OnAdFailedToShow"/>.</summary>
    void Show();

    event EventHandler<EventArgs>? OnAdLoaded;

    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    event EventHandler<EventArgs>? OnAdOpening;

    event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    /// <summary>The video ran to its end; raised before that showing's <see cref="OnAdClosed"/>.</summary>
    event EventHandler<AdRewardEventArgs>? OnUserEarnedReward;

    event EventHandler<EventArgs>? OnAdClosed;
}
