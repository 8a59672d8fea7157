using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Brassveil.Runtime;

/// <summary>
/// The physics library's broad phase for a world of a few dozen shapes: the same fat boxes, the
/// same proxy numbers and the same new pairs, in the same order, as the library's own box tree,
/// from a plain array searched whole. The tree pays to take a box out and sort it in again each
/// time the box leaves its fat box, which a turning platform does every few steps; with so few
/// boxes, searching them all costs less than keeping the tree.
/// <para>
/// Proxy numbers: the tree takes its leaves and its inner nodes from one pool, last freed first
/// taken. A shape added to a tree that holds some takes a leaf and then an inner node; a shape
/// removed gives back its inner node (which one depends on the tree's shape) and then its leaf.
/// Since the number of shapes falls and rises back like a stack, each addition takes back exactly
/// what the matching removal gave, so a new proxy's number is the last removed leaf's (or the
/// next never used), whatever the tree's shape: only leaves are kept here, and the inner nodes
/// are counted.
/// </para>
/// <para>Queries and ray casts visit the boxes in proxy order, not the tree's (the game makes neither).</para>
/// </summary>
internal sealed class ListBroadPhase : IBroadPhase
{
    // The library's margin around a shape's box and its factor for the move that the fat box
    // looks ahead by.
    private const float Margin = 0.1f;
    private const float Lookahead = 2f;

    private Node[] nodes = new Node[16];
    private int highest = -1;
    private int[] freedLeaves = new int[16];
    private int freedCount;
    private int neverUsed;
    private int[] moved = new int[16];
    private int movedCount;
    private long[] pairs = new long[16];
    private int pairCount;

    // The live proxies packed, for the pair search: their fat boxes side by side, their numbers,
    // and where each number sits. The order is not the numbers' (a removal moves the last one into
    // the gap); the pairs found are sorted, so it changes nothing.
    private AABB[] packedFat = new AABB[16];
    private int[] packedId = new int[16];
    private int[] packedAt = new int[16];

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        int id;
        if (freedCount > 0)
        {
            id = freedLeaves[--freedCount];
        }
        else
        {
            id = neverUsed++;

            // The inner node the tree makes to hang the leaf on, unless the leaf is its root.
            neverUsed += ProxyCount > 0 ? 1 : 0;
        }

        if (id >= nodes.Length)
        {
            Array.Resize(ref nodes, Math.Max(nodes.Length * 2, id + 1));
            Array.Resize(ref packedAt, nodes.Length);
        }

        if (ProxyCount == packedId.Length)
        {
            Array.Resize(ref packedId, ProxyCount * 2);
            Array.Resize(ref packedFat, ProxyCount * 2);
        }

