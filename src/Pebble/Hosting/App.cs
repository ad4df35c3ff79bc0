using System.Numerics;

namespace Pebble;

/// <summary>Everything an application is built from; hosts and tests fill it in.</summary>
public sealed class AppOptions
{
    public required ResourceStore Resources { get; init; }
    public required ISceneSource Scenes { get; init; }
    public IPreferenceStore? Preferences { get; init; }
    public IAudioBackend? Audio { get; init; }
    public GameLog? Log { get; init; }

    /// <summary>The application's version string, as the game shows and compares it.</summary>
    public string Version { get; init; } = "";

    /// <summary>
    /// Seed of <see cref="App.Random"/>: the same seed and input give the same game. Left null, the
    /// seed comes from the clock, so every run plays differently; <see cref="App.RandomSeed"/> says
    /// which seed it was, so any run can be replayed.
    /// </summary>
    public int? RandomSeed { get; init; }

    /// <summary>A folder for files the application may lose at any time (a screenshot to share); created on first use.</summary>
    public string? TemporaryCacheFolder { get; init; }
}

/// <summary>
/// One running application: its clocks, input, the running scene with its objects, routines and
/// services. <see cref="Current"/> is the application game code talks to; booting a new one
/// replaces it, which is how tests start afresh.
/// </summary>
/// <remarks>
/// One frame (<see cref="Frame"/>), in this order:
/// <list type="number">
/// <item>Input: the host has filled <see cref="Input"/>; axes ramp; work posted from other threads runs;
///   frame systems (UI pointer events) run.</item>
/// <item>Fixed steps while the accumulator holds one (frame time capped at <see cref="TimeState.MaxFrameTime"/>):
///   pending starts, components' fixed steps, then each fixed-step system steps (physics) and delivers
///   the contacts it collected.</item>
/// <item>Pending starts, every component's frame step, routines and timed waits that are due, delayed destroys that are due.</item>
/// <item>Draw (window host only).</item>
/// <item>End of frame: end-of-frame waits, deferred destroys, another try at preference values the
///   disk did not take yet (a locked or full disk; it costs nothing otherwise), then a pending scene load.</item>
/// </list>
/// A component never gets a fixed step or frame step before its start step. Within each pass (the
/// starts of one batch, the fixed steps, the frame steps) components run by their type's
/// <see cref="UpdateOrderAttribute"/>, lowest first, and then in the order they started, which for a
/// loaded scene is tree order (an object's components in their order, then its children). So a
/// <see cref="ScrollView"/> (order -100) has moved its content before the game's components of the
/// same frame look at it.
/// </remarks>
public sealed class App : IDisposable
{
    private const int MaxFixedStepsPerFrame = 100;

    private static App? _current;

