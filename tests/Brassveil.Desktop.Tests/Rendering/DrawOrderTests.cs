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
        hidden.SceneObject.SetActive(false);
        var off = Mesh(world, "off", 1);
        off.Enabled = false;
        var sprite = world.CreateObject("sprite").AddComponent<SpriteRenderer>();

        var drawn = new List<IWorldDrawable>();
        new DrawOrder().Collect(world, drawn);
        Assert.Equal<IWorldDrawable>([sparks, back, sprite, middle, label, front], drawn);
    }

    /// <summary>
    /// One order kept across frames, as the world pass keeps it, against a fresh one after each
    /// change: a kept list must notice what starts and stops running, and must fall back to
    /// creation order among equals after a sorting order goes away and comes back.
    /// </summary>
    [Fact]
    public void AKeptOrderFollowsEveryChangeBetweenFrames()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var a = Mesh(world, "a", 0);
        var b = Mesh(world, "b", 0);
        var c = Mesh(world, "c", 1);
        var kept = new DrawOrder();
        var drawn = new List<IWorldDrawable>();
        var expected = new List<IWorldDrawable>();
        Action[] changes =
        [
            () => b.SortingOrder = -1,
            () => b.SortingOrder = 0,
            () => a.SceneObject.SetActive(false),
            () => a.SceneObject.SetActive(true),
            () => c.Enabled = false,
            () => Mesh(world, "late", -2),
            () => world.Destroy(b.SceneObject),
            () => c.Enabled = true,
        ];

        kept.Collect(world, drawn);
        foreach (var change in changes)
        {
            change();
            host.Step();
            kept.Collect(world, drawn);
            new DrawOrder().Collect(world, expected);
            Assert.Equal(expected, drawn);
        }

        Assert.Equal(["late", "a", "c"], drawn.Select(d => ((Component)d).SceneObject.Name));
    }

    private static MeshRenderer Mesh(World world, string name, int order)
    {
        var renderer = world.CreateObject(name).AddComponent<MeshRenderer>();
        renderer.SortingOrder = order;
        return renderer;
    }
}
