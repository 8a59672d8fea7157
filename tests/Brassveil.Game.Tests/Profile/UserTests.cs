/*
 * Covers the rules of a loaded User: which changes are written to user.json, which raise the
 * change event, and how scores, purchases, equipping and lookups behave at their limits.
 * LoadedUser returns the user with a function that counts the raised events. Tests often delete
 * user.json or note the count just before the action, so that a file or a higher number afterwards
 * can only come from that action. Saving and announcing are separate effects, and some members do
 * one without the other.
 */
using Brassveil.Game.Profile;

namespace Brassveil.Game.Tests.Profile;

public sealed class UserTests : IDisposable
{
    private readonly ProfileWorld env = new();

    public void Dispose() => env.Dispose();

    /// <summary>
    /// Each row gives a member, whether changing it writes the file and whether it raises the
    /// event. All combinations occur: TotalBounceCount does neither, while SelectedGeometry
    /// announces without saving.
    /// </summary>
    public static TheoryData<string, bool, bool> Setters => new()
    {
        { nameof(User.MuteSound), true, true },
        { nameof(User.SwitchMuteSound), true, true },
        { nameof(User.Tutorial), true, true },
        { nameof(User.Rate), true, true },
        { nameof(User.GpgConnexion), true, false },
        { nameof(User.FirstLaunch), true, false },
        { nameof(User.SelectedGeometry), false, true },
        { nameof(User.TotalBounceCount), false, false },
        { nameof(User.SetCurrentGeometry), false, true },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void EachSetterSavesAndAnnouncesAsItsRuleSays(string member, bool saves, bool raises)
    {
        var (user, raised) = env.LoadedUser();
        File.Delete(env.SavePath(User.FileName));
        int before = raised();

        // The rows carry names, so this switch maps each one to its change. A new row without an
        // arm here throws instead of passing untested.
        Action change = member switch
        {
            nameof(User.MuteSound) => () => user.MuteSound = true,
            nameof(User.SwitchMuteSound) => user.SwitchMuteSound,
            nameof(User.Tutorial) => () => user.Tutorial = true,
            nameof(User.Rate) => () => user.Rate = true,
            nameof(User.GpgConnexion) => () => user.GpgConnexion = true,
            nameof(User.FirstLaunch) => () => user.FirstLaunch = true,
            nameof(User.SelectedGeometry) => () => user.SelectedGeometry = "Gold",
            nameof(User.TotalBounceCount) => () => user.TotalBounceCount = 55,
            nameof(User.SetCurrentGeometry) => () => user.SetCurrentGeometry("Plain"),
            _ => throw new ArgumentOutOfRangeException(nameof(member)),
        };
        change();

        Assert.Equal(saves, File.Exists(env.SavePath(User.FileName)));
        Assert.Equal(raises ? 1 : 0, raised() - before);
    }

    [Theory]
    [InlineData(25, 25, 45)]
    [InlineData(5, 10, 25)]
    [InlineData(0, 10, 20)]
    [InlineData(-3, 10, 17)]
    public void AFinishedGameAlwaysAddsToBothCountsAndSaves(int score, int high, int total)
    {
        var (user, raised) = env.LoadedUser();
        // Setting HighScore records a finished game, so this line also adds 10 to both counts. The
        // total is therefore set after it, and bouncesBefore is read later still.
        user.HighScore = 10;
        user.TotalBounceCount = 20;
        File.Delete(env.SavePath(User.FileName));
        int before = raised();
        int bouncesBefore = user.BounceCount;

        user.HighScore = score;

        Assert.Equal(high, user.HighScore);
        Assert.Equal(total, user.TotalBounceCount);
        Assert.Equal(bouncesBefore + score, user.BounceCount);
        // The same numbers must be in the file, which was deleted above, so this one assignment
        // wrote all three.
        Assert.Contains($"\"highScore\":{high},\"totalBounceCount\":{total},\"bounceCount\":{bouncesBefore + score},", env.ReadSave(User.FileName), StringComparison.Ordinal);
        Assert.Equal(1, raised() - before);
    }

    [Fact]
    public void CountsAtTheTopOfTheRangeStayThereInsteadOfWrapping()
    {
        // The bounce count is one below the limit and the total is at it, so adding 5 without a
        // check would turn both negative.
        env.WriteSave(User.FileName, $$"""{"highScore":{{int.MaxValue}},"totalBounceCount":{{int.MaxValue}},"bounceCount":{{int.MaxValue - 1}}}""");
        var (user, _) = env.LoadedUser();

        user.HighScore = 5;

        Assert.Equal(int.MaxValue, user.HighScore);
        Assert.Equal(int.MaxValue, user.TotalBounceCount);
        Assert.Equal(int.MaxValue, user.BounceCount);
    }

    [Fact]
    public void BuyingASkinOnSaleOwnsAndEquipsItButWaitsForTheNextSave()
    {
        var (user, raised) = env.LoadedUser();
        // The file text is kept to show that the purchase leaves it untouched.
        string before = env.ReadSave(User.FileName);
        user.SelectedGeometry = "Stripe";
        int raisedBefore = raised();

        user.PurchaseSelectedGeometry();

        Assert.Equal(Availability.Owned, user.GetGeometryAvailability("Stripe"));
        Assert.Equal("Stripe", user.GetCurrentGeometryName());
        // The profile starts with 100 bounces and Stripe costs 50.
        Assert.Equal(50, user.BounceCount);
        Assert.Equal(1, raised() - raisedBefore);
        Assert.Equal(before, env.ReadSave(User.FileName));

        // Reading the event property has a side effect: it saves the profile, and that is what
        // carries the purchase to disk.
        _ = user.OnValueChange;
        Assert.Contains("\"bounceCount\":50,", env.ReadSave(User.FileName), StringComparison.Ordinal);
        Assert.Contains("{\"name\":\"Stripe\",\"availability\":0}", env.ReadSave(User.FileName), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Plain")]
    [InlineData("Gold")]
    [InlineData("Nowhere")]
    public void BuyingASkinNotOnSaleChangesNothing(string skin)
    {
        var (user, raised) = env.LoadedUser();
        user.SelectedGeometry = skin;
        // The availability is read before the attempt, since it differs between the skins: Plain
        // is owned, and Nowhere has no entry and so counts as Locked.
        var availability = user.GetGeometryAvailability(skin);
        int before = raised();

        user.PurchaseSelectedGeometry();

        Assert.Equal(100, user.BounceCount);
        Assert.Equal("Plain", user.GetCurrentGeometryName());
        Assert.Equal(availability, user.GetGeometryAvailability(skin));
        Assert.Equal(before, raised());
    }

    [Fact]
    public void BuyingASkinThatLeftTheCatalogueIsRefused()
    {
        // Retired is marked as on sale in the save but has no catalogue entry, so there is no
        // price to charge. The file has no bounceCount either, so the authored 100 stays.
        env.WriteSave(User.FileName, """{"geometriesCollection":{"geometriesInventory":[{"name":"Plain","availability":0},{"name":"Retired","availability":1}]}}""");
        var (user, _) = env.LoadedUser();
        user.SelectedGeometry = "Retired";

        user.PurchaseSelectedGeometry();

        Assert.Equal(Availability.Unlocked, user.GetGeometryAvailability("Retired"));
        Assert.Equal(100, user.BounceCount);
        Assert.Contains(env.Log.Errors, e => e.Message.Contains("'Retired' is not in the catalogue", StringComparison.Ordinal));
    }

    [Fact]
    public void EquippingTakesOnlyAnOwnedSkin()
    {
        var (user, raised) = env.LoadedUser();
        user.SelectedGeometry = "Stripe";
        // The count is taken after the selection, which itself raises the event.
        int before = raised();

        user.EquipSelectedGeometry();
        // Both ways to equip refuse a skin that isn't owned, and they do so without raising the
        // event.
        user.SetCurrentGeometry("Gold");

        Assert.Equal("Plain", user.GetCurrentGeometryName());
        Assert.Equal(before, raised());

        user.SelectedGeometry = "Stripe";
        user.PurchaseSelectedGeometry();
        // The purchase already put Stripe on, so Plain is worn again first; otherwise the later
        // equip would have nothing to change.
        user.SetCurrentGeometry("Plain");
        File.Delete(env.SavePath(User.FileName));
        before = raised();

        user.EquipSelectedGeometry();

        Assert.Equal("Stripe", user.GetCurrentGeometryName());
        Assert.Equal(0.9f, user.GetCurrentGeometry().Size);
        Assert.True(File.Exists(env.SavePath(User.FileName)));
        Assert.Equal(1, raised() - before);
    }

    [Fact]
    public void LookupsByEmptyNameGiveTheFirstEntries()
    {
        var (user, _) = env.LoadedUser();

        // An empty or null name means the first entry, which is what a profile with no skin chosen
        // yet falls back on.
        Assert.Same(user.Inventory[0], user.GetGeometryInventory(""));
        Assert.Same(user.Inventory[0], user.GetGeometryInventory(null));
        Assert.Equal("Plain", user.GetGeometry("").Name);
        // Names are compared with case, so "plain" finds nothing. A name without an entry reads as
        // Locked instead of throwing.
        Assert.Null(user.GetGeometryInventory("plain"));
        Assert.Equal(Availability.Locked, user.GetGeometryAvailability("Nowhere"));
        Assert.Equal("Gold", user.GetGeometry("Gold").Name);
        Assert.Equal(["Crown", "Halo"], user.GetGeometry("Gold").Accessories);
    }

    [Fact]
    public void AnEmptyInventoryHasNoEntryForTheEmptyName()
    {
        env.WriteSave(User.FileName, """{"geometriesCollection":{"geometriesInventory":[]}}""");
        var (user, _) = env.LoadUserAsset();
        // An empty catalogue is registered before Load, because loading adds entries for catalogue
        // skins when the inventory is shorter, and the list would not stay empty.
        env.World.Assets.Register(Geometries.AssetFileName, new Geometries());

        user.Load();

        Assert.Null(user.GetGeometryInventory(""));
        Assert.Equal(Availability.Locked, user.GetGeometryAvailability(""));
    }

    [Fact]
    public void TwoEntriesOfOneNameAreReportedAndTheFirstCounts()
    {
        // Four entries match the length of the catalogue, so loading adds none. Gold appears first
        // as 2, Locked, and then as 1, Unlocked; the first one decides.
        env.WriteSave(User.FileName, """{"geometriesCollection":{"geometriesInventory":[{"name":"Plain","availability":0},{"name":"Gold","availability":2},{"name":"Gold","availability":1},{"name":"Ghost","availability":1}]}}""");
        var (user, _) = env.LoadedUser();

        Assert.Equal(Availability.Locked, user.GetGeometryAvailability("Gold"));
        Assert.Contains(env.Log.Errors, e => e.Message.Contains("more than one entry for the skin 'Gold'", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEventHappensOnceFoundAndAnUnknownNameWritesNothing()
    {
        var (user, raised) = env.LoadedUser();
        File.Delete(env.SavePath(User.FileName));

        user.EventHappened("Nobody");

        // An unknown event name neither writes nor announces, so the file deleted above stays
        // missing.
        Assert.False(File.Exists(env.SavePath(User.FileName)));
        Assert.Equal(0, raised());

        user.EventHappened("Shop");

        Assert.True(user.Events[1].Happened);
        Assert.Contains("{\"name\":\"Shop\",\"happened\":true}", env.ReadSave(User.FileName), StringComparison.Ordinal);
        Assert.Equal(1, raised());
    }

    [Fact]
    public void EveryReadOfTheChangeEventWritesTheFile()
    {
        var (user, _) = env.LoadedUser();
        string path = env.SavePath(User.FileName);

        File.Delete(path);
        // Nothing has changed in the profile, yet the read writes the file again because it is
        // missing. Code that only wants to look at the event still causes a save.
        _ = user.OnValueChange;
        Assert.True(File.Exists(path));
        File.Delete(path);
        _ = user.OnValueChange;
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void AchievementsOutsideTheListAreLocked()
    {
        var (user, _) = env.LoadedUser();

        Assert.False(user.IsAchievementUnlocked(-1));
        // The list holds four achievements, so 4 is the first index past its end; like -1 it gives
        // false instead of throwing.
        Assert.False(user.IsAchievementUnlocked(4));
        Assert.Equal(4, user.Achievement.Count);
    }

    [Fact]
    public void TheDevelopmentResetStartsTheProfileInTheDataFolderOver()
    {
        // A profile with progress is planted first, so the default values below can only come from
        // the reset.
        env.WriteSave(User.FileName, ProfileWorld.FixtureText("saved.user.json"));

        Assert.True(ProfileReset.ResetInDataFolder(env.World));

        // The whole text is compared. Scores return to 0 and bounces to the authored 100, the
        // reset flag is stored as false, and both skin names are empty, which looks up the first
        // entry.
        Assert.Equal(
            """{"reset":false,"muteSound":false,"highScore":0,"totalBounceCount":0,"bounceCount":100,"tutorial":false,"gpgConnexion":false,"firstLaunch":false,"rate":false,"achievement":[true,true,false,false],"events":[{"name":"Intro","happened":true},{"name":"Shop","happened":false}],"currentGeometry":"","selectedGeometry":"","geometriesCollection":{"geometriesInventory":[{"name":"Plain","availability":0},{"name":"Stripe","availability":1},{"name":"Gold","availability":1},{"name":"Ghost","availability":1}]}}""",
            env.ReadSave(User.FileName));
    }

    [Fact]
    public void AnEditWithoutResetStillSavesAndAnnounces()
    {
        var (user, raised) = env.LoadedUser();
        // This setter neither saves nor announces, so the saved value and the single event below
        // both come from OnEdited.
        user.TotalBounceCount = 3;

        user.OnEdited();

        Assert.Contains("\"totalBounceCount\":3,", env.ReadSave(User.FileName), StringComparison.Ordinal);
        Assert.Equal(1, raised());
    }
}
