using System.Numerics;

namespace Pebble;

/// <summary>
/// Turns "which fingers are down where" into touches with phases: a new finger is Began, a held one
/// Moved or Stationary, a lifted one Ended for exactly one frame.
/// </summary>
/// <remarks>
/// Kept in short lists, not dictionaries: there are a few fingers at most, and the host applies
/// them every frame, where a scan of one or two entries beats hashing and enumerating sets.
/// </remarks>
public sealed class TouchTracker
{
    private readonly List<(int Id, Vector2 Position)> _down = new();
    private readonly List<(int Id, Vector2 Position)> _last = new();
    private readonly List<int> _lifted = new();
    private readonly List<int> _ids = new();

    public void Down(int id, Vector2 position)
    {
        var i = IndexOf(_down, id);
        if (i >= 0) _down[i] = (id, position);
        else _down.Add((id, position));
        _lifted.Remove(id);
    }

    public void Move(int id, Vector2 position)
    {
        var i = IndexOf(_down, id);
        if (i >= 0) _down[i] = (id, position);
    }

    public void Up(int id)
    {
        var i = IndexOf(_down, id);
        if (i < 0) return;
        _down.RemoveAt(i);
        if (!_lifted.Contains(id)) _lifted.Add(id);
    }

    public bool IsDown(int id) => IndexOf(_down, id) >= 0;

    /// <summary>Writes this frame's touches, in finger order, into <paramref name="input"/>.</summary>
    public void Apply(InputState input)
    {
        input.ClearTouches();
        _ids.Clear();
        for (var i = 0; i < _down.Count; i++) _ids.Add(_down[i].Id);
        for (var i = 0; i < _lifted.Count; i++)
            if (IndexOf(_last, _lifted[i]) >= 0) _ids.Add(_lifted[i]);
        if (_ids.Count > 1) _ids.Sort();
        for (var n = 0; n < _ids.Count; n++)
        {
            var id = _ids[n];
            var last = IndexOf(_last, id);
            var down = IndexOf(_down, id);
            if (down >= 0)
            {
                var pos = _down[down].Position;
                var phase = last < 0 ? TouchPhase.Began
                    : _last[last].Position == pos ? TouchPhase.Stationary : TouchPhase.Moved;
                input.AddTouch(new Touch(id, pos, phase));
            }
            else
            {
                input.AddTouch(new Touch(id, _last[last].Position, TouchPhase.Ended));
            }
        }
        _last.Clear();
        _last.AddRange(_down);
        _lifted.Clear();
    }

    private static int IndexOf(List<(int Id, Vector2 Position)> fingers, int id)
    {
        for (var i = 0; i < fingers.Count; i++)
            if (fingers[i].Id == id) return i;
        return -1;
    }
}
