using Brassveil.Runtime;

namespace Brassveil.Game.Profile;

/// <summary>
/// Writes save files on a thread of its own, so that the frame that saves (the end of every game)
/// neither waits for the disk nor makes the file handle a write needs. A save copies its bytes
/// here and returns; a later save of the same file made before the write began replaces it, and
/// the bytes last handed over are not written again while the file is as their write left it.
/// Each write replaces the file as <see cref="SaveFile.Replace(string, string, ReadOnlySpan{byte})"/> does.
/// What a write came to is told to its saver on the frame thread, at the start of the next frame
/// after it ended; a failure is logged then as a save made at once logs it. Reading or writing the
/// file at once through <see cref="SaveUtils"/> first lets its queued write finish, and closing
/// writes whatever is still queued before it returns.
/// </summary>
public sealed class SaveQueue : IFrameSystem, IDisposable
{
    private readonly object gate = new();
    private readonly List<Slot> slots = [];
    private readonly Log log;
    private Thread? writer;
    private bool closed;
    private int outcomesWaiting;

    private SaveQueue(Log log) => this.log = log;

    /// <summary>
    /// Makes the world's queue. Without a thread of its own (tests), the queued writes are made by
    /// <see cref="WriteQueued"/>, by a read or write of the same file at once, or on closing.
    /// </summary>
    public static SaveQueue Install(World world, bool onOwnThread = true)
    {
        var queue = new SaveQueue(world.Log);
        world.SetService(queue);
        world.AddSystem(queue);
        if (onOwnThread)
        {
            queue.writer = new Thread(queue.WriteUntilClosed) { IsBackground = true, Name = "Save writer" };
            queue.writer.Start();
        }

        return queue;
    }

    /// <summary>
    /// Queues the bytes as the file's whole new content and returns before the disk is touched;
    /// <paramref name="written"/> is called with whether the write worked. Once the queue is
    /// closed, the file is written and the outcome told before this returns.
    /// </summary>
    internal void Save(SaveUtils.SaveTarget target, ReadOnlySpan<byte> content, Action<bool> written)
    {
        lock (gate)
        {
            var slot = SlotOf(target.Path) ?? Add(target);
            slot.Written = written;
            if (slot.Holds(content) && (slot.Queued || slot.Writing || (slot.OnDisk && File.GetLastWriteTimeUtc(target.Path) == slot.Modified)))
            {
                return;
            }

            slot.Hand(content);
            if (!closed)
            {
                Monitor.PulseAll(gate);
                return;
            }
        }

        Finish(target.Path);
    }

    /// <summary>Makes the queued write of the file now, or waits for the one under way, and tells its outcome.</summary>
    public void Finish(string path)
    {
        Slot? slot;
        lock (gate)
        {
            slot = SlotOf(path);
            if (slot is null)
            {
                return;
            }

            while (slot.Writing)
            {
                Monitor.Wait(gate);
            }

            if (!slot.Queued)
            {
                slot = null;
            }
            else
            {
                slot.Take();
            }
        }

        if (slot is not null)
        {
            Write(slot);
        }

        TellOutcomes();
    }

    /// <summary>Makes every queued write on the caller's thread; returns how many files were written or tried.</summary>
    public int WriteQueued()
    {
        int writes = 0;
        while (TakeNext() is { } slot)
        {
            Write(slot);
            writes++;
        }

        return writes;
    }

    public FramePhaseSet Phases => FramePhaseSet.AfterInput;

    public void Run(World world, FramePhase phase)
    {
        if (phase == FramePhase.AfterInput && Volatile.Read(ref outcomesWaiting) != 0)
        {
            TellOutcomes();
        }
    }

