using Pebble;

namespace Quillo;

/// <summary>
/// The rate prompt: at the first level start with 2, 6 and 11 levels unlocked the game pauses under
/// a panel whose buttons rate the game or put the prompt off.
/// </summary>
public sealed partial class PlayerScript
{
    private void WireRatePanel()
    {
        var card = rateUsPanel?.Transform;
        if (card?.ChildAt(0, 0)?.GameObject.GetComponent<Button>() is { } rate) rate.OnClick.AddListener(RateFromPrompt);
        else Debug.Log("The rate panel has no rate button at 0/0");
        if (card?.ChildAt(0, 1)?.GameObject.GetComponent<Button>() is { } later) later.OnClick.AddListener(laterBtnOfRateUSPanel);
        else Debug.Log("The rate panel has no later button at 0/1");
    }

    private static void RateFromPrompt()
    {
        // A play scene opened without the home screen (a tester's --scene) has no home controller;
        // the rate action needs none, and without it the paused game could never resume.
        if (HomeScript.instance is { } home) home.onClkOfRateUsBtn();
        else HomeScript.RateUs();
    }

    /// <summary>The last steps of the start: show the prompt at its unlock counts, and rearm it at 5 and 10.</summary>
    private void CheckRatePrompt()
    {
        var unlocked = Prefs.GetInt(ResourceManager.TotalUnlockLevel);
        if ((unlocked == 2 || unlocked == 6 || unlocked == 11) && Prefs.GetInt(ResourceManager.IS_RATE_SHOW) == 0)
        {
            rateUsPanel?.SetActive(true);
            Time.TimeScale = 0f;
            Prefs.SetInt(ResourceManager.IS_RATE_SHOW, 1);
        }
        if (unlocked == 5 || unlocked == 10) Prefs.SetInt(ResourceManager.IS_RATE_SHOW, 0);
    }

    /// <summary>The later button: the game runs on, the prompt goes; on a hidden prompt nothing happens.</summary>
    private void laterBtnOfRateUSPanel()
    {
        if (rateUsPanel is null || !rateUsPanel.ActiveInHierarchy) return;
        Time.TimeScale = 1f;
        rateUsPanel.SetActive(false);
    }
}
