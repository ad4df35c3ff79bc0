using System.Numerics;
using Pebble;

namespace Quillo;

/// <summary>Particle bursts, spawned pieces and the wallet, shared by the ball and the level's moving parts.</summary>
internal static class Bursts
{
    /// <summary>
    /// A copy of one of the first <paramref name="count"/> templates, picked at random, at a position
    /// with no turn, under <paramref name="parent"/> (keeping that position); false when there was none to copy.
    /// </summary>
    public static bool PlaceRandom(GameObject?[] templates, int count, Vector3 position, Transform parent)
    {
        if (count == 0) return false;
        var template = templates[App.Current.Random.Next(count)];
        if (template is null) return false;
        var copy = GameObject.Instantiate(template, position, 0f);
        copy.Transform.SetParent(parent, keepWorldPosition: true);
        return true;
    }

    /// <summary>A copy of <paramref name="template"/> at a position and rotation, gone 1 s later; nothing without a template.</summary>
    public static void Place(GameObject? template, Vector3 position, float rotation)
    {
        if (template is null) return;
        var copy = GameObject.Instantiate(template, position, rotation);
        GameObject.Destroy(copy, 1f);
    }

    /// <summary>The start colour of the template's emitter, which the next copies take.</summary>
    public static void SetColor(GameObject? template, Color color)
    {
        if (template?.GetComponent<ParticleEmitter>() is { } emitter) emitter.StartColor = color;
    }

    /// <summary>An attempt has ended: the diamonds of this level go into the wallet.</summary>
    public static void BankDiamonds()
        => Prefs.SetInt(ResourceManager.DiamondScore, Prefs.GetInt(ResourceManager.DiamondScore) + Prefs.GetInt(ResourceManager.LevelDiamond));
}
