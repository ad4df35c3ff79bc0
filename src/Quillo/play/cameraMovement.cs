using System.Numerics;
using Pebble;

namespace Quillo;

/// <summary>
/// The play camera: keeps its offset to the ball while the ball moves, and creeps slowly down over a
/// resting ball, until its top edge (a trigger) reaches the ball. A result panel stops the creep.
/// </summary>
public sealed class cameraMovement : Component
{
    /// <summary>Units per second of scaled game time.</summary>
    public const float CreepSpeed = 0.3f;

    public PlayerScript? playerMovement;
    private Vector3 lastPlayerPos;
    private Vector3 distToMove;

    protected override void OnStart()
    {
        playerMovement = GameObject.FindObjectOfType<PlayerScript>();
        if (playerMovement is null)
        {
            Debug.Log("The camera found no ball to follow");
            return;
        }
        lastPlayerPos = playerMovement.Transform.Position;
        Transform.Position += playerMovement.Transform.Position;
    }

    protected override void OnUpdate()
    {
        if (GameObject.FindWithTag("Player") is null || playerMovement is null) return;
        if (PlayerScript.instance.Exists() && PlayerScript.instance!.makeCameraDown)
        {
            var ui = levelUiManager.instance;
            if (ui.Exists() && (IsShown(ui!.victoryPanel) || IsShown(ui.defeatPanel))) return;
            Transform.TranslateLocal(new Vector3(0f, -1f, 0f) * (Time.DeltaTime * CreepSpeed));
            return;
        }
        var ball = playerMovement.Transform.Position;
        distToMove = ball - lastPlayerPos;
        Transform.Position += distToMove;
        lastPlayerPos = ball;
    }

    private static bool IsShown(GameObject? panel) => panel is not null && panel.ActiveInHierarchy;
}