    private readonly ISceneSource _sceneSource;
    private readonly List<Component> _all = new();
    private readonly List<Component> _fixed = new();
    private readonly List<Component> _update = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _waitingStarts = new();
    private readonly List<Component> _created = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Obj, double Due)> _delayedDestroys = new();
    private readonly List<Component> _destroyedScratch = new();
    private readonly List<IFixedStepSystem> _fixedSystems = new();
    private readonly List<IFrameSystem> _frameSystems = new();
    private SceneInfo? _pendingScene;
    private (SceneInfo Info, IReadOnlyList<GameObject> Roots)? _prepared;
    private bool _destroyedSinceCompact;
    private bool _shutDown;
    private bool _disposed;

    public App(AppOptions options)
    {
        _sceneSource = options.Scenes;
        Resources = options.Resources;
        Preferences = options.Preferences ?? new MemoryPreferenceStore();
        Log = options.Log ?? new GameLog();
        Audio = options.Audio ?? new RecordingAudio(() => Time.FrameCount);
        Routines = new RoutineRunner(Time);
        Version = options.Version;
        RandomSeed = options.RandomSeed ?? ClockSeed();
        Random = new Random(RandomSeed);
        _temporaryCacheFolder = options.TemporaryCacheFolder ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pebble");
        Scene = new Scene(this, "", -1);
        Overlay = new Scene(this, OverlayName, -1);
        _current = this;
    }

    /// <summary>The application game code talks to.</summary>
    public static App Current => _current ?? throw new InvalidOperationException("No application is running.");
    public static App? CurrentOrNull => _current;

    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public ScreenState Screen { get; } = new();
    public MainThreadQueue MainThread { get; } = new();
    public ResourceStore Resources { get; }
    public IPreferenceStore Preferences { get; }
    public IAudioBackend Audio { get; }
    public GameLog Log { get; }
    internal RoutineRunner Routines { get; }
    public IRenderer? Renderer { get; set; }
    internal Canvas.FoundRoots CanvasRoots { get; } = new();

    /// <summary>The application's version string.</summary>
    public string Version { get; }

    /// <summary>The one source of chance for game and engine (particle bursts, random picks), seeded from <see cref="RandomSeed"/>.</summary>
    public Random Random { get; }

    /// <summary>The seed <see cref="Random"/> started from: given in the options, or taken from the clock.</summary>
    public int RandomSeed { get; }

    /// <summary>A seed from the high-resolution clock: two applications started one after the other get different ones.</summary>
    public static int ClockSeed()
    {
        var ticks = System.Diagnostics.Stopwatch.GetTimestamp();
        return unchecked((int)ticks ^ (int)(ticks >> 32));
    }

    /// <summary>The temporary cache folder, created if it does not exist yet.</summary>
    public string TemporaryCacheFolder
    {
        get
        {
            Directory.CreateDirectory(_temporaryCacheFolder);
            return _temporaryCacheFolder;
        }
    }
    private readonly string _temporaryCacheFolder;

    /// <summary>The running scene (an empty one before the first load).</summary>
    public Scene Scene { get; private set; }

    public const string OverlayName = "Overlay";

    /// <summary>
    /// Objects that stay up across scene loads and lie over the running scene: their canvases draw
    /// after (above) every canvas of the scene and take pointer events first, and lookups by name,
    /// tag, type and path find them after the scene's own objects. A full-screen card shown just
    /// before a scene change (an ad) covers the screen while the next scene loads and starts under it.
    /// Only UI is drawn from here; world sprites in it are not. Its objects go when destroyed, or
    /// when the application shuts down.
    /// </summary>
    public Scene Overlay { get; }

    public IReadOnlyList<SceneInfo> BuildScenes => _sceneSource.Scenes;
    public bool QuitRequested { get; private set; }
    public bool Paused { get; private set; }
    public int LiveRoutineCount => Routines.Count;

    /// <summary>
    /// Lets the renderer free the texture of a sprite made at run time from a file (a screenshot
    /// thumbnail) once nothing shows it; without a renderer that keeps textures, nothing happens.
    /// </summary>
    public void ReleaseTexture(Sprite sprite) => (Renderer as ITextureCache)?.Release(sprite);

    public void AddFixedStepSystem(IFixedStepSystem system) => _fixedSystems.Add(system);
    public void AddFrameSystem(IFrameSystem system) => _frameSystems.Add(system);

    // ---- scenes ----

    /// <summary>Loads a scene of the build by name at the end of this frame; an unknown name is logged and ignored.</summary>
    public void LoadScene(string name)
    {
        foreach (var s in _sceneSource.Scenes)
            if (s.Name == name) { _pendingScene = s; return; }
        Log.Write($"Scene '{name}' is not in the build");
    }

    /// <summary>Loads a scene of the build by build index at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        foreach (var s in _sceneSource.Scenes)
            if (s.BuildIndex == buildIndex) { _pendingScene = s; return; }
        Log.Write($"Scene #{buildIndex} is not in the build");
    }

    /// <summary>
    /// Reads the scene's file and builds its objects now, unstarted and in no scene, so that the next
    /// <see cref="LoadSceneNow"/> of that scene only puts them in place. Building touches no running
    /// object, so a launcher may call it on another thread while the main thread leaves this
    /// application alone (the game's launcher does it while the window opens). A file that cannot be
    /// read throws here.
    /// </summary>
    public void PrepareScene(SceneInfo info) => _prepared = (info, _sceneSource.Build(info));

    /// <summary>Replaces the running scene now (hosts use this for the first scene; game code uses <see cref="LoadScene(string)"/>).</summary>
    public void LoadSceneNow(SceneInfo info)
    {
        _pendingScene = null;
        // Built before the old scene goes: a file that cannot be read leaves the running scene as it was.
        var prepared = _prepared;
        _prepared = null;
        var roots = prepared is { } p && p.Info == info ? p.Roots : _sceneSource.Build(info);
        UnloadScene();
        Scene = new Scene(this, info.Name, info.BuildIndex);
        foreach (var root in roots)
        {
            root.SetSceneRecursive(Scene);
            Scene.AddRoot(root);
            root.RefreshActiveInHierarchy();
        }
        foreach (var root in roots) CollectComponents(root, _created);
        CreateCollected();
    }

    private void UnloadScene()
    {
        var roots = Scene.Roots.ToArray();
        foreach (var root in roots) DestroyNow(root);
        // The overlay's pending destroys stay: its objects outlive the scene.
        _destroyQueue.RemoveAll(o => !InOverlay(o));
        _delayedDestroys.RemoveAll(d => !InOverlay(d.Obj));
        Compact();
    }

    private bool InOverlay(EngineObject obj) => obj switch
    {
        GameObject go => go.Scene == Overlay,
        Component c => c.GameObject.Scene == Overlay,
        _ => false,
    };

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="frameTime"/> seconds of real time (see the class remarks for its order).</summary>
    public void Frame(float frameTime)
    {
        var t = Time;
        var unscaled = Math.Clamp(float.IsNaN(frameTime) ? 0f : frameTime, 0f, t.MaxFrameTime);
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaled;
        t.FrameDeltaTime = unscaled * t.TimeScale;
        t.Clock += t.FrameDeltaTime;
        t.RealClock += unscaled;
        t.Accumulator += t.FrameDeltaTime;

        // 1. input, posted work, UI events
        Input.UpdateAxes(unscaled);
        MainThread.Drain(Log);
        // Systems are indexed, not enumerated: one may be added while they run (the first body of a scene).
        for (var i = 0; i < _frameSystems.Count; i++) Guard(_frameSystems[i], static (sys, app) => sys.BeforeUpdate(app), this);

        // 2. fixed steps
        var steps = 0;
        while (t.Accumulator + 1e-7 >= t.FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            t.Accumulator -= t.FixedDeltaTime;
            steps++;
            RunStarts();
            t.InFixedStep = true;
            var n = _fixed.Count;
            for (var i = 0; i < n; i++)
            {
                var c = _fixed[i];
                if (!c.IsActiveAndEnabled) continue;
                // Called here rather than through Guard: a delegate call per component per step adds up.
                try { c.OnFixedUpdate(); }
                catch (Exception e) { LogFailure(c, e); }
            }
            for (var i = 0; i < _fixedSystems.Count; i++) _fixedSystems[i].Step(t.FixedDeltaTime);
            t.InFixedStep = false;
            for (var i = 0; i < _fixedSystems.Count; i++) _fixedSystems[i].DispatchEvents();
        }
        if (steps == MaxFixedStepsPerFrame) t.Accumulator = 0;

        // 3. starts, frame steps, routines, delayed destroys
        RunStarts();
        var m = _update.Count;
        for (var i = 0; i < m; i++)
        {
            var c = _update[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.OnUpdate(); }
            catch (Exception e) { LogFailure(c, e); }
        }
        Routines.StepDue();
        RunDelayedDestroys();
        Audio.Tick();

        // 4. draw
        Renderer?.Draw(this);

        // 5. end of frame
        Routines.StepEndOfFrame();
        FlushDestroyQueue();
        Compact();
        Input.EndFrame();
        Preferences.SavePending();
        if (_pendingScene is { } next) LoadPending(next);
    }

    private void LoadPending(SceneInfo next)
    {
        try { LoadSceneNow(next); }
        catch (SceneFileException e)
        {
            // Shipped scenes are checked by tests; an edited one that breaks must not take the game down.
            Log.Write($"Scene '{next.Name}' could not be loaded, staying in '{Scene.Name}': {e.Message}");
        }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Starts may create objects whose components queue their own starts; they start in this pass
        // too, as a batch of their own after the one that created them.
        for (var from = 0; from < _startQueue.Count;)
        {
            var to = _startQueue.Count;
            SortByOrder(_startQueue, from, to);
            for (var i = from; i < to; i++)
            {
                var c = _startQueue[i];
                if (c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled) { _waitingStarts.Add(c); continue; }
                c.Started = true;
                c.StartQueued = false;
                var info = c.Info;
                if (info.HasFixedUpdate) AddByOrder(_fixed, c);
                if (info.HasUpdate) AddByOrder(_update, c);
                Guard(c, static c => c.OnStart());
            }
            from = to;
        }
        _startQueue.Clear();
        // Disabled components start once they are enabled; they are looked at again next time.
        _startQueue.AddRange(_waitingStarts);
        _waitingStarts.Clear();
    }

    /// <summary>Stable insertion sort of a range by update order: nearly always already in order, so one pass.</summary>
    private static void SortByOrder(List<Component> list, int from, int to)
    {
        for (var i = from + 1; i < to; i++)
        {
            var c = list[i];
            var order = c.Info.Order;
            var j = i - 1;
            while (j >= from && list[j].Info.Order > order)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    /// <summary>Adds after every component of the same or a lower order: ties keep the order of their starts.</summary>
    private static void AddByOrder(List<Component> list, Component c)
    {
        var order = c.Info.Order;
        var i = list.Count;
        while (i > 0 && list[i - 1].Info.Order > order) i--;
        list.Insert(i, c);
    }

    // ---- registration ----

    internal void OnComponentAdded(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy) return;
        _created.Add(c);
        CreateCollected();
    }

    internal void OnActiveChanged(GameObject obj, bool active)
    {
        if (active)
        {
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is { Created: false, IsDestroyed: false } c) _created.Add(c);
            CreateCollected();
        }
        else
        {
            // Deactivation ends the routines (and so the pending delayed tasks) of the object's components.
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++) components[i].StopRoutines();
        }
    }

    private static void CollectComponents(GameObject obj, List<Component> into)
    {
        if (!obj.ActiveInHierarchy) return;
        foreach (var c in obj.Components)
            if (!c.Created && !c.IsDestroyed) into.Add(c);
        foreach (var child in obj.Transform.Children) CollectComponents(child.GameObject, into);
    }

    private void CreateCollected()
    {
        // Taken out first: a created step may itself add components or instantiate objects.
        var batch = _created.ToArray();
        _created.Clear();
        foreach (var c in batch)
        {
            if (c.Created || c.IsDestroyed) continue;
            c.Created = true;
            _all.Add(c);
            c.StartQueued = true;
            _startQueue.Add(c);
        }
        foreach (var c in batch)
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) Guard(c, static c => c.OnCreate());
    }

    // ---- instantiate and destroy ----

    /// <summary>
    /// Copies <paramref name="original"/> (a template or an object of the scene) with all its
    /// children, components and field values into the running scene, at a world position and
    /// rotation, under <paramref name="parent"/> (null: at the top of the scene). References that
    /// point inside the copied tree point into the copy. Created steps run before this returns.
    /// </summary>
    public GameObject Instantiate(GameObject original, Vector3 position, float rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(original);
        Attach(copy, parent);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        Register(copy);
        return copy;
    }

    /// <summary>Copies <paramref name="original"/> under <paramref name="parent"/>, keeping its local position, rotation and scale.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(original);
        Attach(copy, parent);
        Register(copy);
        return copy;
    }

    /// <summary>
    /// Copies <paramref name="original"/> as a root of the <see cref="Overlay"/>: it outlives scene loads until destroyed.
    /// A copy made inactive (<paramref name="active"/> false) is copied ahead of its time: nothing of it
    /// is created until it is turned on.
    /// </summary>
    public GameObject InstantiateOverlay(GameObject original, bool active = true)
    {
        var copy = ObjectCloner.Clone(original);
        if (!active) copy.SetActive(false);
        copy.SetSceneRecursive(Overlay);
        Overlay.AddRoot(copy);
        copy.RefreshActiveInHierarchy();
        Register(copy);
        return copy;
    }

    private void Attach(GameObject copy, Transform? parent)
    {
        // A parent outside the running scene (a template) is ignored: copies always land in the scene.
        if (parent is not null && parent.GameObject.Scene == Scene) parent.AttachWhileBuilding(copy.Transform);
        copy.SetSceneRecursive(Scene);
        if (copy.Transform.Parent is null) Scene.AddRoot(copy);
        copy.RefreshActiveInHierarchy();
    }

    private void Register(GameObject root)
    {
        CollectComponents(root, _created);
        CreateCollected();
    }

    /// <summary>Destroys an object or component at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (EngineObject.IsNullOrDestroyed(obj)) return;
        if (delay > 0f) _delayedDestroys.Add((obj, Time.Clock + delay));
        else if (!_destroyQueue.Contains(obj)) _destroyQueue.Add(obj);
    }

    /// <summary>Destroys now: the object leaves the scene and its destroyed steps run before this returns.</summary>
    public void DestroyNow(EngineObject? obj)
    {
        if (EngineObject.IsNullOrDestroyed(obj)) return;
        _destroyedScratch.Clear();
        switch (obj)
        {
            case GameObject go:
                go.Transform.DetachFromParent();
                go.Scene?.RemoveRoot(go);
                go.MarkDestroyedRecursive(_destroyedScratch);
                break;
            case Component c:
                c.IsDestroyed = true;
                c.GameObject.RemoveComponent(c);
                _destroyedScratch.Add(c);
                break;
        }
        _destroyedSinceCompact = true;
        var destroyed = _destroyedScratch.ToArray();
        foreach (var c in destroyed) c.StopRoutines();
        foreach (var c in destroyed)
            if (c.Created) Guard(c, static c => c.OnDestroy());
    }

    private void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _delayedDestroys[i];
            if (Time.Clock + 1e-6 < due && !obj.IsDestroyed) continue;
            _delayedDestroys.RemoveAt(i);
            DestroyNow(obj);
        }
    }

    private void FlushDestroyQueue()
    {
        if (_destroyQueue.Count == 0) return;
        var batch = _destroyQueue.ToArray();
        _destroyQueue.Clear();
        foreach (var obj in batch) DestroyNow(obj);
    }

    private void Compact()
    {
        // Only after something was destroyed: a steady frame need not scan every list.
        if (!_destroyedSinceCompact) return;
        _destroyedSinceCompact = false;
        _all.RemoveAll(static c => c.IsDestroyed);
        _fixed.RemoveAll(static c => c.IsDestroyed);
        _update.RemoveAll(static c => c.IsDestroyed);
    }

    // ---- finding ----

    public GameObject? FindActive(string name) => Found(_foundByName, name, byTag: false);

    public GameObject? FindActiveWithTag(string tag) => Found(_foundByTag, tag, byTag: true);

    // Game code looks the same names up every fixed step. A search's answer, found or not, stands
    // until the trees change (see TreeVersion), so it is kept until then.
    private readonly Dictionary<string, GameObject?> _foundByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject?> _foundByTag = new(StringComparer.Ordinal);
    private int _foundVersion = -1;
    // The last answers by the very string asked with: game code asks with the same literals every
    // step, and comparing references is cheaper than hashing the name. A miss falls back to the dictionary.
    private readonly RecentFind[] _recent = new RecentFind[8];
    private int _recentNext;

    private readonly record struct RecentFind(string Key, bool ByTag, GameObject? Hit);

    private GameObject? Found(Dictionary<string, GameObject?> found, string key, bool byTag)
    {
        if (_foundVersion != TreeVersion.Value)
        {
            _foundByName.Clear();
            _foundByTag.Clear();
            Array.Clear(_recent);
            _foundVersion = TreeVersion.Value;
        }
        foreach (ref readonly var recent in _recent.AsSpan())
            if (ReferenceEquals(recent.Key, key) && recent.ByTag == byTag) return recent.Hit;
        if (!found.TryGetValue(key, out var hit))
        {
            hit = FindInRoots(Scene.Roots, key, byTag) ?? FindInRoots(Overlay.Roots, key, byTag);
            found[key] = hit;
        }
        _recent[_recentNext] = new RecentFind(key, byTag, hit);
        _recentNext = (_recentNext + 1) % _recent.Length;
        return hit;
    }

    private static GameObject? FindInRoots(IReadOnlyList<GameObject> roots, string key, bool byTag)
    {
        for (var i = 0; i < roots.Count; i++)
            if (FindIn(roots[i], key, byTag) is { } found) return found;
        return null;
    }

    private static GameObject? FindIn(GameObject obj, string key, bool byTag)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (byTag ? obj.Tag == key : obj.Name == key) return obj;
        // By index: the games look objects up every frame, and an interface enumerator would allocate.
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (FindIn(t.GetChild(i).GameObject, key, byTag) is { } found) return found;
        return null;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in _all)
            if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) return t;
        return null;
    }

    /// <summary>An object of the running scene (or else of the overlay) by path ("Canvas/Panel/Close"), active or not; null when missing.</summary>
    public GameObject? FindByPath(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        return FindByPath(Scene.Roots, parts) ?? FindByPath(Overlay.Roots, parts);
    }

    private static GameObject? FindByPath(IReadOnlyList<GameObject> roots, string[] parts)
    {
        GameObject? current = null;
        foreach (var root in roots)
            if (root.Name == parts[0]) { current = root; break; }
        for (var i = 1; current is not null && i < parts.Length; i++)
            current = current.Transform.FindChild(parts[i])?.GameObject;
        return current;
    }

    // ---- application events ----

    /// <summary>The window lost or regained focus (or was minimised and restored).</summary>
    public void SetPaused(bool paused)
    {
        if (paused == Paused) return;
        Paused = paused;
        foreach (var c in _all.ToArray())
            if (c.IsActiveAndEnabled) Guard(c, paused, static (c, p) => c.OnPause(p));
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Runs the quitting steps, then destroys the scene; the host calls this when it stops (again: nothing).</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        foreach (var c in _all.ToArray())
            if (c.IsActiveAndEnabled) Guard(c, static c => c.OnQuit());
        UnloadScene();
        foreach (var root in Overlay.Roots.ToArray()) DestroyNow(root);
        Compact();
        Routines.Clear();
        // A last try before the host reports what is stored.
        Preferences.SavePending(now: true);
    }

    public void Dispose()
    {
        if (_disposed) return;
        Shutdown();
        _disposed = true;
        Audio.Dispose();
        Preferences.Dispose();
        Log.Dispose();
        if (_current == this) _current = null;
    }

    // Game code must not take the frame down: a failing step is logged and the frame goes on.
    private void Guard(Component c, Action<Component> step)
    {
        try { step(c); }
        catch (Exception e) { LogFailure(c, e); }
    }

    private void Guard<TArg>(Component c, TArg arg, Action<Component, TArg> step)
    {
        try { step(c, arg); }
        catch (Exception e) { LogFailure(c, e); }
    }

    private void LogFailure(Component c, Exception e) => Log.Write($"{c.GetType().Name} on '{c.GameObject.Path}' failed: {e}");

    private void Guard<TSys>(TSys sys, Action<TSys, App> step, App app)
    {
        try { step(sys, app); }
        catch (Exception e) { Log.Write($"{typeof(TSys).Name} failed: {e}"); }
    }
}
