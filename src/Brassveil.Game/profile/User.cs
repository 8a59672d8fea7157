using Brassveil.Game.Display;
using Brassveil.Runtime;

namespace Brassveil.Game.Profile;

/// <summary>
/// The player profile: one data asset for the whole process, kept in user.json in the persistent
/// data folder. Its authored values are the profile of a first launch. Setters store the value,
/// then save, then raise <see cref="OnValueChange"/>, except where a member says otherwise.
/// </summary>
public partial class User : DataAsset, IValueChangeNotifier, ISaveHandler
{
    public const string FileName = "user.json";

    /// <summary>The previous version's profile file, migrated once and then deleted.</summary>
    public const string LegacyFileName = "user.txt";

    /// <summary>
    /// Written beside user.txt when the migrated file could not be deleted: its presence says the
    /// legacy file was already taken over, so it is not migrated again over newer progress.
    /// </summary>
    public const string LegacyMigratedMarker = "user.txt.migrated";

    /// <summary>Bounces a reset profile starts with.</summary>
    public const int ResetBounceCount = 100;

    [Setting]
    private bool reset;

    [Setting]
    private bool muteSound;

    [Setting]
    private int highScore;

    [Setting]
    private int totalBounceCount;

    [Setting]
    private int bounceCount;

    [Setting]
    private bool tutorial;

    [Setting]
    private bool gpgConnexion;

    [Setting]
    private bool firstLaunch;

    [Setting]
    private bool rate;

    [Setting]
    private bool[] achievement = [];

    [Setting]
    private SpecialEvents[] events = [];

    [Setting]
    private string currentGeometry = string.Empty;

    [Setting]
    private string selectedGeometry = string.Empty;

    private Geometries? geometries;

    [Setting]
    private GeometryInventoryCollection geometriesCollection = new();

    private readonly GameEvent onValueChange = new();

    private World? world;

    // Set while user.json exists but cannot be read: saving then would overwrite the player's
    // progress with whatever is in memory, so nothing is written until a read succeeds.
    private bool savingSuspended;
    private bool lastSaveFailed;

    // Scene changes save the profile several times over with nothing changed in between.
    private readonly LastWrite written = new();
    private Action<bool>? whenWritten;
    private bool progressNotSavedTold;

    // Set by a migration until a save has written user.json; only then is user.txt retired.
    private bool legacyAwaitingRetirement;

    /// <summary>The change event. Reading it saves the profile first, so a displayer that starts or stops listening writes what is pending.</summary>
    public virtual GameEvent OnValueChange
    {
        get
        {
            Save();
            return onValueChange;
        }
    }

    public bool MuteSound
    {
        get => muteSound;
        set
        {
            muteSound = value;
            SaveAndRaise();
        }
    }

    /// <summary>Best score. Setting it records one finished game with that score, see <see cref="RecordGame"/>.</summary>
    public int HighScore
    {
        get => highScore;
        set => RecordGame(value);
    }

    /// <summary>Sum of the scores of all finished games. Setting it stores the value only.</summary>
    public int TotalBounceCount
    {
        get => totalBounceCount;
        set => totalBounceCount = value;
    }

    /// <summary>Spendable bounces: the currency for skins.</summary>
    public int BounceCount => bounceCount;

    public bool Tutorial
    {
        get => tutorial;
        set
        {
            tutorial = value;
            SaveAndRaise();
        }
    }

    public bool Rate
    {
        get => rate;
        set
        {
            rate = value;
            SaveAndRaise();
        }
    }

    /// <summary>Saved, not announced.</summary>
    public bool GpgConnexion
    {
        get => gpgConnexion;
        set
        {
            gpgConnexion = value;
            Save();
        }
    }

    /// <summary>Saved, not announced.</summary>
    public bool FirstLaunch
    {
        get => firstLaunch;
        set
        {
            firstLaunch = value;
            Save();
        }
    }

    /// <summary>The skin highlighted on the skin screen; announced, saved with the next save. Not checked against anything.</summary>
    public string SelectedGeometry
    {
        get => selectedGeometry;
        set
        {
            selectedGeometry = value ?? string.Empty;
            onValueChange.Invoke();
        }
    }

    /// <summary>The development switch: when set, the next <see cref="OnEdited"/> resets the profile.</summary>
    internal bool Reset
    {
        get => reset;
        set => reset = value;
    }

    public IReadOnlyList<bool> Achievement => achievement;

    public IReadOnlyList<SpecialEvents> Events => events;

    /// <summary>The player's skin entries, in the order they were added.</summary>
    public IReadOnlyList<GeometryInventory> Inventory => geometriesCollection.geometriesInventory;

    /// <summary>The catalogue, once loaded.</summary>
    public Geometries? Catalogue => geometries ??= LoadCatalogue();

