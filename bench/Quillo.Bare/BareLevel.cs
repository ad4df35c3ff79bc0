/*
 * Builds an Aether world from a line-based level text and advances it in fixed steps. Load reads
 * the file once and fills the world, sprites, movers, droppers and route; it has to run before
 * Frame, which needs Ball and Camera set. Frame banks the elapsed time and calls FixedUpdate for
 * each whole step, which pushes the ball, drives the movers and camera, drops iron and then steps
 * the world. Contacts raised inside that step only record what the ball touched, and the bodies
 * leave the world and the sprite list once the step is over.
 */
using System.Globalization;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Quillo.Bare;

/// <summary>A sprite in a body's space (or the world's, with no body).</summary>
internal sealed record BareSprite(Body? Body, string File, float Width, float Height, float X, float Y, float Angle, int Order, byte R, byte G, byte B, byte A);

/// <summary>
/// The level of an export file as plain Aether bodies, and the loop that plays the route on them:
/// 50 fixed steps a second under 60 frames a second, the ball pushed sideways by the held side, the
/// moving parts driven, iron balls dropped, pickups removed at the ball's touch, the camera following.
/// </summary>
internal sealed class BareLevel
{
    private const float FixedStep = 0.02f;

    /// <summary>
    /// The meaning of A, B and C depends on Kind: swing has centre x, reach and radians per second;
    /// bob has centre y and radians per second; spin has degrees per second.
    /// </summary>
    private readonly List<(Body Body, string Kind, float A, float B, float C)> _movers = new();
    /// <summary>
    /// Next is the clock time of the coming drop and Every the seconds between drops.
    /// </summary>
    private readonly List<(float X, float Y, float Next, float Every)> _droppers = new();
    /// <summary>
    /// Pickups still in the world; a body leaves this set at the moment it is removed.
    /// </summary>
    private readonly HashSet<Body> _vanish = new();
    /// <summary>
    /// Filled by contacts during World.Step and emptied after it; the same body can be in it twice.
    /// </summary>
    private readonly List<Body> _touched = new();
    private Body? _finish;
    private float _dropRadius, _dropMass, _dropFriction, _dropBounce;
    /// <summary>
    /// Time received from frames but not yet spent on fixed steps.
    /// </summary>
    private double _accumulator;
    private double _clock;

    public readonly World World = new(new Vector2(0f, -9.81f));
    public readonly List<BareSprite> Sprites = new();
    public readonly List<(int Side, float Seconds)> Holds = new();
    public Body Ball = null!;
    public Body Camera = null!;
    public int Width, Height;
    public float OrthographicSize;
    public (float R, float G, float B) Background;
    public float Speed;
    public (string File, float Width, float Height, int Order) DroppedLook;
    public bool Finished;

