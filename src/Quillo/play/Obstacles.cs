using System.Numerics;
using Pebble;

namespace Quillo;

/// <summary>
/// A moving part of a level: it swings sideways, bobs up and down or spins (the first of these that
/// is set), and may drop a ball at a steady rhythm.
/// </summary>
public sealed class Obstacles : Component
{
    public bool move;
    public bool upDown;
    public bool rotation;
    public bool ballspawns;
    /// <summary>Degrees per second.</summary>
    public float rotationspeed = 100f;
    /// <summary>Angular frequency of the swing or bob, radians per second.</summary>
    public float movespeed;
    /// <summary>How far the swing reaches either side; the bob always reaches 1 unit.</summary>
    public float distanceUpDown = 1f;
    public float spawntime;
    public float spawnDealy;
    private Vector3 startPos;

    /// <summary>Switched on by the first ball-dropping obstacle to start, and never off again.</summary>
    public static bool spawnAllow;

    public const string BallTemplate = "Prefab/Obstacles/ball";

    // Read when the obstacle is made: read on the first drop, the template's file cost a quarter of a
    // millisecond in the middle of play.
    private GameObject? _ballTemplate;

    protected override void OnCreate()
    {
        if (ballspawns) _ballTemplate = Resources.Load<GameObject>(BallTemplate);
    }

    protected override void OnStart()
    {
        startPos = Transform.Position;
        if (!ballspawns) return;
        spawnAllow = true;
        Repeat(nameof(SpawnObject), spawntime, spawnDealy);
    }

    protected override void OnUpdate()
    {
        // One clock for all obstacles, so those with the same speed move in step.
        var t = Time.Clock;
        if (move)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(startPos.X + MathF.Sin(t * movespeed) * distanceUpDown, p.Y, p.Z);
        }
        else if (upDown)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, startPos.Y + MathF.Sin(t * movespeed), p.Z);
        }
        else if (rotation)
        {
            Transform.Rotate(rotationspeed * Time.DeltaTime);
        }
    }

    /// <summary>Drops one ball where the obstacle is now, at the top of the scene. Nothing removes the balls.</summary>
    public void SpawnObject()
    {
        if (!spawnAllow) return;
        var ball = _ballTemplate ?? Resources.Load<GameObject>(BallTemplate);
        if (ball is null) return;
        GameObject.Instantiate(ball, Transform.Position, Transform.Rotation);
    }
}
