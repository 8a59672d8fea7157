/*
 * Pins down what GameRandom, Perlin and AnimationCurve promise their callers: which ends a draw
 * can take, that a seed repeats its draws, that noise is bounded and smooth, and how curves behave
 * between and beyond their keys. Each test builds its own generator or curve, so none depends on
 * another. Fixed seeds keep the draws the same from run to run.
 */
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Randomness;

public sealed class RandomnessTests
{
    [Fact]
    public void IntegerDrawsTakeMinToMaxMinusOne()
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            seen.Add(random.Range(2, 6));
        }

        Assert.Equal([2, 3, 4, 5], seen.Order());
        // An empty range gives its minimum, although the maximum is otherwise excluded.
        Assert.Equal(3, random.Range(3, 3));
    }

    [Fact]
    public void FloatDrawsStayInsideBothEnds()
    {
        var random = new GameRandom(7);
        for (int i = 0; i < 10_000; i++)
        {
            Assert.InRange(random.Range(-1.5f, 2.5f), -1.5f, 2.5f);
        }

        Assert.Equal(4f, random.Range(4f, 4f));
    }

    [Fact]
    public void FloatDrawsCanTakeEitherEnd()
    {
        // One draw in 2^24 + 1 lands on each end, so a few million draws see both.
        var random = new GameRandom(11);
        bool low = false, high = false;
        // Stops as soon as both ends are seen; the cap makes a generator that misses an end fail
        // instead of looping forever.
        for (int i = 0; i < 80_000_000 && !(low && high); i++)
        {
            float v = random.Range(0f, 1f);
            low |= v == 0f;
            high |= v == 1f;
        }

        Assert.True(low && high);
    }

    [Fact]
    public void TheSameSeedRepeatsTheSameDraws()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(1);
        // Reseeding has to discard the state left by seed 1 completely, or the two sequences would
        // part.
        b.Reseed(42);

        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            Assert.Equal(a.Range(0f, 1f), b.Range(0f, 1f));
        }
    }

    [Fact]
    public void PerlinNoiseStaysInZeroToOneAndIsSmooth()
    {
        // Each starts at the opposite end, so the samples pull them apart to the true extremes.
        float min = 1f, max = 0f;
        for (float x = -20f; x < 20f; x += 0.173f)
        {
            for (float y = -20f; y < 20f; y += 0.191f)
            {
                float v = Perlin.Noise(x, y);
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
                Assert.True(MathF.Abs(v - Perlin.Noise(x + 0.001f, y)) < 0.01f);
            }
        }

        Assert.InRange(min, 0f, 0.25f);
        Assert.InRange(max, 0.75f, 1f);
        Assert.Equal(Perlin.Noise(3.3f, -1.2f), Perlin.Noise(3.3f, -1.2f));
    }

    /// <summary>
    /// The line runs from 2 at time 0 to 4 at time 1, so 0.5 gives 2 + 0.5 × 2 = 3, while -1 and 9
    /// hold the nearest end.
    /// </summary>
    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 3f)]
    [InlineData(1f, 4f)]
    [InlineData(9f, 4f)]
    public void LinearCurveInterpolatesAndHoldsItsEnds(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0f, 2f, 1f, 4f).Evaluate(time), 4);

    [Fact]
    public void CurveFollowsTangentsThroughItsKeys()
    {
        var ease = AnimationCurve.EaseInOut(0f, 0f, 2f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(1f), 4);
        Assert.Equal(0.15625f, ease.Evaluate(0.5f), 4); // flat ends: 3t² − 2t³ at t = 0.25
        Assert.Equal(2f, ease.Duration);

        // The keys are given out of time order (1, 0, 2), so the curve has to order them itself.
        var peak = new AnimationCurve(new CurveKey(1f, 1f), new CurveKey(0f, 0f, 0f, 2f), new CurveKey(2f, 0f, -2f, 0f));
        Assert.Equal(1f, peak.Evaluate(1f), 4);
        Assert.True(peak.Evaluate(0.25f) > 0.25f, "a steep start rises faster than a straight line");
        // The outer slopes 2 and -2 mirror each other about time 1, so points half a unit either
        // side must match.
        Assert.Equal(peak.Evaluate(0.5f), peak.Evaluate(1.5f), 4);
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
    }
}
