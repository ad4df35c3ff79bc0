using System.Numerics;

namespace Pebble.Tests.Physics;

/// <summary>Objects of the ball game, built in code before the scene loads.</summary>
internal static class PhysicsScene
{
    public static GameObject Ball(string name, Vector2 at, float radius = 0.5f)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().Radius = radius;
        go.AddComponent<ContactLog>();
        return go;
    }

    public static GameObject Platform(string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<BoxCollider2D>().Size = size;
        go.AddComponent<ContactLog>();
        return go;
    }

    public static GameObject Zone(string name, Vector2 at, Vector2 size)
    {
        var go = Platform(name, at, size);
        go.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        return go;
    }

    public static Rigidbody2D Body(this GameObject go) => go.GetComponent<Rigidbody2D>()!;

    public static Vector2 Position2(this GameObject go) => new(go.Transform.Position.X, go.Transform.Position.Y);

    public static bool IsAsleep(this GameObject go) => !go.Body().Body!.Body.Awake;
}

/// <summary>Writes each contact it receives into a shared journal, as "collision Self Other" or "trigger Self Other".</summary>
internal sealed class ContactLog : Component
{
    public static readonly List<string> Journal = new();

    /// <summary>Whether any contact call arrived while the engine was inside a fixed step.</summary>
    public static bool CalledInsideStep;

    public Action<ContactLog, GameObject>? Then;

    protected internal override void OnCollision(Collision collision) => Note("collision", collision.GameObject);

    protected internal override void OnTrigger(GameObject other) => Note("trigger", other);

    private void Note(string kind, GameObject other)
    {
        if (App.Current.Time.InFixedStep) CalledInsideStep = true;
        Journal.Add($"{kind} {Name} {other.Name}");
        Then?.Invoke(this, other);
    }

    public static List<string> Of(string kind) => Journal.Where(l => l.StartsWith(kind + " ", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();

    public static void Reset()
    {
        Journal.Clear();
        CalledInsideStep = false;
    }
}

/// <summary>Moves its object through the transform every fixed step, as moving obstacles and the camera do.</summary>
internal sealed class Mover : Component
{
    public Vector3 PerStep;
    public int Steps = int.MaxValue;

    protected internal override void OnFixedUpdate()
    {
        if (Steps <= 0) return;
        Steps--;
        Transform.Translate(PerStep);
    }
}