    /// <summary>Writes what is still queued, stops the thread and tells the outcomes; later saves are written at once.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            closed = true;
            Monitor.PulseAll(gate);
        }

        writer?.Join();
        WriteQueued();
        TellOutcomes();
    }

    private void WriteUntilClosed()
    {
        while (true)
        {
            Slot? slot;
            lock (gate)
            {
                while ((slot = NextQueued()) is null && !closed)
                {
                    Monitor.Wait(gate);
                }

                if (slot is null)
                {
                    return;
                }

                slot.Take();
            }

            Write(slot);
        }
    }

    private Slot? TakeNext()
    {
        lock (gate)
        {
            var slot = NextQueued();
            slot?.Take();
            return slot;
        }
    }

    // The slot's taken bytes are this call's alone until it clears Writing.
    private void Write(Slot slot)
    {
        string? error = null;
        var modified = default(DateTime);
        try
        {
            SaveFile.Replace(slot.Target.Path, slot.Target.Pending, slot.Taken);
            modified = File.GetLastWriteTimeUtc(slot.Target.Path);
        }
        catch (Exception e) when (SaveFile.IsFileError(e))
        {
            error = e.Message;
        }

        lock (gate)
        {
            slot.Wrote(error, modified);
            Interlocked.Increment(ref outcomesWaiting);
            Monitor.PulseAll(gate);
        }
    }

    private void TellOutcomes()
    {
        Interlocked.Exchange(ref outcomesWaiting, 0);
        for (int i = 0; i < slots.Count; i++)
        {
            Slot slot;
            string? error;
            lock (gate)
            {
                slot = slots[i];
                if (!slot.OutcomeWaiting)
                {
                    continue;
                }

                slot.OutcomeWaiting = false;
                error = slot.Error;
            }

            if (error is not null)
            {
                log.Error(SaveUtils.NotSaved(slot.Target.FileName, error));
            }

            slot.Written?.Invoke(error is null);
        }
    }

    private Slot? SlotOf(string path)
    {
        foreach (var slot in slots)
        {
            if (string.Equals(slot.Target.Path, path, StringComparison.Ordinal))
            {
                return slot;
            }
        }

        return null;
    }

    private Slot? NextQueued()
    {
        foreach (var slot in slots)
        {
            if (slot.Queued && !slot.Writing)
            {
                return slot;
            }
        }

        return null;
    }

    private Slot Add(SaveUtils.SaveTarget target)
    {
        var slot = new Slot(target);
        slots.Add(slot);
        return slot;
    }

    /// <summary>One file's save: the bytes last handed over, the copy being written, and what the last write came to.</summary>
    private sealed class Slot(SaveUtils.SaveTarget target)
    {
        private byte[] handed = new byte[1024];
        private int handedLength = -1;
        private byte[] taken = new byte[1024];
        private int takenLength;

        public SaveUtils.SaveTarget Target { get; } = target;

        public Action<bool>? Written { get; set; }

        /// <summary>The handed bytes wait for a write.</summary>
        public bool Queued { get; private set; }

        /// <summary>A write of the taken bytes is under way.</summary>
        public bool Writing { get; private set; }

        /// <summary>The file holds the handed bytes, as their write left it at <see cref="Modified"/>.</summary>
        public bool OnDisk { get; private set; }

        public DateTime Modified { get; private set; }

        public bool OutcomeWaiting { get; set; }

        public string? Error { get; private set; }

        public ReadOnlySpan<byte> Taken => taken.AsSpan(0, takenLength);

        public bool Holds(ReadOnlySpan<byte> content) => handedLength >= 0 && content.SequenceEqual(handed.AsSpan(0, handedLength));

        public void Hand(ReadOnlySpan<byte> content)
        {
            Copy(content, ref handed);
            handedLength = content.Length;
            Queued = true;
            OnDisk = false;
        }

        public void Take()
        {
            var content = handed.AsSpan(0, handedLength);
            Copy(content, ref taken);
            takenLength = content.Length;
            Queued = false;
            Writing = true;
        }

        public void Wrote(string? error, DateTime modified)
        {
            Writing = false;
            // Bytes handed over during the write are newer than the file, and they are written next;
            // after a failure the file's content is not known, so the same bytes are written again.
            OnDisk = error is null && !Queued;
            Modified = modified;
            Error = error;
            OutcomeWaiting = true;
        }

        private static void Copy(ReadOnlySpan<byte> content, ref byte[] into)
        {
            if (content.Length > into.Length)
            {
                into = new byte[content.Length * 2];
            }

            content.CopyTo(into);
        }
    }
}
