using System.Buffers;
using System.Diagnostics;

namespace Brinehold.Core;

/// <summary>
/// The one owner of the save files' writes. A <see cref="Commit"/> on the game thread sanitises and
/// stamps the record and copies its JSON into a pooled buffer; one writer thread seals that copy and
/// writes the main file and the backup off the frame. Commits are written in order; commits that
/// arrive while a write is in flight are coalesced into the next write, so the newest state always
/// reaches the disk and an older one never lands over a newer one. A failed write is logged and
/// retried until it succeeds or a newer commit replaces it. A <see cref="Batch"/> makes the commits
/// of one paid action a single commit, so no write ever holds the price paid without the goods.
/// </summary>
/// <remarks>
/// Commits, batches and <see cref="DispatchWrites"/> belong to the game thread; waiting and the
/// counters may be used from any thread. <see cref="SaveSystem.Save"/> writes through the same
/// owner, at once and on the caller's thread, after dropping any older commit still waiting.
/// </remarks>
public sealed class SaveSession
{
    /// <summary>How long quitting, going to the background or loading the next scene waits for the last write.</summary>
    public static readonly TimeSpan WriteWait = TimeSpan.FromSeconds(2);

    private const int MaxKeptBufferBytes = 4 * 1024 * 1024;
    private const int FirstRetryMilliseconds = 100;
    private const int LongestRetryMilliseconds = 5000;

    private static SaveSession? s_shared;

    private readonly object _gate = new();
    private readonly object _fileGate = new();
    private readonly Stack<Snapshot> _spare = new();
    private Thread? _writer;
    private Snapshot? _pending;
    private Snapshot? _inFlight;
    private long _retryAt;
    private int _retryDelay = FirstRetryMilliseconds;

    private int _epoch;
    private string? _pathsFolder;
    private string _mainPath = "";
    private string _backupPath = "";
    private int _batchDepth;
    private SaveData? _batched;

    private long _lastCommitted;
    private long _lastWritten;
    private long _dispatchedWrites;
    private long _commits;
    private long _requests;
    private long _writes;
    private long _bytesWritten;
    private long _failures;

    /// <summary>The session of this process.</summary>
    public static SaveSession Shared
    {
        get
        {
            var session = Volatile.Read(ref s_shared);
            if (session is not null) return session;
            Interlocked.CompareExchange(ref s_shared, new SaveSession(), null);
            return s_shared!;
        }
    }

    /// <summary>Raised on the game thread after each commit was handed to the writer (a batch raises it once, at its end).</summary>
    public event Action? Committed;

    /// <summary>Test seam: the JSON of each commit, on the game thread, as it is handed to the writer.</summary>
    internal Action<ReadOnlyMemory<byte>>? CommitObserver { get; set; }

    /// <summary>The number of the newest commit (1, 2, …); 0 before the first.</summary>
    public long LastCommitted => Interlocked.Read(ref _lastCommitted);

    /// <summary>The number of the newest commit that is on disk in both files.</summary>
    public long LastWritten => Interlocked.Read(ref _lastWritten);

    /// <summary>Commits taken since the process started (batched ones count once).</summary>
    public long CommitCount => Interlocked.Read(ref _commits);

    /// <summary>Commits asked for, each of them, also those a batch merged (each was a write of its own before batches).</summary>
    public long CommitRequests => _requests;

    /// <summary>Writes of both files finished since the process started.</summary>
    public long WriteCount => Interlocked.Read(ref _writes);

    /// <summary>Bytes put on disk by those writes, the main file and the backup together.</summary>
    public long BytesWritten => Interlocked.Read(ref _bytesWritten);

    /// <summary>Writes that failed (each retried unless a newer commit took its place).</summary>
    public long FailedWrites => Interlocked.Read(ref _failures);

    /// <summary>True while a commit is waiting for the writer or being written.</summary>
    public bool HasUnwritten
    {
        get { lock (_gate) return _pending is not null || _inFlight is not null; }
    }

    /// <summary>True inside a <see cref="Batch"/>.</summary>
    public bool InBatch => _batchDepth > 0;

