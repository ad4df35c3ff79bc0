/*
 * Drops the ball onto one pickup at a time and checks what that touch leaves behind: the stored
 * count, the HUD label, the sound, the vibration and the burst. FallOnto starts a level with the
 * mission built by Goal, closes the briefing and places the pickup under the ball; the story then
 * steps until the pickup's progress key changes. The Kinds table ties each pickup to its template,
 * label, key and sound, so the theories run one body over all kinds. Checks on the burst must come
 * in the very frame of the touch, because the ball moves on and the burst soon disappears.
 */
using Pebble;

namespace Quillo.Tests.play;

/// <summary>
/// What the ball runs into on its way down: diamonds, wooden planks, rings, crosses and hexagons.
/// Each one counts for the attempt; the mission's counter in the HUD counts down, a sound plays and
/// chips fly. Every pickup here is put right under the falling ball, so the stories do not depend on
/// where the designers placed things in the shipped levels.
/// </summary>
[Collection("App")]
public sealed class PickupTests : IDisposable
{
    private readonly PlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A pickup kind: its template, the mission flag that shows it, its HUD counter and progress key, its sound.</summary>
    public sealed record Kind(string Template, char Flag, string Counter, string Progress, string Sound, bool Destroyed);

    /// <summary>
    /// Flags must stay unique: one theory looks a kind up by its flag with Single, which throws on
    /// a duplicate. The last value tells pickups that vanish when touched from those that stay and
    /// only lose their tag.
    /// </summary>
    private static readonly Dictionary<string, Kind> Kinds = new()
    {
        ["diamond"] = new("Prefab/Pickups/Diamond", 'D', "DiamondText", "LevelDiamond", "Audio/diamond_Touch", true),
        ["plank"] = new("Prefab/Pickups/BreakablePlatform", 'P', "PlatformText", "LevelPlatForm", "Audio/obs_break", true),
        ["ring"] = new("Prefab/Pickups/Ring", 'R', "BaringText", "LevelCircleBaring", "Audio/obs_break", false),
        ["cross"] = new("Prefab/Pickups/Cross", 'C', "CrossText", "LevelCrossObject", "Audio/obs_break", false),
        ["hexagon"] = new("Prefab/Pickups/Hexagon", 'H', "HexagonText", "LevelHexagon", "Audio/obs_break", false),
    };

    /// <summary>A colour no level uses: the rings and hexagons placed here are painted with it.</summary>
    private static readonly Color Painted = new(0.1f, 0.2f, 0.3f);

    /// <summary>
    /// Returns a setter that switches on one goal kind with its target and leaves the others as
    /// they are. The default branch takes 'H', and any unknown letter would end there too.
    /// </summary>
    private static Action<Mission> Goal(char flag, int count) => m =>
    {
        switch (flag)
        {
            case 'D': (m.diamond, m.diamondNumber) = (true, count); break;
            case 'P': (m.platfrom, m.platFormNumber) = (true, count); break;
            case 'R': (m.circleBaring, m.circleBaringNumber) = (true, count); break;
            case 'C': (m.crossObject, m.crossObjectNumber) = (true, count); break;
            default: (m.hexagon, m.hexagonNumber) = (true, count); break;
        }
    };

    /// <summary>The level starts with <paramref name="mission"/>, the player closes the briefing, and the pickup is put under the falling ball.</summary>
    private GameObject FallOnto(Kind kind, Action<Mission> mission)
    {
        _f.StartOn(Layout.Level(1).Mission(mission));
        _f.CloseBriefing();
        // No frame runs between closing the briefing and this, so the pickup is in place before
        // the ball has fallen any further.
        var pickup = _f.Place(kind.Template, 0f, -1.6f);
        // Rings and hexagons burst in their own colour. A colour of their own here means a burst
        // taken from the ball's palette cannot match by chance.
        if (kind.Flag is 'R' or 'H') pickup.GetComponent<SpriteRenderer>()!.Color = Painted;
        return pickup;
    }

    /// <summary>
    /// Counts over the whole story so far and not since the last touch, so 1 means exactly one
    /// play.
    /// </summary>
    private int Played(string clip) => _f.Game.Heard().Count(c => c == clip);

    /// <summary>The burst colour a pickup must give: the ball's palette for planks and crosses, the object's own for rings and hexagons.</summary>
    private Color ExpectedBurst(Kind kind) => kind.Flag switch
    {
        'P' => _f.Player.particleColor[8],
        'C' => _f.Player.particleColor[3],
        _ => Painted,
    };

