using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Routines;

public sealed class TweenTests
{
    private readonly HeadlessHost host = new();
    private readonly List<float> values = [];
    private int ends;

    [Fact]
    public void SetsEachFrameFromTheStartingOneUntilTheEndThenEnds()
    {
        var tween = NewTween(Easing.Linear);

        var routine = tween.Play(0.1f);
        Assert.Equal([0f], values);
        host.Step(10);

        Assert.Equal([0f, 1 / 6f, 2 / 6f, 3 / 6f, 4 / 6f, 5 / 6f], values, (a, b) => Math.Abs(a - b) < 1e-5f);
        Assert.Equal(1, ends);
        Assert.False(routine!.IsRunning);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ALengthOfZeroOrLessOnlyEnds(float seconds)
    {
        var tween = NewTween(Easing.Linear);

        Assert.Null(tween.Play(seconds));
        Assert.Empty(values);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void PlayingAgainStartsOverOnTheSameRoutineAndStopSkipsTheEnd()
    {
        var tween = NewTween(Easing.SineOut);
        var first = tween.Play(1f);
        host.Step(30);
        Assert.Equal(MathF.Sin(0.5f * Easing.Pi / 2f), values[^1], 1e-5f);

        var again = tween.Play(1f);
        Assert.Same(first, again);
        Assert.Equal(0f, values[^1]);
        Assert.Equal(1, host.World.Routines.RunningCount);

        tween.Stop();
        host.Step(90);
        Assert.False(tween.IsPlaying);
        Assert.Equal(0, ends);
    }

    [Fact]
    public void RestartingAKeptTweenAllocatesNothing()
    {
        float last = -1f;
        var tween = new Tween(host.World.CreateObject("Owner").AddComponent<Owner>(), Easing.SineIn, v => last = v, () => ends++);
        void Restarts()
        {
            for (int i = 0; i < 50; i++)
            {
                tween.Play(0.25f);
                host.Step(i % 20);
            }
        }

        Restarts();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Restarts();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(last, 0f, 1f);
        Assert.True(ends > 0);
    }

    private Tween NewTween(Func<float, float> easing)
    {
        var owner = host.World.CreateObject("Owner").AddComponent<Owner>();
        return new Tween(owner, easing, values.Add, () => ends++);
    }

    private sealed class Owner : Component
    {
    }
}
