using System.Reflection;

namespace Pebble;

/// <summary>A call set in a scene file: a method of a component on some object, with an optional argument.</summary>
public sealed class PersistentCall
{
    public PersistentCall(GameObject target, string componentType, string method, object? argument = null)
    {
        Target = target;
        ComponentType = componentType;
        Method = method;
        Argument = argument;
    }

    public GameObject Target { get; }
    public string ComponentType { get; }
    public string Method { get; }
    public object? Argument { get; }
}

/// <summary>
/// An event of a UI control (a button's click): the calls set in the scene file, then the listeners
/// added by code, in the order they were added. Listeners are never removed by the engine.
/// </summary>
public sealed class UiEvent : ICopyWithObjects
{
    private readonly List<PersistentCall> _persistent = new();
    private readonly List<Action> _listeners = new();

    public IReadOnlyList<PersistentCall> PersistentCalls => _persistent;
    public int ListenerCount => _listeners.Count;

    public void AddPersistentCall(PersistentCall call) => _persistent.Add(call);
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke() => Invoke(null, null);

    /// <summary>
    /// Runs the event with a value of the moment (a toggle's new state): file-set calls without an
    /// argument of their own pass it to a method that takes one parameter of its type.
    /// </summary>
    /// <param name="source">The control raising the event, named in the log when a handler fails.</param>
    public void Invoke(object? dynamicArgument, Component? source = null)
    {
        // A failing handler is logged and the others still run, as a failing component step would be.
        // Indexed up to the counts at the start: handlers may add listeners (they run next time), and
        // an event raised every frame (a moving list) must not allocate.
        var calls = _persistent.Count;
        for (var i = 0; i < calls && i < _persistent.Count; i++)
        {
            var call = _persistent[i];
            try { InvokePersistent(call, dynamicArgument); }
            catch (TargetInvocationException e) { Report($"{call.ComponentType}.{call.Method}", source, e.InnerException ?? e); }
        }
        var listeners = _listeners.Count;
        for (var i = 0; i < listeners && i < _listeners.Count; i++)
        {
            var l = _listeners[i];
            try { l(); }
            catch (Exception e) { Report(l.Method.Name, source, e); }
        }
    }

    private static void Report(string handler, Component? source, Exception e)
        => App.CurrentOrNull?.Log.Write(source is null ? $"Event handler {handler} failed: {e}" : $"Event handler {handler} of {source} failed: {e}");

    private static void InvokePersistent(PersistentCall call, object? dynamicArgument)
    {
        if (call.Target.IsDestroyed) return;
        Component? target = null;
        foreach (var c in call.Target.Components)
            if (c.GetType().Name == call.ComponentType && !c.IsDestroyed) { target = c; break; }
        if (target is null)
        {
            App.CurrentOrNull?.Log.Write($"'{call.Target.Path}' has no {call.ComponentType} for {call.Method}");
            return;
        }
        var flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in target.GetType().GetMethods(flags))
        {
            if (m.Name != call.Method) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0 && call.Argument is null) { m.Invoke(target, null); return; }
            if (ps.Length == 1 && call.Argument is null && dynamicArgument is not null && ps[0].ParameterType.IsInstanceOfType(dynamicArgument))
            {
                m.Invoke(target, [dynamicArgument]);
                return;
            }
            if (ps.Length == 1 && call.Argument is not null && ps[0].ParameterType.IsInstanceOfType(call.Argument))
            {
                m.Invoke(target, [call.Argument]);
                return;
            }
        }
        App.CurrentOrNull?.Log.Write($"{call.ComponentType} has no method {call.Method} for this call");
    }

    public object CopyWith(Func<object?, object?> remap)
    {
        var copy = new UiEvent();
        foreach (var c in _persistent)
            copy._persistent.Add(new PersistentCall((GameObject)remap(c.Target)!, c.ComponentType, c.Method, remap(c.Argument)));
        return copy;
    }
}
