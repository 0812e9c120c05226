using System.Globalization;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Storage;
using BrickVolley.Engine.Timing;
using BrickVolley.Game.Play.Record;

namespace BrickVolley.Game.Storage;

/// <summary>
/// Keeps finished games under the data folder's games/: the last <see cref="RecentCount"/> in recent/ (named by their
/// UTC end time and id, so names sort by age), and the best game of each board, best-score.bvr and best-turns.bvr.
/// Every file is written atomically, like the settings; a failure is logged and play goes on.
/// </summary>
public sealed class GameRecordStore(string folder)
{
    public const int RecentCount = 20;

    private int saved;

    public const string FolderName = "games";

    public const string BestScoreFile = "best-score" + GameRecordFormat.Extension;

    public const string BestTurnsFile = "best-turns" + GameRecordFormat.Extension;

    /// <summary>The games/ folder.</summary>
    public string Folder { get; } = folder;

    public string RecentFolder => Path.Combine(Folder, "recent");

    /// <summary>The store under a data folder.</summary>
    public static GameRecordStore InDataFolder(string dataFolder) => new(Path.Combine(dataFolder, FolderName));

    public void Save(GameRecord record)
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
            AtomicFile.WriteAllBytes(Path.Combine(RecentFolder, name), bytes);
            PruneRecent();
            KeepIfBetter(BestScoreFile, bytes, record, static (a, b) => a.FinalScore > b.FinalScore);
            KeepIfBetter(BestTurnsFile, bytes, record, static (a, b) => a.FinalTurns > b.FinalTurns);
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
        }
    }

    private void KeepIfBetter(string fileName, byte[] bytes, GameRecord record, Func<GameRecord, GameRecord, bool> better)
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
    }
}
