using System.Collections.Concurrent;

namespace Brassveil.Services.Storage;

/// <summary>
/// Runs every store call on one thread of its own, so the network thread only queues work and
/// later picks up the answers (<see cref="DrainCompletions"/>) without ever waiting on the disk.
/// </summary>
public sealed class StorageWorker : IDisposable
{
    private readonly IPlayerStore store;
    private readonly BlockingCollection<Action> jobs = [];
    private readonly ConcurrentQueue<Action> completions = new();
    private readonly Thread thread;
    private readonly ServiceLog log;

    public StorageWorker(IPlayerStore store, ServiceLog log)
    {
        this.store = store;
        this.log = log;
        thread = new Thread(Work) { Name = "storage", IsBackground = true };
        thread.Start();
    }

    /// <summary>Called on the storage thread when a completion is queued, so the network loop can wake.</summary>
    public event Action? CompletionQueued;

    /// <summary>Jobs queued and not yet finished, for the shutdown to wait on.</summary>
    public int Pending => jobs.Count;

    /// <summary>
    /// Queues <paramref name="job"/>; its answer reaches <paramref name="done"/> on the thread that
    /// calls <see cref="DrainCompletions"/>. A job that throws is logged and answers <paramref name="failed"/>.
    /// </summary>
    public void Run<T>(string what, Func<IPlayerStore, T> job, Action<T> done, Action? failed = null)
    {
        if (jobs.IsAddingCompleted)
        {
            log.Error("storage_closed", ("job", what));
            return;
        }

        jobs.Add(() =>
        {
            Action completion;
            try
            {
                T result = job(store);
                completion = () => done(result);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Error("storage_failed", ("job", what), ("error", e.Message));
                completion = failed ?? (static () => { });
            }

            completions.Enqueue(completion);
            CompletionQueued?.Invoke();
        });
    }

    /// <summary>Runs the answers that arrived; returns how many.</summary>
    public int DrainCompletions()
    {
        int count = 0;
        while (completions.TryDequeue(out var completion))
        {
            completion();
            count++;
        }

        return count;
    }

    /// <summary>Finishes every queued job, then closes the store: a shutdown loses no report that reached the server.</summary>
    public void Dispose()
    {
        jobs.CompleteAdding();
        thread.Join();
        store.Dispose();
        jobs.Dispose();
    }

    private void Work()
    {
        foreach (var job in jobs.GetConsumingEnumerable())
        {
            job();
        }
    }
}
