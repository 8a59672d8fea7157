/*
 * Checks when a stored window setup still counts as valid: For describes the current setup from a
 * data folder, environment variables and a server name, WithLibraries builds the record text, Keep
 * stores it and Matches compares. A temporary folder serves as the data folder and also holds a
 * fake driver library, so both can be changed freely. Remember stores a record for display :1, and
 * Current describes that same setup afresh.
 */
namespace Brassveil.Desktop.Tests;

public sealed class WindowSetupRecordTests : IDisposable
{
    private const string Server = "The X.Org Foundation 12101011";

    private readonly TempFolder temp = new();

    /// <summary>
    /// The library file has to exist before a record is made, since a record listing only a missing
    /// library is not stored.
    /// </summary>
    public WindowSetupRecordTests() => File.WriteAllText(Library, "driver, first build");

    private string Library => temp.File("libGLX_test.so.0");

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("same setup", null, null, Server, true)]
    [InlineData("a variable the window does not read", "HOME", "/elsewhere", Server, true)]
    [InlineData("the driver folder moved", "LIBGL_DRIVERS_PATH", "/nowhere", Server, false)]
    [InlineData("another display", "DISPLAY", ":7", Server, false)]
    [InlineData("another X server", null, null, "Other Vendor 1", false)]
    public void AKeptRecordMatchesOnlyTheSetupItWasMadeOn(string why, string? variable, string? value, string server, bool matches)
    {
        // The record is made on the unchanged setup; the row then alters one variable or the
        // server name. HOME may change and still match, while DISPLAY going from :1 to :7 must
        // not.
        Remember();
        var environment = Environment(":1");
        if (variable is not null)
        {
            environment[variable] = value;
        }

        Assert.True(WindowSetupRecord.For(temp.Path, environment, server).Matches() == matches, why);
    }

    [Fact]
    public void ALibraryRebuiltOrRemovedSinceMakesTheRecordStale()
    {
        Remember();
        // The new text differs in length too, so the file's size changes along with its content.
        File.WriteAllText(Library, "driver, a later build that is longer");
        Assert.False(Current().Matches());

        Remember();
        File.Delete(Library);
        Assert.False(Current().Matches());
    }

    [Fact]
    public void TakingTheRecordLeavesNoneBehindUntilItIsKeptAgain()
    {
        string record = Remember();
        var setup = Current();

        // Take returns the stored text and deletes the file, so the text must be passed to Keep
        // again for later setups to match.
        Assert.Equal(record, setup.Take());
        Assert.False(File.Exists(temp.File(WindowSetupRecord.FileName)));
        Assert.False(Current().Matches());

        setup.Keep(record);
        Assert.True(Current().Matches());
    }

    [Fact]
    public void AProbeThatListedNoLibrariesIsNotRemembered()
    {
        var setup = Current();
        setup.Keep(setup.WithLibraries([temp.File("missing.so")]));

        Assert.False(File.Exists(temp.File(WindowSetupRecord.FileName)));
    }

    private static System.Collections.Hashtable Environment(string display) => new() { ["DISPLAY"] = display, ["HOME"] = "/home/player" };

    private WindowSetupRecord Current() => WindowSetupRecord.For(temp.Path, Environment(":1"), Server);

    private string Remember()
    {
        var setup = Current();
        // The library is listed twice on purpose: a duplicate entry must not keep the record from
        // matching.
        string record = setup.WithLibraries([Library, Library]);
        setup.Keep(record);
        return record;
    }
}
