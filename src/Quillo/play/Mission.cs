/*
 * Turns a mission's flags and targets into what the player sees before and during play. At start
 * the first row of a fixed table whose flags are all set picks a one-goal or a two-goal display.
 * That display writes the briefing panel, reached through the level root's shared instance, and
 * then the HUD, found by name. Either half is skipped on its own when its object is missing. The
 * targets are also read when an attempt is lost, to tell which goals fell short.
 */
using Pebble;

namespace Quillo;

/// <summary>
/// A level's mission, on the level layout: its text, a flag and a target count per goal kind. When
/// it starts it fills the briefing panel's goal images and counts and the mission HUD, and names the
/// HUD's counter labels after their goal kinds so the pickups can count them down.
/// </summary>
public sealed class Mission : Component
{
    public string defination = "";
    public int diamondNumber;
    public int platFormNumber;
    public int circleBaringNumber;
    public int crossObjectNumber;
    public int hexagonNumber;
    public bool diamond;
    public bool platfrom;
    public bool circleBaring;
    public bool crossObject;
    public bool hexagon;

    private const string OneSpace = " X ";
    /// <summary>
    /// Goes before the first goal's briefing count in some pairs; the second goal's count takes
    /// OneSpace in every pair.
    /// </summary>
    private const string TwoSpaces = "  X ";

    /// <summary>One way of showing a mission, tried in this order; the first whose flags are all set runs.</summary>
    private readonly record struct Branch(string Log, GoalKind First, GoalKind? Second, string Prefix, bool ResizeBriefing = true);

    /// <summary>
    /// Order matters: the ten pairs cover every combination of two kinds and stand before the
    /// singles, since a lone Diamond row placed first would also match a diamond and ring mission.
    /// With three flags set, say diamond, platform and ring, the first pair wins and the ring is
    /// not displayed.
    /// </summary>
    private static readonly Branch[] Branches =
    [
        new("DIAMOND & PLATFORM", GoalKind.Diamond, GoalKind.Platform, OneSpace, ResizeBriefing: false),
        new("DIAMOND & BARING", GoalKind.Diamond, GoalKind.Ring, OneSpace),
        new("PLATFORM & BARING", GoalKind.Platform, GoalKind.Ring, TwoSpaces),
        new("BARING & CROSS", GoalKind.Ring, GoalKind.Cross, TwoSpaces),
        new("DIAMOND & CROSS", GoalKind.Diamond, GoalKind.Cross, OneSpace),
        new("PLATFORM & CROSS", GoalKind.Platform, GoalKind.Cross, TwoSpaces),
        new("PLATFORM & HEXAGON", GoalKind.Platform, GoalKind.Hexagon, TwoSpaces),
        new("BARING & HEXAGON", GoalKind.Ring, GoalKind.Hexagon, TwoSpaces),
        new("CROSS & HEXAGON", GoalKind.Cross, GoalKind.Hexagon, TwoSpaces),
        new("DIAMOND & HEXAGON", GoalKind.Diamond, GoalKind.Hexagon, TwoSpaces),
        new("Diamond", GoalKind.Diamond, null, OneSpace),
        new("platform", GoalKind.Platform, null, OneSpace),
        new("baring", GoalKind.Ring, null, OneSpace),
        new("baring", GoalKind.Cross, null, OneSpace),
        new("Hexagon", GoalKind.Hexagon, null, OneSpace),
    ];

    public bool Shows(GoalKind kind) => kind switch
    {
        GoalKind.Diamond => diamond,
        GoalKind.Platform => platfrom,
        GoalKind.Ring => circleBaring,
        GoalKind.Cross => crossObject,
        _ => hexagon,
    };

    /// <summary>
    /// Independent of the flags: a target above 0 counts as a goal in the defeat message even when
    /// its flag is off.
    /// </summary>
    public int Target(GoalKind kind) => kind switch
    {
        GoalKind.Diamond => diamondNumber,
        GoalKind.Platform => platFormNumber,
        GoalKind.Ring => circleBaringNumber,
        GoalKind.Cross => crossObjectNumber,
        _ => hexagonNumber,
    };

