using System.Numerics;
using Pebble;

namespace Quillo;

/// <summary>
/// Adds a random obstacle on an 18-unit grid along x each time the ball moves into another grid
/// cell, whichever way it goes: the first at x = 0, then 18, 36, ...
/// </summary>
public sealed class ObstacleController : Component
{
    public GameObject? player;
    public GameObject?[] obstaclesArray = [];
    private int playerDistanceIndex = -1;
    private int obstacleCount;
    private int obstacleIndex;
    private readonly int distanceToNext = 18;

    protected override void OnStart()
    {
        // A level is a template and cannot name the scene's ball, so it leaves the field empty.
        player ??= GameObject.FindWithTag("Player");
        obstacleCount = obstaclesArray.Length;
        if (obstacleCount == 0) Debug.Log($"ObstacleController on '{GameObject.Name}' has no obstacles to place");
        SpawnObstacle();
    }

    protected override void OnUpdate()
    {
        if (GameObject.FindWithTag("Player") is null || player is null) return;
        var cell = (int)(player.Transform.Position.X / distanceToNext);
        if (cell == playerDistanceIndex) return;
        SpawnObstacle();
        playerDistanceIndex = cell;
    }

    public void SpawnObstacle()
    {
        if (SpawnedPieces.PlaceRandom(obstaclesArray, obstacleCount, new Vector3(obstacleIndex * distanceToNext, 0f, 0f), Transform)) obstacleIndex++;
    }
}
