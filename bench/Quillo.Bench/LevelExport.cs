using System.Globalization;
using System.Reflection;
using System.Text;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Pebble;

namespace Quillo.Bench;

/// <summary>
/// Writes a level as the game built it (every physics body with its shapes, every sprite, the moving
/// parts, the camera and the route) into a flat text file that the bare program reads: so both sides
/// of the side-by-side bench load the same level file, and the bare side needs no engine to read it.
/// </summary>
/// <remarks>
/// One item a line, numbers in invariant culture:
/// <code>
/// view WIDTH HEIGHT ORTHOGRAPHIC-SIZE R G B          the play area and the camera
/// physics GX GY CONTINUOUS THREADED                  the scene's world: gravity, sweeping between steps, solving on several threads
/// body ID static|kinematic|dynamic X Y ANGLE ROLE MOTION...
///     ROLE: solid | ball | camera | vanish (gone at the ball's touch) | finish | lethal
///     MOTION: none | swing X0 REACH W | bob Y0 W | spin DEGREES-PER-S | drop FIRST EVERY
/// shape ID circle R CX CY FRICTION BOUNCE SENSOR DENSITY
/// shape ID poly N X Y ... FRICTION BOUNCE SENSOR DENSITY      (edge and chain: the same with their points)
/// sprite ID|-1 FILE W H X Y ANGLE ORDER R G B A               (body space; -1: the world)
/// dropper X Y FIRST EVERY                                    where and when iron balls are let go
/// dropped R MASS FRICTION BOUNCE FILE W H ORDER               the iron ball a dropper lets go
/// speed S                                                     the ball's sideways push
/// hold SIDE SECONDS                                           the route
/// </code>
/// </remarks>
internal static class LevelExport
{
    private static readonly FieldInfo StartPos = typeof(Obstacles).GetField("startPos", BindingFlags.NonPublic | BindingFlags.Instance)!;