    private World World => world ?? throw new InvalidOperationException($"The profile '{AssetName}' was not loaded through a world's assets");

    /// <summary>True while user.json exists but could not be read; nothing is saved until a load reads it.</summary>
    public bool SavingSuspended => savingSuspended;

    /// <summary>True while the player's progress is not reaching user.json: saving is suspended or the last save failed.</summary>
    public bool ProgressNotSaved => savingSuspended || lastSaveFailed;

    /// <summary>
    /// Writes the profile to user.json. A failed write is logged; the profile in memory stays as
    /// it is and the next save tries again. Nothing is written while <see cref="SavingSuspended"/>.
    /// In a world with a <see cref="SaveQueue"/> the write is made off this thread, and a failure
    /// is logged and announced through the change event at the next frame.
    /// </summary>
    public virtual void Save() => TrySave();

    /// <summary>
    /// Loads the catalogue, then either migrates user.txt or reads user.json and adds an entry for
    /// each catalogue skin the inventory lacks; then saves and announces. The migrated user.txt is
    /// deleted only once user.json has been written.
    /// </summary>
    public virtual void Load()
    {
        geometries = LoadCatalogue();
        if (!HasLegacyFileToMigrate() || !Migrate())
        {
            ReadProfileFile();
            MendNulls();
            MendAvailabilities();
            AddNewCatalogueSkins();
        }

        Save();
        onValueChange.Invoke();
    }

    /// <summary>True once while <see cref="ProgressNotSaved"/> holds: the player is told once, not at every save.</summary>
    public bool TakeProgressNotSavedNotice()
    {
        if (!ProgressNotSaved || progressNotSavedTold)
        {
            return false;
        }

        progressNotSavedTold = true;
        return true;
    }

    public void SwitchMuteSound() => MuteSound = !MuteSound;

    /// <summary>
    /// One finished game with score <paramref name="score"/>: a new best becomes the high score,
    /// and the score always adds to both bounce counts, so the menu's reward finds them there.
    /// </summary>
    public void RecordGame(int score)
    {
        if (score >= 0 && score > highScore)
        {
            highScore = score;
        }

        totalBounceCount = SaturatingAdd(totalBounceCount, score);
        bounceCount = SaturatingAdd(bounceCount, score);
        SaveAndRaise();
    }

    /// <summary>The achievement flag; false for an id the profile has no flag for.</summary>
    public bool IsAchievementUnlocked(int id) => id >= 0 && id < achievement.Length && achievement[id];

    /// <summary>Marks the first event of that name as happened; an unknown name changes and writes nothing.</summary>
    public void EventHappened(string name)
    {
        foreach (var e in events)
        {
            if (string.Equals(e.Name, name, StringComparison.Ordinal))
            {
                e.Happened = true;
                SaveAndRaise();
                return;
            }
        }
    }

    /// <summary>
    /// The inventory entry of a skin: for null or "" the first entry (null when the inventory is
    /// empty); otherwise the entry of exactly that name, or null. Two entries of one name are an
    /// error in the file: it is logged and the first one is used.
    /// </summary>
    public GeometryInventory? GetGeometryInventory(string? name)
    {
        var list = geometriesCollection.geometriesInventory;
        if (string.IsNullOrEmpty(name))
        {
            return list.Count > 0 ? list[0] : null;
        }

        GeometryInventory? found = null;
        foreach (var entry in list)
        {
            if (!string.Equals(entry.Name, name, StringComparison.Ordinal))
            {
                continue;
            }

            if (found is not null)
            {
                World.Log.Error($"The profile's inventory has more than one entry for the skin '{name}'; the first one counts");
                break;
            }

            found = entry;
        }

        return found;
    }

    /// <summary>What the player has of the skin; a skin without an inventory entry counts as <see cref="Availability.Locked"/>, so it can be neither bought nor worn.</summary>
    public Availability GetGeometryAvailability(string? name) => GetGeometryInventory(name)?.Availability ?? Availability.Locked;

    /// <summary>Equips an owned skin; announced, saved with the next save. A skin not owned changes nothing.</summary>
    public void SetCurrentGeometry(string? name)
    {
        if (GetGeometryAvailability(name) != Availability.Owned)
        {
            return;
        }

        currentGeometry = name ?? string.Empty;
        onValueChange.Invoke();
    }

    public string GetCurrentGeometryName() => currentGeometry;

    public Geometry GetCurrentGeometry() => GetGeometry(currentGeometry);

    public Geometry GetSelectedGeometry() => GetGeometry(selectedGeometry);

    /// <summary>The catalogue's skin of that name; null or "" gives the default skin.</summary>
    public Geometry GetGeometry(string? name) => Catalogue is { } catalogue ? catalogue[name] : default;

