using System.Globalization;
using System.Text;
using Pebble;

namespace Quillo;

/// <summary>
/// Fills a result panel as it shows: its title names the level just played; the victory panel shows
/// the diamonds won in it (kept in step while the panel is up, so a 3X reward shows too); the defeat
/// panel says what ended the attempt. Every text is scene data.
/// </summary>
public sealed class LevelResult : Component
{
    /// <summary>The victory panel (true) or the defeat panel (false).</summary>
    public bool won;

    public Label? title;

    /// <summary>The title, {0} being the level played.</summary>
    public string titleFormat = "LEVEL {0}";

    public Label? message;

    /// <summary>Victory: the diamonds won, {0} being their number.</summary>
    public Label? diamonds;
    public string diamondsFormat = "+{0}";

    /// <summary>Defeat: what the message says for each way of losing.</summary>
    public string hazardMessage = "";
    public string cameraMessage = "";

    /// <summary>Defeat at the finish line, {0} being what the mission still missed.</summary>
    public string missedMessage = "{0}";

    /// <summary>Defeat at the finish line when no count fell short (a mission that cannot be met).</summary>
    public string missedFallback = "";

    /// <summary>One goal that fell short: {0} collected of {1} {2}, {2} being the goal's name.</summary>
    public string missingFormat = "{0} of {1} {2}";

    /// <summary>What each goal kind is called in the messages, in the order diamond, platform, ring, cross, hexagon.</summary>
    public string[] goalNames = [];

    /// <summary>Joins the goals that fell short.</summary>
    public string missingJoin = " and ";

    private int _shownDiamonds = -1;

    // The panel is hidden when its scene loads, so this runs as it is first shown, before it is drawn.
    protected override void OnCreate()
    {
        var level = BackgroundmoverDown.instance.Exists() ? BackgroundmoverDown.instance!.playedLevel : Prefs.GetInt(ResourceManager.SelectLevel);
        if (title is not null) title.Text = Format(titleFormat, level);
        if (won) ShowDiamonds();
        else if (message is not null) message.Text = WhyLost();
    }

    protected override void OnUpdate()
    {
        if (won) ShowDiamonds();
    }

    private void ShowDiamonds()
    {
        var n = Prefs.GetInt(ResourceManager.LevelDiamond);
        if (n == _shownDiamonds || diamonds is null) return;
        _shownDiamonds = n;
        diamonds.Text = Format(diamondsFormat, n);
    }

    private string WhyLost()
    {
        var reason = levelUiManager.instance.Exists() ? levelUiManager.instance!.lossReason : LossReason.None;
        return reason switch
        {
            LossReason.Hazard => hazardMessage,
            LossReason.Camera => cameraMessage,
            LossReason.MissionMissed => Missing() is { Length: > 0 } missing ? string.Format(CultureInfo.InvariantCulture, missedMessage, missing) : missedFallback,
            _ => message?.Text ?? "",
        };
    }

    /// <summary>"2 of 3 diamonds and 0 of 1 rings": each goal of the mission that fell short.</summary>
    private string Missing()
    {
        var mission = GameObject.FindObjectOfType<Mission>();
        if (mission is null) return "";
        var text = new StringBuilder();
        for (var k = 0; k < Goals.Count; k++)
        {
            var kind = (GoalKind)k;
            var need = mission.Target(kind);
            var have = Prefs.GetInt(Goals.ProgressKey(kind));
            if (need <= 0 || have >= need) continue;
            if (text.Length > 0) text.Append(missingJoin);
            var name = k < goalNames.Length ? goalNames[k] : kind.ToString();
            text.Append(string.Format(CultureInfo.InvariantCulture, missingFormat, have, need, name));
        }
        return text.ToString();
    }

    private static string Format(string format, int n) => string.Format(CultureInfo.InvariantCulture, format, n);
}
