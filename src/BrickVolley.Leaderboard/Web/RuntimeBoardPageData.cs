using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Hosting;
using BrickVolley.Leaderboard.Storage;

namespace BrickVolley.Leaderboard.Web;

/// <summary>The pages' reads over the runtime's boards and store.</summary>
internal sealed class RuntimeBoardPageData : IBoardPageData, IDisposable
{
    private readonly LeaderboardRuntime runtime;

    // Until the server has a lasting public form of user ids, ids are sealed with a key made at start: a link to a
    // player page holds only while the process runs, and no page ever carries an id that can be used to write.
    private readonly Aes seal = Aes.Create();

    public RuntimeBoardPageData(LeaderboardRuntime runtime)
    {
        this.runtime = runtime;
        Boards = [.. runtime.Boards.Values.OrderBy(board => board.Factor)];
    }

    public IReadOnlyList<Board> Boards { get; }

    public TimeProvider Time => runtime.Time;

    public BoardKey KeyOf(Board board, CycleChoice cycle, DateTimeOffset now) =>
        new(board.Factor, cycle == CycleChoice.Previous ? board.Schedule.PreviousCycle(now) : board.Schedule.CurrentCycle(now));

    public Task<IReadOnlyList<RankedEntry>> RangeAsync(BoardKey key, long start, int size, CancellationToken cancellationToken) =>
        key.Cycle == ResetSchedule.NoCycle
            ? Task.FromResult<IReadOnlyList<RankedEntry>>([])
            : runtime.Store.GetRangeAsync(key, start, size, cancellationToken);

    public Task<long> CountAsync(BoardKey key, CancellationToken cancellationToken) =>
        key.Cycle == ResetSchedule.NoCycle ? Task.FromResult(0L) : runtime.Store.CountAsync(key, cancellationToken);

    public Task<RankedEntry?> EntryAsync(BoardKey key, string userId, CancellationToken cancellationToken) =>
        key.Cycle == ResetSchedule.NoCycle
            ? Task.FromResult<RankedEntry?>(null)
            : runtime.Store.GetEntryAsync(key, userId, cancellationToken);

    public string PublicIdOf(string userId) =>
        Base64Url.EncodeToString(seal.EncryptCbc(Encoding.UTF8.GetBytes(userId), new byte[16]));

    public bool TryUserIdOf(string publicId, out string userId)
    {
        userId = "";
        if (publicId.Length is 0 or > 200)
        {
            return false;
        }

        try
        {
            userId = Encoding.UTF8.GetString(seal.DecryptCbc(Base64Url.DecodeFromChars(publicId), new byte[16]));
            return true;
        }
        catch (Exception error) when (error is FormatException or CryptographicException)
        {
            return false;
        }
    }

    public void Dispose() => seal.Dispose();
}
