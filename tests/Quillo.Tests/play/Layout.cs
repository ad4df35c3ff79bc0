using System.Numerics;
using Pebble;

namespace Quillo.Tests.play;

/// <summary>
/// A level layout made in code for one story: the level's number, its mission (or none) and the
/// pieces it needs, each a template placed relative to where the ball starts. Stories that need a
/// pickup exactly under the ball use this, so they do not depend on where designers put things.
/// </summary>
internal sealed class Layout
{
    private readonly List<(string Template, Vector2 At)> _pieces = new();
    private Action<Mission>? _mission;

    private Layout(int number) => Number = number;

    public int Number { get; }

    public static Layout Level(int number) => new(number);

    /// <summary>The layout carries a mission set up by <paramref name="setUp"/> (without this call it has none).</summary>
    public Layout Mission(Action<Mission> setUp)
    {
        _mission = setUp;
        return this;
    }

    public Layout With(string template, float x, float y)
    {
        _pieces.Add((template, new Vector2(x, y)));
        return this;
    }

    /// <summary>A holder like the shipped one: child n is this layout, the children before it are empty.</summary>
    public GameObject Build(ResourceStore resources)
    {
        var holder = new GameObject("Levels");
        for (var i = 0; i < Number; i++) new GameObject("Unused" + i).Transform.SetParent(holder.Transform, keepWorldPosition: false);
        var level = new GameObject("Level" + Number);
        if (_mission is not null) _mission(level.AddComponent<Mission>());
        foreach (var (template, at) in _pieces)
        {
            var original = resources.Load<GameObject>(template) ?? throw new Xunit.Sdk.XunitException($"no template '{template}'");
            var piece = ObjectCloner.Clone(original);
            piece.Transform.SetParent(level.Transform, keepWorldPosition: false);
            piece.Transform.LocalPosition = new Vector3(at, 0f);
        }
        level.Transform.SetParent(holder.Transform, keepWorldPosition: false);
        return holder;
    }
}
