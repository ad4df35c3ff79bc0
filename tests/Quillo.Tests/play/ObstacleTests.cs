/*
 * Puts moving obstacles, iron-ball droppers, spikes, crates and spawners into a running level and
 * checks what they do frame by frame. Start opens a level and closes its briefing; a story then
 * places templates near the ball, steps the fixture, and reads back positions, stored counters,
 * sounds and the log. Obstacle motion is compared with the same formula on the app's clock, so
 * expected values must be taken right after a step. The spawner stories go through Spawner, which
 * freezes the ball, and BallAt, which moves it by hand. Obstacles.spawnAllow is static and
 * therefore outlives a single story.
 */
using System.Numerics;
using Pebble;

namespace Quillo.Tests.play;

/// <summary>
/// A level's moving parts and dangers: obstacles that swing, bob, spin or drop iron balls, spikes
/// that burst the ball, and crates that shatter at its touch.
/// </summary>
[Collection("App")]
public sealed class ObstacleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, theory rows included, so every
    /// case gets its own fixture and Dispose ends it before the next one.
    /// </summary>
    private readonly PlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Built anew on each access. Diamonds are the one goal set here, so the spikes, crates and
    /// droppers below are not part of the mission.
    /// </summary>
    private static Layout Level => Layout.Level(1).Mission(m => (m.diamond, m.diamondNumber) = (true, 3));

    /// <summary>The level's start, with nothing under the ball but what a story places there.</summary>
    private void Start(int wallet = 50)
    {
        _f.StartOn(Level, wallet: wallet);
        _f.CloseBriefing();
    }

    /// <summary>
    /// The app's running time, not the time since a piece was placed; obstacles take their phase
    /// from it.
    /// </summary>
    private float Clock => (float)_f.App.Time.Clock;

    /// <summary>
    /// The rows fix the precedence move, then upDown, then rotation: the first two also set
    /// rotation, yet must not turn. Row three has move set with speed 0, so sin(0) * 2 = 0 and the
    /// piece stays put.
    /// </summary>
    public static TheoryData<bool, bool, bool, float, float, string> Motions() => new()
    {
        // move, upDown, rotation, movespeed, distanceUpDown: what happens
        { true, false, true, 2f, 1.5f, "swings" },
        { false, true, true, 2f, 3f, "bobs" },
        { true, false, false, 0f, 2f, "stays" },
        { false, false, true, 2f, 1f, "spins" },
        { false, false, false, 2f, 1f, "stays" },
    };

    [Theory]
    [MemberData(nameof(Motions))]
    public void An_obstacle_does_only_the_first_motion_that_is_set(bool move, bool upDown, bool rotation, float movespeed, float distanceUpDown, string expected)
    {
        Start();
        var piece = _f.Place("Prefab/Obstacles/SpikeBall", 3f, 4f);
        var o = piece.GetComponent<Obstacles>()!;
        (o.move, o.upDown, o.rotation, o.movespeed, o.distanceUpDown, o.rotationspeed) = (move, upDown, rotation, movespeed, distanceUpDown, 90f);
        // Read before the first step, so it is the rest position that the swing is added to.
        var start = piece.Transform.Position;

        var spun = 0f;
        for (var i = 0; i < 100; i++)
        {
            // Step first: the clock and DeltaTime read below must be those of the frame that has
            // just moved the piece.
            _f.Step();
            spun += 90f * _f.App.Time.DeltaTime;
            var p = piece.Transform.Position;
            // With movespeed 2 and the clock at 0.785 s this is sin(1.57), about 1, so the
            // swinging row stands at x = 3 + 1.5 = 4.5.
            var swing = MathF.Sin(Clock * movespeed);
            switch (expected)
            {
                case "swings":
                    Assert.Equal(start.X + swing * distanceUpDown, p.X, 1e-4f);
                    Assert.Equal(start.Y, p.Y, 1e-4f);
                    break;
                case "bobs":
                    // Always 1 unit, whatever distanceUpDown says.
                    Assert.Equal(start.Y + swing, p.Y, 1e-4f);
                    Assert.Equal(start.X, p.X, 1e-4f);
                    break;
                // Covers both "stays" and "spins": a spinning piece turns on the spot.
                default:
                    Assert.Equal(start.X, p.X, 1e-4f);
                    Assert.Equal(start.Y, p.Y, 1e-4f);
                    break;
            }
            // Checked for every row, so a swinging or bobbing piece that also turned would fail
            // here. Spinning adds 90 degrees per second, summed frame by frame.
            Assert.Equal(expected == "spins" ? spun : 0f, piece.Transform.Rotation, 1e-2f);
        }
        Assert.Empty(_f.Failures);
    }

    [Fact]
    public void Obstacles_with_the_same_speed_move_in_step_on_the_shared_clock()
    {
        Start();
        var first = _f.Place("Prefab/Obstacles/Swinger", -2f, 5f);
        // The second swinger joins 1.3 s later. If each counted from its own placement, the two
        // would be out of phase and the gap of 4 below would not hold.
        _f.Seconds(1.3f);
        var second = _f.Place("Prefab/Obstacles/Swinger", 2f, 7f);
        _f.Seconds(0.9f);

        // The first swinger rests at x = -2, so with the ball at x = 0 this is its present swing.
        // It must not be 0, or two motionless pieces would pass the gap check too.
        var offset1 = first.Transform.Position.X - (_f.BallPosition.X - 2f);
        Assert.NotEqual(0f, offset1, 1e-3f);
        Assert.Equal(first.Transform.Position.X + 4f, second.Transform.Position.X, 1e-3f);
    }

    [Fact]
    public void A_dropper_drops_its_first_ball_after_spawntime_then_one_every_spawnDealy_where_it_is_then()
    {
        Start();
        var dropper = _f.Place("Prefab/Obstacles/Dropper", 2f, 6f);
        var o = dropper.GetComponent<Obstacles>()!;
        (o.spawntime, o.spawnDealy, o.move, o.movespeed, o.distanceUpDown) = (2f, 1.5f, true, 3f, 1f);
        // Taken before the dropper's first frame, so the drop times below count from its
        // placement.
        var from = Clock;

        var drops = new List<(float At, Vector3 Where, Vector3 Dropper)>();
        var known = new HashSet<GameObject>();
        // The fourth drop is due at 2 + 3 * 1.5 = 6.5 s and a fifth at 8 s, so stopping at 6.6 s
        // leaves exactly four.
        while (Clock - from < 6.6f)
        {
            _f.Step();
            // The set lets each iron ball be recorded once, in the frame it appears, before it has
            // had time to fall away from the dropper.
            foreach (var root in _f.App.Scene.Roots)
                if (root.Name == "ball" && known.Add(root)) drops.Add((Clock - from, root.Transform.Position, dropper.Transform.Position));
        }

        Assert.True(Obstacles.spawnAllow);
        Assert.Equal(4, drops.Count);
        float[] due = [2f, 3.5f, 5f, 6.5f];
        for (var i = 0; i < drops.Count; i++)
        {
            // A drop can only happen on a frame, so it may come up to one frame late; the extra
            // 1e-3 absorbs float rounding.
            Assert.InRange(drops[i].At, due[i] - 1e-3f, due[i] + PlayFixture.FrameTime + 1e-3f);
            Assert.Equal(drops[i].Dropper, drops[i].Where);
        }
        // The dropper swings while it waits, so two drops at the same x would mean the balls come
        // from its rest position instead of where it is.
        Assert.NotEqual(drops[0].Where.X, drops[1].Where.X, 1e-3f);
    }

    [Fact]
    public void Dropped_balls_fall_bounce_and_stay_and_a_cleared_switch_drops_nothing()
    {
        Start();
        _f.Place("Prefab/Blocks/Platform6", 2f, 2f);
        var ball = _f.Place(Obstacles.BallTemplate, 2f, 4f);
        var body = ball.GetComponent<Rigidbody2D>()!;

        // The fall has to be seen first; only then does an upward speed prove a bounce.
        Assert.True(_f.StepUntil(() => body.Velocity.Y < -3f, 3f), "the iron ball does not fall");
        Assert.True(_f.StepUntil(() => body.Velocity.Y > 0.5f, 3f), "the iron ball does not bounce off the platform");
        _f.Seconds(5f);
        Assert.True(ball.ActiveInHierarchy && !ball.IsDestroyed);

        var dropper = _f.Place("Prefab/Obstacles/Dropper", 2f, 6f).GetComponent<Obstacles>()!;
        _f.Step();
        Obstacles.spawnAllow = false;
        // Counted after the dropper's first frame and with the switch already off, so the
        // comparison covers the direct SpawnObject calls alone and not the timer.
        var before = _f.App.Scene.Roots.Count(r => r.Name == "ball");
        dropper.SpawnObject();
        Assert.Equal(before, _f.App.Scene.Roots.Count(r => r.Name == "ball"));
        // Besides proving that the same call drops a ball again, this puts the static switch back
        // for the stories that follow.
        Obstacles.spawnAllow = true;
        dropper.SpawnObject();
        Assert.Equal(before + 1, _f.App.Scene.Roots.Count(r => r.Name == "ball"));
    }

    [Fact]
    public void Spikes_burst_the_ball_in_their_colour_bank_the_diamonds_and_the_defeat_panel_opens_later()
    {
        Start(wallet: 40);
        // Stands for three diamonds collected in this attempt; bursting adds them to the wallet,
        // 40 + 3 = 43.
        _f.Store.SetInt("LevelDiamond", 3);
        var spikes = _f.Place("Prefab/Obstacles/Spikes", 0f, -0.7f);
        var hazard = spikes.GetComponent<DestroyPlayer>()!;
        // Whatever the level set, the hazard bursts with the shared break template.
        hazard.breakParticle = _f.App.Resources.Load<GameObject>("Prefab/Particle/WinParticle");

        Assert.True(_f.StepUntil(() => !_f.Ball.ActiveSelf, 3f), "the spikes did not burst the ball");

        // Compares references, so this relies on Load handing out the same template object for the
        // same path.
        Assert.Same(_f.App.Resources.Load<GameObject>(DestroyPlayer.BreakParticlePath), hazard.breakParticle);
        Assert.Contains("Audio/playerDead", _f.Game.Heard());
        Assert.Equal(43, _f.Store.GetInt("DiamondScore"));
        var burst = _f.Host.Find("BreakParticle") ?? throw new Xunit.Sdk.XunitException("no burst");
        // The burst takes its colour and its place from the spikes, not from the ball.
        Assert.Equal(spikes.GetComponent<SpriteRenderer>()!.Color, burst.GetComponent<ParticleEmitter>()!.StartColor);
        Assert.Equal(spikes.Transform.Position, burst.Transform.Position);
        // Read in the frame of the burst: the diamonds are already banked while the panel is still
        // to come.
        Assert.False(_f.Shown("Canvas/DefeatPanel"));

        var waited = _f.SecondsUntil(() => _f.Shown("Canvas/DefeatPanel"), 2f);
        // The panel opens 0.7 s after the burst, at most one frame late, with 1e-4 for rounding.
        Assert.InRange(waited, 0.7 - 1e-4, 0.7 + PlayFixture.FrameTime + 1e-4);
        Assert.True(spikes.ActiveInHierarchy && !spikes.IsDestroyed, "the hazard stays");
        // Still 43, so opening the panel does not bank the attempt a second time.
        Assert.Equal(43, _f.Store.GetInt("DiamondScore"));
        Assert.Empty(_f.Failures);
    }

    [Fact]
    public void A_ball_landing_across_two_spike_strips_bursts_once_and_banks_once()
    {
        Start(wallet: 40);
        _f.Store.SetInt("LevelDiamond", 3);
        // Two strips meeting under the ball: it touches both in the same step.
        _f.Place("Prefab/Obstacles/Spikes", -0.99f, -0.7f);
        // The strips are centred 0.99 to either side of x = 0, where the ball comes down. If each
        // banked on its own, the wallet would end at 40 + 3 + 3 = 46.
        _f.Place("Prefab/Obstacles/Spikes", 0.99f, -0.7f);

        Assert.True(_f.StepUntil(() => !_f.Ball.ActiveSelf, 3f), "the spikes did not burst the ball");
        // Longer than the 0.7 s before the panel, so anything a second burst would trigger late
        // has happened too.
        _f.Seconds(1f);

        Assert.Equal(43, _f.Store.GetInt("DiamondScore"));
        Assert.Single(_f.Game.Heard(), c => c == "Audio/playerDead");
        Assert.True(_f.Shown("Canvas/DefeatPanel"));
    }

    [Fact]
    public void Only_the_ball_sets_off_spikes_and_crates()
    {
        Start();
        var spikes = _f.Place("Prefab/Obstacles/Spikes", 3f, 2f);
        var crate = _f.Place("Prefab/Obstacles/Crate", -3f, 2f);
        var onSpikes = _f.Place(Obstacles.BallTemplate, 3f, 3.5f);
        var onCrate = _f.Place(Obstacles.BallTemplate, -3f, 3.5f);
        // Time enough for both iron balls to fall the 1.5 units; the hazards stand 3 units to the
        // side, out of the player's ball's way.
        _f.Seconds(2f);

        Assert.True(onSpikes.ActiveSelf && onCrate.ActiveSelf);
        Assert.False(crate.IsDestroyed);
        Assert.False(spikes.IsDestroyed);
        Assert.True(_f.Ball.ActiveSelf);
        Assert.DoesNotContain("Audio/playerDead", _f.Game.Heard());
        Assert.Null(_f.Host.Find("CrateParticle"));
    }

    [Fact]
    public void A_crate_shatters_at_the_balls_touch_and_the_ball_rolls_on()
    {
        Start();
        var crate = _f.Place("Prefab/Obstacles/Crate", 0f, -1f);
        // Kept now because the crate is destroyed by the time the chips are compared with it.
        var at = crate.Transform.Position;
        // Breaking a crate must add no sound, so the number heard beforehand is the reference.
        var heard = _f.Game.Heard().Length;

        Assert.True(_f.StepUntil(() => crate.IsDestroyed, 3f), "the crate did not break");

        var chips = _f.Host.Find("CrateParticle") ?? throw new Xunit.Sdk.XunitException("no chips");
        Assert.Equal(at, chips.Transform.Position);
        Assert.True(_f.Ball.ActiveSelf);
        Assert.Equal(heard, _f.Game.Heard().Length);
        // A crate is not a plank: breaking it leaves the platform count of the mission at 0.
        Assert.Equal(0, _f.Store.GetInt("LevelPlatForm"));
        _f.Seconds(1.1f);
        Assert.Null(_f.Host.Find("CrateParticle"));
    }

    /// <summary>A spawner placed into the running level, choosing among platforms; the ball is held still where a story puts it.</summary>
    private T Spawner<T>(Action<T> setUp) where T : Component, new()
    {
        // The fields are set on the holder before it is instantiated, so the copy already has its
        // templates when it starts. The copy's component is returned, since what it places hangs
        // under the copy.
        var holder = new GameObject("Spawner");
        setUp(holder.AddComponent<T>());
        var spawner = _f.App.Instantiate(holder, Vector3.Zero, 0f);
        _f.Ball.GetComponent<Rigidbody2D>()!.Constraints = RigidbodyConstraints2D.FreezeAll;
        return spawner.GetComponent<T>()!;
    }

    /// <summary>
    /// Only x changes. The single step afterwards lets the spawner notice the new position once.
    /// </summary>
    private void BallAt(float x)
    {
        _f.Ball.Transform.Position = new Vector3(x, _f.BallPosition.Y, 0f);
        _f.Step();
    }

    /// <summary>
    /// With one template the spawner's choice cannot vary, which leaves just the positions to
    /// check.
    /// </summary>
    private static GameObject?[] Blocks(ResourceStore resources) => [resources.Load<GameObject>("Prefab/Blocks/Platform2")];

    /// <summary>
    /// Children come in the order they were placed, so the array also shows the sequence of
    /// placements.
    /// </summary>
    private float[] PlacedX(Component spawner)
    {
        var xs = new List<float>();
        foreach (var child in spawner.Transform.Children) xs.Add(child.Position.X);
        return xs.ToArray();
    }

    [Fact]
    public void The_grid_spawner_places_one_obstacle_per_cell_change_at_the_next_multiple_of_18()
    {
        Start();
        _f.Ball.Transform.Position = new Vector3(5f, _f.BallPosition.Y, 0f);
        var spawner = Spawner<ObstacleController>(s => s.obstaclesArray = Blocks(_f.App.Resources));
        _f.Step();

        // One at start, one on the first frame (cell 0 is not the initial -1).
        Assert.Equal([0f, 18f], PlacedX(spawner));
        Assert.All(spawner.Transform.Children, c => Assert.Equal(0f, c.Position.Y));
        // -17 / 18 truncates to 0, the cell the ball was already in, so nothing is added; rounding
        // down would give -1 and a new obstacle.
        BallAt(-17f);
        Assert.Equal(2, PlacedX(spawner).Length);
        BallAt(18.5f);
        Assert.Equal([0f, 18f, 36f], PlacedX(spawner));
        // Going back from cell 1 to cell 0 is a change as well. The next piece still goes to the
        // next multiple, 54, and not near the ball.
        BallAt(17f);
        Assert.Equal([0f, 18f, 36f, 54f], PlacedX(spawner));

        // The existence test looks for an active ball; a hidden one places nothing.
        _f.Ball.SetActive(false);
        _f.Ball.Transform.Position = new Vector3(40f, 0f, 0f);
        // x = 40 lies in cell 2, so an active ball would have caused a placement here.
        _f.Step(3);
        Assert.Equal(4, PlacedX(spawner).Length);
        Assert.Empty(_f.Failures);
    }

    /// <summary>
    /// The rows follow from a band width of distanceToNext - 30: 95 / (70 - 30) = 2.375 gives 2. At
    /// 30 the width is 0, so a positive x gives infinity and the largest int, a negative x the
    /// smallest, and 0 / 0 is not a number and gives 0.
    /// </summary>
    public static TheoryData<float, int, int> Bands() => new()
    {
        // ball x, distanceToNext, band
        { 0f, 60, 0 },
        { 29.9f, 60, 0 },
        { 30f, 60, 1 },
        { -29.9f, 60, 0 },
        { -30f, 60, -1 },
        { 95f, 70, 2 },
        { 0.001f, 30, int.MaxValue },
        { -0.001f, 30, int.MinValue },
        { 0f, 30, 0 },
        { -0f, 30, 0 },
        { 3e9f, 31, int.MaxValue },
        { -3e9f, 31, int.MinValue },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void The_forward_spawners_band_is_the_float_quotient_truncated_and_saturated(float x, int distanceToNext, int band)
        => Assert.Equal(band, Backgroundmover.Band(x, distanceToNext));

    [Fact]
    public void The_forward_spawner_places_45_ahead_and_5_below_the_ball_at_each_band_change()
    {
        Start();
        var spawner = Spawner<Backgroundmover>(s => (s.obstaclesArray, s.distanceToNext) = (Blocks(_f.App.Resources), 60));
        var y = _f.BallPosition.Y;
        // The bands are 0, 0, 1 and 0 at a width of 30. The first frame places at 0 + 45, 29 adds
        // nothing, 31 gives 76, and the return to band 0 gives -29 + 45 = 16.
        BallAt(0f);
        BallAt(29f);
        BallAt(31f);
        BallAt(-29f);

        Assert.Equal([45f, 76f, 16f], PlacedX(spawner));
        Assert.All(spawner.Transform.Children, c => Assert.Equal(y - 5f, c.Position.Y, 1e-4f));
    }

    [Fact]
    public void With_a_band_width_of_0_the_forward_spawner_places_only_when_the_balls_x_changes_sign_or_is_0()
    {
        Start();
        _f.Ball.Transform.Position = new Vector3(2f, _f.BallPosition.Y, 0f);
        // distanceToNext keeps its initial value, which makes the band width 0. The band then
        // depends on the sign of x alone: 2, 4 and 1 share one, -1 and -3 another, and 0 has its
        // own.
        var spawner = Spawner<Backgroundmover>(s => s.obstaclesArray = Blocks(_f.App.Resources));
        _f.Step();
        BallAt(4f);
        BallAt(1f);
        Assert.Single(PlacedX(spawner));
        BallAt(-1f);
        BallAt(-3f);
        Assert.Equal(2, PlacedX(spawner).Length);
        BallAt(0f);
        Assert.Equal([47f, 44f, 45f], PlacedX(spawner));
    }

    [Fact]
    public void A_spawner_without_templates_says_so_once_and_places_nothing()
    {
        Start();
        var from = _f.Log.Count;
        var grid = Spawner<ObstacleController>(_ => { });
        var ahead = Spawner<Backgroundmover>(_ => { });
        // Both moves change the cell and the band, so each spawner has several occasions to place
        // something and must still log only once.
        BallAt(20f);
        BallAt(-20f);

        Assert.Empty(grid.Transform.Children);
        Assert.Empty(ahead.Transform.Children);
        var said = _f.LogSince(from);
        Assert.Single(said, l => l.Contains("ObstacleController", StringComparison.Ordinal) && l.Contains("no obstacles", StringComparison.Ordinal));
        Assert.Single(said, l => l.Contains("Backgroundmover", StringComparison.Ordinal) && l.Contains("no obstacles", StringComparison.Ordinal));
        Assert.Empty(_f.Failures);
    }
}
