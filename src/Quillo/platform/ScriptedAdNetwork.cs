namespace Quillo;

/// <summary>
/// An ad network that does only what a test tells it: it records every ad created, load asked for
/// and show, and a test completes or fails loads, pays rewards and closes shown ads. Like a real
/// network it raises every event on a thread of its own (each call waits for that thread, so the
/// event has been raised when the call returns). It is also what a game booted without a network
/// gets: nothing ever loads there.
/// </summary>
public sealed class ScriptedAdNetwork : IAdNetwork
{
    private readonly List<ScriptedAd> _ads = new();
    private readonly object _gate = new();

    public int Initializations { get; private set; }

    /// <summary>Every ad created so far, oldest first.</summary>
    public IReadOnlyList<ScriptedAd> Ads
    {
        get { lock (_gate) return _ads.ToArray(); }
    }

    /// <summary>The unit identifiers of the ads created so far, oldest first: the requests the game made.</summary>
    public string[] Requests => Ads.Select(a => a.AdUnitId).ToArray();

    public ScriptedAd? Last => Ads.LastOrDefault();

    /// <summary>Every ad that has been shown, in the order of their first show.</summary>
    public ScriptedAd[] Shown => Ads.Where(a => a.ShowCount > 0).OrderBy(a => a.FirstShownAt).ToArray();

    private long _shows;

    public void Initialize(Action onComplete)
    {
        Initializations++;
        ScriptedAd.OnWorker(onComplete);
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => Add(new ScriptedAd(this, adUnitId, rewarded: false));

    public IRewardedAd CreateRewarded(string adUnitId) => Add(new ScriptedAd(this, adUnitId, rewarded: true));

    private ScriptedAd Add(ScriptedAd ad)
    {
        lock (_gate) _ads.Add(ad);
        return ad;
    }

    internal long NextShow() => Interlocked.Increment(ref _shows);
}

/// <summary>An interstitial or rewarded ad of <see cref="ScriptedAdNetwork"/>, driven by the test.</summary>
public sealed class ScriptedAd : IInterstitialAd, IRewardedAd
{
    private readonly ScriptedAdNetwork _network;
    private volatile bool _loaded;

    internal ScriptedAd(ScriptedAdNetwork network, string adUnitId, bool rewarded)
    {
        _network = network;
        AdUnitId = adUnitId;
        Rewarded = rewarded;
        CreatedOnThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>The thread the game asked for this ad on.</summary>
    public int CreatedOnThread { get; }

    public string AdUnitId { get; }
    public bool Rewarded { get; }
    public int LoadCount { get; private set; }
    public int ShowCount { get; private set; }
    internal long FirstShownAt { get; private set; }

    /// <summary>The thread that raised the latest event.</summary>
    public int LastEventThread { get; private set; }

    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<AdRewardEventArgs>? OnUserEarnedReward;

    public void LoadAd(AdRequest request) => LoadCount++;

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        if (!_loaded)
        {
            if (Rewarded) Raise(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs("not loaded")));
            return;
        }
        _loaded = false;
        ShowCount++;
        if (FirstShownAt == 0) FirstShownAt = _network.NextShow();
        if (Rewarded) Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>The load succeeds: the ad reports loaded (and a rewarded one raises its loaded event).</summary>
    public void CompleteLoad()
    {
        _loaded = true;
        if (Rewarded) Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
    }

    public void FailLoad(string message = "no fill") => Raise(() => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(message)));

    public void EarnReward() => Raise(() => OnUserEarnedReward?.Invoke(this, new AdRewardEventArgs("Diamond", 1)));

    /// <summary>The viewer closes the shown ad.</summary>
    public void Close() => Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));

    private void Raise(Action raise) => OnWorker(() =>
    {
        LastEventThread = Environment.CurrentManagedThreadId;
        raise();
    });

    internal static void OnWorker(Action work)
    {
        var worker = new Thread(() => work()) { IsBackground = true, Name = "scripted ads" };
        worker.Start();
        worker.Join();
    }
}
