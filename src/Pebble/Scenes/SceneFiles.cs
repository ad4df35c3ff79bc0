namespace Pebble;

/// <summary>Scene and template files under the assets folder (the format is described in docs/scene-format.md).</summary>
public static class SceneFiles
{
    public const string SceneExtension = ".scene";
    public const string TemplateExtension = ".template";

    /// <summary>
    /// Teaches the store to load <see cref="GameObject"/> templates from ".template" files, so
    /// <c>Resources.Load&lt;GameObject&gt;("Prefab/Particle/BreakParticle")</c> gives the template's root
    /// (read once, then cached by the store). A missing file gives null; a malformed one throws
    /// <see cref="SceneFileException"/> from the load.
    /// </summary>
    public static void RegisterTemplates(ResourceStore resources, ComponentRegistry registry) =>
        resources.Register<GameObject>([TemplateExtension], (resourcePath, file) =>
            SceneBuilder.BuildTemplate(resources, registry, resourcePath, RelativePath(resources, file), File.ReadAllText(file)));

    /// <summary>Builds the root objects of the scene file at this resource path ("Scenes/Play"); they belong to no scene yet.</summary>
    public static IReadOnlyList<GameObject> ReadScene(ResourceStore resources, ComponentRegistry registry, string resourcePath)
    {
        var file = resources.FindFile(resourcePath, [SceneExtension])
            ?? throw new SceneFileException(resourcePath + SceneExtension, 0, "scene file not found");
        return SceneBuilder.BuildScene(resources, registry, RelativePath(resources, file), File.ReadAllText(file));
    }

    /// <summary>A file's path as messages show it: relative to the assets folder, with forward slashes.</summary>
    internal static string RelativePath(ResourceStore resources, string file) =>
        Path.GetRelativePath(resources.Root, file).Replace('\\', '/');
}