    /// <summary>
    /// Taken from the table's keys, so a kind added to Kinds gets its row here without further
    /// change.
    /// </summary>
    public static TheoryData<string> AllKinds => new(Kinds.Keys);

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void A_pickup_of_the_mission_counts_down_its_hud_counter_sounds_and_bursts(string name)
    {
        var kind = Kinds[name];
        var pickup = FallOnto(kind, Goal(kind.Flag, 3));
        // Before the touch the label shows the full target, 3; one pickup then makes it 2.
        Assert.Equal("3", _f.LabelAt(CounterPath(0, kind.Counter)).Text);

        // Stops in the frame the count is stored, which is what lets the burst below be compared
        // with the ball's current position and rotation.
        Assert.True(_f.StepUntil(() => _f.Store.GetInt(kind.Progress) == 1, 3f), $"the ball never counted the {name}");

        Assert.Equal("2", _f.LabelAt(CounterPath(0, kind.Counter)).Text);
        Assert.Equal(1, Played(kind.Sound));
        // Breaking a plank is the one pickup that vibrates.
        Assert.Equal(kind.Flag == 'P' ? 1 : 0, _f.Vibration.Count);
        var burstName = kind.Flag == 'D' ? "DiamondParticle" : "BreakParticle";
        var burst = _f.Game.Host.Find(burstName) ?? throw new Xunit.Sdk.XunitException("no burst");
        Assert.Equal(_f.BallPosition, burst.Transform.Position);
        Assert.Equal(_f.Ball.Transform.Rotation, burst.Transform.Rotation);
        // A diamond's burst keeps the colour of its own template; the other kinds are recoloured.
        var expected = kind.Flag == 'D' ? _f.Player.diamondParticle!.GetComponent<ParticleEmitter>()!.StartColor : ExpectedBurst(kind);
        Assert.Equal(expected, burst.GetComponent<ParticleEmitter>()!.StartColor);
        if (kind.Destroyed) Assert.True(pickup.IsDestroyed, $"the {name} should be gone");
        else
        {
            Assert.False(pickup.IsDestroyed);
            // Losing the tag is what keeps a pickup that stays in the level from being counted
            // again.
            Assert.Equal("Untagged", pickup.Tag);
        }

        // The burst is gone after about a second, while the ball may have touched the remaining
        // object again; the count must still be 1.
        _f.Seconds(1.05f);
        Assert.Null(_f.Game.Host.Find(burstName));
        Assert.Equal(1, _f.Store.GetInt(kind.Progress));
        Assert.Empty(_f.Failures);
    }

    /// <summary>
    /// Each mission here has a single goal, so its counter sits in slot 0.
    /// </summary>
    private static string CounterPath(int slot, string counter) => $"Canvas/MisionSideObject/Slot{slot}/{counter}";

    /// <summary>
    /// The letter is always another kind's flag. Diamonds and planks sound and burst even when the
    /// mission does not ask for them; rings, crosses and hexagons are only counted.
    /// </summary>
    [Theory]
    [InlineData("diamond", 'P', true)]
    [InlineData("plank", 'D', true)]
    [InlineData("ring", 'D', false)]
    [InlineData("cross", 'D', false)]
    [InlineData("hexagon", 'P', false)]
    public void A_pickup_outside_the_mission_still_counts_but_touches_no_counter(string name, char missionFlag, bool soundsAnyway)
    {
        var kind = Kinds[name];
        var other = Kinds.Values.Single(k => k.Flag == missionFlag);
        var pickup = FallOnto(kind, Goal(missionFlag, 3));

        Assert.True(_f.StepUntil(() => _f.Store.GetInt(kind.Progress) == 1, 3f), $"the ball never counted the {name}");

        // The touched kind has no counter to be found in the HUD, and the mission's own counter
        // must stay at its full 3.
        Assert.Null(GameObject.Find(kind.Counter));
        Assert.Equal("3", _f.LabelAt(CounterPath(0, other.Counter)).Text);
        Assert.Equal(soundsAnyway ? 1 : 0, Played(kind.Sound));
        var burst = _f.Game.Host.Find(kind.Flag == 'D' ? "DiamondParticle" : "BreakParticle");
        Assert.Equal(soundsAnyway, burst is not null);
        if (burst is not null && kind.Flag == 'P') Assert.Equal(ExpectedBurst(kind), burst.GetComponent<ParticleEmitter>()!.StartColor);
        if (kind.Destroyed) Assert.True(pickup.IsDestroyed, $"the {name} should be gone");
        else Assert.Equal("Untagged", pickup.Tag);
        Assert.Empty(_f.Failures);
    }

