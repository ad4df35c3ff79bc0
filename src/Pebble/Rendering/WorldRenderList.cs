namespace Pebble;

/// <summary>The sprites a frame draws, in draw order: by sorting order, then tree order.</summary>
public sealed class WorldRenderList
{
    private readonly List<(SpriteRenderer Renderer, int TreeIndex)> _items = new();
    private readonly List<SpriteRenderer> _sorted = new();
    private readonly List<ParticleEmitter> _emitters = new();
    private static readonly Comparison<ParticleEmitter> EmitterOrder = static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder);
    // Cached once, so each frame's sort creates no delegate.
    private static readonly Comparison<(SpriteRenderer Renderer, int TreeIndex)> Order = Compare;

    public IReadOnlyList<SpriteRenderer> Items => _sorted;

    /// <summary>Particle emitters with living particles, by sorting order (a stable order: tree order breaks ties).</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    /// <summary>
    /// Collects enabled renderers with a sprite on active objects of the running scene. Reuses its
    /// lists, so a steady scene allocates nothing.
    /// </summary>
    public void Collect(App app)
    {
        _items.Clear();
        _sorted.Clear();
        _emitters.Clear();
        var roots = app.Scene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i]);
        _items.Sort(Order);
        for (var i = 0; i < _items.Count; i++) _sorted.Add(_items[i].Renderer);
        // Insertion sort: stable, allocation-free, and emitters are few.
        for (var i = 1; i < _emitters.Count; i++)
        {
            var e = _emitters[i];
            var j = i - 1;
            while (j >= 0 && EmitterOrder(_emitters[j], e) > 0) { _emitters[j + 1] = _emitters[j]; j--; }
            _emitters[j + 1] = e;
        }
    }

    private void Visit(GameObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is SpriteRenderer { Enabled: true, IsDestroyed: false, Sprite: not null } r) _items.Add((r, _items.Count));
            else if (components[i] is ParticleEmitter { Enabled: true, IsDestroyed: false, AliveCount: > 0 } e) _emitters.Add(e);
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).GameObject);
    }

    private static int Compare((SpriteRenderer Renderer, int TreeIndex) a, (SpriteRenderer Renderer, int TreeIndex) b)
    {
        var c = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
        return c != 0 ? c : a.TreeIndex.CompareTo(b.TreeIndex);
    }
}
