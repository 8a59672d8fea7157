namespace Brassveil.Game.Profile;

/// <summary>
/// Forces saved files to the disk on a thread of its own. A save replaces its file on the frame
/// thread without waiting for the disk (that wait cost milliseconds a save, several saves a scene
/// change); this thread then makes the new content survive a power cut within moments instead
/// of after the system's own write-back delay. Paths asked for again before their turn are
/// flushed once, and asking allocates nothing once a path has been seen.
/// </summary>
internal static class DiskFlusher
{
    private static readonly HashSet<string> Waiting = new(StringComparer.Ordinal);
    private static readonly List<string> Taken = [];
    private static readonly AutoResetEvent Asked = new(initialState: false);
    private static readonly ManualResetEventSlim Idle = new(initialState: true);
    private static readonly Lazy<Thread> Worker = new(Start);
    private static int failures;

    /// <summary>Flushes that failed for a reason other than the file having been replaced or removed since.</summary>
    public static int Failures => Volatile.Read(ref failures);

    /// <summary>Queues the file's flush; returns at once.</summary>
    public static void Flush(string path)
    {
        _ = Worker.Value;
        lock (Waiting)
        {
            Waiting.Add(path);
            Idle.Reset();
        }

        Asked.Set();
    }

    /// <summary>Forces the file's content to the disk now, on the caller's thread; false when it could not.</summary>
    public static bool FlushNow(string path)
    {
        try
        {
            // A handle open for writing is what the system flushes; opening does not truncate.
            using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            RandomAccess.FlushToDisk(file);
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Replaced or removed since: whatever took its place is flushed on its own turn.
            return true;
        }
        catch (Exception e) when (SaveFile.IsFileError(e))
        {
            Interlocked.Increment(ref failures);
            return false;
        }
    }

    /// <summary>Waits until every queued flush has been tried; false when the time ran out first.</summary>
    public static bool WaitIdle(TimeSpan timeout) => Idle.Wait(timeout);

    private static Thread Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "Save flusher", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    private static void Run()
    {
        while (true)
        {
            Asked.WaitOne();
            lock (Waiting)
            {
                Taken.AddRange(Waiting);
                Waiting.Clear();
            }

            foreach (string path in Taken)
            {
                FlushNow(path);
            }

            Taken.Clear();
            lock (Waiting)
            {
                if (Waiting.Count == 0)
                {
                    Idle.Set();
                }
            }
        }
    }
}