        var margin = new AetherVector2(Margin, Margin);
        ref var node = ref nodes[id];
        node.Fat.LowerBound = aabb.LowerBound - margin;
        node.Fat.UpperBound = aabb.UpperBound + margin;
        node.Proxy = default;
        node.Live = true;
        highest = Math.Max(highest, id);
        packedAt[id] = ProxyCount;
        packedId[ProxyCount] = id;
        packedFat[ProxyCount] = node.Fat;
        ProxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < movedCount; i++)
        {
            if (moved[i] == proxyId)
            {
                moved[i] = -1;
            }
        }

        ProxyCount--;
        nodes[proxyId].Live = false;
        int at = packedAt[proxyId];
        int last = packedId[ProxyCount];
        packedId[at] = last;
        packedFat[at] = packedFat[ProxyCount];
        packedAt[last] = at;
        if (freedCount == freedLeaves.Length)
        {
            Array.Resize(ref freedLeaves, freedLeaves.Length * 2);
        }

        freedLeaves[freedCount++] = proxyId;
    }

    /// <summary>The tree's move, to the bit: a box still inside its fat box stays; one outside gets a new fat box.</summary>
    public void MoveProxy(int proxyId, ref AABB aabb, AetherVector2 displacement)
    {
        ref var fat = ref nodes[proxyId].Fat;
        if (fat.Contains(ref aabb))
        {
            return;
        }

        var grown = aabb;
        var margin = new AetherVector2(Margin, Margin);
        grown.LowerBound -= margin;
        grown.UpperBound += margin;
        var ahead = Lookahead * displacement;
        if (ahead.X < 0f)
        {
            grown.LowerBound.X += ahead.X;
        }
        else
        {
            grown.UpperBound.X += ahead.X;
        }

        if (ahead.Y < 0f)
        {
            grown.LowerBound.Y += ahead.Y;
        }
        else
        {
            grown.UpperBound.Y += ahead.Y;
        }

        fat = grown;
        packedFat[packedAt[proxyId]] = grown;
        BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => nodes[proxyId].Proxy = proxy;

    public FixtureProxy GetProxy(int proxyId) => nodes[proxyId].Proxy;

    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = nodes[proxyId].Fat;

    public bool TestOverlap(int proxyIdA, int proxyIdB) => AABB.TestOverlap(ref nodes[proxyIdA].Fat, ref nodes[proxyIdB].Fat);

    /// <summary>Each pair of a moved box and a box its fat box overlaps, once, sorted as the library sorts them.</summary>
    public void UpdatePairs(BroadphaseDelegate callback)
    {
        pairCount = 0;
        if (movedCount == 0)
        {
            return;
        }

        for (int i = 0; i < movedCount; i++)
        {
            int query = moved[i];
            if (query == -1)
            {
                continue;
            }

            var box = nodes[query].Fat;
            var fats = packedFat;
            var ids = packedId;
            int count = ProxyCount;
            for (int at = 0; at < count; at++)
            {
                int other = ids[at];
                if (other != query && AABB.TestOverlap(ref fats[at], ref box))
                {
                    AddPair(Math.Min(other, query), Math.Max(other, query));
                }
            }
        }

        movedCount = 0;

        // By the higher number, then the lower: the library's order of new pairs. A step makes a
        // handful, which sort faster in place than through the general sort.
        if (pairCount <= 16)
        {
            for (int i = 1; i < pairCount; i++)
            {
                long key = pairs[i];
                int j = i - 1;
                for (; j >= 0 && pairs[j] > key; j--)
                {
                    pairs[j + 1] = pairs[j];
                }

                pairs[j + 1] = key;
            }
        }
        else
        {
            Array.Sort(pairs, 0, pairCount);
        }

        for (int i = 0; i < pairCount; i++)
        {
            if (i == 0 || pairs[i] != pairs[i - 1])
            {
                callback((int)(pairs[i] & uint.MaxValue), (int)(pairs[i] >> 32));
            }
        }
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        for (int id = 0; id <= highest; id++)
        {
            if (nodes[id].Live && AABB.TestOverlap(ref nodes[id].Fat, ref aabb) && !callback(id))
            {
                return;
            }
        }
    }

    /// <summary>Every box the ray's stretch so far overlaps, shortened as the callback clips it (0 stops).</summary>
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        var from = input.Point1;
        var to = input.Point2;
        float reach = input.MaxFraction;
        for (int id = 0; id <= highest; id++)
        {
            if (!nodes[id].Live)
            {
                continue;
            }

            var end = from + (reach * (to - from));
            var stretch = default(AABB);
            AetherVector2.Min(ref from, ref end, out stretch.LowerBound);
            AetherVector2.Max(ref from, ref end, out stretch.UpperBound);
            if (!AABB.TestOverlap(ref nodes[id].Fat, ref stretch))
            {
                continue;
            }

            var ray = new RayCastInput { Point1 = from, Point2 = to, MaxFraction = reach };
            float fraction = callback(ref ray, id);
            if (fraction == 0f)
            {
                return;
            }

            if (fraction > 0f)
            {
                reach = fraction;
            }
        }
    }

    public void ShiftOrigin(AetherVector2 newOrigin)
    {
        for (int id = 0; id <= highest; id++)
        {
            nodes[id].Fat.LowerBound -= newOrigin;
            nodes[id].Fat.UpperBound -= newOrigin;
        }

        for (int i = 0; i < ProxyCount; i++)
        {
            packedFat[i] = nodes[packedId[i]].Fat;
        }
    }

    private void BufferMove(int proxyId)
    {
        if (movedCount == moved.Length)
        {
            Array.Resize(ref moved, moved.Length * 2);
        }

        moved[movedCount++] = proxyId;
    }

    private void AddPair(int lower, int higher)
    {
        if (pairCount == pairs.Length)
        {
            Array.Resize(ref pairs, pairs.Length * 2);
        }

        pairs[pairCount++] = ((long)higher << 32) | (uint)lower;
    }

    private struct Node
    {
        public AABB Fat;
        public FixtureProxy Proxy;
        public bool Live;
    }
}
