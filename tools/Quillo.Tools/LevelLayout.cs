using System.Numerics;
using Pebble;

namespace Quillo.Tools;

/// <summary>
/// What a level looks like when the play scene has just built it: every sprite of its tree where the
/// engine would draw it, the ball at its start, and the reach of each moving part. Positions are world
/// units from the ball's start, y up, because the play scene places the layout's root at the ball.
/// </summary>
internal sealed class LevelLayout
{
    /// <summary>A sprite as drawn: centre, size (signed: negative mirrors), world rotation in degrees, tint and draw order.</summary>
    public sealed record Placed(SpriteImage Image, Vector2 Centre, Vector2 Size, float Rotation, Color Tint, int Order);

    public enum MotionKind { Swing, Bob, Spin, Drop }

    /// <summary>A moving part: where it is placed, how far it goes, and the sprites that move with it.</summary>
    public sealed record Motion(MotionKind Kind, Vector2 Pivot, float Reach, IReadOnlyList<Placed> Parts);

    private readonly List<Placed> _sprites = new();
    private readonly List<Motion> _motions = new();

    public IReadOnlyList<Placed> Sprites => _sprites;
    public IReadOnlyList<Motion> Motions => _motions;
    public Placed? Ball { get; private set; }

    /// <summary>What the picture cannot show: the random pieces the level's spawners add.</summary>
    public List<string> Notes { get; } = new();

    /// <summary>The iron ball a dropper lets go of, shown faintly below its mouth.</summary>
    public Placed? DroppedBall { get; private set; }

    /// <summary>What the camera shows as the level starts (world units from the ball's start), or null when unknown.</summary>
    public (Vector2 Min, Vector2 Max)? StartView { get; private set; }

    /// <summary>Reads a level's tree. <paramref name="ball"/> is the play scene's ball, drawn at the start;
    /// <paramref name="droppedBall"/> the template of what droppers drop; <paramref name="startView"/> the
    /// camera's view at the start.</summary>
    public static LevelLayout Read(GameObject level, SpriteRenderer? ball, GameObject? droppedBall, Func<Sprite, SpriteImage> images, (Vector2 Min, Vector2 Max)? startView = null)
    {
        var layout = new LevelLayout { StartView = startView };
        // The play scene copies the layout to the ball's position with no turn, so only its scale stays.
        layout.Visit(level, Vector2.Zero, 0f, new Vector2(level.Transform.LocalScale.X, level.Transform.LocalScale.Y), images);
        // Draw order as the engine sorts it: by sorting order, then tree order (a stable sort).
        var ordered = layout._sprites.OrderBy(p => p.Order).ToList();
        layout._sprites.Clear();
        layout._sprites.AddRange(ordered);
        if (ball is { Sprite: { } ballSprite })
            layout.Ball = Place(ball, ballSprite, Vector2.Zero, 0f, new Vector2(ball.Transform.LocalScale.X, ball.Transform.LocalScale.Y), images);
        if (droppedBall?.GetComponent<SpriteRenderer>() is { Sprite: { } ironSprite } iron)
            layout.DroppedBall = Place(iron, ironSprite, Vector2.Zero, 0f, new Vector2(droppedBall.Transform.LocalScale.X, droppedBall.Transform.LocalScale.Y), images);
        return layout;
    }

    // World values composed the way Transform composes them: rotation and scale multiply down the chain
    // of parents, and a child's offset is scaled, then turned, by its parent's.
    private void Visit(GameObject obj, Vector2 position, float rotation, Vector2 scale, Func<Sprite, SpriteImage> images)
    {
        if (!obj.ActiveSelf) return;
        var first = _sprites.Count;
        foreach (var component in obj.Components)
            if (component is SpriteRenderer { Enabled: true, Sprite: { } sprite } r)
                _sprites.Add(Place(r, sprite, position, rotation, scale, images));

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var local = new Vector2(child.LocalPosition.X, child.LocalPosition.Y) * scale;
            var (sin, cos) = MathF.SinCos(rotation * (MathF.PI / 180f));
            var at = position + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
            Visit(child.GameObject, at, rotation + child.LocalRotation, scale * new Vector2(child.LocalScale.X, child.LocalScale.Y), images);
        }

        // A grid spawner's first piece lands at x = 0, y = 0 as the level starts: show its first choice there.
        if (obj.GetComponent<ObstacleController>() is { Enabled: true } grid && grid.obstaclesArray is [{ } piece, ..])
        {
            Visit(piece, Vector2.Zero, 0f, new Vector2(piece.Transform.LocalScale.X, piece.Transform.LocalScale.Y), images);
            Notes.Add(grid.obstaclesArray.Length == 1 ? "The middle is added as you go." : $"Random middle: 1 of {grid.obstaclesArray.Length} shown.");
        }
        if (obj.GetComponent<Backgroundmover>() is { Enabled: true } ahead && ahead.obstaclesArray.Length > 0)
            Notes.Add($"Random pieces ({ahead.obstaclesArray.Length} kinds) appear as you go.");

