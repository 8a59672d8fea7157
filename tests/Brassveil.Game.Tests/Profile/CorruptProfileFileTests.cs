using System.Text;
using Brassveil.Game.Profile;

namespace Brassveil.Game.Tests.Profile;

/// <summary>Whatever is in user.json, the game loads, the player's record stays usable, and the bad file is kept.</summary>
public sealed class CorruptProfileFileTests : IDisposable
{
    private static readonly string Valid = ProfileWorld.FixtureText("saved.user.json");

    private readonly ProfileWorld env = new();

    public void Dispose() => env.Dispose();

    public static TheoryData<string, byte[]> Files => new()
    {
        { "empty", [] },
        { "truncated", Encoding.UTF8.GetBytes(Valid[..(Valid.Length / 2)]) },
        { "binary garbage", [0x00, 0xFF, 0xFE, 0x13, 0x7B, 0xC3, 0x28, 0x9D, 0x00, 0x01, 0x80, 0x7D] },
        { "a JSON array", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "JSON null", Encoding.UTF8.GetBytes("null") },
        { "wrong types", Encoding.UTF8.GetBytes("""{"muteSound":"yes","highScore":true,"bounceCount":"9"}""") },
        { "huge numbers", Encoding.UTF8.GetBytes("""{"highScore":99999999999999999999,"bounceCount":1e400}""") },
        { "BOM only", [0xEF, 0xBB, 0xBF] },
        { "an empty first line", Encoding.UTF8.GetBytes("\n" + Valid) },
        { "a first line past the limit", Encoding.UTF8.GetBytes(new string(' ', SaveUtils.MaxLineLength + 1) + "{}") },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void LoadingKeepsTheRecordAndTheBadFile(string what, byte[] content)
    {
        var (user, raised) = env.LoadedUser();
        user.HighScore = 30;
        File.WriteAllBytes(env.SavePath(User.FileName), content);

        var load = Record.Exception(user.Load);

        Assert.True(load is null, $"{what}: {load}");
        Assert.Equal(30, user.HighScore);
        Assert.Equal(130, user.BounceCount);
        Assert.Equal(4, user.Inventory.Count);
        Assert.Equal(content, File.ReadAllBytes(env.SavePath("user.json.unreadable-20260314-150926")));
        Assert.Contains(env.Log.Errors, e => e.Message.StartsWith("user.json couldn't be read", StringComparison.Ordinal));
        Assert.Equal(2, raised());

        // The game goes on: the next game is recorded and the profile is saved whole again.
        user.HighScore = 40;
        var reread = env.LoadedUser().User;
        Assert.Equal(40, reread.HighScore);
        Assert.Equal(170, reread.BounceCount);
    }

    [Fact]
    public void NullsInsideArraysAreDroppedSoLookupsSeeWholeEntries()
    {
        env.WriteSave(User.FileName, """{"events":[null,{"name":"Shop","happened":false}],"currentGeometry":null,"geometriesCollection":{"geometriesInventory":[null,{"name":"Plain","availability":0},{"name":null,"availability":1}]}}""");
        var (user, _) = env.LoadUserAsset();

        user.Load();
        user.EventHappened("Shop");

        Assert.Equal("Shop", Assert.Single(user.Events).Name);
        Assert.Equal("", user.GetCurrentGeometryName());
        Assert.Equal("Plain", user.GetGeometryInventory("")!.Name);
        Assert.All(user.Inventory, e => Assert.NotNull(e.Name));
    }
}
