using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace BrickVolley.Leaderboard.Storage.Sqlite;

/// <summary>
/// The files around one board database: the check of its pages, the saved good copy beside it
/// (<c>name.backup</c>, made with SQLite's online backup) and the setting aside of a damaged file with its
/// write-ahead log, so a damaged database is never opened twice and never overwritten.
/// </summary>
internal sealed class DatabaseFiles(string path)
{
    /// <summary>How long the start's quick check may take; past it a large file is left to the full read that follows.</summary>
    public static readonly TimeSpan QuickCheckBudget = TimeSpan.FromSeconds(2);

    public string Path { get; } = path;

    public string BackupPath => Path + ".backup";

    /// <summary>SQLITE_CORRUPT or SQLITE_NOTADB: the file is not a sound database.</summary>
    public static bool IsDamage(SqliteException error) => (error.SqliteErrorCode & 0xFF) is 11 or 26;

    /// <summary>SQLITE_BUSY or SQLITE_LOCKED: another connection holds the lock.</summary>
    public static bool IsBusy(SqliteException error) => (error.SqliteErrorCode & 0xFF) is 5 or 6;

    /// <summary>
    /// PRAGMA quick_check, stopped after <paramref name="budget"/>: null when the pages are sound or the check
    /// ran out of time, else what it found. Damage that stops the check itself is thrown as SqliteException.
    /// </summary>
    public static string? QuickCheck(SqliteConnection connection, TimeSpan budget, out bool cut)
    {
        var clock = Stopwatch.StartNew();
        var handle = connection.Handle;
        // The progress handler runs every 1,000 virtual machine steps; a non-zero answer interrupts the check.
        SQLitePCL.raw.sqlite3_progress_handler(handle, 1000, static state => ((Deadline)state).Passed ? 1 : 0, new Deadline(clock, budget));
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA quick_check(8)";
            using var reader = command.ExecuteReader();
            var problems = new List<string>();
            while (reader.Read())
            {
                problems.Add(reader.GetString(0));
            }

            cut = false;
            return problems is ["ok"] ? null : string.Join("; ", problems);
        }
        catch (SqliteException error) when ((error.SqliteErrorCode & 0xFF) == 9 && clock.Elapsed >= budget)
        {
            cut = true; // SQLITE_INTERRUPT: out of time
            return null;
        }
        finally
        {
            SQLitePCL.raw.sqlite3_progress_handler(handle, 0, null, null);
        }
    }

    /// <summary>Renames the database and its write-ahead files to <c>name.corrupt-time</c>; returns that name.</summary>
    public string SetAside() => SetAside(Path);

    /// <summary>
    /// Puts the saved copy in the database's place when there is one and it checks sound; a damaged copy is set
    /// aside as well. Returns the time the copy was saved, or null when the boards begin empty.
    /// </summary>
    public DateTime? RestoreBackup(Action<string, string> copyDamaged)
    {
        if (!File.Exists(BackupPath))
        {
            return null;
        }

        string? problem;
        try
        {
            using var connection = new SqliteConnection(ConnectionString(BackupPath, SqliteOpenMode.ReadOnly));
            connection.Open();
            problem = QuickCheck(connection, QuickCheckBudget, out _);
        }
        catch (SqliteException error) when (IsDamage(error))
        {
            problem = error.Message;
        }

        if (problem is not null)
        {
            copyDamaged(problem, SetAside(BackupPath));
            return null;
        }

        var savedAt = File.GetLastWriteTimeUtc(BackupPath);
        File.Copy(BackupPath, Path, overwrite: true);
        return savedAt;
    }

    /// <summary>
    /// Saves the open database into the backup file through a temporary file, keeping the older copy unless the
    /// new one checks sound, so the copy beside the database is always the newest good one.
    /// </summary>
    public void SaveBackup(SqliteConnection source)
    {
        var temporary = BackupPath + ".tmp";
        File.Delete(temporary);
        using (var target = new SqliteConnection(ConnectionString(temporary, SqliteOpenMode.ReadWriteCreate)))
        {
            target.Open();
            source.BackupDatabase(target);
            using (var journal = target.CreateCommand())
            {
                // The copy is a single file: no write-ahead log beside it.
                journal.CommandText = "PRAGMA journal_mode=DELETE";
                journal.ExecuteNonQuery();
            }

            var problem = QuickCheck(target, QuickCheckBudget, out _);
            if (problem is not null)
            {
                throw new InvalidDataException("the copy does not check sound: " + problem);
            }
        }

        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        File.Move(temporary, BackupPath, overwrite: true);
    }

    public static string ConnectionString(string file, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = file,
        Mode = mode,
        Pooling = false,
    }.ToString();

    private static string SetAside(string file)
    {
        var stamp = LeaderboardClock.System.GetUtcNow().ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = $"{file}.corrupt-{stamp}";
        File.Move(file, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(file + suffix))
            {
                File.Move(file + suffix, aside + suffix);
            }
        }

        return aside;
    }

    private sealed class Deadline(Stopwatch clock, TimeSpan budget)
    {
        public bool Passed => clock.Elapsed > budget;
    }
}
