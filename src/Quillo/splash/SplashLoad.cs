using System.Globalization;
using Pebble;

namespace Quillo;

/// <summary>
/// The splash screen's controller and the release flag. On the very first run it restarts its
/// scene once; then it fills its bar over three seconds of game time, tries its own interstitial
/// once and loads the home scene. <see cref="instance"/> keeps the flag readable after the splash
/// scene is gone.
/// </summary>
public sealed class SplashLoad : Component
{
    /// <summary>The splash panel; its child 1 → child 1 is the bar image.</summary>
    public GameObject? SplashScreenPanel;
    public static SplashLoad? instance;
    public string App_Id = "";
    public string splasheInterstitial_Id = "";
    public bool isReleaseMode;
    public bool isAdsShow;
    private IInterstitialAd? interstitial;

    internal IInterstitialAd? Interstitial => interstitial;

    protected override void OnCreate()
    {
        isReleaseMode = true;
    }

    protected override void OnStart()
    {
        if (!instance.Exists()) instance = this;
        var ids = GameSettings.Current.Ads(isReleaseMode);
        App_Id = ids.app_Id;
        splasheInterstitial_Id = ids.splasheInterstitial_Id;
        RequestSplashInterstitial();
        if (Prefs.GetInt(ResourceManager.SplashScreen) == 0)
        {
            Prefs.SetInt(ResourceManager.SplashScreen, 1);
            App.Current.LoadScene(0);
        }
    }

    protected override void OnUpdate()
    {
        if (SplashScreenPanel is null || !SplashScreenPanel.ActiveInHierarchy) return;
        var bar = SplashScreenPanel.Transform.ChildAt(1, 1)?.GameObject.GetComponent<Image>();
        if (bar is null) return;
        // Single precision throughout; the image clamps at 1, so a long frame still ends exactly there.
        bar.FillAmount += Time.DeltaTime / 3f;
        if (bar.FillAmount != 1f) return;
        if (!isAdsShow)
        {
            showSplashInterstitial();
            isAdsShow = true;
        }
        App.Current.LoadScene("HomeScene");
    }

    public void RequestSplashInterstitial()
    {
        interstitial = Platform.Ads.CreateInterstitial(splasheInterstitial_Id);
        interstitial.LoadAd(AdRequest.Default);
    }

    public void showSplashInterstitial()
    {
        if (interstitial is not null && interstitial.IsLoaded())
        {
            Debug.Log("Show Splash Ads");
            interstitial.OnAdFailedToLoad += MainThreadEvents.Handler<AdErrorEventArgs>(HandleOnAdFailedToLoad);
            interstitial.OnAdClosed += MainThreadEvents.Handler<EventArgs>(HandleOnAdClosed);
            interstitial.Show();
        }
        else
        {
            RequestSplashInterstitial();
        }
    }

    public void HandleOnAdClosed(object? sender, EventArgs args) =>
        Debug.Log("BeforeIsAdsShowsCustom2--" + Prefs.GetInt(ResourceManager.SplashScreen).ToString(CultureInfo.InvariantCulture));

    public void HandleOnAdFailedToLoad(object? sender, AdErrorEventArgs args) =>
        Debug.Log("BeforeIsAdsShowsCustom1--" + Prefs.GetInt(ResourceManager.SplashScreen).ToString(CultureInfo.InvariantCulture));
}
