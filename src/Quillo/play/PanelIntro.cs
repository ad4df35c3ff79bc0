using System.Numerics;
using Pebble;

namespace Quillo;

/// <summary>
/// Brings a panel in when it first shows, instead of in one frame: its backdrop fades in, its card
/// drops from above into place with a small overshoot, and one piece on the card (the stars) pops
/// up once the card has landed. Runs on real time, so it plays while the game is paused too.
/// </summary>
public sealed class PanelIntro : Component
{
    /// <summary>The card that drops in; the panel's own image is the backdrop that fades in.</summary>
    public GameObject? card;

    /// <summary>How far above its place the card starts, in canvas units.</summary>
    public float dropFrom = 700f;
    public float dropSeconds = 0.45f;
    public float fadeSeconds = 0.25f;

    /// <summary>A piece that grows from nothing once the card is nearly in place.</summary>
    public GameObject? pop;
    public float popDelay = 0.3f;
    public float popSeconds = 0.35f;

    private Image? _backdrop;
    private Color _backdropColor;
    private RectTransform? _card;
    private Vector2 _cardAt;
    private RectTransform? _pop;
    private Vector2 _popSize;
    private float _age;
    private bool _done;

    /// <summary>The intro has played to its end.</summary>
    public bool Done => _done;

    // The panel is hidden when its scene loads, so this runs when it is first shown: early enough
    // that its first drawn frame is already the intro's first.
    protected override void OnCreate()
    {
        _backdrop = GetComponent<Image>();
        if (_backdrop is not null) _backdropColor = _backdrop.Color;
        _card = card?.GetComponent<RectTransform>();
        if (_card is not null) _cardAt = _card.AnchoredPosition;
        _pop = pop?.GetComponent<RectTransform>();
        if (_pop is not null) _popSize = _pop.SizeDelta;
        Apply();
    }

    protected override void OnUpdate()
    {
        if (_done) return;
        _age += Time.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        var fade = fadeSeconds > 0f ? _age / fadeSeconds : 1f;
        var drop = dropSeconds > 0f ? _age / dropSeconds : 1f;
        var grow = popSeconds > 0f ? (_age - popDelay) / popSeconds : 1f;
        if (_backdrop is not null) _backdrop.Color = _backdropColor with { A = _backdropColor.A * Ease.OutCubic(fade) };
        if (_card is not null) _card.AnchoredPosition = _cardAt + new Vector2(0f, dropFrom * (1f - Ease.OutBack(drop, 1.2f)));
        if (_pop is not null) _pop.SizeDelta = _popSize * Ease.OutBack(grow);
        _done = fade >= 1f && drop >= 1f && (_pop is null || grow >= 1f);
    }
}
