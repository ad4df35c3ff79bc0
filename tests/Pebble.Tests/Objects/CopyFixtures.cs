using System.Numerics;
using Pebble.Tests.Scenes;

namespace Pebble.Tests.Objects;

// Components whose members cover each way a copy treats a member: values copied as they are,
// references into the copied tree re-pointed, references outside it shared, lists, arrays and
// records copied, members of a base type (private ones marked for scenes among them), a member
// hidden by one of the same name, and the members a copy must leave alone.

public abstract class CopyFixtureBase : Component
{
    public int Count;
    [SceneField] private string _label = "";
    [SceneField] protected GameObject? anchor;
    public readonly int Fixed = 7;
    [NotInScene] public int Transient;

    /// <summary>A property whose setter does work: the copy must go through it.</summary>
    public float Speed
    {
        get => _speed;
        set { _speed = value; SpeedSets++; }
    }
    private float _speed;

    public int SpeedSets { get; private set; }

    public string Label => _label;
    public GameObject? Anchor => anchor;

    public void Set(string label, GameObject? anchorObject)
    {
        _label = label;
        anchor = anchorObject;
    }
}

public sealed class CopyFixture : CopyFixtureBase
{
    public new string Count = "";
    public GameObject? Inside;
    public GameObject? Outside;
    public Transform? Tip;
    public CopyFixturePeer? Peer;
    public List<GameObject?> Targets = new();
    public GameObject?[] Marks = [];
    public List<FixtureStep> Steps = new();
    public Vector3 Offset;
    public Color Tint;
    public int? Maybe;
    public object? Anything;
    public Component? AnyComponent { get; set; }
    public Vector2 Size { get; set; }
}

public sealed class CopyFixturePeer : Component
{
    public CopyFixture? Back;
    public Sprite? Picture;
    public float[] Weights = [];
}
