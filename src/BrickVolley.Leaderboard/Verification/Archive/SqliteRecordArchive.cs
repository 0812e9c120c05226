using BrickVolley.Leaderboard.Storage;
using BrickVolley.Leaderboard.Storage.Sqlite;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace BrickVolley.Leaderboard.Verification.Archive;

/// <summary>
/// Kept records in a file of their own beside the boards' database (<c>name.records.db</c>), so their writes never
/// wait in the boards' write queue and the boards' saved copy stays small. The file is the owner's only and is
/// checked when it is opened: anything but a regular file in its place, or a damaged database, is kept aside and
/// a new one begun (the records are copies; the boards keep every score). Operations take turns on one connection:
/// they are few (one per verified game near the top, and the reads of served records) and each is a single row.
/// </summary>
internal sealed class SqliteRecordArchive(string databasePath, ILogger logger) : IVerifiedRecordArchive, IAsyncDisposable
{
    private readonly SemaphoreSlim gate = new(1, 1);
    private SqliteConnection? connection;
    private bool disposed;

    /// <summary>The records' file beside a boards' database: "boards.db" keeps its records in "boards.records.db".</summary>
    public static string PathBeside(string databasePath)
    {
        var full = Path.GetFullPath(databasePath);
        var extension = Path.GetExtension(full);
        return Path.Combine(Path.GetDirectoryName(full)!, Path.GetFileNameWithoutExtension(full) + ".records" + (extension.Length == 0 ? ".db" : extension));
    }

    public string FilePath { get; } = PathBeside(databasePath);

    public async Task PutAsync(BoardKey board, string userId, ReadOnlyMemory<byte> record, CancellationToken cancellationToken)
    {
        var blob = RecordBlob.Pack(record.Span);
        await RunAsync(database =>
        {
            using var command = database.CreateCommand();
            command.CommandText = "INSERT OR REPLACE INTO records (factor, cycle, user_id, blob) VALUES ($factor, $cycle, $user, $blob)";
            Bind(command, board, userId);
            command.Parameters.AddWithValue("$blob", blob);
            command.ExecuteNonQuery();
            return 0;
        }, cancellationToken).ConfigureAwait(false);
    }

    public Task<byte[]?> GetAsync(BoardKey board, string userId, CancellationToken cancellationToken) =>
        RunAsync(database =>
        {
            // The length first, and the blob only when it is within the cap: a forged row cannot make a read allocate more.
            using var command = database.CreateCommand();
            command.CommandText = "SELECT length(blob), CASE WHEN length(blob) <= $cap THEN blob END FROM records "
                + "WHERE factor = $factor AND cycle = $cycle AND user_id = $user";
            Bind(command, board, userId);
            command.Parameters.AddWithValue("$cap", RecordBlob.MaxBytes);
            string problem;
            using (var reader = command.ExecuteReader())
            {
                if (!reader.Read())
                {
                    return null;
                }

                if (reader.IsDBNull(1))
                {
                    problem = "a blob of " + reader.GetInt64(0) + " bytes";
                }
                else if (RecordBlob.Unpack((byte[])reader.GetValue(1), out problem) is { } record)
                {
                    return record;
                }
            }

            ArchiveLog.RecordUnreadable(logger, board.Factor, board.Cycle, problem);
            using var delete = database.CreateCommand();
            delete.CommandText = "DELETE FROM records WHERE factor = $factor AND cycle = $cycle AND user_id = $user";
            Bind(delete, board, userId);
            delete.ExecuteNonQuery();
            return null;
        }, cancellationToken);

