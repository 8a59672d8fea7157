/*
 * Checks how events treat their listeners: calling order, changes made during a call, removal of
 * duplicates and allocation. Listeners leave a trace in a list or counter, which is compared after
 * each Invoke.
 */
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Events;

public sealed class GameEventTests
{
    [Fact]
    public void ListenersAddedOrRemovedDuringAnInvokeTakeEffectFromTheNextInvoke()
    {
        var e = new IntEvent();
        var calls = new List<string>();
        // Declared ahead of its value because first captures it; it is set before the event is
        // invoked.
        Action<int>? second = null;
        Action<int> late = n => calls.Add($"late {n}");
        Action<int> first = n =>
        {
            calls.Add($"first {n}");
            e.RemoveListener(second!);
            e.AddListener(late);
        };
        second = n => calls.Add($"second {n}");
        e.AddListener(first);
        e.AddListener(second);

        e.Invoke(1);
        Assert.Equal(["first 1", "second 1"], calls);

        calls.Clear();
        // With first gone the second call changes no listeners, and late, added during the first
        // call, is the only one left.
        e.RemoveListener(first);
        e.Invoke(2);
        Assert.Equal(["late 2"], calls);
    }

    [Fact]
    public void RemovingOneOfTwoEqualListenersLeavesOne()
    {
        var e = new GameEvent();
        int n = 0;
        Action add = () => n++;
        e.AddListener(add);
        e.AddListener(add);
        e.RemoveListener(add);
        // A new lambda equals no listener, so removing it must change nothing.
        e.RemoveListener(() => n += 100);

        e.Invoke();

        Assert.Equal(1, n);
        Assert.Equal(1, e.ListenerCount);
    }

    [Fact]
    public void ListeningOnAndOffOutsideACallAllocatesNothingAndKeepsTheOrder()
    {
        var e = new IntEvent();
        var calls = new List<string>();
        Action<int> a = n => calls.Add($"a {n}");
        Action<int> b = n => calls.Add($"b {n}");
        Action<int> c = n => calls.Add($"c {n}");
        e.AddListener(a);
        e.AddListener(b);
        e.AddListener(c);
        e.RemoveListener(b);
        e.AddListener(b);

        // The delegates exist already and b has been removed and added once, so first-use costs of
        // those calls fall outside the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            e.RemoveListener(a);
            // Adding puts a last: the order goes from a, c, b to c, b, a in the first round and
            // then stays.
            e.AddListener(a);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        e.Invoke(1);
        Assert.Equal(["c 1", "b 1", "a 1"], calls);
    }

    [Fact]
    public void DataStreamEventCarriesSenderAndBytesInOrder()
    {
        var e = new DataStreamEvent();
        var got = new List<string>();
        e.AddListener((sender, bytes) => got.Add($"a {sender} {bytes.Length}"));
        e.AddListener((sender, bytes) => got.Add($"b {sender} {bytes[0]}"));

        e.Invoke("p2", [7, 8]);

        Assert.Equal(["a p2 2", "b p2 7"], got);
    }
}
