/*
 * Checks how SaveUtils turns a record into one line of JSON in the save folder and back, using
 * real files. xUnit builds a new instance of the class for each test, so each one starts with its
 * own ProfileWorld and disposes it afterwards. A test plants a file through env, calls SaveUtils
 * with World, then looks at the record, the file text and the logged errors. The small record
 * types at the end exist to show which kinds of member reach the file and how null or missing
 * values are treated.
 */
using System.Text;
using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Profile;

public sealed class SaveUtilsTests : IDisposable
{
    private readonly ProfileWorld env = new();

    private World World => env.World;

    public void Dispose() => env.Dispose();

    [Fact]
    public void LoadingFromAMissingFileWritesTheRecordAndReturnsItUnchanged()
    {
        var record = new Sample { count = 3, label = "keep", flags = [true] };

        var result = SaveUtils.LoadFromJson(World, record, "sample.json");

        // The caller's own object comes back, so a reference held before the load stays valid.
        Assert.Same(record, result);
        Assert.Equal(3, record.count);
        Assert.Equal("keep", record.label);
        // The text fixes the key order as the order of the fields in Sample. The kind is written
        // as a number, here 0 because it was never set, and notSaved, Shared and Property are
        // absent.
        Assert.Equal("""{"count":3,"label":"keep","flags":[true],"kind":0,"inner":{"depth":0}}""", env.ReadSave("sample.json"));
    }

    [Fact]
    public void SavedFileIsOneLineOfUtf8WithoutBomAndReplacesALongerOldContent()
    {
        // The old content is 8001 characters over two lines, far longer than the new JSON, so
        // writing over it without cutting the rest off would leave a tail of z and fail the exact
        // comparison below.
        env.WriteSave("sample.json", new string('z', 4000) + "\n" + new string('z', 4000));
        // Null fields must not reach the file as null: flags is expected as [] and inner as an
        // object holding its default depth of 0.
        var record = new Sample { label = "é—ü", kind = SampleKind.Second, flags = null!, inner = null! };

        Assert.True(SaveUtils.SaveToJson(World, record, "sample.json"));

        byte[] bytes = File.ReadAllBytes(env.SavePath("sample.json"));
        // 0xEF is the first byte of a UTF-8 byte-order mark; the file has to begin with the brace
        // itself.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal("""{"count":0,"label":"é—ü","flags":[],"kind":2,"inner":{"depth":0}}""", Encoding.UTF8.GetString(bytes));
        // A successful save leaves no .pending file beside the real one.
        Assert.False(File.Exists(env.SavePath("sample.json") + ".pending"));
    }

    [Fact]
    public void ReadingOverwritesOnlyThePresentKeysFromTheFirstLine()
    {
        // Indented by hand: only the first line counts, after a byte-order mark.
        env.WriteSave("sample.json", "\uFEFF{\"label\":\"new\",\"flags\":[false,false],\"unknown\":{\"x\":1},\"inner\":{\"depth\":5}}\r\n{\"count\":99}\n");
        var record = new Sample { count = 3, label = "old", flags = [true, true, true], kind = SampleKind.Second };

        Assert.Equal(LoadOutcome.Read, SaveUtils.TryLoadFromJson(World, record, "sample.json"));

        // The count stays 3 because its key appears only on the second line, where 99 is ignored.
        // The array is replaced whole, so three flags become two, and the unknown key is skipped
        // without an error.
        Assert.Equal(3, record.count);
        Assert.Equal("new", record.label);
        Assert.Equal([false, false], record.flags);
        Assert.Equal(SampleKind.Second, record.kind);
        Assert.Equal(5, record.inner.depth);
        Assert.Empty(env.Log.Errors);
    }

