using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Brassveil.Runtime;

/// <summary>
/// The library solver's step of one body with no contacts, made by the runtime (see
/// <see cref="BodyLink.Drive"/>), in the solver's own order of operations: the sweep starts where
/// the body is, the pose moves by the velocity over the step, then the transform and the broad
/// phase follow. Asleep, the body is no island of the library's.
/// <para>
/// The broad phase is given the box swept from the step's start to its end. The start is the
/// transform this step ended at last time, when nothing has moved the body since, so its box is
/// kept rather than worked out again with its sine and cosine (a body of one shape only).
/// </para>
/// <para>A field of its body's link, so stepping makes nothing on the heap.</para>
/// </summary>
internal struct QuietBodyStep
{
    private bool hasEnd;
    private AetherTransform end;
    private AetherVector2 endCentre;
    private float endAngle;
    private AetherVector2 endLocalCentre;
    private Fixture? endShape;
    private AABB endBox;

    /// <summary>Shapes were rebuilt: the kept box no longer stands for them.</summary>
    public void Forget() => hasEnd = false;

    public void Step(Body body, IBroadPhase broadPhase, float seconds, AetherVector2 v, float w)
    {
        body.Awake = false;
        ref var sweep = ref LibraryAccess.SweepOf(body);
        var start = body.GetTransform();
        bool startKnown = hasEnd && Same(start, end) && Same(sweep.C, endCentre)
            && BitConverter.SingleToInt32Bits(sweep.A) == BitConverter.SingleToInt32Bits(endAngle)
            && Same(sweep.LocalCenter, endLocalCentre);

        sweep.C0 = sweep.C;
        sweep.A0 = sweep.A;
        var c = sweep.C;
        float a = sweep.A;
        c += seconds * v;
        a += seconds * w;
        sweep.C = c;
        sweep.A = a;
        LibraryAccess.LinearVelocityOf(body) = v;
        LibraryAccess.AngularVelocityOf(body) = w;

        // The library's transform synchronisation (with its conversion of the angle), written out
        // field by field from registers: a copy read back whole just after being written in parts
        // stalls the read.
        var q = PoseMath.LibraryRotation(a);
        var p = c - Complex.Multiply(ref sweep.LocalCenter, ref q);
        ref var xf = ref LibraryAccess.TransformOf(body);
        xf.q = q;
        xf.p = p;
        end.q = q;
        end.p = p;

        hasEnd = false;
        var fixtures = body.FixtureList;
        var shape = fixtures.Count == 1 && fixtures[0].ProxyCount == 1 ? fixtures[0] : null;
        if (shape is null)
        {
            LibraryAccess.SynchronizeFixtures(body);
            return;
        }

        var proxy = shape.Proxies[0];
        AABB endBoxNow;
        if (shape.Shape is PolygonShape polygon)
        {
            BoxOf(polygon, ref end, out endBoxNow);
        }
        else
        {
            shape.Shape.ComputeAABB(out endBoxNow, ref end, proxy.ChildIndex);
        }
        if (startKnown && shape == endShape)
        {
            // What the library's own synchronisation does with the two boxes.
            var swept = default(AABB);
            swept.Combine(ref endBox, ref endBoxNow);
            // The runtime's own broad phase is called directly rather than through its interface.
            if (broadPhase is ListBroadPhase list)
            {
                list.MoveProxy(proxy.ProxyId, ref swept, end.p - start.p);
            }
            else
            {
                broadPhase.MoveProxy(proxy.ProxyId, ref swept, end.p - start.p);
            }
        }
        else
        {
            LibraryAccess.SynchronizeFixtures(body);
        }

        hasEnd = true;
        endCentre = sweep.C;
        endAngle = sweep.A;
        endLocalCentre = sweep.LocalCenter;
        endShape = shape;
        endBox = endBoxNow;
    }

    /// <summary>The library's box of a polygon, to the bit (the same sums in the same order), without its call through the shape.</summary>
    private static void BoxOf(PolygonShape polygon, ref AetherTransform xf, out AABB box)
    {
        var vertices = CollectionsMarshal.AsSpan(polygon.Vertices);
        var v = vertices[0];
        float lowX = (v.X * xf.q.R) - (v.Y * xf.q.i) + xf.p.X;
        float lowY = (v.Y * xf.q.R) + (v.X * xf.q.i) + xf.p.Y;
        float highX = lowX;
        float highY = lowY;
        for (int i = 1; i < vertices.Length; i++)
        {
            v = vertices[i];
            float x = (v.X * xf.q.R) - (v.Y * xf.q.i) + xf.p.X;
            float y = (v.Y * xf.q.R) + (v.X * xf.q.i) + xf.p.Y;
            if (x < lowX)
            {
                lowX = x;
            }
            else if (x > highX)
            {
                highX = x;
            }

            if (y < lowY)
            {
                lowY = y;
            }
            else if (y > highY)
            {
                highY = y;
            }
        }

        float radius = polygon.Radius;
        box = new AABB(new AetherVector2(lowX - radius, lowY - radius), new AetherVector2(highX + radius, highY + radius));
    }

    private static bool Same(AetherVector2 a, AetherVector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private static bool Same(AetherTransform a, AetherTransform b) =>
        Same(a.p, b.p)
        && BitConverter.SingleToInt32Bits(a.q.R) == BitConverter.SingleToInt32Bits(b.q.R)
        && BitConverter.SingleToInt32Bits(a.q.i) == BitConverter.SingleToInt32Bits(b.q.i);
}
