using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace BrickVolley.Leaderboard.Storage.Sqlite;

/// <summary>
/// Boards in one SQLite file (WAL). Every read is answered from memory: each board cycle is a
/// <see cref="BoardOrder"/> holding the order with what a page shows, rebuilt from the file at start, so a rank
/// is O(log n) and a page is one walk. Writes go through one writer on a thread of its own that commits queued
/// submissions in batches (one disk flush for many answers) and only then publishes the batch's changes to the
/// readers, under a write lock held for the in-memory change alone: the flush never holds readers up, and readers
/// never see a change that is not committed. A database locked by another program keeps the submissions queued
/// until it is free (or the store closes); a damaged file is set aside and the boards carry on (see
/// <see cref="DatabaseFiles"/>).
/// </summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    /// <summary>
    /// The most operations one transaction takes. A larger batch shares the flush among more
    /// callers, but a failure in it also fails more of them.
    /// </summary>
    private const int MaxBatch = 256;

    /// <summary>How long one write attempt waits for another program's lock before the writer tries again.</summary>
    private const int LockWaitSeconds = 1;

    private static readonly TimeSpan BusyRetryPause = TimeSpan.FromMilliseconds(200);

    private readonly DatabaseFiles files;
    private readonly bool fullSync;
    private readonly bool selfHealing;
    private readonly ILogger logger;
    private readonly object queueLock = new(); // with Monitor: the writer waits on it for work
    private readonly Queue<WriteOperation> pending = new();
    private readonly ManualResetEventSlim closingSignal = new(false);
    private readonly TaskCompletionSource writerDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ReaderWriterLockSlim gate = new(LockRecursionPolicy.NoRecursion);
    private readonly Dictionary<BoardKey, BoardOrder> boards = [];
    private readonly ConcurrentBag<SqliteConnection> pingConnections = [];
    private string connectionString = "";
    private SqliteConnection? writer;
    private WriteCommands? commands;
    private Thread? writerThread;
    private long nextSequence = 1;
    private bool closing;
    private bool writeFailed;
    private long busySince;
    private int inFlight;
    private int disposed;

    /// <param name="path">The database file; its folder is created when missing.</param>
    /// <param name="fullSync">Whether every commit waits for the disk (synchronous=FULL).</param>
    /// <param name="setAsideCorrupt">Whether the store looks after its own file (the embedded server: the game
    /// must start): a damaged file is set aside and replaced by the saved copy, an empty file, or at run time the
    /// boards held in memory; and a copy is saved at each clean close. Otherwise damage fails the start.</param>
    public SqliteLeaderboardStore(string path, bool fullSync, bool setAsideCorrupt, ILogger logger)
    {
        files = new DatabaseFiles(Path.GetFullPath(path));
        this.fullSync = fullSync;
        selfHealing = setAsideCorrupt;
        this.logger = logger;
    }

    public Task InitializeAsync(CancellationToken cancellationToken)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(files.Path)!);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = files.Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = LockWaitSeconds,
        }.ToString();
        try
        {
            OpenAndLoad();
        }
        catch (SqliteException error) when (selfHealing && DatabaseFiles.IsDamage(error))
        {
            ReplaceDamaged(error, useCopy: true);
            try
            {
                OpenAndLoad();
            }
            catch (SqliteException again) when (DatabaseFiles.IsDamage(again))
            {
                // The saved copy passed its check yet did not read: it goes aside too, and the boards begin empty.
                ReplaceDamaged(again, useCopy: false);
                OpenAndLoad();
            }
        }

        writerThread = new Thread(WriteLoop) { IsBackground = true, Name = "Leaderboard writer" };
        writerThread.Start();
        return Task.CompletedTask;
    }

    /// <summary>Sets the damaged file aside and puts the saved copy in its place when asked and there is a good one.</summary>
    private void ReplaceDamaged(SqliteException error, bool useCopy)
    {
        CloseWriter();
        boards.Clear();
        var aside = files.SetAside();
        var restored = useCopy
            ? files.RestoreBackup((problem, copyAside) => LeaderboardLog.BackupSetAside(logger, files.BackupPath, problem, copyAside))
            : null;
        if (restored is { } savedAt)
        {
            LeaderboardLog.DatabaseRestored(logger, files.Path, error.Message, aside, savedAt);
        }
        else
        {
            LeaderboardLog.DatabaseSetAside(logger, files.Path, error.Message, aside);
        }
    }

    /// <summary>
    /// The token counts only up to the queue; after that the caller waits for the outcome of the
    /// batch, so a returned result tells of a finished commit.
    /// </summary>
    public async Task<bool> SubmitAsync(BoardKey board, Submission submission, CancellationToken cancellationToken)
    {
        var operation = new SubmitOperation(board, submission);
        cancellationToken.ThrowIfCancellationRequested();
        Enqueue(operation);
        return await operation.Completion.Task.ConfigureAwait(false);
    }

    public async Task<bool> RemoveAsync(BoardKey board, string userId, CancellationToken cancellationToken)
    {
        var operation = new RemoveOperation(board, userId);
        cancellationToken.ThrowIfCancellationRequested();
        Enqueue(operation);
        return await operation.Completion.Task.ConfigureAwait(false);
    }

    public Task<RankedEntry?> GetEntryAsync(BoardKey board, string userId, CancellationToken cancellationToken)
    {
        gate.EnterReadLock();
        try
        {
            return Task.FromResult(boards.TryGetValue(board, out var order) ? order.Find(userId) : null);
        }
        finally
        {
            gate.ExitReadLock();
        }
    }

    public Task<IReadOnlyList<RankedEntry>> GetRangeAsync(BoardKey board, long start, int size, CancellationToken cancellationToken)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(start, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        gate.EnterReadLock();
        try
        {
            return Task.FromResult<IReadOnlyList<RankedEntry>>(boards.TryGetValue(board, out var order) ? order.Range(start, size) : []);
        }
        finally
        {
            gate.ExitReadLock();
        }
    }

    // Counted in memory as the changes are published, so a version is never ahead of what the reads show.
    public ValueTask<long?> PageVersionAsync(BoardKey board, int band, CancellationToken cancellationToken)
    {
        gate.EnterReadLock();
        try
        {
            return ValueTask.FromResult<long?>(boards.TryGetValue(board, out var order) ? order.Version(band) : 0L);
        }
        finally
        {
            gate.ExitReadLock();
        }
    }

    public Task<long> CountAsync(BoardKey board, CancellationToken cancellationToken)
    {
        gate.EnterReadLock();
        try
        {
            return Task.FromResult(boards.TryGetValue(board, out var order) ? (long)order.Count : 0L);
        }
        finally
        {
            gate.ExitReadLock();
        }
    }

    public Task<bool> PingAsync(CancellationToken cancellationToken)
    {
        if (!pingConnections.TryTake(out var connection))
        {
            connection = new SqliteConnection(connectionString);
            connection.Open();
        }

        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT 1";
            return Task.FromResult(Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 1);
        }
        finally
        {
            if (Volatile.Read(ref disposed) != 0)
            {
                connection.Dispose();
            }
            else
            {
                pingConnections.Add(connection);
            }
        }
    }

    /// <summary>
    /// Stops taking writes and lets the writer store what is queued. A database another program keeps locked is
    /// not waited for beyond the writer's current attempt: what it holds then is logged as not stored. After a
    /// clean run the self-healing store saves its copy of the boards.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        int waiting;
        lock (queueLock)
        {
            closing = true;
            waiting = pending.Count;
            Monitor.PulseAll(queueLock);
        }

        closingSignal.Set();
        if (Interlocked.Read(ref busySince) != 0)
        {
            LeaderboardLog.CloseWaitsForLock(logger, files.Path, waiting + Volatile.Read(ref inFlight));
        }

        if (writerThread is not null)
        {
            await writerDone.Task.ConfigureAwait(false);
        }

        if (selfHealing && writer is not null && !writeFailed)
        {
            try
            {
                files.SaveBackup(writer);
            }
            catch (Exception error) when (error is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                LeaderboardLog.BackupFailed(logger, files.BackupPath, error.Message);
            }
        }

        CloseWriter();
        while (pingConnections.TryTake(out var connection))
        {
            connection.Dispose();
        }

        closingSignal.Dispose();
    }

    // Once queued, an operation runs to its end: a caller that gives up does not half-apply a write.
    private void Enqueue(WriteOperation operation)
    {
        lock (queueLock)
        {
            ObjectDisposedException.ThrowIf(closing, this);
            pending.Enqueue(operation);
            if (pending.Count == 1)
            {
                Monitor.Pulse(queueLock);
            }
        }
    }

    /// <summary>Waits for queued operations and takes up to a batch of them; false once closing has emptied the queue.</summary>
    private bool TakeBatch(List<WriteOperation> batch)
    {
        batch.Clear();
        lock (queueLock)
        {
            while (pending.Count == 0)
            {
                if (closing)
                {
                    return false;
                }

                Monitor.Wait(queueLock);
            }

            while (batch.Count < MaxBatch && pending.TryDequeue(out var operation))
            {
                batch.Add(operation);
            }

            return true;
        }
    }

    private void OpenAndLoad()
    {
        writer = new SqliteConnection(connectionString);
        writer.Open();
        Execute(writer, "PRAGMA journal_mode=WAL;");
        Execute(writer, fullSync ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
        // The writer keeps the hot part of a big board in its own cache and maps the file for the rest.
        Execute(writer, "PRAGMA cache_size=-65536;");
        Execute(writer, "PRAGMA mmap_size=1073741824;");
        var problem = DatabaseFiles.QuickCheck(writer, DatabaseFiles.QuickCheckBudget, out var cut);
        if (problem is not null)
        {
            throw new SqliteException("the quick check found damage: " + problem, 11);
        }

        if (cut)
        {
            var mebibytes = new FileInfo(files.Path).Length >> 20;
            LeaderboardLog.QuickCheckCut(logger, files.Path, mebibytes, DatabaseFiles.QuickCheckBudget.TotalSeconds);
        }

        CreateSchema(writer);
        using (var command = writer.CreateCommand())
        {
            command.CommandText = "SELECT COALESCE(MAX(seq), 0) + 1 FROM entries";
            nextSequence = (long)command.ExecuteScalar()!;
        }

        // One pass over the table in its own order (every page read once, which also checks them all), sorted
        // per board in memory.
        var read = new Dictionary<BoardKey, List<StoredEntry>>();
        using (var command = writer.CreateCommand())
        {
            command.CommandText = "SELECT factor, cycle, user_id, value, seq, extra, reached_at, verified FROM entries";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var board = new BoardKey(reader.GetInt32(0), reader.GetInt64(1));
                if (!read.TryGetValue(board, out var entries))
                {
                    read[board] = entries = [];
                }

                entries.Add(new StoredEntry(
                    reader.GetString(2), reader.GetInt32(3), reader.GetInt64(4), reader.GetString(5), reader.GetInt64(6), reader.GetInt64(7) != 0));
            }
        }

        foreach (var (board, entries) in read)
        {
            boards[board] = BoardOrder.FromEntries(entries);
        }

        commands = new WriteCommands(writer);
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        // The order lives in memory, so the file needs only its primary key; older files had an order index,
        // which every write would otherwise keep up for nothing.
        Execute(connection, """
            CREATE TABLE IF NOT EXISTS entries (
                factor INTEGER NOT NULL,
                cycle INTEGER NOT NULL,
                user_id TEXT NOT NULL,
                value INTEGER NOT NULL,
                seq INTEGER NOT NULL,
                extra TEXT NOT NULL,
                reached_at INTEGER NOT NULL,
                last_txn INTEGER NOT NULL,
                last_value INTEGER NOT NULL,
                last_updated INTEGER NOT NULL,
                verified INTEGER NOT NULL DEFAULT 0,
                PRIMARY KEY (factor, cycle, user_id)
            ) WITHOUT ROWID;
            DROP INDEX IF EXISTS entries_order;
            """);

        // Files from before verified games lack the mark's column; their entries are all unverified.
        using var columns = connection.CreateCommand();
        columns.CommandText = "SELECT COUNT(*) FROM pragma_table_info('entries') WHERE name = 'verified'";
        if ((long)columns.ExecuteScalar()! == 0)
        {
            Execute(connection, "ALTER TABLE entries ADD COLUMN verified INTEGER NOT NULL DEFAULT 0");
        }
    }

    private void CloseWriter()
    {
        commands?.Dispose();
        commands = null;
        writer?.Dispose();
        writer = null;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void WriteLoop()
    {
        try
        {
            var batch = new List<WriteOperation>(MaxBatch);
            var changes = new List<OrderChange>(MaxBatch);
            while (TakeBatch(batch))
            {
                Volatile.Write(ref inFlight, batch.Count);
                if (Commit(batch, changes))
                {
                    Publish(changes);
                    foreach (var operation in batch)
                    {
                        operation.Complete();
                    }
                }

                Volatile.Write(ref inFlight, 0);
            }
        }
        finally
        {
            writerDone.TrySetResult();
        }
    }

    /// <summary>
    /// Applies and commits one batch; true when it landed. A lock held by another program is waited out (the
    /// batch stays, and so does the queue behind it) until it lands or the store closes; damage found at run
    /// time makes a new file from the boards in memory and the batch is tried again there.
    /// </summary>
    private bool Commit(List<WriteOperation> batch, List<OrderChange> changes)
    {
        var rebuilt = false;
        while (true)
        {
            changes.Clear();
            var firstSequence = nextSequence;
            try
            {
                using (var transaction = writer!.BeginTransaction())
                {
                    commands!.Use(transaction);
                    foreach (var operation in batch)
                    {
                        operation.Apply(commands, changes, ref nextSequence);
                    }

                    transaction.Commit();
                }

                EndBusy();
                return true;
            }
            catch (SqliteException error) when (DatabaseFiles.IsBusy(error))
            {
                nextSequence = firstSequence;
                if (!WaitOutLock(batch))
                {
                    return false;
                }
            }
            catch (SqliteException error) when (selfHealing && !rebuilt && DatabaseFiles.IsDamage(error))
            {
                nextSequence = firstSequence;
                rebuilt = true;
                if (!TryRebuildFromMemory(error, batch))
                {
                    return false;
                }
            }
            catch (Exception error)
            {
                nextSequence = firstSequence;
                writeFailed = true;
                LeaderboardLog.WriteFailed(logger, error, batch.Count);
                foreach (var operation in batch)
                {
                    operation.Fail(error);
                }

                return false;
            }
        }
    }

    /// <summary>Pauses before the next attempt on a locked database; false when the store is closing (the batch
    /// and the queue behind it then fail, and the log says how many were not stored).</summary>
    private bool WaitOutLock(List<WriteOperation> batch)
    {
        if (Interlocked.Read(ref busySince) == 0)
        {
            Interlocked.Exchange(ref busySince, Stopwatch.GetTimestamp());
            int queued;
            lock (queueLock)
            {
                queued = pending.Count;
            }

            LeaderboardLog.DatabaseBusy(logger, files.Path, batch.Count + queued);
        }

        if (!closingSignal.IsSet)
        {
            closingSignal.Wait(BusyRetryPause);
        }

        if (!closingSignal.IsSet)
        {
            return true;
        }

        var refused = new List<WriteOperation>(batch);
        lock (queueLock)
        {
            refused.AddRange(pending);
            pending.Clear();
        }

        LeaderboardLog.ClosedWithUnstored(logger, files.Path, refused.Count);
        var error = new InvalidOperationException("the leaderboard closed while its database was locked by another program");
        foreach (var operation in refused)
        {
            operation.Fail(error);
        }

        return false;
    }

    private void EndBusy()
    {
        var since = Interlocked.Exchange(ref busySince, 0);
        if (since != 0)
        {
            var seconds = Stopwatch.GetElapsedTime(since).TotalSeconds;
            LeaderboardLog.DatabaseFree(logger, files.Path, seconds);
        }
    }

    /// <summary>
    /// The file went bad while running: it is set aside and a new one is written from the boards in memory,
    /// which hold every committed entry (the exactly-once marks of the last submissions start afresh).
    /// Runs on the writer thread, the only one that changes the boards, so it reads them without the lock.
    /// </summary>
    private bool TryRebuildFromMemory(SqliteException damage, List<WriteOperation> batch)
    {
        try
        {
            RebuildFromMemory(damage);
            return true;
        }
        catch (Exception error) when (error is SqliteException or IOException or UnauthorizedAccessException)
        {
            // The writer stays up: later writes fail with their own error lines rather than hang.
            writeFailed = true;
            LeaderboardLog.WriteFailed(logger, error, batch.Count);
            foreach (var operation in batch)
            {
                operation.Fail(error);
            }

            return false;
        }
    }

    private void RebuildFromMemory(SqliteException error)
    {
        CloseWriter();
        var aside = files.SetAside();
        writer = new SqliteConnection(connectionString);
        writer.Open();
        Execute(writer, "PRAGMA journal_mode=WAL;");
        Execute(writer, fullSync ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
        CreateSchema(writer);
        var count = 0;
        using (var transaction = writer.BeginTransaction())
        using (var insert = WriteCommands.Prepare(writer,
            "INSERT INTO entries (factor, cycle, user_id, value, seq, extra, reached_at, last_txn, last_value, last_updated, verified) " +
            "VALUES ($f, $c, $u, $v, $s, $x, $d, 0, $v, 1, $w)",
            "$f", "$c", "$u", "$v", "$s", "$x", "$d", "$w"))
        {
            insert.Transaction = transaction;
            foreach (var (board, order) in boards)
            {
                foreach (var entry in order.All())
                {
                    insert.Parameters[0].Value = board.Factor;
                    insert.Parameters[1].Value = board.Cycle;
                    insert.Parameters[2].Value = entry.UserId;
                    insert.Parameters[3].Value = entry.Value;
                    insert.Parameters[4].Value = entry.Sequence;
                    insert.Parameters[5].Value = entry.Extra;
                    insert.Parameters[6].Value = entry.ReachedAtMs;
                    insert.Parameters[7].Value = entry.Verified ? 1 : 0;
                    insert.ExecuteNonQuery();
                    count++;
                }
            }

            transaction.Commit();
        }

        commands = new WriteCommands(writer);
        LeaderboardLog.DatabaseRebuilt(logger, files.Path, error.Message, aside, count);
    }

    /// <summary>Hands a committed batch's changes to the readers; the lock is held for the in-memory change only.</summary>
    private void Publish(List<OrderChange> changes)
    {
        if (changes.Count == 0)
        {
            return;
        }

        gate.EnterWriteLock();
        try
        {
            foreach (var change in changes)
            {
                if (!boards.TryGetValue(change.Board, out var order))
                {
                    boards[change.Board] = order = new BoardOrder();
                }

                if (change.Entry is { } entry)
                {
                    order.Put(entry);
                }
                else
                {
                    order.Remove(change.UserId);
                }
            }
        }
        finally
        {
            gate.ExitWriteLock();
        }
    }

    /// <summary>One change of a board, published only after its commit: the user's new entry, or null to remove it.</summary>
    private readonly record struct OrderChange(BoardKey Board, string UserId, StoredEntry? Entry);

    private abstract class WriteOperation
    {
        public abstract void Apply(WriteCommands commands, List<OrderChange> changes, ref long nextSequence);

        public abstract void Complete();

        public abstract void Fail(Exception error);
    }

    private sealed class SubmitOperation(BoardKey board, Submission submission) : WriteOperation
    {
        private bool stored;

        public TaskCompletionSource<bool> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>Runs the insert or the improve statement, which take the same nine values in the same order.</summary>
        private void Write(SqliteCommand statement, List<OrderChange> changes, ref long nextSequence, long at)
        {
            var sequence = nextSequence++;
            statement.Parameters[0].Value = board.Factor;
            statement.Parameters[1].Value = board.Cycle;
            statement.Parameters[2].Value = submission.UserId;
            statement.Parameters[3].Value = submission.Value;
            statement.Parameters[4].Value = sequence;
            statement.Parameters[5].Value = submission.Extra;
            statement.Parameters[6].Value = at;
            statement.Parameters[7].Value = submission.TransactionId;
            statement.Parameters[8].Value = submission.Verified ? 1 : 0;
            statement.ExecuteNonQuery();
            changes.Add(new OrderChange(board, submission.UserId,
                new StoredEntry(submission.UserId, submission.Value, sequence, submission.Extra, at, submission.Verified)));
            stored = true;
        }

        public override void Apply(WriteCommands commands, List<OrderChange> changes, ref long nextSequence)
        {
            var find = commands.Find;
            find.Parameters[0].Value = board.Factor;
            find.Parameters[1].Value = board.Cycle;
            find.Parameters[2].Value = submission.UserId;
            int? oldValue = null;
            long oldSequence = 0, lastTransaction = 0, oldReachedAt = 0;
            int lastValue = 0, lastUpdated = 0;
            var oldVerified = false;
            using (var reader = find.ExecuteReader())
            {
                if (reader.Read())
                {
                    oldValue = reader.GetInt32(0);
                    oldSequence = reader.GetInt64(1);
                    lastTransaction = reader.GetInt64(2);
                    lastValue = reader.GetInt32(3);
                    lastUpdated = reader.GetInt32(4);
                    oldReachedAt = reader.GetInt64(5);
                    oldVerified = reader.GetInt64(6) != 0;
                }
            }

            var at = submission.At.ToUnixTimeMilliseconds();
            if (oldValue is null)
            {
                Write(commands.Insert, changes, ref nextSequence, at);
                return;
            }

            if (lastTransaction == submission.TransactionId && lastValue == submission.Value)
            {
                stored = lastUpdated != 0; // a repeat: answer as the first one was answered, change nothing
                return;
            }

            if (submission.Value > oldValue.Value)
            {
                Write(commands.Improve, changes, ref nextSequence, at);
                return;
            }

            var keep = commands.KeepValue;
            keep.Parameters[0].Value = board.Factor;
            keep.Parameters[1].Value = board.Cycle;
            keep.Parameters[2].Value = submission.UserId;
            keep.Parameters[3].Value = submission.Extra;
            keep.Parameters[4].Value = submission.TransactionId;
            keep.Parameters[5].Value = submission.Value;
            keep.ExecuteNonQuery();
            // The value, its time and its mark stay; the extra takes the submitted text.
            changes.Add(new OrderChange(board, submission.UserId,
                new StoredEntry(submission.UserId, oldValue.Value, oldSequence, submission.Extra, oldReachedAt, oldVerified)));
            stored = false;
        }

        public override void Complete() => Completion.TrySetResult(stored);

        public override void Fail(Exception error) => Completion.TrySetException(error);
    }

    private sealed class RemoveOperation(BoardKey board, string userId) : WriteOperation
    {
        private bool removed;

        public TaskCompletionSource<bool> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override void Apply(WriteCommands commands, List<OrderChange> changes, ref long nextSequence)
        {
            var delete = commands.Delete;
            delete.Parameters[0].Value = board.Factor;
            delete.Parameters[1].Value = board.Cycle;
            delete.Parameters[2].Value = userId;
            using var reader = delete.ExecuteReader();
            removed = reader.Read();
            if (removed)
            {
                changes.Add(new OrderChange(board, userId, null));
            }
        }

        public override void Complete() => Completion.TrySetResult(removed);

        public override void Fail(Exception error) => Completion.TrySetException(error);
    }

    /// <summary>The writer's prepared statements; parameters by position, all values bound, never spliced in.</summary>
    private sealed class WriteCommands : IDisposable
    {
        public WriteCommands(SqliteConnection connection)
        {
            Find = Prepare(connection,
                "SELECT value, seq, last_txn, last_value, last_updated, reached_at, verified FROM entries WHERE factor = $f AND cycle = $c AND user_id = $u",
                "$f", "$c", "$u");
            Insert = Prepare(connection,
                "INSERT INTO entries (factor, cycle, user_id, value, seq, extra, reached_at, last_txn, last_value, last_updated, verified) " +
                "VALUES ($f, $c, $u, $v, $s, $x, $d, $t, $v, 1, $w)",
                "$f", "$c", "$u", "$v", "$s", "$x", "$d", "$t", "$w");
            Improve = Prepare(connection,
                "UPDATE entries SET value = $v, seq = $s, extra = $x, reached_at = $d, last_txn = $t, last_value = $v, last_updated = 1, verified = $w " +
                "WHERE factor = $f AND cycle = $c AND user_id = $u",
                "$f", "$c", "$u", "$v", "$s", "$x", "$d", "$t", "$w");
            KeepValue = Prepare(connection,
                "UPDATE entries SET extra = $x, last_txn = $t, last_value = $lv, last_updated = 0 " +
                "WHERE factor = $f AND cycle = $c AND user_id = $u",
                "$f", "$c", "$u", "$x", "$t", "$lv");
            Delete = Prepare(connection,
                "DELETE FROM entries WHERE factor = $f AND cycle = $c AND user_id = $u RETURNING value, seq",
                "$f", "$c", "$u");
        }

        public SqliteCommand Find { get; }

        public SqliteCommand Insert { get; }

        public SqliteCommand Improve { get; }

        public SqliteCommand KeepValue { get; }

        public SqliteCommand Delete { get; }

        /// <summary>
        /// Microsoft.Data.Sqlite refuses to run a command whose Transaction is not the connection's
        /// open one, so every batch must hand its new transaction to all the commands first.
        /// </summary>
        public void Use(SqliteTransaction transaction)
        {
            Find.Transaction = transaction;
            Insert.Transaction = transaction;
            Improve.Transaction = transaction;
            KeepValue.Transaction = transaction;
            Delete.Transaction = transaction;
        }

        public void Dispose()
        {
            Find.Dispose();
            Insert.Dispose();
            Improve.Dispose();
            KeepValue.Dispose();
            Delete.Dispose();
        }

        /// <summary>
        /// The order of the names fixes the positions callers write to: with "$f", "$c", "$u" the
        /// user id is Parameters[2]. Changing a list means changing the code that fills it. The
        /// parameters start without values, so each one must be set before the command runs.
        /// </summary>
        internal static SqliteCommand Prepare(SqliteConnection connection, string sql, params string[] names)
        {
            var command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var name in names)
            {
                command.Parameters.Add(new SqliteParameter { ParameterName = name });
            }

            return command;
        }
    }
}
