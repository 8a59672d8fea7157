using Brassveil.Game.Profile;

namespace Brassveil.Game.Tests.Profile;

/// <summary>A single file fault never costs the player's progress: what cannot be read is not overwritten, and user.txt is migrated once.</summary>
public sealed class ProfileFileFaultTests : IDisposable
{
    private const string Progress = """{"highScore":4321,"totalBounceCount":9000,"bounceCount":777}""";

    private readonly ProfileWorld env = new();

    public void Dispose() => env.Dispose();

    public static TheoryData<string> UnreadableKinds => FileFaults.UnreadableKinds();

    [Theory]
    [MemberData(nameof(UnreadableKinds))]
    public void AProfileThatCannotBeReadIsNotOverwrittenUntilAReadSucceeds(string how)
    {
        env.WriteSave(User.FileName, Progress);
        var (user, _) = env.LoadUserAsset();
        using (FileFaults.Unreadable(env.SavePath(User.FileName), how))
        {
            user.Load();
            user.HighScore = 12;
            user.EquipSelectedGeometry();
            Assert.True(user.SavingSuspended);
            Assert.True(user.TakeProgressNotSavedNotice());
            user.Load();
            Assert.False(user.TakeProgressNotSavedNotice());
        }

        Assert.Equal(Progress, env.ReadSave(User.FileName));
        Assert.Single(env.Log.Errors, e => e.Message.StartsWith("user.json exists but cannot be read", StringComparison.Ordinal));

        user.Load();
        Assert.False(user.ProgressNotSaved);
        Assert.Equal(4321, user.HighScore);
        user.HighScore = 12;
        Assert.Equal(789, env.LoadedUser().User.BounceCount);
    }

    [Fact]
    public void WithADirectoryInTheWayOfUserJsonTheLegacyFileStaysUntilTheMigrationIsSaved()
    {
        string legacy = ProfileWorld.FixtureText("legacy.user.txt");
        env.WriteSave(User.LegacyFileName, legacy);
        var (user, _) = env.LoadUserAsset();
        Directory.CreateDirectory(env.SavePath(User.FileName));

        user.Load();
        Assert.Equal(legacy, env.ReadSave(User.LegacyFileName));
        Assert.True(user.ProgressNotSaved);

        // The next launch, with the way clear, migrates it and only then lets it go.
        Directory.Delete(env.SavePath(User.FileName));
        user.Load();
        Assert.False(File.Exists(env.SavePath(User.LegacyFileName)));
        Assert.Equal(ProfileWorld.FixtureText("migrated.user.json"), env.ReadSave(User.FileName));
    }

    [UndeletableFileFact]
    public void ALegacyFileThatCannotBeDeletedIsMigratedOnlyOnce()
    {
        env.WriteSave(User.LegacyFileName, ProfileWorld.FixtureText("legacy.user.txt"));
        var (user, _) = env.LoadUserAsset();
        using (FileFaults.Immutable(env.SavePath(User.LegacyFileName)))
        {
            user.Load();
            Assert.Equal(42, user.HighScore);
            user.HighScore = 100;

            user.Load();
        }

        Assert.True(File.Exists(env.SavePath(User.LegacyFileName)));
        Assert.Equal(100, user.HighScore);
        Assert.Equal(360, user.BounceCount);
    }

    [ReadOnlyFolderFact]
    public void InAReadOnlyFolderTheGameGoesOnTheFileStaysAndThePlayerIsToldOnce()
    {
        env.WriteSave(User.FileName, Progress);
        var (user, _) = env.LoadedUser();
        string saved = env.ReadSave(User.FileName);
        using (FileFaults.ReadOnlyFolder(env.SaveFolder))
        {
            user.HighScore = 10;
            Assert.True(user.ProgressNotSaved);
            Assert.True(user.TakeProgressNotSavedNotice());
            user.HighScore = 10;
            Assert.False(user.TakeProgressNotSavedNotice());
            Assert.Equal(saved, env.ReadSave(User.FileName));
        }

        user.HighScore = 10;
        Assert.False(user.ProgressNotSaved);
        Assert.Equal(807, env.LoadedUser().User.BounceCount);
    }

    [Fact]
    public void AnAvailabilityOutsideTheKnownOnesIsACorruptEntry()
    {
        env.WriteSave(User.FileName, """{"geometriesCollection":{"geometriesInventory":[{"name":"Plain","availability":7},{"name":"Stripe","availability":-1},{"name":"Gold","availability":3},{"name":"Ghost","availability":2}]}}""");
        var (user, _) = env.LoadUserAsset();

        user.Load();

        Assert.Equal(
            [Availability.Owned, Availability.Unlocked, Availability.Unlocked, Availability.Locked],
            user.Inventory.Select(e => e.Availability));
        Assert.Equal(3, env.Log.Errors.Count(e => e.Message.Contains("which is none of 0 to 2", StringComparison.Ordinal)));
        Assert.EndsWith("""[{"name":"Plain","availability":0},{"name":"Stripe","availability":1},{"name":"Gold","availability":1},{"name":"Ghost","availability":2}]}}""", env.ReadSave(User.FileName), StringComparison.Ordinal);
    }
}
