/*
 * Checks that a ComponentCatalog does not hold on to a name lookup after a second class of that
 * name is added. The catalog first resolves Spinner to the fixture's component, then receives the
 * nested Spinner, after which the name has to be refused.
 */
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Authoring;

public sealed class ComponentCatalogTests
{
    [Fact]
    public void A_class_added_after_a_lookup_makes_the_name_ambiguous()
    {
        var catalog = new ComponentCatalog(typeof(ComponentCatalogTests).Assembly);
        // Inside this class plain Spinner means the nested one, so the fixture's needs its
        // namespace. Both lookups run before the Add, giving the catalog an answer it could
        // wrongly keep.
        Assert.Equal(typeof(Authoring.Spinner), catalog.Component("Spinner"));
        Assert.Equal(typeof(Authoring.Spinner), catalog.TryComponent("Spinner"));

        catalog.Add(typeof(Spinner));

        var e = Assert.Throws<KeyNotFoundException>(() => catalog.Component("Spinner"));
        Assert.Contains("ambiguous", e.Message, StringComparison.Ordinal);
        // TryComponent gives null for an ambiguous name just as for an unknown one; Component is
        // the call that explains the reason.
        Assert.Null(catalog.TryComponent("Spinner"));
        Assert.Null(catalog.TryComponent("NoSuchComponent"));
    }

    // Shares its name with the fixture's component; nested, so no scan finds it.
    private sealed class Spinner : Component
    {
    }
}
