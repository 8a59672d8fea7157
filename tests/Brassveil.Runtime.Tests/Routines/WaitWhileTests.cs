using System.Collections;
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Routines;

/// <summary>
/// A wait on a flag must be indistinguishable from a routine that looks at the flag every frame
/// and yields again: same frame, same place among the other routines' steps.
/// </summary>
public sealed class WaitWhileTests
{
    public enum Clearer
    {
        // The flag is cleared by a frame callback, before any routine runs that frame.
        FrameCallback,

        // By a routine that runs before the waiting one in the frame's order.
        EarlierRoutine,

        // By a routine that runs after it, so the waiting one only sees it the frame after.
        LaterRoutine,

        // Already clear when the wait is yielded: the routine still sleeps until the next frame.
        Nobody,
    }

    [Theory]
    [InlineData(Clearer.FrameCallback)]
    [InlineData(Clearer.EarlierRoutine)]
    [InlineData(Clearer.LaterRoutine)]
    [InlineData(Clearer.Nobody)]
    public void ResumesWhereAFrameByFramePollWould(Clearer clearer)
    {
        Assert.Equal(Run(clearer, condition: false), Run(clearer, condition: true));
    }

    private static List<string> Run(Clearer clearer, bool condition)
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var flag = new bool[] { clearer != Clearer.Nobody };
        var owner = host.World.CreateObject("O").AddComponent<Owner>();
        const int clearAt = 5;
        int Frame() => host.World.Clock.FrameCount;

        if (clearer == Clearer.FrameCallback)
        {
            owner.OnEachFrame = () => flag[0] = Frame() != clearAt && flag[0];
        }

        if (clearer == Clearer.EarlierRoutine)
        {
            owner.StartRoutine(ClearAt(clearAt, flag, Frame));
        }

        owner.StartRoutine(Ticker("before", log, Frame));
        owner.StartRoutine(condition ? Sleeping(flag, log, Frame) : Polling(flag, log, Frame));
        owner.StartRoutine(Ticker("after", log, Frame));
        if (clearer == Clearer.LaterRoutine)
        {
            owner.StartRoutine(ClearAt(clearAt, flag, Frame));
        }

        host.Step(clearAt + 2);
        return log;

        static IEnumerator Sleeping(bool[] flag, List<string> log, Func<int> frame)
        {
            log.Add($"wait {frame()}");
            yield return new WaitWhile(flag).Set(0);
            log.Add($"resumed {frame()}");
            yield return null;
            log.Add($"next {frame()}");
        }

        static IEnumerator Polling(bool[] flag, List<string> log, Func<int> frame)
        {
            log.Add($"wait {frame()}");
            do
            {
                yield return null;
            }
            while (flag[0]);

            log.Add($"resumed {frame()}");
            yield return null;
            log.Add($"next {frame()}");
        }

        static IEnumerator Ticker(string name, List<string> log, Func<int> frame)
        {
            while (true)
            {
                yield return null;
                log.Add($"{name} {frame()}");
            }
        }

        static IEnumerator ClearAt(int at, bool[] flag, Func<int> frame)
        {
            while (frame() < at)
            {
                yield return null;
            }

            flag[0] = false;
        }
    }

    private sealed class Owner : Component
    {
        public Action? OnEachFrame { get; set; }

        protected override void OnFrame() => OnEachFrame?.Invoke();
    }
}
