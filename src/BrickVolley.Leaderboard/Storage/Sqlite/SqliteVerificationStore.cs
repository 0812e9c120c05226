/*
 * Keeps three kinds of row in one SQLite file: used ticket ids, recent verified games per user,
 * and jobs waiting for their check. InitializeAsync must run first; it opens the single connection
 * that the other operations reach through the Connection property. Those operations take the same
 * lock, do their SQL synchronously and return finished results. A job passes through Keep, can be
 * listed again by All after a restart, and goes with Forget.
 */
using BrickVolley.Leaderboard.Verification;
using Microsoft.Data.Sqlite;

namespace BrickVolley.Leaderboard.Storage.Sqlite;

/// <summary>
/// The used game tickets, each user's recent verified games and the jobs waiting for their check, in a small SQLite
/// file of their own beside the boards' database (the boards' file has one writer thread and may be set aside and
/// rebuilt from memory; these rows are not in that memory). Every statement is short, so one connection under a lock
/// serves all callers.
/// </summary>
public sealed class SqliteVerificationStore : IVerificationStorage, IPendingJobs
{
    /// <summary>Verified games kept per user: a half-game replay starts from one of the player's latest games.</summary>
    public const int GamesPerUser = 16;

    /// <summary>Used tickets are swept of expired ones every this many uses.</summary>
    private const int SweepEvery = 1024;

    private readonly string path;
    private readonly TimeProvider time;
    /// <summary>
    /// Guards the connection, the sweep counter and each multi-statement step. Connection, Command
    /// and Run take no lock themselves, so instance methods call them with this held.
    /// </summary>
    private readonly Lock gate = new();
    private SqliteConnection? connection;
    /// <summary>
    /// Counts calls in this process only, so it begins at zero after a restart.
    /// </summary>
    private int usesSinceSweep;

    public SqliteVerificationStore(string path, TimeProvider time)
    {
        // Made absolute once, so a later change of working directory cannot point the store at
        // another file.
        this.path = Path.GetFullPath(path);
        this.time = time;
    }

