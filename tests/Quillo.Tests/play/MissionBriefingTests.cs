/*
 * Compares what a mission's flags and counts ask for with what the briefing panel and the corner
 * HUD show. StartWithFlags builds a level from goal letters and records the scene's own sizes and
 * label names before the start; the tests then walk both panels by child index. Kinds holds the
 * sprite, label name and count expected for a letter. Starting a level renames the HUD labels it
 * uses, and GameObject.Find must reach a goal's label by that name, because pickups find their
 * counter the same way.
 */
using System.Numerics;
using Pebble;

namespace Quillo.Tests.play;

/// <summary>
/// The briefing a player reads before a level (title, mission text, the goals with their counts)
/// and the mission HUD in the corner, whose counters the pickups count down.
/// </summary>
[Collection("App")]
public sealed class MissionBriefingTests : IDisposable
{
    private readonly PlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Goal kinds by letter: Diamond, Platform, Ring, Cross, Hexagon; what the briefing and HUD show for each.</summary>
    private static readonly Dictionary<char, (string Sprite, string Counter, int Count)> Kinds = new()
    {
        ['D'] = ("MissionAssest/Diamond3x", "DiamondText", 12),
        ['P'] = ("MissionAssest/MisiPlatform", "PlatformText", 3),
        ['R'] = ("MissionAssest/CircleBaring", "BaringText", 4),
        ['C'] = ("MissionAssest/CrossObject", "CrossText", 5),
        ['H'] = ("MissionAssest/Hexagon", "HexagonText", 2),
    };

    /// <summary>
    /// Log lines that tell which goal combination was chosen. The tests use the list to check that
    /// exactly one of them, or none, was written.
    /// </summary>
    private static readonly string[] BranchLines =
    [
        "DIAMOND & PLATFORM", "DIAMOND & BARING", "PLATFORM & BARING", "BARING & CROSS", "DIAMOND & CROSS",
        "PLATFORM & CROSS", "PLATFORM & HEXAGON", "BARING & HEXAGON", "CROSS & HEXAGON", "DIAMOND & HEXAGON",
        "Diamond", "platform", "baring", "Hexagon",
    ];

    /// <summary>
    /// Child 1 is the title, 2 the mission text, 3 the one-goal view and 4 the two-goal view.
    /// </summary>
    private Transform Briefing => _f.Game.Object("Canvas/MissionPanel").Transform;
    /// <summary>
    /// Children 0 and 1 are the goal slots; within a slot, child 1 is the icon and child 2 the
    /// count label.
    /// </summary>
    private Transform Hud => _f.Game.Object("Canvas/MisionSideObject").Transform;

    /// <summary>
    /// Follows child indices down from t: At(Briefing, 4, 1, 0) is child 0 of child 1 of child 4. A
    /// missing child fails with the path in the message instead of as a null reference later.
    /// </summary>
    private static Transform At(Transform t, params int[] path) => t.ChildAt(path) ?? throw new Xunit.Sdk.XunitException($"'{t.GameObject.Path}' has no child {string.Join("/", path)}");

    private static Vector2 SizeOf(Transform t) => t.GameObject.GetComponent<RectTransform>()!.SizeDelta;
    private static string? SpriteOf(Transform t) => t.GameObject.GetComponent<Image>()!.Sprite?.ResourcePath;
    private static string TextOf(Transform t) => t.GameObject.GetComponent<Label>()!.Text;

    /// <summary>
    /// Width and height of the sprite itself, the size an image has once it is fitted to its
    /// sprite.
    /// </summary>
    private Vector2 NativeSize(string sprite)
    {
        var s = _f.App.Resources.Load<Sprite>(sprite)!;
        return new Vector2(s.Width, s.Height);
    }

    /// <summary>
    /// What the scene holds before the level starts, kept to recognise the parts the start leaves
    /// untouched.
    /// </summary>
    private sealed record EditorState(Vector2 OneGoalImage, Vector2 FirstImage, Vector2 SecondImage, string Slot0Label, string Slot1Label);

