using System.Numerics;

namespace Brassveil.Runtime;

/// <summary>
/// Emits particles on request. Each lives <c>lifetime</c> seconds, flies at <c>speed</c> in a
/// random direction of the plane, and fades from <c>startColor</c> to <c>endColor</c>.
/// </summary>
public sealed class ParticleSystem : Component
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

    private Particle[] particles = [];
    private int count;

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

    public float Size => size;

    public ReadOnlySpan<Particle> Alive => particles.AsSpan(0, count);

    public Color ColorAt(in Particle p) => Color.Lerp(startColor, endColor, p.Lifetime <= 0f ? 1f : p.Age / p.Lifetime);

    public void Emit(int emitCount)
    {
        if (particles.Length != maxParticles)
        {
            Array.Resize(ref particles, maxParticles);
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
    }
}