    public static BareLevel Load(string file)
    {
        var level = new BareLevel();
        // Fast bodies are swept between steps (Aether's default) unless the level file says otherwise.
        var continuous = true;
        // Shape and sprite lines look their body up here by id, so a body's line must come before
        // the lines that refer to it.
        var bodies = new Dictionary<int, Body>();
        foreach (var raw in File.ReadAllLines(file))
        {
            // Fields are split at single spaces, so a doubled space would shift the later ones.
            // Blank lines and unknown keywords match no case and are skipped.
            var f = raw.Split(' ');
            float F(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
            int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
            switch (f[0])
            {
                case "view":
                    (level.Width, level.Height, level.OrthographicSize) = (I(1), I(2), F(3));
                    level.Background = (F(4), F(5), F(6));
                    break;
                case "physics":
                    level.World.Gravity = new Vector2(F(1), F(2));
                    continuous = f[3] == "1";
                    // Thresholds no count can exceed keep Aether's collision and solver work on
                    // the calling thread.
                    if (f[4] != "1")
                    {
                        var contacts = level.World.ContactManager;
                        contacts.CollideMultithreadThreshold = int.MaxValue;
                        contacts.VelocityConstraintsMultithreadThreshold = int.MaxValue;
                        contacts.PositionConstraintsMultithreadThreshold = int.MaxValue;
                    }
                    break;
                case "body":
                    {
                        // Any other word gives a static body.
                        var type = f[2] switch { "dynamic" => BodyType.Dynamic, "kinematic" => BodyType.Kinematic, _ => BodyType.Static };
                        var body = level.World.CreateBody(new Vector2(F(3), F(4)), F(5), type);
                        bodies[I(1)] = body;
                        switch (f[6])
                        {
                            case "ball": level.Ball = body; break;
                            case "camera": level.Camera = body; break;
                            case "finish": level._finish = body; break;
                            case "vanish": level._vanish.Add(body); break;
                        }
                        // Field 7 is read for each body line, so it must be present even for a
                        // body that does not move. Parameters left out become 0: "spin 90" is
                        // stored as (90, 0, 0).
                        if (f[7] is "swing" or "bob" or "spin")
                            level._movers.Add((body, f[7], F(8), f.Length > 9 ? F(9) : 0f, f.Length > 10 ? F(10) : 0f));
                        break;
                    }
                case "shape":
                    {
                        var body = bodies[I(1)];
                        Shape shape;
                        int tail;
                        if (f[2] == "circle")
                        {
                            shape = new CircleShape(F(3), 1f) { Position = new Vector2(F(4), F(5)) };
                            tail = 6;
                        }
                        else
                        {
                            // Points follow as x y pairs from field 4, so three points fill fields
                            // 4 to 9 and the material fields start at 10.
                            var n = I(3);
                            var points = new Vertices(n);
                            for (var i = 0; i < n; i++) points.Add(new Vector2(F(4 + 2 * i), F(5 + 2 * i)));
                            shape = f[2] == "poly" ? new PolygonShape(points, 1f) : n == 2 ? new EdgeShape(points[0], points[1]) : new ChainShape(points);
                            tail = 4 + 2 * n;
                        }
                        // The four fields from tail are friction, restitution, sensor flag and
                        // density. Density goes in before the fixture is created, because
                        // attaching the fixture works out the body's mass from it.
                        shape.Density = F(tail + 3);
                        var fixture = body.CreateFixture(shape);
                        fixture.Friction = F(tail);
                        fixture.Restitution = F(tail + 1);
                        fixture.IsSensor = f[tail + 2] == "1";
                        break;
                    }
                case "sprite":
                    {
                        var id = I(1);
                        static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
                        // A negative id means no body, so the sprite's position is in world space.
                        // Colours go from 0–1 to bytes: 0.5 becomes 128, and values outside the
                        // range are clamped.
                        level.Sprites.Add(new BareSprite(id < 0 ? null : bodies[id], f[2], F(3), F(4), F(5), F(6), F(7), I(8), B(F(9)), B(F(10)), B(F(11)), B(F(12))));
                        break;
                    }
                case "dropper": level._droppers.Add((F(1), F(2), F(3), F(4))); break;
                case "dropped":
                    (level._dropRadius, level._dropMass, level._dropFriction, level._dropBounce) = (F(1), F(2), F(3), F(4));
                    level.DroppedLook = (f[5], F(6), F(7), I(8));
                    break;
                case "speed": level.Speed = F(1); break;
                case "hold": level.Holds.Add((I(1), F(2))); break;
            }
        }
        // Without the bullet flag the ball is not swept against other dynamic bodies. The file
        // must have named a ball by now.
        level.Ball.IsBullet = false;
        // Aether keeps this switch process-wide; one level plays in a bare process.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuous;
        level.World.ContactManager.BeginContact += level.OnBeginContact;
        // Stable draw order: by sorting order, then file order.
        var ordered = level.Sprites.Select((s, i) => (s, i)).OrderBy(p => p.s.Order).ThenBy(p => p.i).Select(p => p.s).ToList();
        // The list is refilled in place, and FixedUpdate relies on its order when it inserts a
        // dropped ball's sprite.
        level.Sprites.Clear();
        level.Sprites.AddRange(ordered);
        return level;
    }

    /// <summary>
    /// Runs inside World.Step, while the world may not be changed, so it only takes notes. Pairs
    /// without the ball are ignored, so iron hitting a pickup does not remove it. Returning true
    /// keeps the contact.
    /// </summary>
    private bool OnBeginContact(Contact contact)
    {
        var a = contact.FixtureA.Body;
        var b = contact.FixtureB.Body;
        var other = a == Ball ? b : b == Ball ? a : null;
        if (other is null) return true;
        if (other == _finish) Finished = true;
        else if (_vanish.Contains(other)) _touched.Add(other);
        return true;
    }

    /// <summary>One frame: the fixed steps it holds, with <paramref name="side"/> held (−1, 0, 1).</summary>
    public void Frame(float frameTime, int side)
    {
        _clock += frameTime;
        _accumulator += frameTime;
        // The ball's own sideways speed is replaced by the held push, as the game's ball does.
        Ball.LinearVelocity = new Vector2(0f, Ball.LinearVelocity.Y);
        // The small tolerance lets a sum that rounding left just under a step still count. At 60
        // frames a second the first frame holds no step and the next five hold one each, five
        // steps in six frames.
        while (_accumulator + 1e-7 >= FixedStep)
        {
            _accumulator -= FixedStep;
            FixedUpdate(side);
        }
    }

    private void FixedUpdate(int side)
    {
        if (side != 0 && !Finished)
        {
            // The push moves the position directly: a Speed of 5 gives 0.1 units a step. The roll
            // is Speed degrees per step, not per second, and turns against the sign of the side.
            var p = Ball.Position + new Vector2(side * FixedStep * Speed, 0f);
            Ball.SetTransform(p, Ball.Rotation - side * Speed * MathF.PI / 180f);
            // A sleeping body is not simulated, so the moved ball has to be woken.
            Ball.Awake = true;
        }
        // The clock advances per frame, so all steps within one frame aim the movers at the same
        // point.
        var t = (float)_clock;
        foreach (var (body, kind, a, b, c) in _movers)
        {
            switch (kind)
            {
                case "swing": Drive(body, new Vector2(a + MathF.Sin(t * c) * b, body.Position.Y), 0f); break;
                case "bob": Drive(body, new Vector2(body.Position.X, a + MathF.Sin(t * b)), 0f); break;
                case "spin": body.AngularVelocity = a * MathF.PI / 180f; break;
            }
        }
        // The camera keeps its offset to the ball.
        Drive(Camera, Ball.Position + new Vector2(0f, -4f), 0f);
        for (var i = 0; i < _droppers.Count; i++)
        {
            var d = _droppers[i];
            if (_clock < d.Next) continue;
            // The next drop is counted from the planned time, not from now, so lateness does not
            // add up: first at 1 and every 2 seconds gives 1, 3, 5.
            _droppers[i] = d with { Next = d.Next + d.Every };
            var iron = World.CreateBody(new Vector2(d.X, d.Y), 0f, BodyType.Dynamic);
            var fixture = iron.CreateCircle(_dropRadius, 1f);
            fixture.Friction = _dropFriction;
            fixture.Restitution = _dropBounce;
            // Set after the circle is attached, since attaching recomputes the mass from the
            // density of 1.
            iron.Mass = _dropMass;
            var look = DroppedLook;
            // Inserting before the first higher order keeps the list sorted and puts the new
            // sprite over its equals: with orders 0, 1, 1, 3 and a look of order 1 it goes to
            // index 3. No higher order means the end.
            var at = Sprites.FindIndex(s => s.Order > look.Order);
            Sprites.Insert(at < 0 ? Sprites.Count : at, new BareSprite(iron, look.File, look.Width, look.Height, 0f, 0f, 0f, look.Order, 255, 255, 255, 255));
        }
        World.Step(FixedStep);
        foreach (var body in _touched)
        {
            // A second entry for the same body fails here, so each body is removed from the world
            // once.
            if (!_vanish.Remove(body)) continue;
            World.Remove(body);
            Sprites.RemoveAll(s => s.Body == body);
        }
        _touched.Clear();
    }

    /// <summary>
    /// Picks the speed that covers the whole distance in one step: 0.1 units away gives 5 units a
    /// second. Going by velocity instead of placing the body lets the solver see the motion. It has
    /// no effect on static bodies.
    /// </summary>
    private static void Drive(Body body, Vector2 target, float angularVelocity)
    {
        body.LinearVelocity = (target - body.Position) / FixedStep;
        body.AngularVelocity = angularVelocity;
    }
}
