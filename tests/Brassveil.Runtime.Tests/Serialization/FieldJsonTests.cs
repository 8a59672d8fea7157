/*
 * Checks how FieldJson maps an object's fields to JSON and back, using a small class hierarchy
 * whose members each stand for one rule: written, skipped, nested or inherited. Serialize,
 * Overwrite and Deserialize run on fresh instances, so the field initialisers below are the
 * expected values wherever the JSON is silent.
 */
using System.Text.Json;
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Serialization;

public sealed class FieldJsonTests
{
    [Fact]
    public void WritesFieldsBaseFirstInDeclarationOrderAndSkipsWhatIsNotData()
    {
        // The nulls come out as an empty string, an empty list and an Inner with its defaults; the
        // enum is written as its number, On being 2.
        var json = FieldJson.Serialize(new Derived { name = null!, tags = null!, inner = null! });

        Assert.Equal("""{"id":7,"secret":"s","name":"","tags":[],"inner":{"level":1,"note":"é"},"mode":2}""", json);
    }

    [Fact]
    public void OverwriteChangesOnlyTheKeysPresentAndReplacesListsWhole()
    {
        var target = new Derived { tags = ["a", "b"] };
        target.inner.note = "kept";

        // "inner" is filled in place, so its note survives. "Computed" is a property and is passed
        // over like the unknown key.
        FieldJson.Overwrite("""{"name":"Ada","tags":["c"],"inner":{"level":5},"unknown":1,"Computed":9}""", target);

        Assert.Equal(("Ada", 7), (target.name, target.id));
        Assert.Equal(["c"], target.tags);
        Assert.Equal((5, "kept"), (target.inner.level, target.inner.note));
        Assert.Equal(3, target.Computed);
    }

    [Fact]
    public void StrictOptionsRejectKeysThatNameNoField()
    {
        var strict = FieldJson.CreateStrictOptions();

        // The misspelt key sits one level down, so strictness has to reach nested objects.
        var e = Assert.Throws<JsonException>(() => FieldJson.Overwrite("""{"inner":{"levle":2}}""", new Derived(), strict));

        Assert.Contains("levle", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void RoundTripKeepsEveryField()
    {
        var original = new Derived { id = 3, name = "Zoë", tags = ["x"], mode = Mode.On };
        original.inner.level = 9;

        var copy = FieldJson.Deserialize<Derived>(FieldJson.Serialize(original))!;

        // Derived has no value equality, so the two are compared by their JSON text.
        Assert.Equal(FieldJson.Serialize(original), FieldJson.Serialize(copy));
        Assert.Equal(("Zoë", Mode.On, 9), (copy.name, copy.mode, copy.inner.level));
    }

    [Fact]
    public void NotJsonOrTheWrongShapeThrowsJsonException()
    {
        // Three failures: text cut short, an array where an object belongs, and a string for an
        // int field.
        Assert.Throws<JsonException>(() => FieldJson.Overwrite("{\"id\":", new Derived()));
        Assert.Throws<JsonException>(() => FieldJson.Overwrite("[1, 2]", new Derived()));
        Assert.Throws<JsonException>(() => FieldJson.Overwrite("{\"id\":\"seven\"}", new Derived()));
    }

    internal enum Mode
    {
        Off,
        Auto,
        On,
    }

    internal class Base
    {
        public static int shared = 1;

        public readonly int fixedValue = 4;

        public int id = 7;

        /// <summary>
        /// The attribute brings a private field into the JSON; hidden, without it, stays out.
        /// </summary>
        [Setting]
        private string secret = "s";

        private int hidden = 5;

        public string Secret => secret + hidden;
    }

    internal sealed class Inner
    {
        public int level = 1;
        public string note = "é";
    }

    internal sealed class Derived : Base
    {
        public string name = "unnamed";
        public List<string> tags = [];
        public Inner inner = new();
        public Mode mode = Mode.On;

        [NonSerialized]
        public int scratch = 6;

        public GameEvent onChange = new();

        public int Computed { get; set; } = 3;
    }
}
