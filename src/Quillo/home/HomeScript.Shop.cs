using System.Globalization;
using System.Numerics;
using Pebble;

namespace Quillo;

/// <summary>
/// The home controller's ball shop. Ball k is child k of <see cref="contentSceneObj"/>, panel k of
/// the shop's carousel; its child 0 is the lock overlay (the buy button), shown while the ball is
/// locked, and child 0 → 1 → 1 its price label. Centring a ball makes it the target; an owned target
/// is at once the ball the player plays with, a locked one is bought with its buy button.
/// </summary>
public sealed partial class HomeScript
{
    // The centred (or targeted) ball shows at twice its size.
    private static readonly Vector3 Enlarged = new(2f, 2f, 2f);

    private Pagerail? _shopCarousel;

    // The buy buttons that already run the purchase: a ball centred again does not add the call once
    // more, so one tap is one purchase whatever the number of earlier visits.
    private readonly HashSet<Button> _buyButtonsWired = new();

    /// <summary>A new profile's balls: ball 0 owned, every other one locked, the overlays to match.</summary>
    private void SetPreferenceOfBall()
    {
        if (contentSceneObj is null) return;
        for (var k = 0; k < contentSceneObj.ChildCount; k++)
        {
            Prefs.SetInt(ResourceManager.BallLockKey(k), k == 0 ? 1 : 0);
            LockOverlay(k)?.SetActive(k != 0);
        }
    }

    /// <summary>Each ball's overlay from its stored lock state: 1 owned (hidden), 0 locked (shown), anything else as the scene has it.</summary>
    private void CheckBalllock()
    {
        if (contentSceneObj is null) return;
        for (var k = 0; k < contentSceneObj.ChildCount; k++)
        {
            var state = Prefs.GetInt(ResourceManager.BallLockKey(k));
            if (state == 1) LockOverlay(k)?.SetActive(false);
            else if (state == 0) LockOverlay(k)?.SetActive(true);
        }
    }

    /// <summary>
    /// Joins the carousel whose content holds the balls: its start opens on the ball in play, and each
    /// ball it targets is stored and, when owned, played with. The carousel starts after this
    /// controller, so the ball items are there when it lays them out.
    /// </summary>
    private void AttachShopCarousel()
    {
        _shopCarousel = ShopCarousel();
        if (_shopCarousel is null)
        {
            Debug.Log("The ball shop has no carousel over its content");
            return;
        }
        _shopCarousel.StartHook += OnCarouselStart;
        _shopCarousel.SelectionHook += OnCarouselSelection;
    }

    private Pagerail? ShopCarousel()
    {
        for (var t = contentSceneObj?.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Pagerail>() is { } rail && rail.Content?.Transform == contentSceneObj) return rail;
        return null;
    }

    /// <summary>The carousel opens on the ball in play, that ball enlarged.</summary>
    private void OnCarouselStart(Pagerail rail)
    {
        if (contentSceneObj is null) return;
        var current = Prefs.GetInt(ResourceManager.CurrentSelectedBall);
        // A profile may name a ball this shop does not have; the carousel then opens on the first one
        // rather than fail to start and leave the shop dead.
        if ((uint)current >= (uint)contentSceneObj.ChildCount)
        {
            Debug.Log($"The ball in play ({current}) is not in the shop: the shop opens on ball 0");
            current = 0;
        }
        rail.startingPanel = current;
        for (var k = 0; k < contentSceneObj.ChildCount; k++)
            contentSceneObj.GetChild(k).LocalScale = k == Prefs.GetInt(ResourceManager.CurrentSelectedBall) ? Enlarged : Vector3.One;
    }

    /// <summary>A ball became the target: it is stored, enlarged, its buy button is the one that buys, and an owned one is played with from now on.</summary>
    private void OnCarouselSelection(Pagerail rail, int panelNumber)
    {
        Prefs.SetInt(ResourceManager.TargetBall, panelNumber);
        if (contentSceneObj is null) return;
        var target = rail.TargetPanel;
        for (var k = 0; k < contentSceneObj.ChildCount; k++)
        {
            var item = contentSceneObj.GetChild(k);
            var buy = item.ChildAt(0)?.GameObject.GetComponent<Button>();
            if (k != target)
            {
                item.LocalScale = Vector3.One;
                if (buy is not null) buy.Interactable = false;
                continue;
            }
            item.LocalScale = Enlarged;
            if (buy is not null)
            {
                buy.Interactable = true;
                if (_buyButtonsWired.Add(buy)) buy.OnClick.AddListener(BuyWithHomeController);
            }
            if (Prefs.GetInt(ResourceManager.BallLockKey(target)) == 1) Prefs.SetInt(ResourceManager.CurrentSelectedBall, target);
        }
    }

    private static void BuyWithHomeController()
    {
        if (instance.Exists()) instance.unlockSelectedBall();
    }

    /// <summary>
    /// Buys the targeted ball when it is locked and the wallet holds its price: the ball is owned and
    /// in play from now on, and the wallet shows what is left. Short of diamonds, the
    /// not-enough-diamonds panel opens and nothing is stored; an owned ball needs nothing.
    /// </summary>
    public void unlockSelectedBall()
    {
        SoundManager.instance?.PlaySound("ButtonClick");
        var t = Prefs.GetInt(ResourceManager.TargetBall);
        var item = (uint)t < (uint)(contentSceneObj?.ChildCount ?? 0) ? contentSceneObj!.GetChild(t) : null;
        var overlay = item?.ChildAt(0)?.GameObject;
        var label = item?.ChildAt(0, 1, 1)?.GameObject.GetComponent<Label>();
        if (overlay is null || label is null)
        {
            Debug.Log($"Ball {t} has no lock overlay and price label in the shop: nothing bought");
            return;
        }
        // Prices are written by the shop in plain digits; read them the same way on every machine.
        if (!int.TryParse(label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var price))
        {
            Debug.Log($"Ball {t}'s price label does not hold a whole number of diamonds: nothing bought");
            return;
        }
        if (!overlay.ActiveInHierarchy) return;

        var wallet = Prefs.GetInt(ResourceManager.DiamondScore);
        if (wallet >= price)
        {
            Debug.Log("ifff" + price.ToString(CultureInfo.InvariantCulture));
            // The ball, the diamonds paid for it and the ball in play reach the disk together: a kill
            // in between must neither give the ball away nor take the diamonds for nothing.
            Prefs.Group(() =>
            {
                Prefs.SetInt(ResourceManager.BallLockKey(t), 1);
                Prefs.SetInt(ResourceManager.DiamondScore, wallet - price);
                Prefs.SetInt(ResourceManager.CurrentSelectedBall, t);
            });
            if (WalletLabel() is { } shown) shown.Text = Prefs.GetInt(ResourceManager.DiamondScore).ToString(CultureInfo.InvariantCulture);
            overlay.SetActive(false);
            return;
        }
        Debug.Log("ifffelsssssee" + price.ToString(CultureInfo.InvariantCulture));
        notEnoughDiamondsPanel?.SetActive(true);
    }

    /// <summary>The wallet pill's number.</summary>
    private static Label? WalletLabel() => GameObject.Find("Diamond")?.Transform.ChildAt(0)?.GameObject.GetComponent<Label>();

    private GameObject? LockOverlay(int ball) => contentSceneObj?.ChildAt(ball, 0)?.GameObject;
}
