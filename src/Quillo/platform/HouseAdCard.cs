using System.Globalization;
using Pebble;

namespace Quillo;

/// <summary>
/// A shown house ad: a full-screen card in the overlay with a countdown. An interstitial's close
/// button appears when the countdown ends. A rewarded video shows its progress and a skip button
/// while it runs; skipping closes it unpaid. Once it has run to its end it pays, and a close button
/// takes the skip button's place. The countdown runs in real time, so a paused game does not hold
/// the ad up.
/// </summary>
public sealed class HouseAdCard : Component
{
    public bool rewarded;
    public Label? countdownLabel;
    public GameObject? closeButton;
    /// <summary>A rewarded video's skip button, up while it runs: it closes the video without the reward.</summary>
    public GameObject? skipButton;
    /// <summary>A rewarded video's progress: a filled image that fills as the video runs.</summary>
    public Image? progressBar;
    /// <summary>Alternative creatives, one shown per showing, in turn.</summary>
    public GameObject? creatives;
    /// <summary>Shown on the ads of the test units.</summary>
    public GameObject? testBadge;
    public string interstitialCountdown = "Close in {0}";
    public string rewardedCountdown = "Reward in {0}";
    public string rewardedDone = "Reward earned!";

    private HouseAd? _ad;
    private float _remaining;
    private float _length;
    private int _shownSeconds = -1;
    private string[] _countdown = [];
    private bool _finished;
    private bool _closed;

    /// <summary>Seconds left on the countdown (0 once it has run out).</summary>
    public float Remaining => _remaining;

    public bool Finished => _finished;

    internal void Begin(HouseAd ad, float seconds, int showing, bool test)
    {
        _ad = ad;
        _remaining = _length = Math.Max(0f, seconds);
        var whole = (int)MathF.Ceiling(_remaining);
        // Made once per showing: the per-frame countdown only picks one.
        _countdown = new string[whole + 1];
        var format = rewarded ? rewardedCountdown : interstitialCountdown;
        for (var i = 0; i <= whole; i++) _countdown[i] = string.Format(CultureInfo.InvariantCulture, format, i);
        if (creatives is not null && creatives.Transform.ChildCount > 0)
        {
            var pick = showing % creatives.Transform.ChildCount;
            for (var i = 0; i < creatives.Transform.ChildCount; i++) creatives.Transform.GetChild(i).GameObject.SetActive(i == pick);
        }
        testBadge?.SetActive(test);
        closeButton?.SetActive(false);
        skipButton?.SetActive(rewarded);
        Tick(0f);
    }

    protected override void OnUpdate() => Tick(Time.UnscaledDeltaTime);

    private void Tick(float dt)
    {
        if (_ad is null || _finished) return;
        // A hair of slack: frame times rarely sum to the countdown exactly (fifty of 0.02 s must make one second).
        _remaining = _remaining - dt > 1e-4f ? _remaining - dt : 0f;
        if (progressBar is not null) progressBar.FillAmount = _length > 0f ? 1f - _remaining / _length : 1f;
        if (_remaining > 0f)
        {
            var seconds = (int)MathF.Ceiling(_remaining);
            if (seconds != _shownSeconds && countdownLabel is not null && seconds < _countdown.Length) countdownLabel.Text = _countdown[seconds];
            _shownSeconds = seconds;
            return;
        }
        _finished = true;
        if (rewarded)
        {
            if (countdownLabel is not null) countdownLabel.Text = rewardedDone;
            skipButton?.SetActive(false);
            _ad.Earned();
        }
        else if (countdownLabel is not null) countdownLabel.Text = "";
        closeButton?.SetActive(true);
    }

    /// <summary>The close and skip buttons: the card goes and the ad reports its close (a skipped video has earned nothing).</summary>
    public void Close()
    {
        if (_closed || _ad is null) return;
        _closed = true;
        GameObject.Destroy(GameObject);
        _ad.Closed(this);
    }
}
