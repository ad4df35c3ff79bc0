using System.Numerics;

namespace Pebble;

/// <summary>
/// What the player does this frame, filled by the host (window, headless injection or a script)
/// before the frame runs. The engine derives "went down this frame" and the ramped axes from it.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _scripted = new bool[KeyCount];
    private readonly bool[] _heldLastFrame = new bool[KeyCount];
    private readonly List<Touch> _touches = new();
    private readonly List<int> _uiTouches = new();
    private float _horizontal;

    /// <summary>Horizontal axis units per second when moving towards a pressed direction.</summary>
    public float AxisSensitivity { get; set; } = 3f;

    /// <summary>Horizontal axis units per second when falling back to 0 with nothing pressed.</summary>
    public float AxisGravity { get; set; } = 3f;

    /// <summary>Analog stick value in [-1, 1] (0 when no gamepad); used as it is when it beats the keys.</summary>
    public float StickHorizontal { get; set; }

    /// <summary>When set, the "Horizontal" axis reads exactly this value (tests and scripts).</summary>
    public float? HorizontalOverride { get; set; }

    /// <summary>Every finger on the screen, those that belong to UI controls included.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>
    /// The finger began on a UI control (a button, a scroll list): it belongs to that control until
    /// it is lifted, and is not a touch of play (<see cref="PlayTouchCount"/>), wherever it moves.
    /// </summary>
    public bool IsUiTouch(int id) => _uiTouches.Contains(id);

    /// <summary>The fingers on the screen that are touches of play: all but those that began on a UI control.</summary>
    public int PlayTouchCount
    {
        get
        {
            if (_uiTouches.Count == 0) return _touches.Count;
            var n = 0;
            for (var i = 0; i < _touches.Count; i++)
                if (!_uiTouches.Contains(_touches[i].Id)) n++;
            return n;
        }
    }

    /// <summary>Touch of play number <paramref name="index"/>, in finger order (see <see cref="PlayTouchCount"/>).</summary>
    public Touch GetPlayTouch(int index)
    {
        for (var i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            if (_uiTouches.Contains(t.Id)) continue;
            if (index-- == 0) return t;
        }
        throw new ArgumentOutOfRangeException(nameof(index), "there are not that many touches of play");
    }

    /// <summary>Hands a finger to the UI for the rest of its life (see <see cref="IsUiTouch"/>).</summary>
    internal void ClaimForUi(int id)
    {
        if (!_uiTouches.Contains(id)) _uiTouches.Add(id);
    }

    /// <summary>Drops the claims of fingers that are gone, and of ids that begin a new touch this frame.</summary>
    internal void ForgetEndedUiTouches()
    {
        for (var i = _uiTouches.Count - 1; i >= 0; i--)
        {
            var id = _uiTouches[i];
            var live = false;
            for (var j = 0; j < _touches.Count; j++)
                if (_touches[j].Id == id) live = _touches[j].Phase != TouchPhase.Began;
            if (!live) _uiTouches.RemoveAt(i);
        }
    }

    /// <summary>Pointer position for UI hover and clicks, play-area pixels (null when outside the play area).</summary>
    public Vector2? Pointer { get; set; }

    /// <summary>The main pointer button is held (mouse left button or first finger).</summary>
    public bool PointerHeld { get; set; }

    /// <summary>The host's reading of a key (the keyboard, or injected input headless).</summary>
    public void SetKey(Key key, bool held) => _held[(int)key] = held;

    /// <summary>A key held by an input script; it counts as held on top of whatever the host reads.</summary>
    public void SetScriptedKey(Key key, bool held) => _scripted[(int)key] = held;

    public bool IsHeld(Key key) => _held[(int)key] || _scripted[(int)key];
    public bool WentDown(Key key) => IsHeld(key) && !_heldLastFrame[(int)key];

    public void ClearTouches() => _touches.Clear();
    public void AddTouch(Touch touch) => _touches.Add(touch);

    /// <summary>The ramped "Horizontal" axis in [-1, 1].</summary>
    public float Horizontal => HorizontalOverride ?? _horizontal;

    /// <summary>Advances the axis ramp by one frame of real time; called by the engine at the start of a frame.</summary>
    internal void UpdateAxes(float dt)
    {
        var target = 0f;
        if (IsHeld(Key.Left) || IsHeld(Key.A)) target -= 1f;
        if (IsHeld(Key.Right) || IsHeld(Key.D)) target += 1f;
        if (target == 0f && MathF.Abs(StickHorizontal) > 0f)
        {
            _horizontal = Math.Clamp(StickHorizontal, -1f, 1f);
            return;
        }
        if (target == 0f)
        {
            var fall = AxisGravity * dt;
            _horizontal = MathF.Abs(_horizontal) <= fall ? 0f : _horizontal - MathF.Sign(_horizontal) * fall;
            return;
        }
        // Pressing the other way snaps through 0 first, as players expect from a keyboard axis.
        if (MathF.Sign(_horizontal) != 0 && MathF.Sign(_horizontal) != MathF.Sign(target)) _horizontal = 0f;
        _horizontal = Math.Clamp(_horizontal + target * AxisSensitivity * dt, -1f, 1f);
    }

    /// <summary>Remembers this frame's keys so the next frame can tell what went down; called at the end of a frame.</summary>
    internal void EndFrame()
    {
        for (var i = 0; i < _held.Length; i++) _heldLastFrame[i] = _held[i] || _scripted[i];
    }
}

/// <summary>Game-facing input of the running application.</summary>
public static class Input
{
    private static InputState State => App.Current.Input;

    /// <summary>
    /// The touches of play. A finger that began on a UI control belongs to that control for its whole
    /// life (its lifting frame included) and is not counted here: the tap that presses a button never
    /// also reaches the game.
    /// </summary>
    public static int TouchCount => State.PlayTouchCount;

    /// <summary>Touch of play number <paramref name="index"/> (see <see cref="TouchCount"/>).</summary>
    public static Touch GetTouch(int index) => State.GetPlayTouch(index);
    public static bool GetKey(Key key) => State.IsHeld(key);
    public static bool GetKeyDown(Key key) => State.WentDown(key);

    /// <summary>A named axis; the engine knows "Horizontal". Unknown names read 0.</summary>
    public static float GetAxis(string name) => name == "Horizontal" ? State.Horizontal : 0f;
}
