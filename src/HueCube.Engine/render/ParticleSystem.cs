/*
 * Simulates bursts of particles in world space and hands them to the renderer while any are alive.
 * Play appends a burst to those still flying, Update ages and moves them, and Draw passes the
 * whole system on. All share one array whose first count slots are the live particles, in no
 * lasting order.
 */
using System.Numerics;

namespace HueCube.Engine;

/// <summary>A burst of small coloured squares thrown out from the object, falling and fading (paint bursts, confetti).</summary>
public sealed class ParticleSystem : WorldRenderer
{
    public struct Particle
    {
        public Vector3 position, velocity;
        public float age, life, size, spin, angle;
        public Color color;
    }

    public int burstCount = 20;
    public float speed = 4f;
    public float lifetime = 1f;
    public float size = 0.3f;
    public Vector3 gravity = new(0, -6f, 0);
    public Color[] colors = { Color.white };
    public bool playOnEnable;
    /// <summary>Spread of the emission cone around +y, in degrees; 180 throws in every direction.</summary>
    public float spreadDegrees = 180f;

    Particle[] particles = new Particle[256];
    int count;
    /// <summary>
    /// The fixed start makes the random sequence repeatable from run to run.
    /// </summary>
    uint seed = 12345;
    public bool isPlaying => count > 0;
    public int particleCount => count;
    public ReadOnlySpan<Particle> live => particles.AsSpan(0, count);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (playOnEnable) Play();
    }

    protected internal override void OnCloned(Component original)
    {
        // The clone gets its own array of the same capacity and starts empty, so the two systems
        // never write to each other's particles.
        particles = new Particle[particles.Length];
        count = 0;
    }

    public void Play()
    {
        var origin = transform.position;
        for (int i = 0; i < burstCount; i++)
        {
            if (count == particles.Length) Array.Resize(ref particles, particles.Length * 2);
            // The first angle turns around the y axis, the second tilts away from +y by up to
            // spreadDegrees. Depth is flattened to a fifth below.
            float a = Next() * MathF.PI * 2, spread = spreadDegrees * Mathf.Deg2Rad * Next();
            var dir = new Vector3(MathF.Sin(spread) * MathF.Cos(a), MathF.Cos(spread), MathF.Sin(spread) * MathF.Sin(a) * 0.2f);
            // With the defaults, speed falls between 2 and 6, life between 0.6 and 1, and size
            // between 0.18 and 0.42.
            particles[count++] = new Particle
            {
                position = origin, velocity = dir * speed * (0.5f + Next()), life = lifetime * (0.6f + 0.4f * Next()),
                size = size * (0.6f + 0.8f * Next()), spin = (Next() - 0.5f) * 720f, color = colors[(int)(Next() * colors.Length) % colors.Length],
            };
        }
    }

    public void Stop() => count = 0;

    protected internal override void Update()
    {
        float dt = clock.deltaTime;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            // The last live particle fills the gap, and i steps back so that it is updated this
            // frame too. With count 5 and i 2, slot 4 moves to slot 2, count becomes 4 and slot 2
            // is visited again.
            if (p.age >= p.life) { particles[i--] = particles[--count]; continue; }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            p.angle += p.spin * dt;
        }
    }

    float Next()
    {
        // Overflow wraps by design in this linear congruential step. The top 24 bits divided by
        // 2^24 give a value from 0 up to but not including 1, which a float holds exactly.
        seed = seed * 1664525 + 1013904223;
        return (seed >> 8) / (float)(1 << 24);
    }

    internal override void Draw(IRenderer r) { if (count > 0) r.DrawParticles(this); }
}