    /// <summary>Starts a level whose mission flags the kinds in <paramref name="flags"/>; every kind has its own target count.</summary>
    private EditorState StartWithFlags(string flags, int level = 1)
    {
        // Filled by the beforeStart callback, which has to run before StartOn returns; the
        // null-forgiving return relies on that.
        EditorState? editor = null;
        _f.StartOn(Layout.Level(level).Mission(m =>
        {
            (m.diamondNumber, m.platFormNumber, m.circleBaringNumber, m.crossObjectNumber, m.hexagonNumber) =
                (Kinds['D'].Count, Kinds['P'].Count, Kinds['R'].Count, Kinds['C'].Count, Kinds['H'].Count);
            // Counts are set for all five kinds but flags just for the letters given, so a kind
            // shown because of its count alone would be noticed. An empty string gives a mission
            // with no goals.
            m.diamond = flags.Contains('D');
            m.platfrom = flags.Contains('P');
            m.circleBaring = flags.Contains('R');
            m.crossObject = flags.Contains('C');
            m.hexagon = flags.Contains('H');
        }), beforeStart: () => editor = new EditorState(
            SizeOf(At(Briefing, 3, 0)), SizeOf(At(Briefing, 4, 0)), SizeOf(At(Briefing, 4, 1)),
            At(Hud, 0, 2).GameObject.Name, At(Hud, 1, 2).GameObject.Name));
        return editor!;
    }

    /// <summary>
    /// The prefix is the text before the first goal's count, with one or two leading spaces
    /// depending on the pair; the second goal has a fixed " X ". PR thus reads "  X 3" and " X 4".
    /// A resized value of false, for diamond with platform, means both images keep the sizes the
    /// scene gave them.
    /// </summary>
    [Theory]
    [InlineData("DP", "DIAMOND & PLATFORM", 'D', 'P', " X ", false)]
    [InlineData("DR", "DIAMOND & BARING", 'D', 'R', " X ", true)]
    [InlineData("PR", "PLATFORM & BARING", 'P', 'R', "  X ", true)]
    [InlineData("RC", "BARING & CROSS", 'R', 'C', "  X ", true)]
    [InlineData("DC", "DIAMOND & CROSS", 'D', 'C', " X ", true)]
    [InlineData("PC", "PLATFORM & CROSS", 'P', 'C', "  X ", true)]
    [InlineData("PH", "PLATFORM & HEXAGON", 'P', 'H', "  X ", true)]
    [InlineData("RH", "BARING & HEXAGON", 'R', 'H', "  X ", true)]
    [InlineData("CH", "CROSS & HEXAGON", 'C', 'H', "  X ", true)]
    [InlineData("DH", "DIAMOND & HEXAGON", 'D', 'H', "  X ", true)]
    [InlineData("DRH", "DIAMOND & BARING", 'D', 'R', " X ", true)]   // three flags: the first matching pair is shown
    [InlineData("RCH", "BARING & CROSS", 'R', 'C', "  X ", true)]
    [InlineData("DPRCH", "DIAMOND & PLATFORM", 'D', 'P', " X ", false)]
    public void A_two_goal_mission_shows_both_goals_on_the_briefing_and_in_the_hud(string flags, string log, char first, char second, string prefix, bool resized)
    {
        var editor = StartWithFlags(flags);
        var a = Kinds[first];
        var b = Kinds[second];

        Assert.Equal(1, _f.Log.Count(l => l == log));
        // The line above proves the right branch ran once; this one adds that no other branch
        // logged as well.
        Assert.Single(_f.Log, l => BranchLines.Contains(l));

        Assert.False(At(Briefing, 3).GameObject.ActiveSelf);
        Assert.True(At(Briefing, 4).GameObject.ActiveSelf);
        Assert.Equal(a.Sprite, SpriteOf(At(Briefing, 4, 0)));
        Assert.Equal(b.Sprite, SpriteOf(At(Briefing, 4, 1)));
        Assert.Equal(resized ? NativeSize(a.Sprite) : editor.FirstImage, SizeOf(At(Briefing, 4, 0)));
        Assert.Equal(resized ? NativeSize(b.Sprite) : editor.SecondImage, SizeOf(At(Briefing, 4, 1)));
        Assert.Equal(prefix + a.Count, TextOf(At(Briefing, 4, 0, 0)));
        Assert.Equal(" X " + b.Count, TextOf(At(Briefing, 4, 1, 0)));

        foreach (var (slot, kind) in new[] { (0, a), (1, b) })
        {
            Assert.True(At(Hud, slot).GameObject.ActiveInHierarchy);
            // The label object itself carries the counter's name after the start, which is what
            // lets a pickup find it.
            Assert.Equal(kind.Counter, At(Hud, slot, 2).GameObject.Name);
            Assert.Equal(kind.Count.ToString(), TextOf(At(Hud, slot, 2)));
            Assert.Equal(kind.Sprite, SpriteOf(At(Hud, slot, 1)));
            Assert.Equal(NativeSize(kind.Sprite), SizeOf(At(Hud, slot, 1)));
        }

        // Pickups find their counter by name: only the two kinds shown have one.
        foreach (var (letter, kind) in Kinds)
        {
            var label = GameObject.Find(kind.Counter);
            // Identity is checked, not just the name: the first goal's counter must be the label
            // in slot 0 and the second's the one in slot 1.
            if (letter == first || letter == second) Assert.Same(At(Hud, letter == first ? 0 : 1, 2).GameObject, label);
            else Assert.Null(label);
        }
        Assert.Empty(_f.Failures);
    }