    protected override void OnStart()
    {
        foreach (var branch in Branches)
        {
            // A single-goal row has no Second, so its First flag alone decides.
            if (!Shows(branch.First) || (branch.Second is { } second && !Shows(second))) continue;
            Debug.Log(branch.Log);
            if (branch.Second is { } b) ShowTwo(branch, b);
            else ShowOne(branch.First);
            // Stops at the first match; with no flag set the loop runs out and panel and HUD stay
            // as they were.
            return;
        }
    }

    private void ShowTwo(Branch branch, GoalKind b)
    {
        var a = branch.First;
        var panel = BriefingPanel();
        if (panel is not null)
        {
            // Child 4 of the panel holds the two-goal layout, child 3 the one-goal layout; several
            // indices in ChildAt walk down level by level.
            var group = panel.ChildAt(4);
            group?.GameObject.SetActive(true);
            SetImage(panel.ChildAt(4, 0), a, branch.ResizeBriefing);
            SetImage(panel.ChildAt(4, 1), b, branch.ResizeBriefing);
            SetText(panel.ChildAt(4, 0, 0), branch.Prefix + Number(Target(a)));
            SetText(panel.ChildAt(4, 1, 0), OneSpace + Number(Target(b)));
        }
        var hud = Hud();
        if (hud is null) return;
        hud.ChildAt(0)?.GameObject.SetActive(true);
        hud.ChildAt(1)?.GameObject.SetActive(true);
        Rename(hud.ChildAt(0, 2), Goals.CounterLabel(a));
        Rename(hud.ChildAt(1, 2), Goals.CounterLabel(b));
        FillSlot(hud.ChildAt(0), a);
        FillSlot(hud.ChildAt(1), b);
    }

    private void ShowOne(GoalKind k)
    {
        var panel = BriefingPanel();
        if (panel is not null)
        {
            panel.ChildAt(3)?.GameObject.SetActive(true);
            SetImage(panel.ChildAt(3, 0), k, resize: true);
            SetText(panel.ChildAt(3, 0, 0), OneSpace + Number(Target(k)));
        }
        var hud = Hud();
        var slot = hud?.ChildAt(0);
        if (slot is null) return;
        // HudGoalFeedback passes over inactive slots, so the count would not be watched without
        // this.
        slot.GameObject.SetActive(true);
        Rename(slot.ChildAt(2), Goals.CounterLabel(k));
        FillSlot(slot, k);
    }

    /// <summary>A HUD slot: its goal image (child 1) gets the sprite at native size, its counter label (child 2) the count.</summary>
    private void FillSlot(Transform? slot, GoalKind kind)
    {
        if (slot is null) return;
        SetImage(slot.ChildAt(1), kind, resize: true);
        // A bare number, unlike the briefing's " X 3": HudGoalFeedback parses this label as an
        // integer to notice drops, and a prefix would make that fail.
        SetText(slot.ChildAt(2), Number(Target(kind)));
    }

    private static Transform? BriefingPanel()
    {
        // The level root sets its instance before it builds the layout that carries the mission,
        // so the panel can be reached by now.
        var root = BackgroundmoverDown.instance;
        if (!root.Exists() || root!.missionPanel is null)
        {
            Debug.Log("The mission has no briefing panel to fill");
            return null;
        }
        return root.missionPanel.Transform;
    }

    private static Transform? Hud()
    {
        var hud = GameObject.Find("MisionSideObject");
        if (hud is null) Debug.Log("The mission found no active 'MisionSideObject' for its HUD");
        return hud?.Transform;
    }

    private static void SetImage(Transform? at, GoalKind kind, bool resize)
    {
        var image = at?.GameObject.GetComponent<Image>();
        if (image is null) return;
        // Assigned before the check, so a missing sprite leaves the image without one and at its
        // old size.
        image.Sprite = Resources.Load<Sprite>(Goals.Sprite(kind));
        if (image.Sprite is null) Debug.Log($"Goal sprite '{Goals.Sprite(kind)}' is missing");
        else if (resize) image.SetNativeSize();
    }

    private static void SetText(Transform? at, string text)
    {
        if (at?.GameObject.GetComponent<Label>() is { } label) label.Text = text;
    }

    private static void Rename(Transform? at, string name)
    {
        if (at is not null) at.GameObject.Name = name;
    }

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
