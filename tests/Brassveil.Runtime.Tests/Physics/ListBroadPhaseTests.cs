/*
 * Feeds one random run of operations to the library's tree and to ListBroadPhase side by side and
 * compares their answers. The live list records which proxies exist and their exact boxes, so
 * operations touch only valid numbers and both sides get the same input. Proxy numbers are
 * compared at each addition, and pairs, fat boxes, stored proxies and overlaps whenever pairs are
 * updated. Counters at the end make sure that the run reached the interesting cases.
 */
using Brassveil.Runtime;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Brassveil.Runtime.Tests.Physics;

/// <summary>
/// The runtime's broad phase must answer as the library's box tree does, to the bit: proxy
/// numbers, fat boxes, overlaps and the new pairs in their order, through additions, moves and
/// removals (the tree emptied and filled again too).
/// </summary>
public sealed class ListBroadPhaseTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ARandomRunOfAdditionsMovesAndRemovalsMatchesTheLibrarysTree(int seed)
    {
        // A fixed seed repeats the same run, so a failure can be reproduced.
        var random = new Random(seed);
        var tree = new DynamicTreeBroadPhase();
        var list = new ListBroadPhase();
        var live = new List<(int Id, AABB Box)>();
        int pairsSeen = 0;
        int reused = 0;
        var removed = new HashSet<int>();
        for (int op = 0; op < 4000; op++)
        {
            // Out of 100: 12 add, 8 remove one, 2 remove all, 3 touch, 60 move and 15 update pairs
            // and compare.
            int kind = random.Next(100);
            // An empty list forces an addition, since the branches that pick a random proxy need
            // at least one.
            if (live.Count == 0 || kind < 12)
            {
                var box = Box(random);
                int id = tree.AddProxy(ref box);
                Assert.Equal(id, list.AddProxy(ref box));
                // Counts a number that was given back and is now handed out again; taking it out
                // of the set keeps one removal from counting twice.
                reused += removed.Remove(id) ? 1 : 0;
                // The operation's index serves as a mark, so that Same can tell whether a reused
                // number still carries an old proxy.
                var proxy = new FixtureProxy { ProxyId = id, ChildIndex = op };
                tree.SetProxy(id, ref proxy);
                list.SetProxy(id, ref proxy);
                live.Add((id, box));
            }
            else if (kind < 20)
            {
                int at = random.Next(live.Count);
                tree.RemoveProxy(live[at].Id);
                list.RemoveProxy(live[at].Id);
                removed.Add(live[at].Id);
                live.RemoveAt(at);
            }
            else if (kind < 22)
            {
                // Everything goes, so the next shape starts a tree of its own.
                foreach (var (id, _) in live)
                {
                    tree.RemoveProxy(id);
                    list.RemoveProxy(id);
                    removed.Add(id);
                }

                live.Clear();
            }
            else if (kind < 25)
            {
                int id = live[random.Next(live.Count)].Id;
                // Touching marks a proxy for the next pair update without moving its box.
                tree.TouchProxy(id);
                list.TouchProxy(id);
            }
            else if (kind < 85)
            {
                int at = random.Next(live.Count);
                // Less than 0.15 either way on each axis, small beside boxes of 0.2 to 2.2. The
                // displacement is passed along with the box because the tree stretches a fat box
                // in the direction of travel.
                var d = new AetherVector2((float)(random.NextDouble() - 0.5) * 0.3f, (float)(random.NextDouble() - 0.5) * 0.3f);
                var box = live[at].Box;
                box.LowerBound += d;
                box.UpperBound += d;
                tree.MoveProxy(live[at].Id, ref box, d);
                list.MoveProxy(live[at].Id, ref box, d);
                // The entry is a value, so the moved box has to be written back or the next move
                // would start from the old place.
                live[at] = (live[at].Id, box);
            }
            else
            {
                var fromTree = new List<(int, int)>();
                var fromList = new List<(int, int)>();
                tree.UpdatePairs((a, b) => fromTree.Add((a, b)));
                list.UpdatePairs((a, b) => fromList.Add((a, b)));
                // Compares the lists item by item, so the same pairs in another order also fail.
                Assert.Equal(fromTree, fromList);
                pairsSeen += fromTree.Count;
                Same(tree, list, live);
            }
        }

        // The run must have reached what could go wrong: pairs, and numbers given back and taken again.
        Assert.True(pairsSeen > 100, $"{pairsSeen} pairs");
        Assert.True(reused > 50, $"{reused} numbers reused");
    }

    /// <summary>
    /// Tests overlap for all ordered pairs of live proxies, each with itself too, so the cost grows
    /// with the square of their number.
    /// </summary>
    private static void Same(DynamicTreeBroadPhase tree, ListBroadPhase list, List<(int Id, AABB Box)> live)
    {
        Assert.Equal(tree.ProxyCount, list.ProxyCount);
        foreach (var (id, _) in live)
        {
            tree.GetFatAABB(id, out var expected);
            list.GetFatAABB(id, out var actual);
            Assert.Equal(Bits(expected), Bits(actual));
            Assert.Equal(tree.GetProxy(id).ChildIndex, list.GetProxy(id).ChildIndex);
            foreach (var (other, _) in live)
            {
                Assert.Equal(tree.TestOverlap(id, other), list.TestOverlap(id, other));
            }
        }
    }

    private static AABB Box(Random random)
    {
        // Low corners fall in a field of 10 by 10 and sides run from 0.2 to 2.2, crowded enough
        // for many overlaps.
        var low = new AetherVector2((float)random.NextDouble() * 10f, (float)random.NextDouble() * 10f);
        var size = new AetherVector2(0.2f + ((float)random.NextDouble() * 2f), 0.2f + ((float)random.NextDouble() * 2f));
        return new AABB(low, low + size);
    }

    /// <summary>
    /// Comparing bits is stricter than comparing floats, which would take 0 and -0 as equal.
    /// </summary>
    private static (int, int, int, int) Bits(AABB box) => (
        BitConverter.SingleToInt32Bits(box.LowerBound.X),
        BitConverter.SingleToInt32Bits(box.LowerBound.Y),
        BitConverter.SingleToInt32Bits(box.UpperBound.X),
        BitConverter.SingleToInt32Bits(box.UpperBound.Y));
}