    /// <summary>Equips the selected skin when it is owned; saves and announces then.</summary>
    public void EquipSelectedGeometry()
    {
        if (GetGeometryAvailability(selectedGeometry) != Availability.Owned)
        {
            return;
        }

        currentGeometry = selectedGeometry;
        SaveAndRaise();
    }

    /// <summary>
    /// Buys and equips the selected skin when it is on sale, for its catalogue cost. It does not
    /// save: the purchase reaches user.json with the next save of any kind. The balance is not
    /// checked here; the purchase button is not clickable while the bounces fall short.
    /// </summary>
    public void PurchaseSelectedGeometry()
    {
        var entry = GetGeometryInventory(selectedGeometry);
        if (entry is null || entry.Availability != Availability.Unlocked)
        {
            return;
        }

        // A skin the catalogue no longer carries has no price; selling it for nothing would be wrong.
        if (Catalogue is not { } catalogue || !catalogue.TryGet(selectedGeometry, out var geometry))
        {
            World.Log.Error($"The skin '{selectedGeometry}' is not in the catalogue and cannot be bought");
            return;
        }

        entry.Availability = Availability.Owned;
        currentGeometry = selectedGeometry;
        bounceCount = SaturatingAdd(bounceCount, -geometry.Cost);
        onValueChange.Invoke();
    }

    /// <summary>
    /// What an edit of the profile's data does in an authoring tool: with <see cref="Reset"/> set,
    /// the profile starts over (100 bounces, the first skin owned and the others on sale); in every
    /// case it saves and announces. Achievements and events are left as they are.
    /// </summary>
    public void OnEdited()
    {
        if (reset)
        {
            muteSound = false;
            reset = false;
            // No skin named: every lookup then gives the catalogue's default skin.
            currentGeometry = string.Empty;
            selectedGeometry = string.Empty;
            highScore = 0;
            totalBounceCount = 0;
            bounceCount = ResetBounceCount;
            tutorial = false;
            gpgConnexion = false;
            firstLaunch = false;
            rate = false;
            var list = geometriesCollection.geometriesInventory;
            foreach (var entry in list)
            {
                entry.Availability = Availability.Unlocked;
            }

            if (list.Count > 0)
            {
                list[0].Availability = Availability.Owned;
            }
        }

        Save();
        onValueChange.Invoke();
    }

    protected override void OnLoaded(World world)
    {
        this.world = world;
        MendNulls();
    }

    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private Geometries? LoadCatalogue() => World.Assets.Load<Geometries>(Geometries.AssetFileName);

    private void SaveAndRaise()
    {
        Save();
        onValueChange.Invoke();
    }

    private bool TrySave()
    {
        if (savingSuspended)
        {
            return false;
        }

        var content = WriteJson();
        // A save that user.txt's retirement waits on must be on the disk before it goes on.
        if (!legacyAwaitingRetirement && World.GetService<SaveQueue>() is { } queue)
        {
            queue.Save(SaveUtils.TargetOf(World, FileName), content, whenWritten ??= WhenWritten);
            return true;
        }

        string path = SaveUtils.TargetOf(World, FileName).Path;
        if (!written.Matches(path, content))
        {
            lastSaveFailed = !SaveUtils.SaveUtf8(World, content, FileName);
            if (lastSaveFailed)
            {
                written.Forget();
                return false;
            }

            written.Remember(path, content);
        }

        progressNotSavedTold = false;
        if (legacyAwaitingRetirement)
        {
            RetireLegacyFile();
        }

        return true;
    }

    /// <summary>The outcome of a queued save, on the frame thread; a failure is logged already.</summary>
    private void WhenWritten(bool ok)
    {
        lastSaveFailed = !ok;
        if (ok)
        {
            progressNotSavedTold = false;
            return;
        }

        // The change was announced when it was saved; announcing it again lets the player be told it is not in the file.
        onValueChange.Invoke();
    }

    private void ReadProfileFile()
    {
        var outcome = SaveUtils.TryLoadFromJson(World, this, FileName);
        bool unreadable = outcome == LoadOutcome.Failed && SaveUtils.Exist(World, FileName);
        if (unreadable && !savingSuspended)
        {
            World.Log.Error($"{FileName} exists but cannot be read; progress is not saved until it can be, so the file is not overwritten");
        }
        else if (!unreadable && savingSuspended)
        {
            World.Log.Info($"{FileName} can be read again; progress is saved again");
        }

        savingSuspended = unreadable;
    }

    private bool HasLegacyFileToMigrate()
    {
        if (!SaveUtils.Exist(World, LegacyFileName))
        {
            return false;
        }

        if (SaveUtils.Exist(World, LegacyMigratedMarker))
        {
            World.Log.Info($"{LegacyFileName} was already taken over ({LegacyMigratedMarker}); it is left alone");
            return false;
        }

        return true;
    }