    public static void Write(int level, string file)
    {
        using var game = RouteGame.Start(level);
        var app = game.App;
        var world = PhysicsWorld.Of(app).Aether;
        var text = new StringBuilder();
        void Line(FormattableString s) => text.AppendLine(s.ToString(CultureInfo.InvariantCulture).Replace("True", "1").Replace("False", "0"));

        var camera = Camera.FirstActive(app)!;
        var bg = camera.BackgroundColor;
        Line($"view {app.Screen.Width} {app.Screen.Height} {camera.OrthographicSize} {bg.R} {bg.G} {bg.B}");
        // What the scene's physics settings changed in the world, so the bare loop computes the same steps.
        var physics = PhysicsWorld.Of(app);
        var contacts = world.ContactManager;
        var threaded = contacts.CollideMultithreadThreshold != int.MaxValue || contacts.VelocityConstraintsMultithreadThreshold != int.MaxValue
            || contacts.PositionConstraintsMultithreadThreshold != int.MaxValue;
        Line($"physics {world.Gravity.X} {world.Gravity.Y} {physics.ContinuousCollision} {threaded}");

        var ids = new Dictionary<GameObject, int>();
        for (var i = 0; i < world.BodyList.Count; i++)
        {
            var body = world.BodyList[i];
            if (body.Tag is not PhysicsBody pb || !body.Enabled || body.FixtureList.Count == 0) continue;
            var id = ids.Count;
            ids[pb.Owner] = id;
            var kind = body.BodyType switch { BodyType.Dynamic => "dynamic", BodyType.Kinematic => "kinematic", _ => "static" };
            Line($"body {id} {kind} {body.Position.X} {body.Position.Y} {body.Rotation} {Role(pb.Owner)} {Motion(pb.Owner)}");
            foreach (var f in body.FixtureList)
            {
                var tail = FormattableStringFactory(f);
                switch (f.Shape)
                {
                    case CircleShape c: Line($"shape {id} circle {c.Radius} {c.Position.X} {c.Position.Y} {tail}"); break;
                    case PolygonShape p: Line($"shape {id} poly {p.Vertices.Count} {Points(p.Vertices)} {tail}"); break;
                    case EdgeShape e: Line($"shape {id} chain 2 {e.Vertex1.X} {e.Vertex1.Y} {e.Vertex2.X} {e.Vertex2.Y} {tail}"); break;
                    case ChainShape ch: Line($"shape {id} chain {ch.Vertices.Count} {Points(ch.Vertices)} {tail}"); break;
                }
            }
        }

        var sprites = new List<SpriteRenderer>();
        foreach (var root in app.Scene.Roots) root.GetComponentsInChildren(sprites);
        foreach (var r in sprites)
        {
            if (r.Sprite is null || !r.IsActiveAndEnabled) continue;
            var size = r.WorldSize;
            var owner = BodyOwner(r.GameObject, ids);
            var id = owner is null ? -1 : ids[owner];
            var p = r.Transform.Position;
            var angle = r.Transform.Rotation;
            if (owner is not null)
            {
                // Into the body's space.
                var local = owner.Transform.InverseTransformPoint(p);
                var s = owner.Transform.LossyScale;
                p = new System.Numerics.Vector3(local.X * s.X, local.Y * s.Y, 0f);
                angle -= owner.Transform.Rotation;
            }
            var c = r.Color;
            Line($"sprite {id} {r.Sprite.FilePath} {size.X} {size.Y} {p.X} {p.Y} {angle} {r.SortingOrder} {c.R} {c.G} {c.B} {c.A}");
        }

        var obstacles = new List<Obstacles>();
        foreach (var root in app.Scene.Roots) root.GetComponentsInChildren(obstacles);
        foreach (var o in obstacles)
            if (o is { ballspawns: true, IsActiveAndEnabled: true }) Line($"dropper {o.Transform.Position.X} {o.Transform.Position.Y} {o.spawntime} {o.spawnDealy}");

        var ball = app.Resources.Load<GameObject>(Obstacles.BallTemplate)!;
        var circle = ball.GetComponent<CircleCollider2D>()!;
        var look = ball.GetComponent<SpriteRenderer>()!;
        var lookSize = look.WorldSize;
        Line($"dropped {circle.Radius} {ball.GetComponent<Rigidbody2D>()!.Mass} {circle.Friction} {circle.Bounciness} {look.Sprite!.FilePath} {lookSize.X} {lookSize.Y} {look.SortingOrder}");
        Line($"speed {PlayerScript.instance!.speed}");
        foreach (var hold in LevelRoute.Read(level)) Line($"hold {hold.Side} {hold.Seconds}");
        File.WriteAllText(file, text.ToString());
    }

    private static string FormattableStringFactory(Fixture f)
        => string.Create(CultureInfo.InvariantCulture, $"{f.Friction} {f.Restitution} {(f.IsSensor ? 1 : 0)} {f.Shape.Density}");

    private static string Points(nkast.Aether.Physics2D.Common.Vertices v)
        => string.Join(' ', v.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.X} {p.Y}")));

    private static GameObject? BodyOwner(GameObject obj, Dictionary<GameObject, int> ids)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (ids.ContainsKey(t.GameObject)) return t.GameObject;
        return null;
    }

    private static string Role(GameObject o)
    {
        if (o.CompareTag("Player")) return "ball";
        if (o.CompareTag("MainCamera")) return "camera";
        if (o.CompareTag("FinishLine")) return "finish";
        if (o.CompareTag("Diamond") || o.CompareTag("BrokenPlatform") || o.GetComponent<DestroyObstracleOnTouch>() is not null) return "vanish";
        if (o.GetComponent<DestroyPlayer>() is not null) return "lethal";
        return "solid";
    }

    private static string Motion(GameObject o)
    {
        if (o.GetComponent<Obstacles>() is not { } m) return "none";
        var start = (System.Numerics.Vector3)StartPos.GetValue(m)!;
        FormattableString s = m switch
        {
            { move: true } => $"swing {start.X} {m.distanceUpDown} {m.movespeed}",
            { upDown: true } => $"bob {start.Y} {m.movespeed}",
            { rotation: true } => $"spin {m.rotationspeed}",
            { ballspawns: true } => $"drop {m.spawntime} {m.spawnDealy}",
            _ => $"none",
        };
        return s.ToString(CultureInfo.InvariantCulture);
    }
}