        if (obj.GetComponent<Obstacles>() is { Enabled: true } o && MotionOf(o) is { } kind)
        {
            var parts = _sprites.GetRange(first, _sprites.Count - first);
            _motions.Add(new Motion(kind, position, kind switch
            {
                MotionKind.Swing => o.distanceUpDown,
                MotionKind.Bob => 1f,
                MotionKind.Spin => SpinRadius(parts, position),
                _ => 0f,
            }, parts));
        }
    }

    /// <summary>The motion an obstacle shows: the first of swing, bob and spin that is set, else its dropping.</summary>
    private static MotionKind? MotionOf(Obstacles o) =>
        o.move ? MotionKind.Swing : o.upDown ? MotionKind.Bob : o.rotation ? MotionKind.Spin : o.ballspawns ? MotionKind.Drop : null;

    private static Placed Place(SpriteRenderer r, Sprite sprite, Vector2 position, float rotation, Vector2 scale, Func<Sprite, SpriteImage> images)
    {
        var ppu = sprite.PixelsPerUnit > 0 ? sprite.PixelsPerUnit : 100f;
        var size = new Vector2(sprite.Width / ppu * scale.X, sprite.Height / ppu * scale.Y);
        return new Placed(images(sprite), position, size, rotation, r.Color, r.SortingOrder);
    }

    private static float SpinRadius(IEnumerable<Placed> parts, Vector2 pivot)
    {
        var radius = 0f;
        foreach (var p in parts)
            foreach (var corner in Corners(p, Vector2.Zero))
                radius = MathF.Max(radius, Vector2.Distance(corner, pivot));
        return radius;
    }

    /// <summary>The four corners of a placed sprite in world units, moved by <paramref name="offset"/>.</summary>
    public static Vector2[] Corners(Placed p, Vector2 offset)
    {
        var (sin, cos) = MathF.SinCos(p.Rotation * (MathF.PI / 180f));
        float hw = MathF.Abs(p.Size.X) / 2, hh = MathF.Abs(p.Size.Y) / 2;
        var corners = new Vector2[4];
        var k = 0;
        foreach (var (x, y) in new[] { (-hw, -hh), (hw, -hh), (hw, hh), (-hw, hh) })
            corners[k++] = p.Centre + offset + new Vector2(x * cos - y * sin, x * sin + y * cos);
        return corners;
    }

    /// <summary>Sprites at this sorting order or below are backdrop.</summary>
    public const int BackdropOrder = -50;

    /// <summary>Everything the picture shows, in world units: sprites, the ball, and the reach of the moving parts.</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Add(Vector2 p) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        void AddSprite(Placed p, Vector2 offset) { foreach (var c in Corners(p, offset)) Add(c); }

        // The rock beside a shaft is drawn where it falls in the frame, but does not widen it.
        foreach (var p in _sprites)
            if (p.Order > BackdropOrder) AddSprite(p, Vector2.Zero);
        if (Ball is { } ball) AddSprite(ball, Vector2.Zero);
        Add(Vector2.Zero);
        // The first screen is framed too, so every picture starts where the player's view does.
        if (StartView is var (viewMin, viewMax))
        {
            Add(viewMin);
            Add(viewMax);
        }
        foreach (var m in _motions)
        {
            foreach (var (offset, _) in Ghosts(m))
                foreach (var p in m.Parts) AddSprite(p, offset);
            if (m.Kind == MotionKind.Spin)
            {
                Add(m.Pivot - new Vector2(m.Reach));
                Add(m.Pivot + new Vector2(m.Reach));
            }
            if (m.Kind == MotionKind.Drop && DroppedBall is { } iron)
                foreach (var (offset, _) in Ghosts(m)) AddSprite(iron with { Centre = m.Pivot }, offset);
        }
        return (min, max);
    }

    /// <summary>Where faint copies of a moving part show its reach, and how faint each is.</summary>
    public static IEnumerable<(Vector2 Offset, float Alpha)> Ghosts(Motion m) => m.Kind switch
    {
        MotionKind.Swing => [(new Vector2(-m.Reach, 0), 0.3f), (new Vector2(m.Reach, 0), 0.3f)],
        MotionKind.Bob => [(new Vector2(0, -m.Reach), 0.3f), (new Vector2(0, m.Reach), 0.3f)],
        MotionKind.Drop => [(new Vector2(0, -0.9f), 0.45f), (new Vector2(0, -2.1f), 0.25f)],
        _ => [],
    };
}
