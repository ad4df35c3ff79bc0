using System.Numerics;
using Pebble;

namespace Quillo;

/// <summary>
/// Brings a panel in when it first shows, instead of in one frame: its backdrop fades in, its card
/// grows from a little smaller to a touch bigger and settles, and one piece on the card (the stars)
/// pops up after it. The card grows in place, so a finger already on one of its buttons stays on
/// it. Runs on real time, so it plays while the game is paused too.
/// </summary>
public sealed class PanelIntro : Component
{
    /// <summary>The card that grows in; the panel's own image is the backdrop that fades in.</summary>
    public GameObject? card;

    /// <summary>The card's size at the start, as a share of its own.</summary>
    public float fromScale = 0.7f;
    public float cardSeconds = 0.4f;
    public float fadeSeconds = 0.25f;

    /// <summary>A piece that grows from nothing once the card is nearly in place.</summary>
    public GameObject? pop;
    public float popDelay = 0.2f;
    public float popSeconds = 0.35f;

    private Image? _backdrop;
    private Color _backdropColor;
    private Transform? _card;
    private Vector3 _cardScale;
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
        _card = card?.Transform;
        if (_card is not null) _cardScale = _card.LocalScale;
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
        var grow = cardSeconds > 0f ? _age / cardSeconds : 1f;
        var rise = popSeconds > 0f ? (_age - popDelay) / popSeconds : 1f;
        if (_backdrop is not null) _backdrop.Color = _backdropColor with { A = _backdropColor.A * Ease.OutCubic(fade) };
        if (_card is not null)
        {
            var s = fromScale + (1f - fromScale) * Ease.OutBack(grow, 2.2f);
            _card.LocalScale = new Vector3(_cardScale.X * s, _cardScale.Y * s, _cardScale.Z);
        }
        if (_pop is not null) _pop.SizeDelta = _popSize * Ease.OutBack(rise);
        _done = fade >= 1f && grow >= 1f && (_pop is null || rise >= 1f);
    }
}