    [Fact]
    public void ANestedRecordThatIsNullIsReadIntoAFreshOne()
    {
        env.WriteSave("nest.json", """{"inner":{"depth":4}}""");
        // Unlike Sample, Nest starts with inner as null, so the reader has to create the Inner
        // before it can set depth to 4.
        var record = new Nest();

        SaveUtils.LoadFromJson(World, record, "nest.json");

        Assert.Equal(4, record.inner?.depth);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NullOrEmptyArrayIsStoredAsEmptyItems(bool isNull)
    {
        SaveUtils.SaveArrayToJson(World, isNull ? null : Array.Empty<Sample>(), "array.json");

        // An array is wrapped in an object under the key items, and null is stored just like an
        // empty array, so the two can't be told apart after a load.
        Assert.Equal("""{"items":[]}""", env.ReadSave("array.json"));
    }

    [Fact]
    public void LoadingAnArrayReturnsANewArrayAndLeavesTheGivenOneAlone()
    {
        env.WriteSave("array.json", """{"items":[{"count":1},{"count":2}]}""");
        var given = new[] { new Sample { count = 7 } };

        var loaded = SaveUtils.LoadArrayFromJson(World, given, "array.json");

        // An array load differs from a record load: the result is a new array, and neither the
        // given array nor its element changes, so callers must use the return value.
        Assert.NotSame(given, loaded);
        Assert.Equal([1, 2], loaded.Select(s => s.count));
        Assert.Equal(7, Assert.Single(given).count);
    }

    [Fact]
    public void LoadingAnArrayFromAMissingFileStoresTheGivenArray()
    {
        var given = new[] { new Sample { count = 4 } };

        // With no file to read, the given array itself is returned after being written as the
        // first save.
        Assert.Same(given, SaveUtils.LoadArrayFromJson(World, given, "array.json"));
        Assert.StartsWith("""{"items":[{"count":4,""", env.ReadSave("array.json"), StringComparison.Ordinal);
    }

    [Fact]
    public void AnAbsoluteFileNameIsUsedAsItIs()
    {
        string elsewhere = Path.Combine(env.AssetFolder, "elsewhere.json");

        SaveUtils.SaveToJson(World, new Sample { count = 1 }, elsewhere);

        Assert.True(File.Exists(elsewhere));
        Assert.True(SaveUtils.Exist(World, elsewhere));
        Assert.True(SaveUtils.Delete(World, elsewhere));
        Assert.False(File.Exists(elsewhere));
        // Deleting a file that is already gone still gives true, so the result says that the file
        // is absent, not that this call removed it.
        Assert.True(SaveUtils.Delete(World, elsewhere));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenLogsTheErrorAndTheNextSaveTriesAgain()
    {
        // A plain file where the data folder should be: no folder can be made there, whoever runs the test.
        string blocked = Path.Combine(env.SaveFolder, "blocked");
        File.WriteAllText(blocked, "in the way");
        World.Platform.PersistentDataPath = blocked;
        var record = new Sample { count = 5 };

        Assert.False(SaveUtils.SaveToJson(World, record, "sample.json"));
        // A path that can't be used is reported as Failed, and the record keeps its count of 5.
        Assert.Equal(LoadOutcome.Failed, SaveUtils.TryLoadFromJson(World, record, "sample.json"));
        Assert.Equal(5, record.count);
        Assert.Contains(env.Log.Errors, e => e.Message.StartsWith("sample.json couldn't be saved", StringComparison.Ordinal));

        // Once the plain file is gone nothing exists at that path, so the next save has to make
        // the folder itself, and the earlier failure must not stop it.
        File.Delete(blocked);
        Assert.True(SaveUtils.SaveToJson(World, record, "sample.json"));
        Assert.StartsWith("""{"count":5""", File.ReadAllText(Path.Combine(blocked, "sample.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnreadableLineLeavesTheRecordWholeEvenWhenItsFirstKeysFit()
    {
        // The keys count and label are valid and come before the bad flags value. A reader that
        // assigned fields as it went would leave 8 and "half" in the record.
        string bad = """{"count":8,"label":"half","flags":"not an array"}""";
        env.WriteSave("sample.json", bad);
        var record = new Sample { count = 1, label = "whole" };

        Assert.Equal(LoadOutcome.Unreadable, SaveUtils.TryLoadFromJson(World, record, "sample.json"));

        Assert.Equal(1, record.count);
        Assert.Equal("whole", record.label);
        Assert.False(File.Exists(env.SavePath("sample.json")));
        // The damaged text is kept under a new name, whose suffix is a time to the second. The
        // exact name can match only because the clock of the test world is fixed.
        Assert.Equal(bad, env.ReadSave("sample.json.unreadable-20260314-150926"));
        var error = Assert.Single(env.Log.Errors);
        Assert.Contains("kept as sample.json.unreadable-20260314-150926", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ASecondUnreadableFileInTheSameSecondDoesNotReplaceTheFirst()
    {
        env.WriteSave("sample.json", "first");
        SaveUtils.TryLoadFromJson(World, new Sample(), "sample.json");
        env.WriteSave("sample.json", "second");
        SaveUtils.TryLoadFromJson(World, new Sample(), "sample.json");

        Assert.Equal("first", env.ReadSave("sample.json.unreadable-20260314-150926"));
        // Both files are set aside within the same second, so the second name gets -2 appended
        // instead of overwriting the first.
        Assert.Equal("second", env.ReadSave("sample.json.unreadable-20260314-150926-2"));
    }

    /// <summary>
    /// No member has the value 0, so a Sample whose kind is not set also covers an enum number
    /// without a name.
    /// </summary>
    internal enum SampleKind
    {
        First = 1,
        Second = 2,
    }

    internal sealed class Sample
    {
        public int count;
        public string label = string.Empty;
        public bool[] flags = [];
        public SampleKind kind;
        public Inner inner = new();

        /// <summary>
        /// The attribute keeps this public field out of the JSON; the static and the plain property
        /// below are left out as well, as the exact text in the first test shows.
        /// </summary>
        [NonSerialized]
        public int notSaved = 11;

        public static int Shared { get; set; } = 3;

        public int Property { get; set; } = 12;
    }

    internal sealed class Nest
    {
        public Inner? inner;
    }

    internal sealed class Inner
    {
        public int depth;
    }
}