    /// <summary>
    /// The log cannot tell a ring from a cross, as both write "baring", so the sprite, label name
    /// and count have to.
    /// </summary>
    [Theory]
    [InlineData('D', "Diamond")]
    [InlineData('P', "platform")]
    [InlineData('R', "baring")]
    [InlineData('C', "baring")]   // the cross writes the ring's line
    [InlineData('H', "Hexagon")]
    public void A_one_goal_mission_shows_its_goal_alone_and_leaves_the_second_hud_slot_hidden(char only, string log)
    {
        var editor = StartWithFlags(only.ToString());
        var k = Kinds[only];

        Assert.Equal(1, _f.Log.Count(l => l == log));
        Assert.Single(_f.Log, l => BranchLines.Contains(l));

        Assert.True(At(Briefing, 3).GameObject.ActiveSelf);
        Assert.False(At(Briefing, 4).GameObject.ActiveSelf);
        Assert.Equal(k.Sprite, SpriteOf(At(Briefing, 3, 0)));
        Assert.Equal(NativeSize(k.Sprite), SizeOf(At(Briefing, 3, 0)));
        Assert.Equal(" X " + k.Count, TextOf(At(Briefing, 3, 0, 0)));

        Assert.True(At(Hud, 0).GameObject.ActiveInHierarchy);
        Assert.Equal(k.Counter, At(Hud, 0, 2).GameObject.Name);
        Assert.Equal(k.Count.ToString(), TextOf(At(Hud, 0, 2)));
        Assert.Equal(k.Sprite, SpriteOf(At(Hud, 0, 1)));
        Assert.Equal(NativeSize(k.Sprite), SizeOf(At(Hud, 0, 1)));

        Assert.False(At(Hud, 1).GameObject.ActiveSelf);
        // The unused slot keeps the label name it had in the scene: nothing is renamed for a goal
        // that does not exist.
        Assert.Equal(editor.Slot1Label, At(Hud, 1, 2).GameObject.Name);
        Assert.Same(At(Hud, 0, 2).GameObject, GameObject.Find(k.Counter));
        // Looks up all five counter names and expects one hit, the goal's own.
        Assert.Equal(1, Kinds.Values.Count(v => GameObject.Find(v.Counter) is not null));
    }

