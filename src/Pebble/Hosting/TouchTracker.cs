using System.Numerics;

namespace Pebble;

/// <summary>
/// Turns "which fingers are down where" into touches with phases: a new finger is Began, a held one
/// Moved or Stationary, a lifted one Ended for exactly one frame.
/// </summary>
public sealed class TouchTracker
{
    private readonly Dictionary<int, Vector2> _down = new();
    private readonly Dictionary<int, Vector2> _last = new();
    private readonly HashSet<int> _lifted = new();
    private readonly List<int> _ids = new();

    public void Down(int id, Vector2 position)
    {
        _down[id] = position;
        _lifted.Remove(id);
    }

    public void Move(int id, Vector2 position)
    {
        if (_down.ContainsKey(id)) _down[id] = position;
    }

    public void Up(int id)
    {
        if (_down.Remove(id)) _lifted.Add(id);
    }

    public bool IsDown(int id) => _down.ContainsKey(id);

    /// <summary>Writes this frame's touches, in finger order, into <paramref name="input"/>.</summary>
    public void Apply(InputState input)
    {
        input.ClearTouches();
        _ids.Clear();
        foreach (var id in _down.Keys) _ids.Add(id);
        foreach (var id in _lifted) if (_last.ContainsKey(id)) _ids.Add(id);
        _ids.Sort();
        foreach (var id in _ids)
        {
            if (_down.TryGetValue(id, out var pos))
            {
                var phase = !_last.TryGetValue(id, out var before) ? TouchPhase.Began
                    : before == pos ? TouchPhase.Stationary : TouchPhase.Moved;
                input.AddTouch(new Touch(id, pos, phase));
            }
            else
            {
                input.AddTouch(new Touch(id, _last[id], TouchPhase.Ended));
            }
        }
        _last.Clear();
        foreach (var (id, pos) in _down) _last[id] = pos;
        _lifted.Clear();
    }
}
