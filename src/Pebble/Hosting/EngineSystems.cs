namespace Pebble;

/// <summary>A system that takes part in each fixed step after the components' fixed steps (physics).</summary>
public interface IFixedStepSystem
{
    /// <summary>Advances the simulation by one fixed step; no game code runs inside.</summary>
    void Step(float dt);

    /// <summary>Delivers what the step collected (new contacts, trigger entries) to components.</summary>
    void DispatchEvents();
}

/// <summary>A system that runs once a frame after input is read and before components' steps (UI pointer events).</summary>
public interface IFrameSystem
{
    void BeforeUpdate(App app);
}

/// <summary>Draws a frame of the running scene (window host only).</summary>
public interface IRenderer
{
    void Draw(App app);
}

/// <summary>Where scenes come from: the build's list of scenes and a way to build one's objects.</summary>
public interface ISceneSource
{
    IReadOnlyList<SceneInfo> Scenes { get; }

    /// <summary>Builds the scene's root objects, fields set, not yet part of any scene.</summary>
    IReadOnlyList<GameObject> Build(SceneInfo scene);
}

/// <summary>An entry of the build's scene list.</summary>
public sealed record SceneInfo(string Name, int BuildIndex, string ResourcePath);
