using System.Globalization;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Storage;
using BrickVolley.Engine.Timing;
using BrickVolley.Game.Play.Record;

namespace BrickVolley.Game.Storage;

/// <summary>
/// Keeps finished games under the data folder's games/: the last <see cref="RecentCount"/> in recent/ (named by their
/// UTC end time and id, so names sort by age), and the best game of each board, best-score.bvr and best-turns.bvr.
/// A game played on a server's ticket has the ticket's token beside its record (same name, <see cref="TicketExtension"/>);
/// a record without one is an offline game, as every record kept before tickets existed is. The records themselves
/// keep their format, so every earlier file still reads. Every file is written atomically, like the settings; a
/// failure is logged and play goes on.
/// </summary>
public sealed class GameRecordStore(string folder)
{
    public const int RecentCount = 20;

    private int saved;

    public const string FolderName = "games";

    public const string BestScoreFile = "best-score" + GameRecordFormat.Extension;

    public const string BestTurnsFile = "best-turns" + GameRecordFormat.Extension;

    /// <summary>File name ending of the ticket token kept beside the record of a game played on a ticket.</summary>
    public const string TicketExtension = ".ticket";

    /// <summary>The games/ folder.</summary>
    public string Folder { get; } = folder;

    public string RecentFolder => Path.Combine(Folder, "recent");

    /// <summary>The store under a data folder.</summary>
    public static GameRecordStore InDataFolder(string dataFolder) => new(Path.Combine(dataFolder, FolderName));

    /// <summary>The ticket file beside the record at <paramref name="recordPath"/>.</summary>
    public static string TicketFileOf(string recordPath) => Path.ChangeExtension(recordPath, TicketExtension);

    public void Save(GameRecord record) => Save(record, null);

    /// <param name="ticket">The ticket the game was played on; null for an offline game.</param>
    public void Save(GameRecord record, GameTicket? ticket)
    {
        ArgumentNullException.ThrowIfNull(record);
        var bytes = GameRecordWriter.Encode(record);
        var id = GameRecordWriter.IdOf(bytes);
        try
        {
            // Time to the millisecond, then this store's count, so names sort by age even within one millisecond.
            var name = WallClock.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-"
                + (++saved).ToString("D6", CultureInfo.InvariantCulture) + "-"
                + id.ToString("x16", CultureInfo.InvariantCulture) + GameRecordFormat.Extension;
            var path = Path.Combine(RecentFolder, name);
            AtomicFile.WriteAllBytes(path, bytes);
            WriteTicket(path, ticket);
            PruneRecent();
            KeepIfBetter(BestScoreFile, bytes, record, ticket, static (a, b) => a.FinalScore > b.FinalScore);
            KeepIfBetter(BestTurnsFile, bytes, record, ticket, static (a, b) => a.FinalTurns > b.FinalTurns);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The game record could not be kept in " + Folder + ": " + ex.Message);
        }
    }

    /// <summary>The recent games' files, oldest first.</summary>
    public IReadOnlyList<string> RecentFiles()
    {
        if (!Directory.Exists(RecentFolder))
        {
            return [];
        }

        var files = Directory.GetFiles(RecentFolder, "*" + GameRecordFormat.Extension);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    private void PruneRecent()
    {
        var files = RecentFiles();
        for (var i = 0; i < files.Count - RecentCount; i++)
        {
            File.Delete(files[i]);
            File.Delete(TicketFileOf(files[i]));
        }
    }

    /// <summary>Writes the ticket's token beside the record, or, for an offline game, removes one an earlier game left there.</summary>
    private static void WriteTicket(string recordPath, GameTicket? ticket)
    {
        var path = TicketFileOf(recordPath);
        if (ticket is null)
        {
            File.Delete(path);
        }
        else
        {
            AtomicFile.WriteAllBytes(path, System.Text.Encoding.ASCII.GetBytes(ticket.Token + "\n"));
        }
    }

    private void KeepIfBetter(string fileName, byte[] bytes, GameRecord record, GameTicket? ticket, Func<GameRecord, GameRecord, bool> better)
    {
        var path = Path.Combine(Folder, fileName);
        var kept = GameRecordReader.ReadFile(path, out var problem, out var message);
        if (kept is not null && !better(record, kept))
        {
            return;
        }

        if (kept is null && File.Exists(path))
        {
            Log.Warning("The kept best game " + path + " is replaced: " + message + " (" + problem + ")");
        }

        AtomicFile.WriteAllBytes(path, bytes);
        WriteTicket(path, ticket);
    }
}
