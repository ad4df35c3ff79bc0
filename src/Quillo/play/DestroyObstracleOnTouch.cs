using Pebble;

namespace Quillo;

/// <summary>A breakable obstacle: it shatters at the ball's touch. No sound, no counter.</summary>
public sealed class DestroyObstracleOnTouch : Component
{
    public GameObject? breakParticleObst;

    protected override void OnCollision(Collision collision)
    {
        if (!collision.GameObject.CompareTag("Player")) return;
        Bursts.Place(breakParticleObst, Transform.Position, Transform.Rotation);
        GameObject.Destroy(GameObject);
    }
}
