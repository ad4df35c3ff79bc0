using System.Collections;
using System.Reflection;

namespace Pebble;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The engine calls the lifecycle steps below;
/// a component overrides only the steps it needs, and only those are put on the engine's lists.
/// </summary>
/// <remarks>
/// Lifecycle, in the order a component meets it:
/// <list type="number">
/// <item><see cref="OnCreate"/> — when its object is instantiated or its scene is loaded, once the whole
///   copied tree or scene exists and its fields are set; deferred to the first activation for inactive objects.</item>
/// <item><see cref="OnStart"/> — once, before its first fixed step or frame, after every created step of the
///   objects that were loaded with it.</item>
/// <item><see cref="OnFixedUpdate"/> — every fixed step; <see cref="OnUpdate"/> — every frame.</item>
/// <item><see cref="OnCollision"/> / <see cref="OnTrigger"/> — after the physics step, once per new contact.</item>
/// <item><see cref="OnPause"/> / <see cref="OnQuit"/> — when the application loses or regains focus, or quits.</item>
/// <item><see cref="OnDestroy"/> — when it or its object is destroyed, including when its scene is unloaded.</item>
/// </list>
/// Disabled components and components of inactive objects get no fixed step, frame or contact calls.
/// </remarks>
public abstract class Component : EngineObject
{
    private List<Routine>? _routines;
    private bool _enabled = true;
    private ComponentTypeInfo? _info;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            TreeVersion.Changed();
        }
    }

    /// <summary>Enabled, not destroyed, on an object that is active in its hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>What the engine knows about this component's type, looked up once per component.</summary>
    internal ComponentTypeInfo Info => _info ??= ComponentTypeInfo.Of(GetType());

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnCollision(Collision collision) { }
    protected internal virtual void OnTrigger(GameObject other) { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnPause(bool paused) { }
    protected internal virtual void OnQuit() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    // ---- routines ----

    /// <summary>
    /// Starts a frame-stepped routine owned by this component. Its first step runs now, inside this
    /// call. It ends when it finishes or when this component's object is deactivated or destroyed.
    /// On an inactive or destroyed owner nothing starts and null is returned.
    /// </summary>
    public Routine? StartRoutine(IEnumerator body)
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy || GameObject.Scene is null)
        {
            App.CurrentOrNull?.Log.Write($"Routine not started: '{GameObject.Path}' is not active in the scene");
            return null;
        }
        var routine = new Routine(this, body);
        (_routines ??= new List<Routine>()).Add(routine);
        GameObject.Scene.App.Routines.Start(routine);
        return routine;
    }

    /// <summary>Ends every routine this component owns; their pending waits never resume.</summary>
    public void StopRoutines()
    {
        if (_routines is null) return;
        foreach (var r in _routines) r.Stop();
        _routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);

    /// <summary>
    /// Calls the parameterless method <paramref name="methodName"/> of this component after
    /// <paramref name="first"/> seconds of game time and then every <paramref name="interval"/> seconds,
    /// for as long as the routine lives. A non-positive interval calls it once.
    /// </summary>
    public Routine? Repeat(string methodName, float first, float interval)
    {
        var method = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null)
        {
            App.CurrentOrNull?.Log.Write($"Repeat: {GetType().Name} has no parameterless method '{methodName}'");
            return null;
        }
        var call = method.CreateDelegate<Action>(this);
        return StartRoutine(RepeatBody(call, first, interval));
    }

    private static IEnumerator RepeatBody(Action call, float first, float interval)
    {
        yield return Wait.Seconds(first);
        call();
        if (interval <= 0f) yield break;
        while (true)
        {
            yield return Wait.Seconds(interval);
            call();
        }
    }

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Path}'";
}
