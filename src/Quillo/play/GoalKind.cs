namespace Quillo;

/// <summary>The five kinds of mission goal, in the order the game always lists them.</summary>
public enum GoalKind { Diamond, Platform, Ring, Cross, Hexagon }

/// <summary>What belongs to each goal kind: its sprite, its counter label's name, and its progress key.</summary>
public static class Goals
{
    public const int Count = 5;

    public static string Sprite(GoalKind kind) => kind switch
    {
        GoalKind.Diamond => "MissionAssest/Diamond3x",
        GoalKind.Platform => "MissionAssest/MisiPlatform",
        GoalKind.Ring => "MissionAssest/CircleBaring",
        GoalKind.Cross => "MissionAssest/CrossObject",
        _ => "MissionAssest/Hexagon",
    };

    public static string CounterLabel(GoalKind kind) => kind switch
    {
        GoalKind.Diamond => "DiamondText",
        GoalKind.Platform => "PlatformText",
        GoalKind.Ring => "BaringText",
        GoalKind.Cross => "CrossText",
        _ => "HexagonText",
    };

    public static string ProgressKey(GoalKind kind) => kind switch
    {
        GoalKind.Diamond => ResourceManager.LevelDiamond,
        GoalKind.Platform => ResourceManager.LevelPlatForm,
        GoalKind.Ring => ResourceManager.LevelCircleBaring,
        GoalKind.Cross => ResourceManager.LevelCrossObject,
        _ => ResourceManager.LevelHexagon,
    };
}
