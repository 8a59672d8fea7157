using System.Text.Json;
using Brassveil.Runtime;

namespace Brassveil.Game.Profile;

/// <summary>
/// Keeps one record, or one array of records, as a one-line JSON file in the persistent data
/// folder of the world's platform. A missing file is never an error: loading from it writes the
/// caller's current values. No operation throws for a file that cannot be read or written: it
/// logs the error, leaves the caller's record as it was, and the next save simply tries again.
/// </summary>
public static class SaveUtils
{
    /// <summary>Longest first line a load accepts, in characters; a profile is a few hundred.</summary>
    public const int MaxLineLength = 1 << 20;

    /// <summary>True when a file of that name exists in the persistent data folder.</summary>
    public static bool Exist(World world, string fileName) => File.Exists(DirectoryPath(world, fileName));

    /// <summary>Deletes the file when it exists. False when it exists and could not be deleted.</summary>
    public static bool Delete(World world, string fileName)
    {
        string path = DirectoryPath(world, fileName);
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }

            return true;
        }
        catch (Exception e) when (SaveFile.IsFileError(e))
        {
            world.Log.Error($"{fileName} couldn't be deleted: {e.Message}");
            return false;
        }
    }

    /// <summary>Writes the record as the whole content of the file. False (with a logged error) when the file could not be written.</summary>
    public static bool SaveToJson<T>(World world, T obj, string fileName) => Write(world, FieldJson.Serialize(obj), fileName);

    /// <summary>Writes the text as the whole content of the file. False (with a logged error) when the file could not be written.</summary>
    public static bool SaveText(World world, string text, string fileName) => Write(world, text, fileName);

    /// <summary>Writes UTF-8 bytes as the whole content of the file; the path is worked out once, so a repeated save allocates nothing. False (with a logged error) when the file could not be written.</summary>
    public static bool SaveUtf8(World world, ReadOnlySpan<byte> content, string fileName)
    {
        try
        {
            var target = Target(world, fileName);
            world.GetService<SaveQueue>()?.Finish(target.Path);
            SaveFile.Replace(target.Path, target.Pending, content);
            return true;
        }
        catch (Exception e) when (SaveFile.IsFileError(e))
        {
            world.Log.Error(NotSaved(fileName, e.Message));
            return false;
        }
    }

    /// <summary>The file's path and its pending file's; worked out once for the same folder and name, so asking again allocates nothing.</summary>
    internal static SaveTarget TargetOf(World world, string fileName) => Target(world, fileName);

    /// <summary>The error a save that failed logs.</summary>
    internal static string NotSaved(string fileName, string reason) => $"{fileName} couldn't be saved: {reason}";

    /// <summary>Forces the file's content to the disk before returning; false when it could not be.</summary>
    public static bool FlushToDisk(World world, string fileName) => DiskFlusher.FlushNow(DirectoryPath(world, fileName));

    /// <summary>Overwrites the record's fields from the file's first line and returns the same record.</summary>
    public static T LoadFromJson<T>(World world, T obj, string fileName)
        where T : class
    {
        TryLoadFromJson(world, obj, fileName);
        return obj;
    }

    /// <summary>
    /// <see cref="LoadFromJson"/>, saying what happened. A first line that is not the record's
    /// JSON leaves the record untouched and moves the file aside under a time-stamped name, so the
    /// next save cannot overwrite what may still be recovered from it.
    /// </summary>
    public static LoadOutcome TryLoadFromJson<T>(World world, T obj, string fileName)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        string path = DirectoryPath(world, fileName);
        string? line;
        try
        {
            if (!File.Exists(path))
            {
                return SaveToJson(world, obj, fileName) ? LoadOutcome.Created : LoadOutcome.Failed;
            }

            line = SaveFile.ReadFirstLine(path, MaxLineLength);
        }
        catch (Exception e) when (SaveFile.IsFileError(e))
        {
            world.Log.Error($"{fileName} couldn't be read: {e.Message}");
            return LoadOutcome.Failed;
        }

        string? problem = line is null ? $"its first line is longer than {MaxLineLength} characters" : Overwrite(line, obj);
        if (problem is null)
        {
            return LoadOutcome.Read;
        }

        try
        {
            string aside = SaveFile.SetAside(path, world.Platform.Now());
            world.Log.Error($"{fileName} couldn't be read ({problem}); it was kept as {Path.GetFileName(aside)} and the current values stay");
        }
        catch (Exception e) when (SaveFile.IsFileError(e))
        {
            world.Log.Error($"{fileName} couldn't be read ({problem}) nor set aside ({e.Message}); the current values stay");
        }

        return LoadOutcome.Unreadable;
    }

    /// <summary>Writes the array as {"items":[...]}; a null array writes an empty one.</summary>
    public static bool SaveArrayToJson<T>(World world, T[]? array, string fileName) =>
        Write(world, FieldJson.Serialize(new Wrapper<T> { items = array! }), fileName);

    /// <summary>
    /// The array stored in the file, as a new array; the given one is neither read nor changed then.
    /// A missing file is written from the given array, which comes back; so does an unreadable one.
    /// </summary>
    public static T[] LoadArrayFromJson<T>(World world, T[] array, string fileName)
    {
        if (!Exist(world, fileName))
        {
            SaveArrayToJson(world, array, fileName);
            return array;
        }

        var wrapper = new Wrapper<T>();
        return TryLoadFromJson(world, wrapper, fileName) == LoadOutcome.Read ? wrapper.items : array;
    }

    /// <summary>
    /// The file's path in the persistent data folder; an absolute name is used as it is. A write of
    /// the file still in the world's <see cref="SaveQueue"/> is finished first, so that what comes
    /// next reads the file as the last save left it, and cannot be overwritten by an older save.
    /// </summary>
    private static string DirectoryPath(World world, string fileName)
    {
        string path = Path.Combine(world.Platform.PersistentDataPath, fileName);
        world.GetService<SaveQueue>()?.Finish(path);
        return path;
    }

    // The last file saved, by the very strings of its folder and name: the profile saves to the same one again and again.
    [ThreadStatic]
    private static SaveTarget? lastTarget;

    private static SaveTarget Target(World world, string fileName)
    {
        string folder = world.Platform.PersistentDataPath;
        if (lastTarget is { } last && ReferenceEquals(last.Folder, folder) && ReferenceEquals(last.FileName, fileName))
        {
            return last;
        }

        string path = Path.Combine(folder, fileName);
        return lastTarget = new SaveTarget(folder, fileName, path, path + SaveFile.PendingSuffix);
    }

    internal sealed record SaveTarget(string Folder, string FileName, string Path, string Pending);

    private static bool Write(World world, string json, string fileName)
    {
        try
        {
            SaveFile.Replace(DirectoryPath(world, fileName), json);
            return true;
        }
        catch (Exception e) when (SaveFile.IsFileError(e))
        {
            world.Log.Error(NotSaved(fileName, e.Message));
            return false;
        }
    }

    /// <summary>Null when the line was read over the record; otherwise why not, with the record unchanged.</summary>
    private static string? Overwrite(string line, object obj)
    {
        try
        {
            // A line that fails halfway would leave the record half overwritten, so it is tried on
            // a fresh record first; the same line then cannot fail on the real one.
            if (obj.GetType().GetConstructor(Type.EmptyTypes) is not null)
            {
                FieldJson.Overwrite(line, Activator.CreateInstance(obj.GetType())!);
            }

            FieldJson.Overwrite(line, obj);
            return null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return line.Length == 0 ? "its first line is empty" : e.Message;
        }
    }
}