    /// <summary>
    /// Deletes the taken-over user.txt; when it cannot be deleted, marks it as taken over, so the
    /// next launch reads user.json instead of migrating the old progress over the new.
    /// </summary>
    private void RetireLegacyFile()
    {
        // user.txt is the only other copy of the progress, so user.json must be on the disk first.
        if (!SaveUtils.FlushToDisk(World, FileName))
        {
            World.Log.Error($"{FileName} could not be forced to the disk; {LegacyFileName} is kept until a later save");
            return;
        }

        legacyAwaitingRetirement = false;
        if (SaveUtils.Delete(World, LegacyFileName))
        {
            return;
        }

        if (!SaveUtils.SaveText(World, string.Empty, LegacyMigratedMarker))
        {
            World.Log.Error($"{LegacyFileName} could be neither deleted nor marked as taken over; the next launch takes it over again");
        }
    }

    /// <summary>Takes the previous version's file over; false when it could not be read, and user.json is read instead.</summary>
    private bool Migrate()
    {
        var old = new OldUser();
        if (SaveUtils.TryLoadFromJson(World, old, LegacyFileName) != LoadOutcome.Read)
        {
            return false;
        }

        muteSound = old.muteSound;
        highScore = old.highScore;
        bounceCount = old.bounceCount;
        tutorial = old.tutorial;
        achievement = old.achievement ?? [];
        currentGeometry = old.currentGeometry ?? string.Empty;
        selectedGeometry = old.selectedGeometry ?? string.Empty;
        foreach (var legacy in old.geometriesInventory ?? [])
        {
            if (legacy is { Availability: Availability.Owned })
            {
                TakeOverOwnedSkin(legacy.Name);
            }
        }

        MendNulls();
        MendAvailabilities();
        legacyAwaitingRetirement = true;
        savingSuspended = false;
        World.Log.Info($"The profile was taken over from {LegacyFileName}");
        return true;
    }

    private void TakeOverOwnedSkin(string name)
    {
        if (GetGeometryInventory(name) is { } entry)
        {
            entry.Availability = Availability.Owned;
        }
        else if (geometries is { } catalogue && catalogue.TryGet(name, out _))
        {
            // The old version sold a skin this profile has no entry for yet: the player keeps it.
            geometriesCollection.geometriesInventory.Add(new GeometryInventory(name, Availability.Owned));
        }
        else
        {
            World.Log.Error($"{LegacyFileName} owns the skin '{name}', which the catalogue does not carry; it is left out");
        }
    }

    /// <summary>Walks the catalogue in order and appends an on-sale entry for each skin the inventory has no entry for.</summary>
    private void AddNewCatalogueSkins()
    {
        var list = geometriesCollection.geometriesInventory;
        if (geometries is not { } catalogue || list.Count == catalogue.Count)
        {
            return;
        }

        foreach (var geometry in catalogue.GeometriesCollection)
        {
            if (!list.Exists(e => string.Equals(e.Name, geometry.Name, StringComparison.Ordinal)))
            {
                list.Add(new GeometryInventory(geometry.Name, Availability.Unlocked));
            }
        }
    }

    /// <summary>
    /// An availability outside Owned, Unlocked and Locked makes a skin neither buyable nor
    /// wearable; such an entry is corrupt and falls back to what a new player has of the skin:
    /// the default skin owned, any other on sale.
    /// </summary>
    private void MendAvailabilities()
    {
        string? defaultSkin = geometries is { Count: > 0 } catalogue ? catalogue.GeometriesCollection[0].Name : null;
        foreach (var entry in geometriesCollection.geometriesInventory)
        {
            if (Enum.IsDefined(entry.Availability))
            {
                continue;
            }

            var fallback = string.Equals(entry.Name, defaultSkin, StringComparison.Ordinal) ? Availability.Owned : Availability.Unlocked;
            World.Log.Error($"The profile's skin '{entry.Name}' has the availability {(int)entry.Availability}, which is none of 0 to 2; it becomes {fallback}");
            entry.Availability = fallback;
        }
    }

    /// <summary>A hand-edited or damaged file can hold nulls inside arrays; they are dropped so every lookup sees whole entries.</summary>
    private void MendNulls()
    {
        achievement ??= [];
        events = events is null ? [] : Array.FindAll(events, e => e is not null);
        currentGeometry ??= string.Empty;
        selectedGeometry ??= string.Empty;
        geometriesCollection ??= new GeometryInventoryCollection();
        geometriesCollection.geometriesInventory ??= [];
        geometriesCollection.geometriesInventory.RemoveAll(e => e is null);
        foreach (var entry in geometriesCollection.geometriesInventory)
        {
            entry.Name ??= string.Empty;
        }
    }
}