    [Fact]
    public void The_counter_stops_at_zero_while_further_diamonds_still_count()
    {
        // Four diamonds against a target of 3, spaced 1.6 apart below the ball, so the last one is
        // collected when the counter already shows 0.
        _f.StartOn(Layout.Level(1).Mission(Goal('D', 3))
            .With("Prefab/Pickups/Diamond", 0, -1.6f)
            .With("Prefab/Pickups/Diamond", 0, -3.2f)
            .With("Prefab/Pickups/Diamond", 0, -4.8f)
            .With("Prefab/Pickups/Diamond", 0, -6.4f));
        _f.CloseBriefing();
        var seen = new List<string>();
        var counted = 0;

        Assert.True(_f.StepUntil(() =>
        {
            var now = _f.Store.GetInt("LevelDiamond");
            // Adds one label reading for each newly counted diamond, so the list keeps one entry
            // per pickup: count 1 reads "2", count 3 reads "0", and count 4 reads "0" again.
            for (; counted < now; counted++) seen.Add(_f.LabelAt(CounterPath(0, "DiamondText")).Text);
            return now == 4;
        }, 5f));

        Assert.Equal(["2", "1", "0", "0"], seen);
        Assert.Equal(4, Played("Audio/diamond_Touch"));
    }

    [Fact]
    public void A_ring_touched_again_counts_only_once()
    {
        var ring = FallOnto(Kinds["ring"], Goal('R', 3));
        // The story needs proof that a second touch really took place; an unchanged count alone
        // could also mean that the ball missed the ring.
        var contacts = ring.AddComponent<ContactCounter>();

        Assert.True(_f.StepUntil(() => contacts.Count >= 1, 3f));
        // The ball bounces off the ring and lands on it again; lift it and drop it once more to be sure.
        _f.Ball.Transform.Position = ring.Transform.Position + new System.Numerics.Vector3(0f, 1.4f, 0f);
        // Without this the ball would keep its bounce speed and might not fall straight back onto
        // the ring.
        _f.Ball.GetComponent<Rigidbody2D>()!.Velocity = System.Numerics.Vector2.Zero;
        Assert.True(_f.StepUntil(() => contacts.Count >= 2, 3f), "the ball never touched the ring a second time");

        // Two touches, one count: the label went from 3 to 2 and stopped there.
        Assert.Equal(1, _f.Store.GetInt("LevelCircleBaring"));
        Assert.Equal("2", _f.LabelAt(CounterPath(0, "BaringText")).Text);
        Assert.Equal(1, Played("Audio/obs_break"));
        Assert.Equal("Untagged", ring.Tag);
    }

    /// <summary>
    /// The comparison is exact: lower case, a trailing space or an empty text all count as off.
    /// </summary>
    [Theory]
    [InlineData("ON", 1)]
    [InlineData("OFF", 0)]
    [InlineData("on", 0)]
    [InlineData("ON ", 0)]
    [InlineData("", 0)]
    public void A_broken_plank_vibrates_only_when_vibration_is_exactly_ON(string setting, int vibrations)
    {
        FallOnto(Kinds["plank"], Goal('P', 2));
        // Written while the level is already running, so the setting must be read no earlier than
        // this for the rows to differ.
        _f.Store.SetString("vibrate", setting);

        Assert.True(_f.StepUntil(() => _f.Store.GetInt("LevelPlatForm") == 1, 3f));

        Assert.Equal(vibrations, _f.Vibration.Count);
        var burst = _f.Game.Host.Find("BreakParticle")!;
        // The burst appears whatever the vibration setting says.
        Assert.Equal(_f.Player.particleColor[8], burst.GetComponent<ParticleEmitter>()!.StartColor);
    }

    [Fact]
    public void A_counter_that_does_not_hold_a_number_is_logged_and_left_alone_and_the_level_goes_on()
    {
        FallOnto(Kinds["diamond"], Goal('D', 1));
        // A text that cannot be read as a number. The diamond must still be stored, with the label
        // unchanged and one log line naming both the label and its text.
        _f.LabelAt(CounterPath(0, "DiamondText")).Text = "one";
        var before = _f.Log.Count;

        Assert.True(_f.StepUntil(() => _f.Store.GetInt("LevelDiamond") == 1, 3f));

        Assert.Single(_f.LogSince(before), l => l.Contains("DiamondText", StringComparison.Ordinal) && l.Contains("one", StringComparison.Ordinal));
        Assert.Equal("one", _f.LabelAt(CounterPath(0, "DiamondText")).Text);
        Assert.Empty(_f.Failures);

        // The finish judges the stored count, 1 of 1, and not the unreadable label, so the mission
        // is still won.
        _f.Place("Prefab/Blocks/Finish", 0f, -2f);
        Assert.True(_f.StepUntil(() => _f.Frozen, 3f));
        Assert.Contains("Mision Complated by Diamond", _f.Log);
    }

    /// <summary>Counts the solid contacts its object receives.</summary>
    private sealed class ContactCounter : Component
    {
        public int Count { get; private set; }

        /// <summary>
        /// Counts whatever collides, tag or no tag, so it goes on counting after the ring has
        /// become untagged.
        /// </summary>
        protected override void OnCollision(Collision collision) => Count++;
    }
}
