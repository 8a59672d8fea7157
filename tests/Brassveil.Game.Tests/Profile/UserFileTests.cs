/*
 * Runs User.Load against planted files and checks both the profile in memory and the text left on
 * disk. LoadUserAsset gives a user that is not loaded yet, so a test can place user.json or the
 * legacy user.txt first, and a function that returns how often the change event was raised.
 * Expected texts come from fixture files and are compared exactly, so a change of key order,
 * spacing or number format fails here before it can strand existing saves.
 */
using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Profile;

/// <summary>user.json and user.txt as files: the contract with what players already have on their phones.</summary>
public sealed class UserFileTests : IDisposable
{
    private readonly ProfileWorld env = new();

    public void Dispose() => env.Dispose();

    [Fact]
    public void FirstLaunchWritesTheAuthoredProfileWithEntriesForNewSkinsAndAnnouncesOnce()
    {
        var (user, raised) = env.LoadUserAsset();

        user.Load();

        // Loading without a save also writes the file, so the first launch leaves a complete
        // profile on disk.
        Assert.Equal(ProfileWorld.FixtureText("first-launch.user.json"), env.ReadSave(User.FileName));
        Assert.Equal(1, raised());
        Assert.Empty(env.Log.Errors);
    }

    [Fact]
    public void ASavedProfileIsReadBackKeyByKey()
    {
        env.WriteSave(User.FileName, ProfileWorld.FixtureText("saved.user.json"));
        var (user, _) = env.LoadUserAsset();

        user.Load();

        Assert.True(user.MuteSound);
        Assert.Equal(81, user.HighScore);
        Assert.Equal(930, user.TotalBounceCount);
        Assert.Equal(415, user.BounceCount);
        Assert.True(user.Tutorial);
        Assert.True(user.GpgConnexion);
        Assert.True(user.FirstLaunch);
        Assert.False(user.Rate);
        Assert.True(user.IsAchievementUnlocked(1));
        Assert.False(user.IsAchievementUnlocked(2));
        Assert.Equal([true, false], user.Events.Select(e => e.Happened));
        // The worn skin and the one selected in the shop are separate values, and each must come
        // back from its own key.
        Assert.Equal("Stripe", user.GetCurrentGeometryName());
        Assert.Equal("Gold", user.SelectedGeometry);
    }

    [Fact]
    public void ACatalogueThatGrewBySkinGetsOneOnSaleEntryAtTheEnd()
    {
        env.WriteSave(User.FileName, ProfileWorld.FixtureText("saved.user.json"));
        var (user, _) = env.LoadUserAsset();

        user.Load();

        // The saved entries keep their order and availability; only Ghost is added, as Unlocked,
        // which the file stores as 1.
        Assert.Equal(
            [("Plain", Availability.Owned), ("Stripe", Availability.Owned), ("Gold", Availability.Unlocked), ("Ghost", Availability.Unlocked)],
            user.Inventory.Select(e => (e.Name, e.Availability)));
        Assert.EndsWith("""{"name":"Gold","availability":1},{"name":"Ghost","availability":1}]}}""", env.ReadSave(User.FileName), StringComparison.Ordinal);
    }

    [Fact]
    public void AnInventoryAsLongAsTheCatalogueIsNotComparedByName()
    {
        // The inventory has four entries, the same number as the catalogue. Only the lengths are
        // compared, so nothing is added although three of the names are unknown to the catalogue.
        string four = """{"geometriesCollection":{"geometriesInventory":[{"name":"Plain","availability":0},{"name":"Old1","availability":1},{"name":"Old2","availability":1},{"name":"Old3","availability":2}]}}""";
        env.WriteSave(User.FileName, four);
        var (user, _) = env.LoadUserAsset();

        user.Load();

        Assert.Equal(["Plain", "Old1", "Old2", "Old3"], user.Inventory.Select(e => e.Name));
    }

    [Fact]
    public void TheLegacyFileMigratesOnceAndIsDeleted()
    {
        // A user.json beside it is not read on this path: the legacy file is what the player last played with.
        env.WriteSave(User.FileName, ProfileWorld.FixtureText("saved.user.json"));
        env.WriteSave(User.LegacyFileName, ProfileWorld.FixtureText("legacy.user.txt"));
        var (user, raised) = env.LoadUserAsset();

        user.Load();

        // The legacy file must be gone after the migration, or the next load would read it again
        // and overwrite newer progress in user.json.
        Assert.False(File.Exists(env.SavePath(User.LegacyFileName)));
        Assert.Equal(ProfileWorld.FixtureText("migrated.user.json"), env.ReadSave(User.FileName));
        Assert.Equal(7, user.TotalBounceCount);
        Assert.Equal(1, raised());
        Assert.Empty(env.Log.Errors);

        // The next load reads user.json and fills in what the catalogue added.
        user.Load();
        Assert.Equal(260, user.BounceCount);
        Assert.Equal(Availability.Locked, user.GetGeometryAvailability("Gold"));
    }

    [Fact]
    public void ALegacyFileWithoutInventoryMigratesTheRest()
    {
        env.WriteSave(User.LegacyFileName, """{"muteSound":false,"highScore":12,"bounceCount":30,"tutorial":true,"achievement":[false,false,false,true],"currentGeometry":"Plain","selectedGeometry":"Plain"}""");
        var (user, _) = env.LoadUserAsset();

        user.Load();

        Assert.Equal(12, user.HighScore);
        Assert.Equal(30, user.BounceCount);
        Assert.True(user.IsAchievementUnlocked(3));
        // The planted text has no inventory, so these two entries can't come from the file; the
        // keys it does have are still taken over.
        Assert.Equal(Availability.Owned, user.GetGeometryAvailability("Plain"));
        Assert.Equal(Availability.Unlocked, user.GetGeometryAvailability("Stripe"));
    }

    [Fact]
    public void AnUnreadableLegacyFileIsSetAsideAndUserJsonIsReadInstead()
    {
        env.WriteSave(User.FileName, ProfileWorld.FixtureText("saved.user.json"));
        // The JSON breaks off after the colon, as a write that was cut short would leave it.
        env.WriteSave(User.LegacyFileName, "{\"highScore\":");
        var (user, _) = env.LoadUserAsset();

        user.Load();

        Assert.Equal(81, user.HighScore);
        Assert.False(File.Exists(env.SavePath(User.LegacyFileName)));
        // The damaged text is kept under another name, so the next load no longer meets it as a
        // legacy file, and user.json supplies the progress.
        Assert.Equal("{\"highScore\":", env.ReadSave("user.txt.unreadable-20260314-150926"));
        Assert.Single(env.Log.Errors);
    }

    [Fact]
    public void TheEndOfGameSaveWritesWhatTheFieldRulesWriteAndItsTextAllocatesNothing()
    {
        env.WriteSave(User.FileName, ProfileWorld.FixtureText("saved.user.json"));
        var (user, _) = env.LoadUserAsset();
        user.Load();
        // Quotes, a letter outside ASCII and angle brackets are where two JSON writers are most
        // likely to escape differently.
        user.SelectedGeometry = "Gold \"é\" <b>";

        user.RecordGame(120);

        // The text saved by User has to match FieldJson.Serialize character for character, so a
        // field added to one writer must be handled by the other too.
        Assert.Equal(FieldJson.Serialize(user), env.ReadSave(User.FileName));
        // The first call lets buffers grow and the method be compiled, so only the second is
        // measured.
        user.WriteJson();
        // The counter covers the current thread only, so tests running in parallel on other
        // threads don't disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        user.WriteJson();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
