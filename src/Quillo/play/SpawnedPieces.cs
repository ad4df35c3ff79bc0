using System.Numerics;
using Pebble;

namespace Quillo;

/// <summary>What the two spawners share: placing one piece picked at random from their templates.</summary>
internal static class SpawnedPieces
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
}
