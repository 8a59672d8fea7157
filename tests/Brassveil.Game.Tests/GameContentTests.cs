/*
 * Checks that a catalogue GameContent makes ahead is used by one world only. PrepareAhead runs
 * first, then two worlds are prepared from the same content, and a type added to the first world's
 * catalogue must not show up in the second's.
 */
using Brassveil.Runtime;

namespace Brassveil.Game.Tests;

public sealed class GameContentTests
{
    [Fact]
    public void The_catalogue_made_ahead_serves_the_next_preparation_alone()
    {
        var content = new GameContent();
        content.PrepareAhead();
        var first = PreparedWorld(content);
        var second = PreparedWorld(content);

        // A class one world's catalogue gains is that world's own.
        first.Catalog.Add(typeof(OwnComponent));
        Assert.Equal(typeof(OwnComponent), first.Catalog.Component(nameof(OwnComponent)));
        Assert.Throws<KeyNotFoundException>(() => second.Catalog.Component(nameof(OwnComponent)));
        // Without the added type both catalogues must hold the same components. Sorting both sides
        // keeps the order of registration out of the comparison.
        Assert.Equal(first.Catalog.ComponentTypes.Except([typeof(OwnComponent)]).Order(TypeOrder.Instance), second.Catalog.ComponentTypes.Order(TypeOrder.Instance));
    }

    private static SceneDataLoader PreparedWorld(GameContent content)
    {
        // A new GUID gives each world its own save path, so the two cannot share saved data.
        var world = new World(new WorldOptions { AssetFolder = content.AssetFolder, Platform = new PlatformInfo { PersistentDataPath = Path.Combine(Path.GetTempPath(), "brassveil-content-" + Guid.NewGuid().ToString("N")) } });
        content.Prepare(world);
        return world.SceneData!;
    }

    private sealed class TypeOrder : IComparer<Type>
    {
        public static readonly TypeOrder Instance = new();

        public int Compare(Type? x, Type? y) => string.CompareOrdinal(x?.FullName, y?.FullName);
    }

    /// <summary>
    /// Defined in the test assembly, so a world's catalogue lacks it until the test adds it.
    /// </summary>
    private sealed class OwnComponent : Component
    {
    }
}
