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
        DrawOrder.Collect(world, drawn);
        Assert.Equal<IWorldDrawable>([sparks, back, sprite, middle, label, front], drawn);
    }

    private static MeshRenderer Mesh(World world, string name, int order)
    {
        var renderer = world.CreateObject(name).AddComponent<MeshRenderer>();
        renderer.SortingOrder = order;
        return renderer;
    }
}
