using Pebble;

namespace Quillo;

/// <summary>How the house ad network behaves: build settings, so testers can make it fast, slow or empty.</summary>
public sealed record HouseAdSettings
{
    /// <summary>Seconds of real time from a load request to its outcome.</summary>
    public double LatencySeconds { get; init; } = 1.5;

    /// <summary>Chance, from 0 to 1, that a load finds no ad although the network is reachable.</summary>
    public double FailRate { get; init; }

    /// <summary>Seconds an interstitial stays up before its close button appears.</summary>
    public float InterstitialSeconds { get; init; } = 5f;

    /// <summary>Length of a rewarded video: it pays when it has run this long.</summary>
    public float RewardedSeconds { get; init; } = 15f;
}

/// <summary>
/// Our own ad network on the desktop, serving house ads (the game's own cards). A load completes
/// after the configured latency, only while the internet is reachable, and fails with the
/// configured probability. A shown ad is a full-screen card in the application's overlay, above
/// every scene and kept across scene changes, with a countdown and a close button. Every event is
/// raised on the network's own worker thread, in the order it happened.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork, IDisposable
{
    /// <summary>The units this network publishes for development: every ad of them is a test card.</summary>
    public const string TestInterstitialUnit = "house-test/interstitial";
    public const string TestRewardedUnit = "house-test/rewarded";

    public const string InterstitialCard = "Prefab/Ads/HouseInterstitial";
    public const string RewardedCard = "Prefab/Ads/HouseRewarded";

    private readonly EventWorker _events;
    private readonly Random _random;
    private int _shows;

    public HouseAdNetwork(HouseAdSettings settings, IReachability reachability, int? seed = null)
    {
        Settings = settings;
        Reachability = reachability;
        _random = seed is { } s ? new Random(s) : new Random();
        // A handler that throws must not stop the network: later events still have to arrive.
        _events = new EventWorker("house ads", e => App.CurrentOrNull?.Log.Write($"House ads: an event handler failed: {e}"));
    }

    public HouseAdSettings Settings { get; }
    public IReachability Reachability { get; }

    /// <summary>The managed id of the thread every event is raised on.</summary>
    public int EventThreadId => _events.ThreadId;

    /// <summary>The card on screen now, if any.</summary>
    public HouseAdCard? ShownCard { get; internal set; }

    public void Initialize(Action onComplete) => Post(onComplete);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseAd(this, adUnitId, rewarded: false);

    public IRewardedAd CreateRewarded(string adUnitId) => new HouseAd(this, adUnitId, rewarded: true);

    internal void Post(Action raise) => _events.Post(raise);

    /// <summary>Runs <paramref name="outcome"/> on the worker once the latency has passed.</summary>
    internal void AfterLatency(Action outcome)
    {
        var delay = TimeSpan.FromSeconds(Math.Max(0, Settings.LatencySeconds));
        if (delay == TimeSpan.Zero) Post(outcome);
        else _ = Task.Delay(delay).ContinueWith(_ => Post(outcome), TaskScheduler.Default);
    }

    /// <summary>On the worker only: whether this load finds an ad.</summary>
    internal bool Fills() => _random.NextDouble() >= Settings.FailRate;

    internal int NextShow() => Interlocked.Increment(ref _shows);

    public void Dispose() => _events.Dispose();
}

/// <summary>One ad of the house network: created, loading, loaded or failed, then shown once.</summary>
internal sealed class HouseAd(HouseAdNetwork network, string adUnitId, bool rewarded) : IInterstitialAd, IRewardedAd
{
    private enum State { Created, Loading, Loaded, Failed, Shown }

    private volatile State _state;

    public string AdUnitId { get; } = adUnitId;

    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<AdRewardEventArgs>? OnUserEarnedReward;

    public void LoadAd(AdRequest request)
    {
        if (_state is State.Loading or State.Loaded or State.Shown) return;
        _state = State.Loading;
        network.AfterLatency(Finish);
    }

    // On the worker thread.
    private void Finish()
    {
        string? error = null;
        if (string.IsNullOrWhiteSpace(AdUnitId)) error = "no such ad unit";
        else if (!network.Reachability.IsReachable) error = "the network is not reachable";
        else if (!network.Fills()) error = "no fill";
        if (error is null)
        {
            _state = State.Loaded;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }
        else
        {
            _state = State.Failed;
            OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(error));
        }
    }

    public bool IsLoaded() => _state == State.Loaded;

    /// <summary>Puts the card up; on the main thread, like every call the game makes.</summary>
    public void Show()
    {
        if (_state != State.Loaded)
        {
            if (rewarded) network.Post(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs("the ad is not loaded")));
            return;
        }
        var app = App.Current;
        var template = app.Resources.Load<GameObject>(rewarded ? HouseAdNetwork.RewardedCard : HouseAdNetwork.InterstitialCard);
        if (template is null)
        {
            network.Post(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs("the ad card is missing")));
            return;
        }
        _state = State.Shown;
        var copy = app.InstantiateOverlay(template);
        var card = copy.GetComponent<HouseAdCard>() ?? throw new InvalidOperationException($"{copy.Name} has no HouseAdCard");
        var test = AdUnitId == HouseAdNetwork.TestInterstitialUnit || AdUnitId == HouseAdNetwork.TestRewardedUnit;
        card.Begin(this, rewarded ? network.Settings.RewardedSeconds : network.Settings.InterstitialSeconds, network.NextShow(), test);
        network.ShownCard = card;
        network.Post(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    // From the card, on the main thread.
    internal void Earned() => network.Post(() => OnUserEarnedReward?.Invoke(this, new AdRewardEventArgs("Diamond", 1)));

    internal void Closed(HouseAdCard card)
    {
        if (network.ShownCard == card) network.ShownCard = null;
        network.Post(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }
}
