/*
 * Simulates particles in a packed array: the first `alive` slots hold the living ones, and
 * anything beyond is stale. Play emits a burst and turns on continuous emission if rate is above
 * zero; Update emits what is due, then ages, moves and removes particles. Positions are in world
 * space, so moving the emitter doesn't carry along particles already emitted.
 */
using System.Numerics;

namespace Deadstack.Engine.Rendering;

/// <summary>Bursts of small coloured particles, simulated here and drawn by the renderer.</summary>
public sealed class ParticleSystem : Behaviour, IReusable
{
    public struct Particle
    {
        public Vector3 position, velocity;
        public float age, lifetime, size;
    }

    public int burstCount = 20;
    public float lifetime = 0.6f;
    public float speed = 4f;
    public float size = 0.15f;
    public float gravity = -6f;
    public Color color = new(1f, 0.8f, 0.3f);
    /// <summary>Spread of the burst around the forward axis in degrees; 180 is a full sphere.</summary>
    public float spreadAngle = 180f;
    public bool playOnAwake;
    /// <summary>Particles per second while playing; 0 means bursts only.</summary>
    public float rate;

    [NonSerialized] Particle[] particles = Array.Empty<Particle>();
    [NonSerialized] int alive;
    [NonSerialized] bool playing;
    [NonSerialized] float emitDebt;

    public bool isPlaying => playing || alive > 0;
    public int particleCount => alive;
    /// <summary>
    /// A view into the live array, not a copy: Update reorders the slots and Emit may replace the
    /// array, so read it before either runs again.
    /// </summary>
    public ReadOnlySpan<Particle> liveParticles => particles.AsSpan(0, alive);

    public override void Awake()
    {
        if (playOnAwake) Play();
    }

    /// <summary>A reused effect starts over: nothing left of the last burst, and the awake burst again.</summary>
    void IReusable.OnReuse()
    {
        alive = 0;
        emitDebt = 0f;
        playing = false;
        // Before Awake has run, the burst is left to Awake, so it isn't emitted twice.
        if (playOnAwake && awoken) Play();
    }

    public void Play()
    {
        playing = rate > 0f;
        Emit(burstCount);
    }

    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear) alive = 0;
    }

    public void Emit(int count)
    {
        if (count <= 0) return;
        if (particles.Length < alive + count) Array.Resize(ref particles, Math.Max(16, (alive + count) * 2));
        var origin = transform.position;
        var rot = transform.rotation;
        var rng = Runtime.Current.effectsRandom;
        for (int i = 0; i < count; i++)
        {
            Vector3 dir;
            if (spreadAngle >= 180f) dir = VectorMath.Normalized(rng.InsideUnitSphere());
            else
            {
                // Scaling by the tangent turns the angle into a radius at distance 1: 45 degrees
                // gives 1. The cap at 89 keeps the tangent finite.
                var c = rng.InsideUnitCircle() * MathF.Tan(MathF.Min(spreadAngle, 89f) * Mathf.Deg2Rad);
                dir = Vector3.Normalize(Vector3.Transform(new Vector3(c.X, c.Y, 1f), rot));
            }
            if (dir == Vector3.Zero) dir = VectorMath.Up;
            particles[alive++] = new Particle
            {
                position = origin,
                velocity = dir * speed * rng.Range(0.6f, 1f),
                lifetime = lifetime * rng.Range(0.7f, 1f),
                size = size,
            };
        }
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (playing && rate > 0f)
        {
            // Carries the fraction between frames: 0.6 due per frame emits nothing, then one,
            // leaving 0.2.
            emitDebt += rate * dt;
            int n = (int)emitDebt;
            if (n > 0) { emitDebt -= n; Emit(n); }
        }
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // The last live particle fills the gap, and stepping back makes the loop process
                // it this frame too.
                particles[i--] = particles[--alive];
                continue;
            }
            p.velocity.Y += gravity * dt;
            p.position += p.velocity * dt;
        }
    }
}
