using System.Globalization;
using BrickVolley.Game.Play.Record;
using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Protocol;
using Microsoft.Extensions.Logging;

namespace BrickVolley.Leaderboard.Verification;

/// <summary>
/// Plays a job's record again with the game's own rules (headless, within the budget of ticks and time) and, when
/// it reaches what it claims, applies its score and turns to the boards it names as one submission with its extra.
/// A fresh game is verified; a game started from the replay offer is verified only when the server holds the
/// player's earlier verified game it came from, with at least twice its starting turns and score. Runs on the line's
/// worker threads, many at once: each replay has its own engine, and nothing here is shared but the stores.
/// </summary>
public sealed class VerificationWorker : IVerificationWorker
{
    /// <summary>Entries within this place on a board keep the record that reached them.</summary>
    public const int KeptRecordPlaces = 100;

    private readonly BoardOperations boards;
    private readonly IVerifiedGames games;
    private readonly IVerifiedRecordArchive archive;
    private readonly VerificationOptions options;
    private readonly ILogger logger;

    public VerificationWorker(
        BoardOperations boards, IVerifiedGames games, IVerifiedRecordArchive archive, VerificationOptions options, ILogger logger)
    {
        this.boards = boards;
        this.games = games;
        this.archive = archive;
        this.options = options;
        this.logger = logger;
    }

    public async Task<VerificationResult> RunAsync(VerificationJob job, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(job);
        if (job.Record.Length > GameRecordFormat.MaxBytes)
        {
            return Refused(ResultCode.RecordTooLarge);
        }

        var record = GameRecordReader.Decode(job.Record, out _, out var why);
        if (record is null)
        {
            VerificationLog.Refused(logger, job.JobId, ResultCode.RecordMalformed, why);
            return Refused(ResultCode.RecordMalformed);
        }

        if (record.RulesVersion != RulesVersion.Current)
        {
            return Refused(ResultCode.TicketOtherRules);
        }

        var code = CheckBoards(job, out var targets);
        if (code != ResultCode.Success)
        {
            return Refused(code);
        }

        var outcome = Replay(record, cancellationToken);
        code = outcome.Verdict switch
        {
            ReplayVerdict.Match => ResultCode.Success,
            ReplayVerdict.OverBudget => ResultCode.ReplayBudgetExceeded,
            ReplayVerdict.OtherRules => ResultCode.TicketOtherRules,
            _ => ResultCode.RecordMismatch,
        };
        if (code != ResultCode.Success)
        {
            VerificationLog.Refused(logger, job.JobId, code, outcome.Message);
            return new VerificationResult(code, false, outcome.Score, outcome.Turns);
        }

        var verified = record.IsFreshStart || await StartHoldsAsync(job.UserId, record, cancellationToken).ConfigureAwait(false);
        if (!verified && targets.Any(target => target.Board.Verification == VerificationMode.Require))
        {
            return new VerificationResult(ResultCode.VerificationRequired, false, record.FinalScore, record.FinalTurns);
        }

        foreach (var (board, isScore) in targets)
        {
            code = board.CheckValue(isScore ? record.FinalScore : record.FinalTurns);
            if (code != ResultCode.Success)
            {
                return new VerificationResult(code, false, record.FinalScore, record.FinalTurns);
            }
        }

        return await ApplyAsync(job, record, targets, verified).ConfigureAwait(false);
    }

    // The boards a job names, each with whether it takes the score or the turns; a refusal code when one is wrong.
    private int CheckBoards(VerificationJob job, out List<(Board Board, bool IsScore)> targets)
    {
        targets = [];
        if (job.ScoreFactor < 0 || job.TurnsFactor < 0 || (job.ScoreFactor == 0 && job.TurnsFactor == 0) || job.ScoreFactor == job.TurnsFactor)
        {
            return ResultCode.BadParameter;
        }

        foreach (var (factor, isScore) in new[] { (job.ScoreFactor, true), (job.TurnsFactor, false) })
        {
            if (factor == 0)
            {
                continue;
            }

            if (!boards.TryGetBoard(factor, out var board))
            {
                return ResultCode.UnknownBoard;
            }

            var code = board.CheckExtra(job.Extra);
            if (code != ResultCode.Success)
            {
                return code;
            }

            targets.Add((board, isScore));
        }

        return ResultCode.Success;
    }

    private ReplayOutcome Replay(GameRecord record, CancellationToken cancellationToken)
    {
        using var deadline = new CancellationTokenSource(TimeSpan.FromMilliseconds(options.MaxReplayMilliseconds), boards.Time);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token, cancellationToken);
        var outcome = GameReplayer.Verify(record, options.MaxReplayTicks, either.Token);
        // A replay stopped because the server is closing is not the record's fault: the job is not answered.
        cancellationToken.ThrowIfCancellationRequested();
        return outcome;
    }

    // A half-game counts as verified only from the same player's verified game, reached at least twice as far.
    private async Task<bool> StartHoldsAsync(string userId, GameRecord record, CancellationToken cancellationToken)
    {
        if (record.SourceGame == 0)
        {
            return false;
        }

        var source = await games.FindAsync(userId, record.SourceGame, cancellationToken).ConfigureAwait(false);
        return source is { } game && game.Turns >= 2L * record.StartTurn && game.Score >= 2L * record.StartScore;
    }

    private async Task<VerificationResult> ApplyAsync(VerificationJob job, GameRecord record, List<(Board Board, bool IsScore)> targets, bool verified)
    {
        // The job's own id is the transaction: the same job applied twice (a crash, a claim by another instance) is
        // answered as the first time and changes nothing.
        var transaction = TransactionOf(job.JobId);
        var stored = false;
        var kept = new List<Board>(targets.Count);
        foreach (var (board, isScore) in targets)
        {
            var marked = verified && board.Verification != VerificationMode.Off;
            var code = await boards.SubmitAsync(
                board, job.UserId, isScore ? record.FinalScore : record.FinalTurns, job.Extra, transaction, job.At, marked).ConfigureAwait(false);
            if (code == ResultCode.Success)
            {
                stored = true;
                if (marked)
                {
                    kept.Add(board);
                }
            }
        }

        if (verified)
        {
            await games.RememberAsync(job.UserId, new VerifiedGame(record.Id, record.FinalScore, record.FinalTurns), CancellationToken.None)
                .ConfigureAwait(false);
        }

        foreach (var board in kept)
        {
            var entry = await boards.GetEntryAsync(board, job.UserId, job.At, past: false, CancellationToken.None).ConfigureAwait(false);
            if (entry is { Verified: true, Rank: <= KeptRecordPlaces })
            {
                await archive.PutAsync(BoardOperations.CycleOf(board, job.At, past: false), job.UserId, job.Record, CancellationToken.None)
                    .ConfigureAwait(false);
            }
        }

        return new VerificationResult(stored ? ResultCode.Success : ResultCode.NotUpdated, verified, record.FinalScore, record.FinalTurns);
    }

    private static VerificationResult Refused(int code) => new(code, false, 0, 0);

    // 60 bits of the job id (hex, from the ticket's random id), so it is positive and differs from job to job.
    private static long TransactionOf(string jobId) =>
        jobId.Length >= 15 && long.TryParse(jobId.AsSpan(0, 15), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value)
            ? value
            : BitConverter.ToInt64(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(jobId))) & long.MaxValue;
}