    [Fact]
    public void A_mission_without_goal_flags_shows_no_goals_and_names_no_counter()
    {
        var editor = StartWithFlags("");

        Assert.DoesNotContain(_f.Log, l => BranchLines.Contains(l));
        Assert.False(At(Briefing, 3).GameObject.ActiveSelf);
        Assert.False(At(Briefing, 4).GameObject.ActiveSelf);
        Assert.False(At(Hud, 0).GameObject.ActiveSelf);
        Assert.False(At(Hud, 1).GameObject.ActiveSelf);
        Assert.Equal(editor.Slot0Label, At(Hud, 0, 2).GameObject.Name);
        Assert.Equal(editor.Slot1Label, At(Hud, 1, 2).GameObject.Name);
        // No name in Kinds may lead to a label, since there is no goal to count down.
        Assert.All(Kinds.Values, k => Assert.Null(GameObject.Find(k.Counter)));
        // The briefing still opens; it is the goal views inside it that stay closed.
        Assert.True(_f.Shown("Canvas/MissionPanel"));
        Assert.Empty(_f.Failures);
    }

    [Fact]
    public void The_briefing_names_the_level_and_its_mission_and_the_layout_is_built_where_the_ball_starts()
    {
        // A point away from the origin, so a layout left at its default position would fail the
        // check.
        var start = new Vector3(3f, 5f, 0f);
        _f.StartOn(Layout.Level(7).Mission(m =>
            {
                m.defination = "Collect 12 diamonds, then reach the finish line.";
                m.diamond = true;
                m.diamondNumber = 12;
            }),
            beforeStart: () => _f.Ball.Transform.Position = start);

        Assert.True(_f.Shown("Canvas/MissionPanel"));
        Assert.Equal("Mission : 7", TextOf(At(Briefing, 1)));
        Assert.Equal("Collect 12 diamonds, then reach the finish line.", TextOf(At(Briefing, 2)));
        Assert.Equal(" X 12", TextOf(At(Briefing, 3, 0, 0)));
        Assert.Equal("12", TextOf(At(Hud, 0, 2)));

        // A Layout puts its Mission component on the level object, so finding the mission finds
        // the level that was built.
        var built = _f.App.FindObjectOfType<Mission>()!;
        Assert.Equal("Level7", built.GameObject.Name);
        Assert.Equal(start, built.Transform.Position);
        Assert.Equal(0f, built.Transform.Rotation);
        // The level has to hang under the object that carries BackgroundmoverDown, not at the
        // scene root.
        Assert.Same(_f.App.FindObjectOfType<BackgroundmoverDown>()!.Transform, built.Transform.Parent);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_shipped_level_briefs_its_own_mission_and_counts_its_own_goals(int level)
    {
        // Takes the expectations from the loaded level's own Mission instead of fixed values, so
        // its texts and counts can change without breaking this test.
        _f.StartLevel(level);
        var mission = _f.App.FindObjectOfType<Mission>()!;

        Assert.Equal("Mission : " + level, TextOf(At(Briefing, 1)));
        Assert.Equal(mission.defination, TextOf(At(Briefing, 2)));
        Assert.NotEqual("", mission.defination);
        // Pairs each flag and count with its letter in Kinds, so one loop can check all five
        // goals.
        var flagged = new[] { (mission.diamond, mission.diamondNumber, 'D'), (mission.platfrom, mission.platFormNumber, 'P'),
            (mission.circleBaring, mission.circleBaringNumber, 'R'), (mission.crossObject, mission.crossObjectNumber, 'C'),
            (mission.hexagon, mission.hexagonNumber, 'H') };
        // One or two goals are allowed, which matches the HUD's two slots and the briefing's
        // one-goal and two-goal views.
        Assert.InRange(flagged.Count(g => g.Item1), 1, 2);
        foreach (var (shown, count, letter) in flagged)
        {
            var label = GameObject.Find(Kinds[letter].Counter);
            if (!shown)
            {
                // A goal that is not flagged must have no label under its name, whatever its count
                // says.
                Assert.Null(label);
                continue;
            }
            // A flagged goal with a count of 0 would have nothing to collect, so such level data
            // fails here.
            Assert.NotEqual(0, count);
            Assert.Equal(count.ToString(), label!.GetComponent<Label>()!.Text);
        }
        Assert.Empty(_f.Failures);
    }
}
