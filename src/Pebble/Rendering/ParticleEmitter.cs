using System.Numerics;

namespace Pebble;

/// <summary>
/// A burst of particles: when its object is created it throws <see cref="BurstCount"/> particles
/// out from its position, which fly, fall, shrink and fade over <see cref="Lifetime"/> seconds of
/// game time. Particles live in world space, so moving the emitter afterwards leaves them be.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] _particles = [];
    private int _alive;

    /// <summary>Colour each particle starts with; set on a template before copying it to tint the copy.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Number of particles in a burst.</summary>
    public int BurstCount { get; set; } = 24;

    /// <summary>Seconds a particle lives, at most; each one lives between half that and all of it.</summary>
    public float Lifetime { get; set; } = 0.8f;

    /// <summary>Diameter of a new particle, world units.</summary>
    public float StartSize { get; set; } = 0.25f;

    /// <summary>Diameter at the end of its life, as a fraction of its start.</summary>
    public float EndSizeFactor { get; set; } = 0.2f;

    /// <summary>Fastest launch speed, world units per second; each particle gets between a third of it and all of it.</summary>
    public float StartSpeed { get; set; } = 5f;

    /// <summary>Launch directions cover this many degrees around the emitter's up direction (360: every way).</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Acceleration of every particle, world units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Particles fade to transparent over their life.</summary>
    public bool FadeOut { get; set; } = true;

    /// <summary>Optional picture of a particle; without one a particle is a round dot.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Draw order among world drawings, like a sprite renderer's.</summary>
    public int SortingOrder { get; set; } = 10;

    /// <summary>Burst as soon as the object is created (as particle templates are used).</summary>
    public bool EmitOnCreate { get; set; } = true;

    public int AliveCount => _alive;

    /// <summary>The living particles, for drawing; only the first <see cref="AliveCount"/> are valid.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    protected internal override void OnCreate()
    {
        if (EmitOnCreate) Emit();
    }

    /// <summary>Throws a new burst, replacing particles still in the air when there is no room for both.</summary>
    public void Emit()
    {
        var count = Math.Max(0, BurstCount);
        if (_particles.Length < count) _particles = new Particle[count];
        var random = GameObject.Scene?.App.Random ?? Random.Shared;
        var origin = Transform.Position;
        var up = Transform.Rotation + 90f;
        _alive = count;
        for (var i = 0; i < count; i++)
        {
            var angle = (up + ((float)random.NextDouble() - 0.5f) * Spread) * (MathF.PI / 180f);
            var speed = StartSpeed * (1f / 3f + 2f / 3f * (float)random.NextDouble());
            var (sin, cos) = MathF.SinCos(angle);
            var life = Lifetime * (0.5f + 0.5f * (float)random.NextDouble());
            _particles[i] = new Particle(new Vector2(origin.X, origin.Y), new Vector2(cos, sin) * speed, 0f, life);
        }
    }

    protected internal override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f || _alive == 0) return;
        var g = Gravity * dt;
        for (var i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // Swap the last living particle in; look at this slot again.
                _particles[i] = _particles[--_alive];
                i--;
                continue;
            }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
        }
    }

    /// <summary>Diameter and colour of a particle at its age.</summary>
    public (float Size, Color Color) Look(in Particle p)
    {
        var t = p.Life <= 0f ? 1f : Math.Clamp(p.Age / p.Life, 0f, 1f);
        var size = StartSize * (1f + (EndSizeFactor - 1f) * t);
        var c = StartColor;
        return (size, FadeOut ? c with { A = c.A * (1f - t) } : c);
    }

    public record struct Particle(Vector2 Position, Vector2 Velocity, float Age, float Life);
}
