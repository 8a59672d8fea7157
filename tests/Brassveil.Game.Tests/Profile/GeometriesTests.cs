using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Profile;

public sealed class GeometriesTests : IDisposable
{
    private readonly ProfileWorld env = new();

    public void Dispose() => env.Dispose();

    [Fact]
    public void LookupsAreExactAndTheEmptyNameIsTheDefaultSkin()
    {
        var catalogue = Catalogue("""{"geometries":[{"name":"First","cost":1},{"name":"Twin","cost":2},{"name":"Twin","cost":3},{"name":"twin","cost":4}]}""");

        Assert.Equal(1, catalogue[""].Cost);
        Assert.Equal(1, catalogue[null].Cost);
        Assert.Equal(2, catalogue["Twin"].Cost);
        Assert.Equal(4, catalogue["twin"].Cost);
        Assert.Equal(4, catalogue.Count);
        Assert.Empty(env.Log.Errors);
    }

    [Fact]
    public void AnUnknownNameIsReportedAndTheDefaultSkinStandsIn()
    {
        var catalogue = Catalogue("""{"geometries":[{"name":"First","cost":1},{"name":"Second","cost":2}]}""");

        Assert.Equal("First", catalogue["Third"].Name);
        Assert.False(catalogue.TryGet("Third", out _));
        Assert.Contains(env.Log.Errors, e => e.Message.Contains("No skin named 'Third'", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEmptyCatalogueGivesAnEmptyRecord()
    {
        var catalogue = Catalogue("""{"geometries":[]}""");

        var none = catalogue[""];

        Assert.Equal("", none.Name);
        Assert.Empty(none.Accessories);
        Assert.Single(env.Log.Errors);
    }

    private Geometries Catalogue(string json)
    {
        File.WriteAllText(Path.Combine(env.AssetFolder, "Catalogue.json"), json);
        return env.World.Assets.Load<Geometries>("Catalogue")!;
    }
}
