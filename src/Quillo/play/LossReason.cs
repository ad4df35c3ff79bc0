namespace Quillo;

/// <summary>Why an attempt was lost, so the defeat panel can tell the player.</summary>
public enum LossReason
{
    /// <summary>Not lost (yet).</summary>
    None,

    /// <summary>The ball touched a lethal obstacle: spikes, a spiked ball, a spiky wall.</summary>
    Hazard,

    /// <summary>The ball came to rest and the creeping camera's edge caught it.</summary>
    Camera,

    /// <summary>The ball reached the finish line with the mission not met.</summary>
    MissionMissed,
}
