/*
 * Looks up "StartPosition" once, at start, and keeps its world position for readers that come
 * through the shared instance; when no such object is found, LastPosition stays the zero vector.
 */
using System.Numerics;
using Pebble;

namespace Quillo;

/// <summary>Records where the level started: the world position of "StartPosition".</summary>
public sealed class DistanceToCheckpoint : Component
{
    public static DistanceToCheckpoint? instance;

    private Vector3 lastPosition;

    public Vector3 LastPosition => lastPosition;

    protected override void OnStart()
    {
        if (!instance.Exists()) instance = this;
        var start = GameObject.Find("StartPosition");
        if (start is null)
        {
            Debug.Log("The play scene has no active 'StartPosition'");
            return;
        }
        lastPosition = start.Transform.Position;
    }
}
