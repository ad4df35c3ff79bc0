using System.Numerics;

namespace Pebble.Tests.Scenes;

public enum FixtureMood
{
    Calm,
    Angry,
}

/// <summary>A component with a member of every kind a scene file can set.</summary>
public sealed class FixtureKinds : Component
{
    public int Count;
    public long Big;
    public float Speed;
    public double Ratio;
    public bool Flag;
    public string Label = "";
    public string Quoted = "";
    public string Trimmed = "";
    public FixtureMood Mood;
    public Vector2 Offset;
    public Vector3 Axis;
    public Color Tint;
    public Color Shade;
    public Sprite? Icon;
    public AudioClip? Clip;
    public GameObject? Target;
    public GameObject? Prefab;
    public GameObject? Nothing = new("placeholder");
    public Transform? Anchor;
    public FixtureKinds? Peer;
    public AudioSource? Source;
    public int[] Numbers = [];
    public List<string> Words = new();
    public List<GameObject?> Targets = new();
    public Vector2[] Points = [];
    public Dictionary<string, int>? Table;
    public UiEvent OnPress { get; set; } = new();
    public UiEvent OnChange { get; set; } = new();
    public float Level { get; set; }
    public Curve? Shape;
    public Curve? NoShape = Curve.Constant(1f);
    public List<FixtureStep> Steps = new();

    [SceneField] private int _hidden = -1;
    public int Hidden => _hidden;
}

/// <summary>A plain record a file writes as a block of fields in a list.</summary>
[SceneRecord]
public sealed class FixtureStep
{
    public string name = "";
    public float at = -1f;
    public Curve? shape;
    public GameObject? target;
}

/// <summary>Methods an event in a file can call; each call is recorded.</summary>
public sealed class FixtureTarget : Component
{
    public readonly List<string> Calls = new();

    public void Press() => Calls.Add("Press");
    public void PressNumber(int n) => Calls.Add($"PressNumber {n}");
    public void PressScale(float f) => Calls.Add($"PressScale {f.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    public void PressWord(string s) => Calls.Add($"PressWord {s}");
    public void PressObject(GameObject go) => Calls.Add($"PressObject {go.Path}");
}

/// <summary>What a reusable template holds: references into its own tree and to its own template.</summary>
public sealed class FixtureLauncher : Component
{
    public Transform? Muzzle;
    public GameObject? Self;
    public GameObject? Spawn;
    public FixtureTarget? Receiver;
    public List<FixtureStep> Steps = new();
}

// Two component types with one simple name: a file naming it is ambiguous.
public static class FixtureTwinA
{
    public sealed class FixtureTwin : Component;
}

public static class FixtureTwinB
{
    public sealed class FixtureTwin : Component;
}

/// <summary>A temporary assets folder with files written by the test.</summary>
internal sealed class SceneAssets : IDisposable
{
    public SceneAssets() => Root = Directory.CreateTempSubdirectory("pebble-scenes-").FullName;

    public string Root { get; }

    public static ComponentRegistry Registry() => new ComponentRegistry(typeof(App).Assembly)
        .Add(typeof(FixtureKinds)).Add(typeof(FixtureTarget)).Add(typeof(FixtureLauncher))
        .Add(typeof(FixtureTwinA.FixtureTwin)).Add(typeof(FixtureTwinB.FixtureTwin));

    public SceneAssets Write(string path, string text)
    {
        var file = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    /// <summary>A PNG header of the given size: all the engine reads of an image.</summary>
    public SceneAssets WritePng(string path, int width, int height)
    {
        var bytes = new byte[24];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        var file = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return this;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
