using Pebble;

namespace Quillo;

/// <summary>A lethal hazard: the ball bursts in the hazard's colour and the defeat panel opens 0.7 s later.</summary>
public sealed class DestroyPlayer : Component
{
    public const string BreakParticlePath = "Prefab/Particle/BreakParticle";

    public GameObject? breakParticle;

    /// <summary>The defeat panel's task, made once and shared by every hazard.</summary>
    private static Timer.Task? showDefeat;

    protected override void OnStart()
    {
        breakParticle = Resources.Load<GameObject>(BreakParticlePath);
    }

    protected override void OnCollision(Collision collision)
    {
        var ball = collision.GameObject;
        if (!ball.CompareTag("Player")) return;
        SoundManager.instance?.PlaySound("PlayerDie");
        if (GetComponent<SpriteRenderer>() is { } look) Bursts.SetColor(breakParticle, look.Color);
        Bursts.Place(breakParticle, Transform.Position, Transform.Rotation);
        ball.SetActive(false);
        levelUiManager.TellLoss(LossReason.Hazard);
        Bursts.BankDiamonds();
        showDefeat ??= ShowDefeat;
        Timer.Schedule(this, 0.7f, showDefeat);
    }

    private static void ShowDefeat() => levelUiManager.instance?.defeatPanel?.SetActive(true);
}