    /// <summary>
    /// Hands the record's current state to the writer. Inside a batch it only marks the record, and the
    /// batch's end commits once. False, with a logged reason, when nothing can be written: no record,
    /// the files locked for the run, or a record that cannot be serialised.
    /// </summary>
    public bool Commit(SaveData? data)
    {
        if (data is null) return false;
        _requests++;
        if (_batchDepth > 0)
        {
            _batched = data;
            return true;
        }
        var snapshot = TakeSnapshot(data);
        if (snapshot is null) return false;
        Interlocked.Increment(ref _commits);
        CommitObserver?.Invoke(snapshot.Json.WrittenMemory);
        lock (_gate)
        {
            if (_pending is not null)
            {
                // The newer state holds everything the waiting one did: one write carries both.
                Recycle(_pending);
            }
            _pending = snapshot;
            _retryAt = 0;
            Monitor.PulseAll(_gate);
        }
        EnsureWriter();
        EventDispatch.Raise(Committed, "[Save] A Committed handler failed");
        return true;
    }

    /// <summary>
    /// Opens a batch: the commits asked for until the returned scope is disposed become one commit at
    /// its end (also when an exception leaves it). Batches nest; the outermost end commits.
    /// </summary>
    public CommitBatch Batch()
    {
        _batchDepth++;
        return new CommitBatch(this);
    }

    private void EndBatch()
    {
        if (_batchDepth == 0) return;
        if (--_batchDepth > 0) return;
        var data = _batched;
        _batched = null;
        if (data is not null) Commit(data);
    }

    /// <summary>
    /// Waits until every commit made so far is on disk, at most <paramref name="timeout"/>. False when
    /// the time ran out (the writer goes on trying). Raises the finished writes' <see cref="SaveSystem.Saved"/>
    /// when called on the game thread.
    /// </summary>
    public bool WaitUntilWritten(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        bool written;
        lock (_gate)
        {
            while (_pending is not null || _inFlight is not null)
            {
                var left = timeout - clock.Elapsed;
                if (left <= TimeSpan.Zero) break;
                Monitor.Wait(_gate, left);
            }
            written = _pending is null && _inFlight is null;
        }
        return written;
    }

    /// <summary>
    /// On the game thread, once a frame: raises <see cref="SaveSystem.Saved"/> once for each write that
    /// finished since the last call.
    /// </summary>
    public void DispatchWrites()
    {
        long writes = WriteCount;
        while (_dispatchedWrites < writes)
        {
            _dispatchedWrites++;
            SaveSystem.RaiseSaved();
        }
    }

    /// <summary>The JSON of the newest commit not yet on disk, or null when everything is written.</summary>
    internal string? UnwrittenJson()
    {
        lock (_gate)
        {
            var newest = _pending ?? _inFlight;
            return newest is null ? null : System.Text.Encoding.UTF8.GetString(newest.Json.WrittenSpan);
        }
    }

    /// <summary>
    /// Writes <paramref name="data"/> now, on the calling thread, and returns whether both files were
    /// written. An older commit still waiting is dropped (this state is newer); one in flight finishes first.
    /// </summary>
    internal bool WriteNow(SaveData data)
    {
        var snapshot = TakeSnapshot(data);
        if (snapshot is null) return false;
        lock (_gate)
        {
            if (_pending is not null)
            {
                Recycle(_pending);
                _pending = null;
                Monitor.PulseAll(_gate);
            }
        }
        bool ok = WriteSnapshot(snapshot, retryOnFailure: false);
        lock (_gate) Recycle(snapshot);
        return ok;
    }

    /// <summary>Test seam: drops whatever is still waiting and forgets the batch, so the next test starts clean.</summary>
    internal void DiscardUnwritten()
    {
        lock (_gate)
        {
            // A write in flight now is not put back for a retry, and nothing older lands later.
            _epoch++;
            if (_pending is not null) Recycle(_pending);
            _pending = null;
            Monitor.PulseAll(_gate);
        }
        lock (_fileGate) { }
        _batchDepth = 0;
        _batched = null;
        _dispatchedWrites = WriteCount;
    }

    private Snapshot? TakeSnapshot(SaveData data)
    {
        if (SaveSystem.RefuseWhileLocked()) return null;
        Snapshot snapshot;
        lock (_gate) snapshot = _spare.Count > 0 ? _spare.Pop() : new Snapshot();
        try
        {
            data.EnsureValidShape();
            data.LastUtcTicks = UtcClock.UtcNowTicks;
            snapshot.Json.ResetWrittenCount();
            JsonRecord.WriteUtf8(data, snapshot.Json);
            snapshot.Keys = SecureLocalStore.GameSaveKeys();
            var folder = Engine.DataFolder.Path;
            if (!ReferenceEquals(folder, _pathsFolder))
            {
                // The files' paths are made once per data folder, not on every commit.
                _pathsFolder = folder;
                _mainPath = SaveSystem.PathFile;
                _backupPath = SaveSystem.BackupPathFile;
            }
            snapshot.Folder = folder;
            snapshot.MainPath = _mainPath;
            snapshot.BackupPath = _backupPath;
            snapshot.Sequence = Interlocked.Increment(ref _lastCommitted);
            lock (_gate) snapshot.Epoch = _epoch;
            return snapshot;
        }
        catch (Exception e)
        {
            Log.Warning("Save write failed: " + e.Message);
            lock (_gate) Recycle(snapshot);
            return null;
        }
    }

