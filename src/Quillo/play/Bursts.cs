using System.Numerics;
using Pebble;

namespace Quillo;

/// <summary>Particle bursts and the wallet, shared by the ball and the level's hazards.</summary>
internal static class Bursts
{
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
