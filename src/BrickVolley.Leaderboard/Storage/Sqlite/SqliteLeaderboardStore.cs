using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace BrickVolley.Leaderboard.Storage.Sqlite;

/// <summary>
/// Boards in one SQLite file (WAL). Writes go through one writer that commits queued submissions in batches
/// (one disk flush for many answers); reads run on a pool of connections side by side. The board order lives
/// in memory as an <see cref="OrderStatisticTree"/> per board cycle, rebuilt from the file at start, so a rank
/// is O(log n) and a deep page starts from the key at its place (keyset paging) rather than an OFFSET scan.
/// A commit and the matching tree change happen under one write lock, so readers never see one without the other.
/// </summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    private const int MaxBatch = 256;

    private readonly string path;
    private readonly bool fullSync;
    private readonly bool setAsideCorrupt;
    private readonly ILogger logger;
    private readonly Channel<WriteOperation> queue = Channel.CreateUnbounded<WriteOperation>(
        new UnboundedChannelOptions { SingleReader = true });
    private readonly ReaderWriterLockSlim gate = new(LockRecursionPolicy.NoRecursion);
    private readonly Dictionary<BoardKey, OrderStatisticTree> trees = [];
    private readonly ConcurrentBag<ReadSession> readSessions = [];
    private string connectionString = "";
    private SqliteConnection? writer;
    private Task? writerLoop;
    private long nextSequence = 1;
    private int disposed;

    /// <param name="path">The database file; its folder is created when missing.</param>
    /// <param name="fullSync">Whether every commit waits for the disk (synchronous=FULL).</param>
    /// <param name="setAsideCorrupt">Whether a file that is not a readable database is renamed aside and a new one
    /// begun (the embedded server: the game must start), rather than failing the start.</param>
    public SqliteLeaderboardStore(string path, bool fullSync, bool setAsideCorrupt, ILogger logger)
    {
        this.path = Path.GetFullPath(path);
        this.fullSync = fullSync;
        this.setAsideCorrupt = setAsideCorrupt;
        this.logger = logger;
    }

    public Task InitializeAsync(CancellationToken cancellationToken)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        try
        {
            Open();
        }
        catch (SqliteException error) when (setAsideCorrupt && error.SqliteErrorCode is 11 or 26)
        {
            writer?.Dispose();
            writer = null;
            SetAside(error);
            Open();
        }

        writerLoop = Task.Run(WriteLoopAsync, CancellationToken.None);
        return Task.CompletedTask;
    }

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
        var session = RentSession();
        try
        {
            gate.EnterReadLock();
            try
            {
                if (!trees.TryGetValue(board, out var tree))
                {
                    return Task.FromResult<RankedEntry?>(null);
                }

                var command = session.GetEntry;
                command.Parameters[0].Value = board.Factor;
                command.Parameters[1].Value = board.Cycle;
                command.Parameters[2].Value = userId;
                using var reader = command.ExecuteReader();
                if (!reader.Read())
                {
                    return Task.FromResult<RankedEntry?>(null);
                }

                var value = reader.GetInt32(0);
                var sequence = reader.GetInt64(1);
                var rank = tree.CountBefore(value, sequence) + 1L;
                return Task.FromResult<RankedEntry?>(new RankedEntry(
                    userId, value, reader.GetString(2), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3)), rank));
            }
            finally
            {
                gate.ExitReadLock();
            }
        }
        finally
        {
            ReturnSession(session);
        }
    }

    public Task<IReadOnlyList<RankedEntry>> GetRangeAsync(BoardKey board, long start, int size, CancellationToken cancellationToken)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(start, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var session = RentSession();
        try
        {
            gate.EnterReadLock();
            try
            {
                if (!trees.TryGetValue(board, out var tree) || start > tree.Count)
                {
                    return Task.FromResult<IReadOnlyList<RankedEntry>>([]);
                }

                // Keyset paging: the tree names the first key of the page, and the index walks on from it,
                // first through the rest of that key's value (later sequences), then through lower values.
                var (value, sequence) = tree.At((int)(start - 1));
                var wanted = (int)Math.Min(size, tree.Count - start + 1);
                var entries = new List<RankedEntry>(wanted);
                var rank = start;
                var sameValue = session.RangeSameValue;
                sameValue.Parameters[0].Value = board.Factor;
                sameValue.Parameters[1].Value = board.Cycle;
                sameValue.Parameters[2].Value = value;
                sameValue.Parameters[3].Value = sequence;
                sameValue.Parameters[4].Value = wanted;
                ReadEntries(sameValue, entries, ref rank);
                if (entries.Count < wanted)
                {
                    var lower = session.RangeLowerValues;
                    lower.Parameters[0].Value = board.Factor;
                    lower.Parameters[1].Value = board.Cycle;
                    lower.Parameters[2].Value = value;
                    lower.Parameters[3].Value = wanted - entries.Count;
                    ReadEntries(lower, entries, ref rank);
                }

                return Task.FromResult<IReadOnlyList<RankedEntry>>(entries);
            }
            finally
            {
                gate.ExitReadLock();
            }
        }
        finally
        {
            ReturnSession(session);
        }
    }

    public Task<long> CountAsync(BoardKey board, CancellationToken cancellationToken)
    {
        gate.EnterReadLock();
        try
        {
            return Task.FromResult(trees.TryGetValue(board, out var tree) ? (long)tree.Count : 0L);
        }
        finally
        {
            gate.ExitReadLock();
        }
    }

    public Task<bool> PingAsync(CancellationToken cancellationToken)
    {
        var session = RentSession();
        try
        {
            using var command = session.Connection.CreateCommand();
            command.CommandText = "SELECT 1";
            return Task.FromResult(Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 1);
        }
        finally
        {
            ReturnSession(session);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        queue.Writer.TryComplete();
        if (writerLoop is not null)
        {
            await writerLoop.ConfigureAwait(false);
        }

        writer?.Dispose();
        while (readSessions.TryTake(out var session))
        {
            session.Dispose();
        }

        gate.Dispose();
    }

    private static void ReadEntries(SqliteCommand command, List<RankedEntry> into, ref long rank)
    {
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            into.Add(new RankedEntry(
                reader.GetString(0),
                reader.GetInt32(1),
                reader.GetString(2),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3)),
                rank++));
        }
    }

    // Once queued, an operation runs to its end: a caller that gives up does not half-apply a write.
    private void Enqueue(WriteOperation operation)
    {
        ObjectDisposedException.ThrowIf(!queue.Writer.TryWrite(operation), this);
    }

    private void Open()
    {
        writer = new SqliteConnection(connectionString);
        writer.Open();
        Execute(writer, "PRAGMA journal_mode=WAL;");
        Execute(writer, fullSync ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
        // The writer keeps the hot part of a big board in its own cache; every connection maps the file, so
        // readers share the operating system's pages instead of copying them through read calls.
        Execute(writer, "PRAGMA cache_size=-65536;");
        Execute(writer, MapFile);
        Execute(writer, """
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
                PRIMARY KEY (factor, cycle, user_id)
            ) WITHOUT ROWID;
            CREATE INDEX IF NOT EXISTS entries_order ON entries (factor, cycle, value DESC, seq);
            """);
        using (var command = writer.CreateCommand())
        {
            command.CommandText = "SELECT COALESCE(MAX(seq), 0) + 1 FROM entries";
            nextSequence = (long)command.ExecuteScalar()!;
        }

        var boards = new List<BoardKey>();
        using (var command = writer.CreateCommand())
        {
            command.CommandText = "SELECT DISTINCT factor, cycle FROM entries";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                boards.Add(new BoardKey(reader.GetInt32(0), reader.GetInt64(1)));
            }
        }

        foreach (var board in boards)
        {
            trees[board] = OrderStatisticTree.FromOrdered(ReadOrder(board));
        }
    }

    private IEnumerable<(int Value, long Sequence)> ReadOrder(BoardKey board)
    {
        using var command = writer!.CreateCommand();
        command.CommandText = "SELECT value, seq FROM entries WHERE factor = $f AND cycle = $c ORDER BY value DESC, seq";
        command.Parameters.AddWithValue("$f", board.Factor);
        command.Parameters.AddWithValue("$c", board.Cycle);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            yield return (reader.GetInt32(0), reader.GetInt64(1));
        }
    }

    private void SetAside(SqliteException error)
    {
        var stamp = LeaderboardClock.System.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        LeaderboardLog.DatabaseSetAside(logger, path, error.Message, aside);
        File.Move(path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix);
            }
        }
    }

    private const string MapFile = "PRAGMA mmap_size=1073741824;";

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private ReadSession RentSession() =>
        readSessions.TryTake(out var session) ? session : new ReadSession(connectionString);

    private void ReturnSession(ReadSession session)
    {
        if (Volatile.Read(ref disposed) != 0)
        {
            session.Dispose();
            return;
        }

        readSessions.Add(session);
    }

    private async Task WriteLoopAsync()
    {
        using var commands = new WriteCommands(writer!);
        var batch = new List<WriteOperation>(MaxBatch);
        var changes = new List<TreeChange>(MaxBatch * 2);
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var operation))
            {
                batch.Add(operation);
            }

            changes.Clear();
            try
            {
                using (var transaction = writer!.BeginTransaction())
                {
                    commands.Use(transaction);
                    foreach (var operation in batch)
                    {
                        operation.Apply(commands, changes, ref nextSequence);
                    }

                    gate.EnterWriteLock();
                    try
                    {
                        transaction.Commit();
                        foreach (var change in changes)
                        {
                            change.ApplyTo(trees);
                        }
                    }
                    finally
                    {
                        gate.ExitWriteLock();
                    }
                }

                foreach (var operation in batch)
                {
                    operation.Complete();
                }
            }
            catch (Exception error)
            {
                LeaderboardLog.WriteFailed(logger, error, batch.Count);
                foreach (var operation in batch)
                {
                    operation.Fail(error);
                }
            }
        }
    }

    /// <summary>One change of a board order, applied to the tree only after its commit succeeded.</summary>
    private readonly record struct TreeChange(BoardKey Board, bool Add, int Value, long Sequence)
    {
        public void ApplyTo(Dictionary<BoardKey, OrderStatisticTree> trees)
        {
            if (!trees.TryGetValue(Board, out var tree))
            {
                tree = new OrderStatisticTree();
                trees[Board] = tree;
            }

            if (Add)
            {
                tree.Add(Value, Sequence);
            }
            else
            {
                tree.Remove(Value, Sequence);
            }
        }
    }

    private abstract class WriteOperation
    {
        public abstract void Apply(WriteCommands commands, List<TreeChange> changes, ref long nextSequence);

        public abstract void Complete();

        public abstract void Fail(Exception error);
    }

    private sealed class SubmitOperation(BoardKey board, Submission submission) : WriteOperation
    {
        private bool stored;

        public TaskCompletionSource<bool> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>Runs the insert or the improve statement, which take the same eight values in the same order.</summary>
        private void WriteEntry(SqliteCommand statement, long sequence, long at)
        {
            statement.Parameters[0].Value = board.Factor;
            statement.Parameters[1].Value = board.Cycle;
            statement.Parameters[2].Value = submission.UserId;
            statement.Parameters[3].Value = submission.Value;
            statement.Parameters[4].Value = sequence;
            statement.Parameters[5].Value = submission.Extra;
            statement.Parameters[6].Value = at;
            statement.Parameters[7].Value = submission.TransactionId;
            statement.ExecuteNonQuery();
        }

        public override void Apply(WriteCommands commands, List<TreeChange> changes, ref long nextSequence)
        {
            var find = commands.Find;
            find.Parameters[0].Value = board.Factor;
            find.Parameters[1].Value = board.Cycle;
            find.Parameters[2].Value = submission.UserId;
            int? oldValue = null;
            long oldSequence = 0, lastTransaction = 0;
            int lastValue = 0, lastUpdated = 0;
            using (var reader = find.ExecuteReader())
            {
                if (reader.Read())
                {
                    oldValue = reader.GetInt32(0);
                    oldSequence = reader.GetInt64(1);
                    lastTransaction = reader.GetInt64(2);
                    lastValue = reader.GetInt32(3);
                    lastUpdated = reader.GetInt32(4);
                }
            }

            var at = submission.At.ToUnixTimeMilliseconds();
            if (oldValue is null)
            {
                var sequence = nextSequence++;
                WriteEntry(commands.Insert, sequence, at);
                changes.Add(new TreeChange(board, true, submission.Value, sequence));
                stored = true;
                return;
            }

            if (lastTransaction == submission.TransactionId && lastValue == submission.Value)
            {
                stored = lastUpdated != 0; // a repeat: answer as the first one was answered, change nothing
                return;
            }

            if (submission.Value > oldValue.Value)
            {
                var sequence = nextSequence++;
                WriteEntry(commands.Improve, sequence, at);
                changes.Add(new TreeChange(board, false, oldValue.Value, oldSequence));
                changes.Add(new TreeChange(board, true, submission.Value, sequence));
                stored = true;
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
            stored = false;
        }

        public override void Complete() => Completion.TrySetResult(stored);

        public override void Fail(Exception error) => Completion.TrySetException(error);
    }

    private sealed class RemoveOperation(BoardKey board, string userId) : WriteOperation
    {
        private bool removed;

        public TaskCompletionSource<bool> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override void Apply(WriteCommands commands, List<TreeChange> changes, ref long nextSequence)
        {
            var delete = commands.Delete;
            delete.Parameters[0].Value = board.Factor;
            delete.Parameters[1].Value = board.Cycle;
            delete.Parameters[2].Value = userId;
            using var reader = delete.ExecuteReader();
            removed = reader.Read();
            if (removed)
            {
                changes.Add(new TreeChange(board, false, reader.GetInt32(0), reader.GetInt64(1)));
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
                "SELECT value, seq, last_txn, last_value, last_updated FROM entries WHERE factor = $f AND cycle = $c AND user_id = $u",
                "$f", "$c", "$u");
            Insert = Prepare(connection,
                "INSERT INTO entries (factor, cycle, user_id, value, seq, extra, reached_at, last_txn, last_value, last_updated) " +
                "VALUES ($f, $c, $u, $v, $s, $x, $d, $t, $v, 1)",
                "$f", "$c", "$u", "$v", "$s", "$x", "$d", "$t");
            Improve = Prepare(connection,
                "UPDATE entries SET value = $v, seq = $s, extra = $x, reached_at = $d, last_txn = $t, last_value = $v, last_updated = 1 " +
                "WHERE factor = $f AND cycle = $c AND user_id = $u",
                "$f", "$c", "$u", "$v", "$s", "$x", "$d", "$t");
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

    /// <summary>A read connection with its prepared statements, lent to one request at a time.</summary>
    private sealed class ReadSession : IDisposable
    {
        public ReadSession(string connectionString)
        {
            Connection = new SqliteConnection(connectionString);
            Connection.Open();
            Execute(Connection, MapFile);
            GetEntry = WriteCommands.Prepare(Connection,
                "SELECT value, seq, extra, reached_at FROM entries WHERE factor = $f AND cycle = $c AND user_id = $u",
                "$f", "$c", "$u");
            RangeSameValue = WriteCommands.Prepare(Connection,
                "SELECT user_id, value, extra, reached_at FROM entries " +
                "WHERE factor = $f AND cycle = $c AND value = $v AND seq >= $s ORDER BY seq LIMIT $n",
                "$f", "$c", "$v", "$s", "$n");
            RangeLowerValues = WriteCommands.Prepare(Connection,
                "SELECT user_id, value, extra, reached_at FROM entries " +
                "WHERE factor = $f AND cycle = $c AND value < $v ORDER BY value DESC, seq LIMIT $n",
                "$f", "$c", "$v", "$n");
        }

        public SqliteConnection Connection { get; }

        public SqliteCommand GetEntry { get; }

        public SqliteCommand RangeSameValue { get; }

        public SqliteCommand RangeLowerValues { get; }

        public void Dispose()
        {
            GetEntry.Dispose();
            RangeSameValue.Dispose();
            RangeLowerValues.Dispose();
            Connection.Dispose();
        }
    }
}
