using System.Numerics;
using Pebble;

namespace Quillo;

/// <summary>
/// The start hint's hand shows the player what to do: it presses and holds on the left half of the
/// screen, glides over and presses on the right half, and again, with a ring spreading from its
/// fingertip at each press. It moves on real time and goes with the hint at the first touch.
/// </summary>
public sealed class HintHand : Component
{
    /// <summary>How far left and right of the middle the hand presses, in canvas units.</summary>
    public float travel = 270f;

    /// <summary>One press on each side and the glides between them.</summary>
    public float cycleSeconds = 3.2f;

    /// <summary>How long each press lasts, within the cycle.</summary>
    public float pressSeconds = 0.9f;

    /// <summary>How far the hand dips as it presses, in canvas units.</summary>
    public float pressDepth = 18f;

    /// <summary>The ring that spreads from the fingertip while the hand presses.</summary>
    public GameObject? ring;
    public float ringFrom = 50f;
    public float ringTo = 170f;

    private RectTransform? _hand;
    private Vector2 _handAt;
    private RectTransform? _ring;
    private Image? _ringImage;
    private Vector2 _ringAt;
    private Color _ringColor;
    private float _age;

    protected override void OnStart()
    {
        _hand = GetComponent<RectTransform>();
        if (_hand is not null) _handAt = _hand.AnchoredPosition;
        _ring = ring?.GetComponent<RectTransform>();
        _ringImage = ring?.GetComponent<Image>();
        if (_ring is not null) _ringAt = _ring.AnchoredPosition;
        if (_ringImage is not null) _ringColor = _ringImage.Color;
        Apply();
    }

    protected override void OnUpdate()
    {
        _age += Time.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        var half = cycleSeconds * 0.5f;
        var t = cycleSeconds > 0f ? _age % cycleSeconds : 0f;
        var side = t < half ? -1f : 1f;
        var inHalf = t < half ? t : t - half;
        float x, press;
        if (inHalf < pressSeconds)
        {
            x = side * travel;
            press = pressSeconds > 0f ? inHalf / pressSeconds : 1f;
        }
        else
        {
            // Glide to the other side, easing in and out.
            var glide = (inHalf - pressSeconds) / MathF.Max(half - pressSeconds, 1e-3f);
            var s = glide * glide * (3f - 2f * glide);
            x = side * travel * (1f - 2f * s);
            press = -1f;
        }
        var dip = press >= 0f ? pressDepth * Ease.Pulse(MathF.Min(press * 2f, 1f)) : 0f;
        if (_hand is not null) _hand.AnchoredPosition = _handAt + new Vector2(x, -dip);
        if (_ring is null) return;
        _ring.AnchoredPosition = _ringAt + new Vector2(x, 0f);
        var spread = press >= 0f ? Ease.OutCubic(press) : 1f;
        _ring.SizeDelta = Vector2.One * (ringFrom + (ringTo - ringFrom) * spread);
        if (_ringImage is not null) _ringImage.Color = _ringColor with { A = press >= 0f ? _ringColor.A * (1f - spread) : 0f };
    }
}