    private void EnsureWriter()
    {
        if (_writer is not null) return;
        lock (_gate)
        {
            if (_writer is not null) return;
            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Save writer" };
            _writer.Start();
            // A process that ends without the game's quit hook still gets its last commit out.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitUntilWritten(WriteWait);
        }
    }

    private void WriterLoop()
    {
        while (true)
        {
            Snapshot snapshot;
            lock (_gate)
            {
                while (true)
                {
                    if (_pending is not null)
                    {
                        long wait = _retryAt - Environment.TickCount64;
                        if (wait <= 0) break;
                        Monitor.Wait(_gate, (int)Math.Min(wait, int.MaxValue));
                        continue;
                    }
                    Monitor.Wait(_gate);
                }
                snapshot = _pending;
                _pending = null;
                _inFlight = snapshot;
            }

            bool ok = WriteSnapshot(snapshot, retryOnFailure: true);

            lock (_gate)
            {
                _inFlight = null;
                if (ok)
                {
                    _retryDelay = FirstRetryMilliseconds;
                    Recycle(snapshot);
                }
                else if (_pending is null && snapshot.Sequence > LastWritten && snapshot.Epoch == _epoch)
                {
                    // Nothing newer came meanwhile: this state is the one that must reach the disk.
                    _pending = snapshot;
                    _retryAt = Environment.TickCount64 + _retryDelay;
                    _retryDelay = Math.Min(LongestRetryMilliseconds, _retryDelay * 2);
                }
                else
                {
                    Recycle(snapshot);
                }
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Seals and writes one snapshot unless a newer one is already on disk. A refusal that a retry cannot mend counts as done.</summary>
    private bool WriteSnapshot(Snapshot snapshot, bool retryOnFailure)
    {
        lock (_fileGate)
        {
            if (snapshot.Sequence <= LastWritten || snapshot.Epoch != Volatile.Read(ref _epoch)) return true;
            string envelope;
            try
            {
                envelope = SecureLocalStore.Seal(snapshot.Json.WrittenSpan, snapshot.Keys!);
            }
            catch (Exception e)
            {
                Log.Warning("Save write failed: " + e.Message);
                Interlocked.Increment(ref _failures);
                return false;
            }
            if (envelope.Length > SecureLocalStore.MaxFileBytes)
            {
                // The next load would refuse it; the files keep the last state that can be read back.
                Log.Warning("Save write failed: the record is too large to be read back (" + envelope.Length + " bytes).");
                Interlocked.Increment(ref _failures);
                return retryOnFailure;
            }
            if (!SaveSystem.TryWriteBoth(envelope, snapshot.Folder, snapshot.MainPath, snapshot.BackupPath))
            {
                Interlocked.Increment(ref _failures);
                return false;
            }
            Interlocked.Add(ref _bytesWritten, 2L * envelope.Length);
            Interlocked.Increment(ref _writes);
            Interlocked.Exchange(ref _lastWritten, snapshot.Sequence);
            return true;
        }
    }

    private void Recycle(Snapshot snapshot)
    {
        snapshot.Keys = null;
        if (snapshot.Json.Capacity > MaxKeptBufferBytes || _spare.Count >= 4) return;
        _spare.Push(snapshot);
    }

    /// <summary>One commit: the record's JSON and where and with which keys it is to be written.</summary>
    private sealed class Snapshot
    {
        public readonly ArrayBufferWriter<byte> Json = new(16 * 1024);
        public SecureLocalStore.SealKeys? Keys;
        public string Folder = "";
        public string MainPath = "";
        public string BackupPath = "";
        public long Sequence;
        public int Epoch;
    }

    /// <summary>The scope of a <see cref="Batch"/>; disposing it ends the batch.</summary>
    public readonly struct CommitBatch : IDisposable
    {
        private readonly SaveSession? _session;

        internal CommitBatch(SaveSession session) => _session = session;

        public void Dispose() => _session?.EndBatch();
    }
}
