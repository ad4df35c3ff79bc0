using Pebble;

namespace Quillo;

/// <summary>
/// The home controller's ball shop. Ball k is child k of <see cref="contentSceneObj"/>; its child 0
/// is the lock overlay (the buy button), shown while the ball is locked.
/// </summary>
public sealed partial class HomeScript
{
    /// <summary>A new profile's balls: ball 0 owned, every other one locked, the overlays to match.</summary>
    private void SetPreferenceOfBall()
    {
        if (contentSceneObj is null) return;
        for (var k = 0; k < contentSceneObj.ChildCount; k++)
        {
            Prefs.SetInt(ResourceManager.BallLockKey(k), k == 0 ? 1 : 0);
            LockOverlay(k)?.SetActive(k != 0);
        }
    }

    /// <summary>Each ball's overlay from its stored lock state: 1 owned (hidden), 0 locked (shown), anything else as the scene has it.</summary>
    private void CheckBalllock()
    {
        if (contentSceneObj is null) return;
        for (var k = 0; k < contentSceneObj.ChildCount; k++)
        {
            var state = Prefs.GetInt(ResourceManager.BallLockKey(k));
            if (state == 1) LockOverlay(k)?.SetActive(false);
            else if (state == 0) LockOverlay(k)?.SetActive(true);
        }
    }

    private GameObject? LockOverlay(int ball) => contentSceneObj?.ChildAt(ball, 0)?.GameObject;
}