    public Task PruneAsync(BoardKey board, IReadOnlySet<string> keep, CancellationToken cancellationToken) =>
        RunAsync(database =>
        {
            var gone = new List<string>();
            using (var list = database.CreateCommand())
            {
                list.CommandText = "SELECT user_id FROM records WHERE factor = $factor AND cycle = $cycle";
                Bind(list, board, userId: null);
                using var reader = list.ExecuteReader();
                while (reader.Read())
                {
                    var userId = reader.GetString(0);
                    if (!keep.Contains(userId))
                    {
                        gone.Add(userId);
                    }
                }
            }

            if (gone.Count == 0)
            {
                return 0;
            }

            using var transaction = database.BeginTransaction();
            using var delete = database.CreateCommand();
            delete.Transaction = transaction;
            delete.CommandText = "DELETE FROM records WHERE factor = $factor AND cycle = $cycle AND user_id = $user";
            Bind(delete, board, "");
            foreach (var userId in gone)
            {
                delete.Parameters["$user"].Value = userId;
                delete.ExecuteNonQuery();
            }

            transaction.Commit();
            return gone.Count;
        }, cancellationToken);

    public async ValueTask DisposeAsync()
    {
        await gate.WaitAsync().ConfigureAwait(false);
        try
        {
            disposed = true;
            connection?.Dispose();
            connection = null;
        }
        finally
        {
            gate.Release();
        }
    }

    private static void Bind(SqliteCommand command, BoardKey board, string? userId)
    {
        command.Parameters.AddWithValue("$factor", board.Factor);
        command.Parameters.AddWithValue("$cycle", board.Cycle);
        if (userId is not null)
        {
            command.Parameters.AddWithValue("$user", userId);
        }
    }

    private async Task<T> RunAsync<T>(Func<SqliteConnection, T> work, CancellationToken cancellationToken)
    {
        await gate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            try
            {
                return work(connection ??= Open());
            }
            catch (SqliteException error) when (DatabaseFiles.IsDamage(error))
            {
                // Damaged while running: the file goes aside and the operation runs again on a new one, where a
                // read finds nothing and a put is kept.
                connection?.Dispose();
                connection = null;
                SqliteConnection.ClearAllPools();
                ArchiveLog.RecordFileSetAside(logger, FilePath, error.Message, PrivateFile.SetAside(FilePath));
                return work(connection = Open());
            }
        }
        finally
        {
            gate.Release();
        }
    }

    private SqliteConnection Open()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(folder);
        if (PrivateFile.IsSomethingElse(FilePath))
        {
            ArchiveLog.RecordFileSetAside(logger, FilePath, "not a regular file", PrivateFile.SetAside(FilePath));
        }

        PrivateFile.CreateOwnerOnly(FilePath);
        try
        {
            return OpenDatabase();
        }
        catch (SqliteException error) when (DatabaseFiles.IsDamage(error))
        {
            SqliteConnection.ClearAllPools();
            ArchiveLog.RecordFileSetAside(logger, FilePath, error.Message, PrivateFile.SetAside(FilePath));
            PrivateFile.CreateOwnerOnly(FilePath);
            return OpenDatabase();
        }
    }

    private SqliteConnection OpenDatabase()
    {
        var database = new SqliteConnection(DatabaseFiles.ConnectionString(FilePath, SqliteOpenMode.ReadWrite));
        try
        {
            database.Open();
            using var command = database.CreateCommand();
            // A lost record costs a replay link, not a score: the log is not flushed at every commit.
            command.CommandText = """
                PRAGMA journal_mode=WAL;
                PRAGMA synchronous=NORMAL;
                CREATE TABLE IF NOT EXISTS records (
                  factor INTEGER NOT NULL, cycle INTEGER NOT NULL, user_id TEXT NOT NULL, blob BLOB NOT NULL,
                  PRIMARY KEY (factor, cycle, user_id)) WITHOUT ROWID;
                PRAGMA quick_check(1);
                """;
            using (var reader = command.ExecuteReader())
            {
                do
                {
                    while (reader.Read())
                    {
                        if (reader.FieldCount == 1 && reader.GetName(0) == "quick_check" && reader.GetString(0) != "ok")
                        {
                            throw new SqliteException("quick check: " + reader.GetString(0), 11);
                        }
                    }
                }
                while (reader.NextResult());
            }

            PrivateFile.Restrict(FilePath + "-wal");
            PrivateFile.Restrict(FilePath + "-shm");
            return database;
        }
        catch
        {
            database.Dispose();
            throw;
        }
    }
}
