/*
 * Checks the order in which DrawOrder.Collect lists a world's drawables: lower SortingOrder first,
 * creation order among equals, and nothing inactive or disabled. The first test collects once over
 * several kinds of drawable; the second keeps one world and collects again after each change.
 */
using Brassveil.Runtime;

namespace Brassveil.Desktop.Tests;

public sealed class DrawOrderTests
{
    [Fact]
    public void SortingOrderFirstThenCreationOrderAndOnlyWhatIsEnabled()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var back = Mesh(world, "back", 0);
        var label = world.CreateObject("label").AddComponent<WorldText>();
        label.SortingOrder = 5;
        var sparks = world.CreateObject("sparks").AddComponent<ParticleSystem>();
        sparks.SortingOrder = -1;
        var front = Mesh(world, "front", 5);
        var middle = Mesh(world, "middle", 2);
        var hidden = Mesh(world, "hidden", 1);
        // Two ways to be left out: here the whole object is inactive, while "off" below has just
        // its renderer disabled.
        hidden.SceneObject.SetActive(false);
        var off = Mesh(world, "off", 1);
        off.Enabled = false;
        var sprite = world.CreateObject("sprite").AddComponent<SpriteRenderer>();

        var drawn = new List<IWorldDrawable>();
        DrawOrder.Collect(world, drawn);
        // By sorting order: sparks -1, back and sprite 0, middle 2, label and front 5. Ties follow
        // creation, so back precedes sprite, which has no order set, and label precedes front
        // although they are different kinds.
        Assert.Equal<IWorldDrawable>([sparks, back, sprite, middle, label, front], drawn);
    }

    /// <summary>
    /// The world keeps its drawables in an index of their own between frames; the order must still
    /// follow what starts and stops running, what is made or destroyed later, and fall back to
    /// creation order among equals after a sorting order goes away and comes back.
    /// </summary>
    [Fact]
    public void TheOrderFollowsEveryChangeBetweenFrames()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var a = Mesh(world, "a", 0);
        var b = Mesh(world, "b", 0);
        // Steps build on one another, so their order matters. For example, c stays disabled from
        // the fifth step until the last, where it returns after a because its order is still 1.
        var c = Mesh(world, "c", 1);
        (Action Change, string[] Drawn)[] steps =
        [
            (() => b.SortingOrder = -1, ["b", "a", "c"]),
            (() => b.SortingOrder = 0, ["a", "b", "c"]),
            (() => a.SceneObject.SetActive(false), ["b", "c"]),
            (() => a.SceneObject.SetActive(true), ["a", "b", "c"]),
            (() => c.Enabled = false, ["a", "b"]),
            (() => Mesh(world, "late", -2), ["late", "a", "b"]),
            (() => world.Destroy(b.SceneObject), ["late", "a"]),
            (() => c.Enabled = true, ["late", "a", "c"]),
        ];

        var drawn = new List<IWorldDrawable>();
        // Collecting before the first change means the steps alter an order that has already been
        // read once.
        DrawOrder.Collect(world, drawn);
        foreach (var (change, expected) in steps)
        {
            change();
            host.Step();
            // The same list is passed each time without being cleared here, so Collect must
            // replace its contents; leftovers would break the exact comparison below.
            DrawOrder.Collect(world, drawn);
            Assert.Equal(expected, drawn.Select(d => ((Component)d).SceneObject.Name));
        }
    }

    /// <summary>
    /// Creates the object at the moment of the call, so the sequence of calls sets the creation
    /// order that breaks ties.
    /// </summary>
    private static MeshRenderer Mesh(World world, string name, int order)
    {
        var renderer = world.CreateObject(name).AddComponent<MeshRenderer>();
        renderer.SortingOrder = order;
        return renderer;
    }
}
