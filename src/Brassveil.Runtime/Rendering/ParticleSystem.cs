using System.Numerics;

namespace Brassveil.Runtime;

/// <summary>
/// Emits particles on request. Each lives <c>lifetime</c> seconds, flies at <c>speed</c> in a
/// random direction of the plane, and fades from <c>startColor</c> to <c>endColor</c>.
/// </summary>
public sealed class ParticleSystem : Component, IWorldDrawable
{
    [Setting]
    private float lifetime = 0.6f;

    [Setting]
    private float speed = 3f;

    [Setting]
    private float size = 0.15f;

    [Setting]
    private Color startColor = Color.White;

    [Setting]
    private Color endColor = Color.Clear;

    [Setting]
    private int maxParticles = 256;

    [Setting]
    private int sortingOrder;

    private Particle[] particles = [];
    private int count;

    public ParticleSystem() => FrameIdle = true;

    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
    }

    /// <summary>Particles alive now.</summary>
    public int AliveCount => count;

    /// <summary>Every particle emitted since creation.</summary>
    public int EmittedTotal { get; private set; }

    /// <summary>Diameter of one particle in game units.</summary>
    public float Size
    {
        get => size;
        set => size = value;
    }

    /// <summary>Seconds of game time a particle lives.</summary>
    public float Lifetime
    {
        get => lifetime;
        set => lifetime = value;
    }

    /// <summary>Top speed of a new particle in game units per second; each draws between half of it and all of it.</summary>
    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    public Color StartColor
    {
        get => startColor;
        set => startColor = value;
    }

    public Color EndColor
    {
        get => endColor;
        set => endColor = value;
    }

    /// <summary>Particles alive at once at most; emissions beyond it are counted but not shown.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set => maxParticles = Math.Max(0, value);
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    public ReadOnlySpan<Particle> Alive => particles.AsSpan(0, count);

    public Color ColorAt(in Particle p) => Color.Lerp(startColor, endColor, p.Lifetime <= 0f ? 1f : p.Age / p.Lifetime);

    // Storage for the most particles alive is made here, so the first emission in play allocates nothing.
    protected override void OnCreated() => particles = new Particle[maxParticles];

    public void Emit(int emitCount)
    {
        if (particles.Length != maxParticles)
        {
            Array.Resize(ref particles, maxParticles);
            count = Math.Min(count, maxParticles);
        }

        var origin = Transform.Position;
        for (int i = 0; i < emitCount; i++)
        {
            EmittedTotal++;
            if (count == particles.Length)
            {
                continue;
            }

            float angle = World.Random.Range(0f, MathF.Tau);
            float s = speed * World.Random.Range(0.5f, 1f);
            particles[count++] = new Particle
            {
                Position = origin,
                Velocity = new Vector3(MathF.Cos(angle) * s, MathF.Sin(angle) * s, 0f),
                Lifetime = lifetime,
            };
        }

        FrameIdle = count == 0;
    }

    protected override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i--] = particles[--count];
                continue;
            }

            p.Position += p.Velocity * dt;
        }

        FrameIdle = count == 0;
    }
}
