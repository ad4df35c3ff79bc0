using System.Globalization;
using System.Numerics;
using Pebble;

namespace Quillo;

/// <summary>
/// Makes the mission HUD answer to play: a goal's count pulses each time it drops, and a goal that
/// reaches 0 shows its tick (the slot's child named "Tick") with a pop and a chime. It only watches
/// the HUD's counter labels, so it works with whatever counts them down.
/// </summary>
public sealed class HudGoalFeedback : Component
{
    /// <summary>How much bigger a dropping count grows at the top of its pulse (1.4 is 40 %).</summary>
    public float pulseSize = 1.4f;
    public float pulseSeconds = 0.35f;

    /// <summary>How long the tick takes to pop in.</summary>
    public float tickSeconds = 0.3f;

    /// <summary>Played when a goal reaches 0, when sound effects are on.</summary>
    public AudioClip? tickSound;

    private const int CounterChild = 2;
    private const string TickName = "Tick";

    private sealed class Slot
    {
        public required GameObject Root;
        public required Label Counter;
        public RectTransform? Tick;
        public Vector2 TickSize;
        public float FontSize;
        public string? Seen;
        public int Value = int.MaxValue;
        public float Pulse = -1f;
        public float TickAge = -1f;
    }

    private readonly List<Slot> _slots = new();
    private AudioSource? _audio;

    protected override void OnStart()
    {
        _audio = GetComponent<AudioSource>();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var root = Transform.GetChild(i).GameObject;
            if (root.Transform.ChildAt(CounterChild)?.GameObject.GetComponent<Label>() is not { } counter) continue;
            var tick = root.Transform.FindChild(TickName)?.GameObject;
            var rt = tick?.GetComponent<RectTransform>();
            tick?.SetActive(false);
            _slots.Add(new Slot { Root = root, Counter = counter, Tick = rt, TickSize = rt?.SizeDelta ?? Vector2.Zero, FontSize = counter.FontSize });
        }
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < _slots.Count; i++)
        {
            var s = _slots[i];
            if (!s.Root.ActiveSelf) continue;
            Watch(s);
            if (s.Pulse >= 0f)
            {
                s.Pulse += dt;
                var t = pulseSeconds > 0f ? s.Pulse / pulseSeconds : 1f;
                s.Counter.FontSize = t >= 1f ? s.FontSize : s.FontSize * (1f + (pulseSize - 1f) * Ease.Pulse(t));
                if (t >= 1f) s.Pulse = -1f;
            }
            if (s.TickAge >= 0f && s.Tick is { } tick)
            {
                s.TickAge += dt;
                var t = tickSeconds > 0f ? s.TickAge / tickSeconds : 1f;
                tick.SizeDelta = s.TickSize * Ease.OutBack(t);
                if (t >= 1f) s.TickAge = -1f;
            }
        }
    }

    /// <summary>Reads the counter only when its text changed: a drop starts the pulse, a drop to 0 the tick.</summary>
    private void Watch(Slot s)
    {
        var text = s.Counter.Text;
        if (ReferenceEquals(text, s.Seen)) return;
        s.Seen = text;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return;
        var dropped = value < s.Value && s.Value != int.MaxValue;
        s.Value = value;
        if (!dropped) return;
        s.Pulse = 0f;
        if (value != 0 || s.Tick is null || s.Tick.GameObject.ActiveSelf) return;
        s.Tick.GameObject.SetActive(true);
        s.Tick.SizeDelta = Vector2.Zero;
        s.TickAge = 0f;
        if (SoundManager.EffectsOn) _audio?.PlayOneShot(tickSound);
    }
}
