namespace Brassveil.Runtime;

/// <summary>
/// The one random source of a world. A float drawn from [a, b] may take both ends; an integer
/// drawn for (a, b) takes a to b − 1. Seeded, so a seeded run repeats exactly.
/// </summary>
public sealed class GameRandom(int seed)
{
    private Random random = new(seed);

    public int Seed { get; private set; } = seed;

    public void Reseed(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 evenly spaced values, so both ends can come up.
        double t = random.Next(0, (1 << 24) + 1) / (double)(1 << 24);
        return (float)(min + ((max - min) * t));
    }

    /// <summary>An integer from min to max − 1; min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