    /// <summary>The file beside a boards' database: "leaderboard.db" keeps its tickets in "leaderboard.verification.db".</summary>
    public static string PathBeside(string databasePath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(databasePath))!, Path.GetFileNameWithoutExtension(databasePath) + ".verification.db");

    public string FilePath => path;

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Pooling is off so that disposing the connection really closes the file instead of
        // handing it back to a pool.
        var opened = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        opened.Open();
        // IF NOT EXISTS keeps the rows of an earlier run. The games and jobs tables must keep
        // their implicit rowid, because trimming and job order depend on it; used_tickets is only
        // looked up by id and does without.
        Execute(opened, """
            PRAGMA journal_mode=WAL;
            PRAGMA synchronous=NORMAL;
            CREATE TABLE IF NOT EXISTS used_tickets (id TEXT PRIMARY KEY, expires_at INTEGER NOT NULL) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS verified_games (
                user_id TEXT NOT NULL, game_id INTEGER NOT NULL, score INTEGER NOT NULL, turns INTEGER NOT NULL,
                UNIQUE (user_id, game_id));
            CREATE TABLE IF NOT EXISTS pending_jobs (
                job_id TEXT PRIMARY KEY, user_id TEXT NOT NULL, record BLOB NOT NULL, extra TEXT NOT NULL,
                score_factor INTEGER NOT NULL, turns_factor INTEGER NOT NULL, transaction_id INTEGER NOT NULL, at_ms INTEGER NOT NULL);
            """);
        // Set last: if opening or the schema fails, the field stays null and later calls report an
        // uninitialised store.
        connection = opened;
        return Task.CompletedTask;
    }

    public Task<bool> TryUseAsync(string ticketId, DateTimeOffset expiresAt, CancellationToken cancellationToken)
    {
        lock (gate)
        {
            // The primary key decides: a new id inserts one row and gives true, while a repeated
            // id is ignored, changes no rows and gives false. Insert and test are one statement,
            // so two callers cannot both win the same ticket.
            var changed = Run("INSERT OR IGNORE INTO used_tickets (id, expires_at) VALUES ($a, $b)", ticketId, expiresAt.ToUnixTimeSeconds());
            // Repeated tickets count too. The 1024th call resets the counter and sweeps after its
            // own insert, whose result is already held in changed.
            if (++usesSinceSweep >= SweepEvery)
            {
                usesSinceSweep = 0;
                // An expired ticket is refused for its expiry before the ledger is asked, so its row can go.
                Run("DELETE FROM used_tickets WHERE expires_at < $a", time.GetUtcNow().ToUnixTimeSeconds(), null);
            }

            return Task.FromResult(changed == 1);
        }
    }

    public Task RememberAsync(string userId, VerifiedGame game, CancellationToken cancellationToken)
    {
        lock (gate)
        {
            // Insert and trim commit together, so a failure between them rolls back and leaves the
            // earlier games as they were.
            using var transaction = Connection.BeginTransaction();
            // Remembering a game again deletes its old row and inserts one with a higher rowid, so
            // it counts as the user's newest and no duplicate appears.
            using (var insert = Command(
                "INSERT OR REPLACE INTO verified_games (user_id, game_id, score, turns) VALUES ($u, $g, $s, $t)", transaction))
            {
                insert.Parameters.AddWithValue("$u", userId);
                // SQLite integers are signed, so ids above long.MaxValue wrap: ulong.MaxValue is
                // stored as -1. FindAsync must use the same cast to match.
                insert.Parameters.AddWithValue("$g", unchecked((long)game.GameId));
                insert.Parameters.AddWithValue("$s", game.Score);
                insert.Parameters.AddWithValue("$t", game.Turns);
                insert.ExecuteNonQuery();
            }

            // The highest rowids are the latest games. With rows 1 to 17 for one user, 2 to 17
            // stay and 1 goes. The inner query filters by user too, or other players' games would
            // use up the limit.
            using (var trim = Command(
                "DELETE FROM verified_games WHERE user_id = $u AND rowid NOT IN " +
                "(SELECT rowid FROM verified_games WHERE user_id = $u ORDER BY rowid DESC LIMIT $n)", transaction))
            {
                trim.Parameters.AddWithValue("$u", userId);
                trim.Parameters.AddWithValue("$n", GamesPerUser);
                trim.ExecuteNonQuery();
            }

            transaction.Commit();
        }

        return Task.CompletedTask;
    }

    public Task<VerifiedGame?> FindAsync(string userId, ulong gameId, CancellationToken cancellationToken)
    {
        lock (gate)
        {
            using var find = Command("SELECT score, turns FROM verified_games WHERE user_id = $u AND game_id = $g", null);
            find.Parameters.AddWithValue("$u", userId);
            find.Parameters.AddWithValue("$g", unchecked((long)gameId));
            using var reader = find.ExecuteReader();
            // The id comes from the argument, not the row, so no cast back is needed; an unknown
            // game gives null.
            return Task.FromResult<VerifiedGame?>(reader.Read() ? new VerifiedGame(gameId, reader.GetInt32(0), reader.GetInt32(1)) : null);
        }
    }

    public void Keep(VerificationJob job)
    {
        ArgumentNullException.ThrowIfNull(job);
        lock (gate)
        {
            // Keeping a job id again replaces its row and moves it to the end of the order in All.
            using var insert = Command(
                "INSERT OR REPLACE INTO pending_jobs (job_id, user_id, record, extra, score_factor, turns_factor, transaction_id, at_ms) " +
                "VALUES ($j, $u, $r, $x, $s, $t, $n, $d)", null);
            insert.Parameters.AddWithValue("$j", job.JobId);
            insert.Parameters.AddWithValue("$u", job.UserId);
            insert.Parameters.AddWithValue("$r", job.Record);
            insert.Parameters.AddWithValue("$x", job.Extra);
            insert.Parameters.AddWithValue("$s", job.ScoreFactor);
            insert.Parameters.AddWithValue("$t", job.TurnsFactor);
            insert.Parameters.AddWithValue("$n", job.TransactionId);
            // Stored as UTC milliseconds: 12:00:00.1234567 +02:00 comes back as 10:00:00.123
            // +00:00.
            insert.Parameters.AddWithValue("$d", job.At.ToUnixTimeMilliseconds());
            insert.ExecuteNonQuery();
        }
    }

    public void Forget(string jobId)
    {
        lock (gate)
        {
            // An unknown id deletes nothing and raises no error.
            Run("DELETE FROM pending_jobs WHERE job_id = $a", jobId, null);
        }
    }

    public IReadOnlyList<VerificationJob> All()
    {
        lock (gate)
        {
            using var read = Command(
                "SELECT job_id, user_id, record, extra, score_factor, turns_factor, transaction_id, at_ms FROM pending_jobs ORDER BY rowid", null);
            using var reader = read.ExecuteReader();
            // Read fully into a list under the lock, so callers can go through it while calling
            // Keep or Forget. The column numbers below follow the SELECT's order.
            var jobs = new List<VerificationJob>();
            while (reader.Read())
            {
                jobs.Add(new VerificationJob(
                    reader.GetString(0), reader.GetString(1), (byte[])reader.GetValue(2), reader.GetString(3), reader.GetInt32(4), reader.GetInt32(5),
                    reader.GetInt64(6), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(7))));
            }

            return jobs;
        }
    }

    public ValueTask DisposeAsync()
    {
        lock (gate)
        {
            connection?.Dispose();
            // Later calls then throw from Connection, and a second dispose does nothing.
            connection = null;
        }

        return ValueTask.CompletedTask;
    }

    private SqliteConnection Connection => connection ?? throw new InvalidOperationException("the verification store is not initialised");

    private SqliteCommand Command(string sql, SqliteTransaction? transaction)
    {
        var command = Connection.CreateCommand();
        command.CommandText = sql;
        // While a transaction is open on the connection, its commands must carry it or executing
        // them throws.
        command.Transaction = transaction;
        return command;
    }

    /// <summary>
    /// Runs a statement with parameters $a and, unless second is null, $b; returns the number of
    /// rows changed.
    /// </summary>
    private int Run(string sql, object first, object? second)
    {
        using var command = Command(sql, null);
        command.Parameters.AddWithValue("$a", first);
        if (second is not null)
        {
            command.Parameters.AddWithValue("$b", second);
        }

        return command.ExecuteNonQuery();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
