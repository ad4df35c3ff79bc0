using System.Globalization;
using System.Numerics;
using Pebble;

namespace Quillo;

/// <summary>
/// The level root: builds the selected level's layout at the ball, and shows the briefing panel with
/// the level number and the mission text until the player closes it.
/// </summary>
public sealed class BackgroundmoverDown : Component
{
    public static BackgroundmoverDown? instance;

    /// <summary>The ball; its position places the level layout.</summary>
    public GameObject? player;

    /// <summary>Holder of every level layout: child n is level n's (child 0 is never played).</summary>
    public GameObject? levelPrefab;

    /// <summary>The briefing panel.</summary>
    public GameObject? missionPanel;

    /// <summary>The level this scene plays: "SelectLevel" when it started (a won level has advanced it since).</summary>
    public int playedLevel { get; private set; }

    protected override void OnStart()
    {
        if (!instance.Exists()) instance = this;
        if (missionPanel is null)
        {
            Debug.Log("The level root has no briefing panel");
        }
        else
        {
            missionPanel.SetActive(true);
            if (missionPanel.Transform.ChildAt(0)?.GameObject.GetComponent<Button>() is { } close) close.OnClick.AddListener(closebtnOfMissionPanel);
        }
        LevelNumbers.Repair();
        loadLevelAssest();
        var level = Prefs.GetInt(ResourceManager.SelectLevel);
        playedLevel = level;
        SetBriefing(1, "Mission : " + level.ToString(CultureInfo.InvariantCulture));
        if (GameObject.FindObjectOfType<Mission>() is { } mission) SetBriefing(2, mission.defination);
    }

    protected override void OnDestroy() => Resources.UnloadUnusedAssets();

    /// <summary>Builds a copy of the layout of the level in "SelectLevel" at the ball, under this object.</summary>
    public void loadLevelAssest()
    {
        var level = Prefs.GetInt(ResourceManager.SelectLevel);
        var layouts = levelPrefab?.Transform;
        if (layouts is null || level < 1 || level >= layouts.ChildCount)
        {
            Debug.Log($"There is no layout for level {level.ToString(CultureInfo.InvariantCulture)}: the play scene has levels 1 to {Math.Max(0, (layouts?.ChildCount ?? 1) - 1).ToString(CultureInfo.InvariantCulture)}");
            return;
        }
        var at = player?.Transform.Position ?? Vector3.Zero;
        var copy = GameObject.Instantiate(layouts.GetChild(level).GameObject, new Vector3(at.X, at.Y, 0f), 0f);
        copy.Transform.SetParent(Transform, keepWorldPosition: true);
    }

    /// <summary>The briefing's close button: hides the panel and lets the ball answer to input.</summary>
    public void closebtnOfMissionPanel()
    {
        missionPanel?.SetActive(false);
        if (PlayerScript.instance.Exists()) PlayerScript.instance!.inputEnable = true;
    }

    private void SetBriefing(int child, string text)
    {
        if (missionPanel?.Transform.ChildAt(child)?.GameObject.GetComponent<Label>() is { } label) label.Text = text;
    }
}
