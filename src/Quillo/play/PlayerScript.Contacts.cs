using System.Globalization;
using Pebble;

namespace Quillo;

// What the ball runs into: pickups, the finish line and the camera's edge.
public sealed partial class PlayerScript
{
    /// <summary>The shared particle colours that are not a ball's own.</summary>
    private const int CrossColor = 3;
    private const int PlatformColor = 8;

    protected override void OnCollision(Collision collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag("FinishLine")) ReachFinish();
        else if (other.CompareTag("Diamond")) CollectDiamond(other);
        else if (other.CompareTag("BrokenPlatform")) BreakPlatform(other);
        else if (other.CompareTag("CircleBaring")) TouchAndRetag(other, GoalKind.Ring, DrawnColor(other));
        else if (other.CompareTag("CrossObject")) TouchAndRetag(other, GoalKind.Cross, Palette(CrossColor));
        else if (other.CompareTag("Hexagon")) TouchAndRetag(other, GoalKind.Hexagon, DrawnColor(other));
    }

    protected override void OnTrigger(GameObject trigger)
    {
        if (!trigger.CompareTag("MainCamera")) return;
        levelUiManager.TellLoss(LossReason.Camera);
        SoundManager.instance?.PlaySound("PlayerDie");
        var camera = GameObject.FindWithTag("MainCamera")?.GetComponent<cameraMovement>();
        if (camera is not null) camera.Enabled = false;
        if (Palette(currentBallIndex) is { } own) SetBurstColor(breakParticle, own);
        Burst(breakParticle);
        BankDiamonds();
        if (GetComponent<SpriteRenderer>() is { } look) look.Enabled = false;
        Timer.Schedule(this, 0.5f, () =>
        {
            ShowPanel(levelUiManager.instance?.defeatPanel);
            GameObject.SetActive(false);
        });
    }

    private void CollectDiamond(GameObject diamond)
    {
        CountDown(Counter(GoalKind.Diamond));
        SoundManager.instance?.PlaySound("DiamondCollect");
        GameObject.Destroy(diamond);
        Burst(diamondParticle);
        Add(Goals.ProgressKey(GoalKind.Diamond));
    }

    private void BreakPlatform(GameObject platform)
    {
        CountDown(Counter(GoalKind.Platform));
        GameObject.Destroy(platform);
        SoundManager.instance?.PlaySound("ObsBreak");
        doVibrate();
        if (Palette(PlatformColor) is { } chips) SetBurstColor(breakParticle, chips);
        Burst(breakParticle);
        Add(Goals.ProgressKey(GoalKind.Platform));
    }

    /// <summary>
    /// A ring, cross or hexagon: it counts once, then stays as an inert bumper. The sound, the burst
    /// (in <paramref name="burst"/>, where there is one) and the count-down come only when the
    /// mission shows its kind.
    /// </summary>
    private void TouchAndRetag(GameObject pickup, GoalKind kind, Color? burst)
    {
        if (Counter(kind) is { } counter)
        {
            SoundManager.instance?.PlaySound("ObsBreak");
            if (burst is { } color) SetBurstColor(breakParticle, color);
            Burst(breakParticle);
            CountDown(counter);
        }
        Add(Goals.ProgressKey(kind));
        pickup.Tag = GameObject.Untagged;
    }

    /// <summary>The HUD's counter label object of this kind; only the kinds the mission shows have one.</summary>
    private static GameObject? Counter(GoalKind kind) => GameObject.Find(Goals.CounterLabel(kind));

    private static Color? DrawnColor(GameObject pickup) => pickup.GetComponent<SpriteRenderer>()?.Color;

    /// <summary>Element <paramref name="index"/> of <see cref="particleColor"/>, or null past its end.</summary>
    private Color? Palette(int index) => (uint)index < (uint)particleColor.Length ? particleColor[index] : null;

    /// <summary>Vibrates the device once when the vibration setting is exactly "ON".</summary>
    public void doVibrate()
    {
        if (string.Equals(Prefs.GetString(ResourceManager.VIBRATE), "ON", StringComparison.Ordinal)) Platform.Vibration.Vibrate();
    }

    private void ReachFinish()
    {
        // The banked diamonds and the level numbers of a win reach the disk together or not at all:
        // a run killed between them would pay the diamonds again on the replay, or leave the numbers apart.
        Prefs.Group(() =>
        {
            BankDiamonds();
            var passed = Judge();
            if (passed is not null)
            {
                Debug.Log(passed);
                setLevelPreference();
                return;
            }
            Debug.Log(MissionCheck.Failed);
            levelUiManager.TellLoss(LossReason.MissionMissed);
            ShowPanel(levelUiManager.instance?.defeatPanel);
            inputEnable = false;
            if (rb is not null) rb.Constraints = RigidbodyConstraints2D.FreezeAll;
        });
    }

    /// <summary>The log line of the completion test that holds, or null when the mission failed.</summary>
    private static string? Judge()
    {
        var mission = GameObject.FindObjectOfType<Mission>();
        if (mission is null)
        {
            Debug.Log("The level has no Mission: the finish line cannot be won");
            return null;
        }
        Span<int> targets = stackalloc int[Goals.Count];
        Span<int> progress = stackalloc int[Goals.Count];
        for (var k = 0; k < Goals.Count; k++)
        {
            targets[k] = mission.Target((GoalKind)k);
            progress[k] = Prefs.GetInt(Goals.ProgressKey((GoalKind)k));
        }
        return MissionCheck.Passed(targets, progress);
    }

    /// <summary>The level is won: celebrate, advance the level numbers and unlock the next level.</summary>
    private void setLevelPreference()
    {
        SoundManager.instance?.PlaySound("Winner");
        inputEnable = false;
        if (rb is not null) rb.Constraints = RigidbodyConstraints2D.FreezeAll;
        Burst(winParticle);
        Timer.Schedule(this, 0.7f, () => ShowPanel(levelUiManager.instance?.victoryPanel));

        Prefs.Group(() =>
        {
            Prefs.SetInt(ResourceManager.Level, Prefs.GetInt(ResourceManager.Level) + 1);
            Prefs.SetInt(ResourceManager.SelectLevel, Prefs.GetInt(ResourceManager.SelectLevel) + 1);
            var s = Prefs.GetInt(ResourceManager.SelectLevel);
            var t = Prefs.GetInt(ResourceManager.TotalUnlockLevel);
            // The wrap is told by the level the play scene builds, so a "Level" that drifted from it
            // cannot carry the profile past the last level.
            if (s >= LevelWrap)
            {
                Prefs.SetInt(ResourceManager.Level, 1);
                Prefs.SetInt(ResourceManager.SelectLevel, 1);
                // Every level is won: the celebration starts now and carries on over the home screen.
                if (levelUiManager.instance.Exists()) levelUiManager.instance!.CelebrateLastLevel();
                Timer.Schedule(this, 0.7f, () => App.Current.LoadScene("HomeScene"));
            }
            else if (s <= t) Prefs.SetInt(ResourceManager.TotalUnlockLevel, t);
            else Prefs.SetInt(ResourceManager.TotalUnlockLevel, t + 1);
        });
    }

    /// <summary>The level number after the last level.</summary>
    public const int LevelWrap = LevelNumbers.LastLevel + 1;

    private static void BankDiamonds() => Bursts.BankDiamonds();

    private static void Add(string counter) => Prefs.SetInt(counter, Prefs.GetInt(counter) + 1);

    /// <summary>Counts a counter label down by one, stopping at "0".</summary>
    private static void CountDown(GameObject? counter)
    {
        var label = counter?.GetComponent<Label>();
        if (label is null) return;
        if (!int.TryParse(label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            Debug.Log($"Counter label '{counter!.Name}' holds '{label.Text}', not a number: it is left as it is");
            return;
        }
        label.Text = v == 0 ? "0" : (v - 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A copy of the template at the ball's position and rotation, gone 1 s later.</summary>
    private void Burst(GameObject? template) => Bursts.Place(template, Transform.Position, Transform.Rotation);

    private static void SetBurstColor(GameObject? template, Color color) => Bursts.SetColor(template, color);

    private static void ShowPanel(GameObject? panel) => panel?.SetActive(true);
}
