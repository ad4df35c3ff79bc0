using System.Numerics;
using Pebble;

namespace Quillo;

/// <summary>
/// Adds a random obstacle 45 units ahead of and 5 below the ball each time the ball's x moves into
/// another band of width <see cref="distanceToNext"/> − 30.
/// </summary>
public sealed class Backgroundmover : Component
{
    public GameObject? player;
    public GameObject?[] obstaclesArray = [];
    private int playerDistanceIndex = -1;
    private int obstacleCount;
    private int obstacleIndex;
    public int distanceToNext = 30;

    protected override void OnStart()
    {
        // A level is a template and cannot name the scene's ball, so it leaves the field empty.
        player ??= GameObject.FindWithTag("Player");
        obstacleCount = obstaclesArray.Length;
        if (obstacleCount == 0) Debug.Log($"Backgroundmover on '{GameObject.Name}' has no obstacles to place");
    }

    protected override void OnUpdate()
    {
        if (player is null) return;
        var band = Band(player.Transform.Position.X, distanceToNext);
        if (band == playerDistanceIndex) return;
        SpawnObstacle();
        playerDistanceIndex = band;
    }

    /// <summary>
    /// x / (distanceToNext − 30) in single precision, truncated toward zero. A band width of 0 gives
    /// the largest index right of 0, the smallest left of it and 0 at exactly 0.
    /// </summary>
    public static int Band(float x, int distanceToNext) => Saturate(x / (distanceToNext - 30));

    /// <summary>Truncation toward zero that saturates: ±∞ and out-of-range values clamp, NaN is 0.</summary>
    public static int Saturate(float quotient)
    {
        if (float.IsNaN(quotient)) return 0;
        if (quotient >= 2147483648f) return int.MaxValue;
        if (quotient <= -2147483648f) return int.MinValue;
        return (int)quotient;
    }

    public void SpawnObstacle()
    {
        if (player is null) return;
        var at = player.Transform.Position;
        if (SpawnedPieces.PlaceRandom(obstaclesArray, obstacleCount, new Vector3(at.X + 45f, at.Y - 5f, 0f), Transform)) obstacleIndex++;
    }

    protected override void OnDestroy() => Resources.UnloadUnusedAssets();
}
