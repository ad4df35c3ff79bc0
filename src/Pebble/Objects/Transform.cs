using System.Numerics;

namespace Pebble;

/// <summary>
/// Place of a game object in its tree: parent, ordered children and a local position,
/// rotation (Euler degrees; 2D games turn about z) and scale relative to the parent.
/// </summary>
/// <remarks>
/// World values compose translation, rotation about z and scale down the chain of parents.
/// Rotations about x and y are stored (UI effects may set them) but play no part in the
/// composition: this is a 2D engine.
/// </remarks>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;

    // World values as last worked out down the parent chain, kept until this transform or an
    // ancestor moves or changes parent. A kept child implies kept ancestors, so dropping can stop
    // at the first transform that holds nothing.
    private bool _worldKept;
    private bool _turnKept;
    private Vector3 _worldPosition;
    private float _worldRotation;
    private Vector3 _worldScale;
    private float _sin, _cos;

    internal Transform(GameObject owner) => GameObject = owner;

    /// <summary>A UI layout has read this transform's values: from now on its moves count as layout changes (<see cref="LayoutVersion"/>).</summary>
    internal bool ReadByLayout { get; set; }

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Raised after the local position, rotation, scale or parent changed (physics bodies follow it).</summary>
    internal event Action<Transform>? Moved
    {
        add
        {
            if (value is null) return;
            _moved += value;
            AddListeners(this, 1);
        }
        remove
        {
            var before = _moved;
            _moved -= value;
            if (!ReferenceEquals(before, _moved)) AddListeners(this, -1);
        }
    }

    private Action<Transform>? _moved;

    // Handlers of Moved here and below. A move tells every transform below it; most of them (a
    // camera's backgrounds, a panel's pictures) have no body, and the count lets the telling skip them.
    private int _listenersBelow;

    private static void AddListeners(Transform? from, int count)
    {
        if (count == 0) return;
        for (var t = from; t is not null; t = t.Parent) t._listenersBelow += count;
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; NotifyMoved(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set { _localEuler = value; NotifyMoved(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; NotifyMoved(); }
    }

    /// <summary>Local rotation about z, degrees.</summary>
    public float LocalRotation
    {
        get => _localEuler.Z;
        set => LocalEulerAngles = _localEuler with { Z = value };
    }

    /// <summary>World rotation about z, degrees.</summary>
    public float Rotation
    {
        get
        {
            if (!_worldKept) KeepWorld();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>Product of the scales down the chain (ignores the skew a rotated parent would add).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (!_worldKept) KeepWorld();
            return _worldScale;
        }
    }

    public Vector3 Position
    {
        get
        {
            if (!_worldKept) KeepWorld();
            return _worldPosition;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>Maps a point from this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * LossyScale;
        var (sin, cos) = Turn;
        var rotated = new Vector3(scaled.X * cos - scaled.Y * sin, scaled.X * sin + scaled.Y * cos, scaled.Z);
        return _worldPosition + rotated;
    }

    private void KeepWorld()
    {
        if (Parent is not { } p)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localEuler.Z;
            _worldScale = _localScale;
        }
        else
        {
            _worldRotation = p.Rotation + _localEuler.Z;
            _worldScale = p.LossyScale * _localScale;
            _worldPosition = p.TransformPoint(_localPosition);
        }
        _worldKept = true;
    }

    /// <summary>Sine and cosine of the world rotation, kept with the world values.</summary>
    private (float Sin, float Cos) Turn
    {
        get
        {
            if (!_turnKept)
            {
                (_sin, _cos) = MathF.SinCos(Rotation * (MathF.PI / 180f));
                _turnKept = true;
            }
            return (_sin, _cos);
        }
    }

    /// <summary>Forgets the kept world values here and below.</summary>
    private void DropWorld()
    {
        if (!_worldKept) return;
        _worldKept = false;
        _turnKept = false;
        for (var i = 0; i < _children.Count; i++) _children[i].DropWorld();
    }

    /// <summary>Maps a world point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var d = world - Position;
        var (sin, cos) = MathF.SinCos(-Rotation * (MathF.PI / 180f));
        var unrotated = new Vector3(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos, d.Z);
        var s = LossyScale;
        return new Vector3(Div(unrotated.X, s.X), Div(unrotated.Y, s.Y), Div(unrotated.Z, s.Z));
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Moves by a vector in world axes.</summary>
    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Moves by a vector along this object's own axes (rotated, not scaled).</summary>
    public void TranslateLocal(Vector3 ownDelta)
    {
        var (sin, cos) = Turn;
        Position += new Vector3(ownDelta.X * cos - ownDelta.Y * sin, ownDelta.X * sin + ownDelta.Y * cos, ownDelta.Z);
    }

    /// <summary>Turns about the object's own z axis.</summary>
    public void Rotate(float degrees) => LocalRotation = _localEuler.Z + degrees;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Follows a path of child indexes ("0/1" is child 1 of child 0); null when a step is missing.</summary>
    public Transform? ChildAt(params ReadOnlySpan<int> path)
    {
        var t = this;
        foreach (var i in path)
        {
            if ((uint)i >= (uint)t._children.Count) return null;
            t = t._children[i];
        }
        return t;
    }

    /// <summary>First direct child with this name, or null.</summary>
    public Transform? FindChild(string name)
    {
        foreach (var c in _children)
            if (c.GameObject.Name == name) return c;
        return null;
    }

    public int SiblingIndex
    {
        get => Parent is null ? GameObject.Scene?.IndexOfRoot(GameObject) ?? 0 : Parent._children.IndexOf(this);
        set
        {
            if (Parent is null) return;
            var list = Parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            TreeVersion.Changed();
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Re-parents this transform as the new last child of <paramref name="parent"/> (null: a root of
    /// its scene). With <paramref name="keepWorldPosition"/> the world position, rotation and scale
    /// stay as they are; otherwise the local values are kept and the object moves with its new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant '{parent.GameObject.Name}'.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var oldScene = GameObject.Scene;
        TreeVersion.Changed();
        AddListeners(Parent, -_listenersBelow);
        if (Parent is not null) Parent._children.Remove(this);
        else oldScene?.RemoveRoot(GameObject);

        DropWorld();
        Parent = parent;
        if (parent is not null) parent._children.Add(this);
        AddListeners(parent, _listenersBelow);

        var newScene = parent is null ? oldScene : parent.GameObject.Scene;
        if (parent is null) newScene?.AddRoot(GameObject);

        if (keepWorldPosition)
        {
            _localEuler.Z = parent is null ? worldRot : worldRot - parent.Rotation;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
        }

        GameObject.OnParentChanged(newScene);
        NotifyMoved();
    }

    /// <summary>Appends without any bookkeeping; used while a tree is being built, before it joins a scene.</summary>
    internal void AttachWhileBuilding(Transform child)
    {
        child.DropWorld();
        child.Parent = this;
        _children.Add(child);
        AddListeners(this, child._listenersBelow);
        TreeVersion.Changed();
    }

    internal void DetachFromParent()
    {
        AddListeners(Parent, -_listenersBelow);
        Parent?._children.Remove(this);
        DropWorld();
        Parent = null;
        TreeVersion.Changed();
    }

    private void NotifyMoved()
    {
        // Everything below is dropped before anyone hears of the move, so a listener reads fresh values.
        DropWorld();
        if (ReadByLayout) LayoutVersion.Changed();
        RaiseMoved();
    }

    private void RaiseMoved()
    {
        if (_listenersBelow == 0) return;
        _moved?.Invoke(this);
        for (var i = 0; i < _children.Count; i++) _children[i].RaiseMoved();
    }

    public override string ToString() => GameObject.Path;
}
