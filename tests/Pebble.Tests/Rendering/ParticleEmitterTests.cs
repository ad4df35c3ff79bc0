/*
 * Runs particle bursts in a TestApp and checks them against game time, which moves only when Step
 * is called. Template builds an emitter that never runs itself, and each test works on copies made
 * with Instantiate. Time.TimeScale is shared static state, so the class sits in the "App"
 * collection, whose tests do not run in parallel with each other, and the scale is set back to 1
 * after use.
 */
using System.Numerics;

namespace Pebble.Tests.Rendering;

[Collection("App")]
public sealed class ParticleEmitterTests : IDisposable
{
    private readonly Core.TestApp _t = new();

    public ParticleEmitterTests() => _t.Load("S", () => [new GameObject("Ground")]);

    public void Dispose() => _t.Dispose();

    private static GameObject Template(Color colour)
    {
        var burst = new GameObject("Burst");
        var e = burst.AddComponent<ParticleEmitter>();
        e.StartColor = colour;
        e.BurstCount = 30;
        e.Lifetime = 1f;
        return burst;
    }

    [Fact]
    public void A_copy_of_a_template_bursts_from_where_it_is_placed_in_the_colour_set_just_before_copying()
    {
        var template = Template(Color.White);
        template.GetComponent<ParticleEmitter>()!.StartColor = new Color(1f, 0f, 0f);
        var copy = GameObject.Instantiate(template, new Vector3(3, 4, 0), 0f).GetComponent<ParticleEmitter>()!;

        // The whole burst is alive right after Instantiate, before any step, and so still at the
        // place of the copy.
        Assert.Equal(30, copy.AliveCount);
        Assert.All(copy.Particles.ToArray(), p => Assert.Equal(new Vector2(3, 4), p.Position));
        Assert.Equal(new Color(1f, 0f, 0f), copy.StartColor);
        Assert.Equal(new Color(1f, 0f, 0f), template.GetComponent<ParticleEmitter>()!.StartColor);   // the template keeps it
        Assert.Equal(0, template.GetComponent<ParticleEmitter>()!.AliveCount);                        // templates never run
    }

    [Fact]
    public void Particles_fly_fade_and_are_gone_within_their_lifetime_of_game_time_and_hold_still_at_time_scale_zero()
    {
        var e = GameObject.Instantiate(Template(Color.White), Vector3.Zero, 0f).GetComponent<ParticleEmitter>()!;
        _t.Step();
        // An array copy, kept to compare with the emitter's particles after the pause.
        var spread = e.Particles.ToArray();
        Assert.Contains(spread, p => p.Position != Vector2.Zero);
        Assert.All(spread, p => Assert.True(e.Look(p).Color.A < 1f));

        Time.TimeScale = 0f;
        _t.Step(200);
        Assert.Equal(spread, e.Particles.ToArray());

        Time.TimeScale = 1f;
        // With the one step before the pause this makes 50, which cover the lifetime of 1 second;
        // the 200 steps at scale zero do not count.
        _t.Step(49);
        Assert.Equal(0, e.AliveCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_burst()
    {
        // Each call has its own app, so equal positions mean that a fresh app starts its random
        // numbers from the same point.
        Vector2[] Burst()
        {
            using var t = new Core.TestApp();
            t.Load("S", () => [new GameObject("Ground")]);
            var e = GameObject.Instantiate(Template(Color.White), Vector3.Zero, 0f).GetComponent<ParticleEmitter>()!;
            t.Step(10);
            return e.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Burst(), Burst());
    }

    [Fact]
    public void A_burst_copy_destroyed_a_second_later_is_gone_after_a_second_of_game_time()
    {
        var copy = GameObject.Instantiate(Template(Color.White), Vector3.Zero, 0f);
        GameObject.Destroy(copy, 1f);
        // The 49th step ends just short of one second, and the 50th reaches it.
        _t.Step(49);
        Assert.False(copy.IsDestroyed);
        _t.Step();
        Assert.True(copy.IsDestroyed);
    }
}
