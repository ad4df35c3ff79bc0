using System.Numerics;
using Pebble;

namespace Quillo;

/// <summary>
/// The celebration when the last level is won: it lies in the application's overlay, so it starts at
/// the finish line and carries on over the home screen the game returns to. The screen dims, a
/// banner drops in, confetti rains, a fanfare plays; at the end the banner rises away, the dimming
/// fades and the celebration removes itself. Nothing of it takes pointer events.
/// </summary>
public sealed class FinaleCelebration : Component
{
    /// <summary>How long it stays up in all, in seconds of real time.</summary>
    public float seconds = 3.6f;

    /// <summary>The dimming fades in over this long, and out over this long at the end.</summary>
    public float fadeSeconds = 0.5f;

    /// <summary>Played as it starts, when sound effects are on.</summary>
    public AudioClip? sound;

    /// <summary>Drops in from above with a small overshoot, and rises away at the end.</summary>
    public GameObject? banner;
    public float dropFrom = 1200f;
    public float dropSeconds = 0.5f;

    /// <summary>Holds the confetti; its first child is the piece copied for each.</summary>
    public GameObject? confetti;
    public int confettiCount = 90;
    public Color[] confettiColors = [];

    /// <summary>Slowest and fastest fall, in canvas units a second.</summary>
    public Vector2 fallSpeed = new(420f, 820f);

    /// <summary>How far a piece sways to each side as it falls, in canvas units.</summary>
    public float sway = 50f;

    private struct Piece
    {
        public RectTransform Rect;
        public Vector2 Start;
        public Vector2 Size;
        public float Fall, Phase, Spin;
    }

    private Piece[] _pieces = [];
    private bool _made;
    private Image? _dim;
    private Color _dimColor;
    private RectTransform? _banner;
    private Vector2 _bannerAt;
    private float _age;

    /// <summary>How long it has been up.</summary>
    public float Age => _age;

    protected override void OnCreate()
    {
        _dim = GetComponent<Image>();
        if (_dim is not null) _dimColor = _dim.Color;
        _banner = banner?.GetComponent<RectTransform>();
        if (_banner is not null) _bannerAt = _banner.AnchoredPosition;
        if (!_made) MakeConfetti();
        ScatterConfetti();
        Apply();
        if (SoundManager.EffectsOn) GetComponent<AudioSource>()?.PlayOneShot(sound);
    }

    /// <summary>
    /// Copies the confetti pieces now, while the celebration is still turned off (a copy made inactive
    /// ahead of the win): copying them is most of its cost, and the winning frame then only starts it.
    /// Where each piece goes is still drawn when it starts, so the game's random numbers run as before.
    /// </summary>
    public void MakeConfettiAhead()
    {
        if (!_made) MakeConfetti();
    }

    protected override void OnUpdate()
    {
        _age += Time.UnscaledDeltaTime;
        Apply();
        if (_age >= seconds) GameObject.Destroy(GameObject);
    }

    private void MakeConfetti()
    {
        _made = true;
        if (confetti is null || confetti.Transform.ChildCount == 0) return;
        var template = confetti.Transform.GetChild(0).GameObject;
        template.SetActive(false);
        _pieces = new Piece[Math.Max(0, confettiCount)];
        for (var i = 0; i < _pieces.Length; i++)
        {
            var copy = GameObject.Instantiate(template, Vector3.Zero, 0f);
            // A copy lands in the running scene; the celebration's confetti belongs with it in the overlay.
            copy.Transform.SetParent(confetti.Transform, keepWorldPosition: false);
            copy.SetActive(true);
            var rect = copy.GetComponent<RectTransform>()!;
            if (confettiColors.Length > 0 && copy.GetComponent<Image>() is { } look) look.Color = confettiColors[i % confettiColors.Length];
            _pieces[i] = new Piece { Rect = rect, Size = rect.SizeDelta };
        }
    }

    private void ScatterConfetti()
    {
        var area = GetComponent<Canvas>()?.Rect ?? new UiRect(0, 0, 1080, 1920);
        var random = App.Current.Random;
        for (var i = 0; i < _pieces.Length; i++)
        {
            ref var p = ref _pieces[i];
            p.Size *= 0.7f + 0.6f * random.NextSingle();
            // Spread over the width, some already in view and the rest up to a screen above, so they keep coming.
            p.Start = new Vector2(area.Width * random.NextSingle(), area.Height * (0.7f + 1.3f * random.NextSingle()));
            p.Fall = fallSpeed.X + (fallSpeed.Y - fallSpeed.X) * random.NextSingle();
            p.Phase = MathF.Tau * random.NextSingle();
            p.Spin = 3f + 5f * random.NextSingle();
        }
    }

    private void Apply()
    {
        var fadeIn = fadeSeconds > 0f ? _age / fadeSeconds : 1f;
        var fadeOut = fadeSeconds > 0f ? (seconds - _age) / fadeSeconds : 1f;
        var shown = MathF.Min(Ease.OutCubic(fadeIn), Ease.OutCubic(fadeOut));
        if (_dim is not null) _dim.Color = _dimColor with { A = _dimColor.A * shown };
        if (_banner is not null)
        {
            var landing = dropSeconds > 0f ? _age / dropSeconds : 1f;
            var leaving = fadeSeconds > 0f ? 1f - (seconds - _age) / fadeSeconds : 0f;
            var above = dropFrom * (1f - Ease.OutBack(landing, 1.2f)) + dropFrom * Ease.OutCubic(leaving) * (leaving > 0f ? 1f : 0f);
            _banner.AnchoredPosition = _bannerAt + new Vector2(0f, above);
        }
        for (var i = 0; i < _pieces.Length; i++)
        {
            ref var p = ref _pieces[i];
            var t = _age * p.Spin + p.Phase;
            p.Rect.AnchoredPosition = new Vector2(p.Start.X + sway * MathF.Sin(t * 0.5f), p.Start.Y - p.Fall * _age);
            // Tumbling: the piece turns its edge to us and back.
            p.Rect.SizeDelta = new Vector2(p.Size.X * MathF.Abs(MathF.Cos(t)), p.Size.Y);
        }
    }
}
