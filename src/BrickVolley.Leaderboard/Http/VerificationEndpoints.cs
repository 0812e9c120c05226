using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using BrickVolley.Game.Play.Record;
using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Verification;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace BrickVolley.Leaderboard.Http;

/// <summary>
/// The routes of verified games, under the app key's path beside the plain protocol (which stays as it is): a game
/// ticket for a game about to start, and the finished game's record with its ticket. Everything a request can check
/// at once is checked here, in the order that costs least; the replay itself runs on the verification line.
/// </summary>
internal static class VerificationEndpoints
{
    public const string TicketPath = "/games";
    public const string VerifiedGamePath = "/users/{userId}/verified-game";

    /// <summary>The longest base64 text a record of <see cref="GameRecordFormat.MaxBytes"/> bytes takes.</summary>
    private const int MaxRecordChars = (GameRecordFormat.MaxBytes + 2) / 3 * 4;

    /// <summary>A verified-game body: the record's base64 and room for the rest.</summary>
    private const int MaxBodyBytes = MaxRecordChars + 4096;

    public static void Map(RouteGroupBuilder board)
    {
        board.MapPost(TicketPath, IssueTicketAsync);
        board.MapPost(VerifiedGamePath, SubmitVerifiedGameAsync);
    }

    private static async Task IssueTicketAsync(HttpContext context)
    {
        var services = context.RequestServices.GetRequiredService<EndpointServices>();
        var verification = context.RequestServices.GetRequiredService<VerificationServices>();
        using var body = context.Request.ContentLength is 0 ? null
            : await RequestBodies.ReadAsync(context.Request, services.Settings.MaxBodyBytes, context.RequestAborted).ConfigureAwait(false);
        var transactionId = RequestBodies.TransactionIdOf(body);
        var code = services.Keys.IsAppKey(context.Request.RouteValues["appKey"] as string) ? ResultCode.Success : ResultCode.UnknownAppKey;
        if (code == ResultCode.Success && verification.Tickets is null)
        {
            // No board takes verified games: the game keeps to the plain path.
            code = ResultCode.BadParameter;
        }

        if (code != ResultCode.Success)
        {
            await LeaderboardEndpoints.WriteRefusalAsync(context, code, transactionId).ConfigureAwait(false);
            return;
        }

        var ticket = verification.Tickets!.Issue();
        await WriteAsync(context, new ResponseGameTicket
        {
            Header = Header.For(ResultCode.Success),
            TransactionId = transactionId,
            Ticket = new TicketInfo
            {
                Ticket = ticket.Token,
                Seed = ticket.Seed,
                RulesVersion = ticket.RulesVersion.ToString("x16", CultureInfo.InvariantCulture),
                ExpiresAt = ticket.ExpiresAt.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
            },
        }, ProtocolJsonContext.Wire.ResponseGameTicket).ConfigureAwait(false);
    }

    private static async Task SubmitVerifiedGameAsync(HttpContext context)
    {
        var services = context.RequestServices.GetRequiredService<EndpointServices>();
        var verification = context.RequestServices.GetRequiredService<VerificationServices>();
        // A record is larger than the other bodies; this route alone reads up to the record cap's worth.
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
        {
            limit.MaxRequestBodySize = MaxBodyBytes;
        }

        using var body = await RequestBodies.ReadAsync(context.Request, MaxBodyBytes, context.RequestAborted).ConfigureAwait(false);
        var transactionId = RequestBodies.TransactionIdOf(body);
        var userId = context.Request.RouteValues["userId"] as string;
        var code = services.Keys.IsAppKey(context.Request.RouteValues["appKey"] as string) ? ResultCode.Success : ResultCode.UnknownAppKey;
        if (code == ResultCode.Success && !Identifiers.IsValidUserId(userId))
        {
            code = ResultCode.BadParameter;
        }

        if (code != ResultCode.Success)
        {
            await LeaderboardEndpoints.WriteRefusalAsync(context, code, transactionId).ConfigureAwait(false);
            return;
        }

        var (result, job) = await CheckAsync(services, verification, body, userId!).ConfigureAwait(false);
        if (job is not null)
        {
            transactionId = job.TransactionId;
            // The wait is the request's; the job is not: once accepted it is applied, even if the caller has gone.
            var outcome = await verification.Line.SubmitAsync(job, TimeSpan.FromMilliseconds(verification.Options.WaitMilliseconds), CancellationToken.None)
                .ConfigureAwait(false);
            result = outcome ?? new VerificationResult(ResultCode.VerificationPending, false, 0, 0);
        }

        await WriteAsync(context, new ResponseVerifiedGame
        {
            Header = Header.For(result.Code),
            TransactionId = transactionId,
            ResultInfo = new VerifiedGameResult
            {
                ResultCode = result.Code,
                UserId = userId,
                Verified = result.Verified,
                Score = result.Score,
                Turns = result.Turns,
            },
        }, ProtocolJsonContext.Wire.ResponseVerifiedGame).ConfigureAwait(false);
    }

    /// <summary>
    /// The checks a request makes before its record is queued: the body, the boards, the record's size (before it is
    /// decoded), the ticket's signature, rules and expiry, the record's header against the ticket and the replay
    /// budget, and last the ledger, so only a record that will be played spends its ticket. A refusal stores nothing.
    /// </summary>
    private static async Task<(VerificationResult Refusal, VerificationJob? Job)> CheckAsync(
        EndpointServices services, VerificationServices verification, RequestBody? body, string userId)
    {
        if (body is null)
        {
            return (Refused(ResultCode.RecordTooLarge), null);
        }

        var code = VerifiedGameBody.Parse(body, out var posted);
        if (code != ResultCode.Success)
        {
            return (Refused(code), null);
        }

        code = CheckBoards(services.Boards, posted);
        if (code != ResultCode.Success)
        {
            return (Refused(code), null);
        }

        if (posted.Record.Length > MaxRecordChars)
        {
            return (Refused(ResultCode.RecordTooLarge), null);
        }

        var bytes = new byte[(posted.Record.Length + 3) / 4 * 3];
        if (!Convert.TryFromBase64String(posted.Record, bytes, out var length))
        {
            return (Refused(ResultCode.RecordMalformed), null);
        }

        if (length > GameRecordFormat.MaxBytes)
        {
            return (Refused(ResultCode.RecordTooLarge), null);
        }

        if (verification.Tickets is null)
        {
            return (Refused(ResultCode.TicketUnknown), null);
        }

        code = verification.Tickets.Check(posted.Ticket, out var ticket);
        if (code != ResultCode.Success)
        {
            return (Refused(code), null);
        }

        // A claim longer than the replay may take is refused as such, before the reader judges its numbers.
        if (GameRecordReader.ClaimedTicks(bytes.AsSpan(0, length)) > (uint)verification.Options.MaxReplayTicks)
        {
            return (Refused(ResultCode.ReplayBudgetExceeded), null);
        }

        var record = GameRecordReader.Decode(bytes.AsSpan(0, length), out _, out _);
        if (record is null)
        {
            return (Refused(ResultCode.RecordMalformed), null);
        }

        if (record.RulesVersion != ticket.RulesVersion)
        {
            return (Refused(ResultCode.TicketOtherRules), null);
        }

        if (record.Seed != ticket.Seed)
        {
            return (Refused(ResultCode.RecordMismatch), null);
        }

        if (!await verification.Ledger.TryUseAsync(ticket.Id, ticket.ExpiresAt, CancellationToken.None).ConfigureAwait(false))
        {
            return (Refused(ResultCode.TicketUsed), null);
        }

        return (default, new VerificationJob(
            ticket.Id, userId, bytes[..length], posted.Extra, (int)posted.ScoreFactor, (int)posted.TurnsFactor, posted.TransactionId,
            services.Boards.Time.GetUtcNow()));
    }

    // Both boards must exist (either factor may be 0 for none, not both) and take the extra.
    private static int CheckBoards(BoardOperations boards, VerifiedGameBody posted)
    {
        if (posted.ScoreFactor < 0 || posted.TurnsFactor < 0 || posted.ScoreFactor > int.MaxValue || posted.TurnsFactor > int.MaxValue
            || (posted.ScoreFactor == 0 && posted.TurnsFactor == 0) || posted.ScoreFactor == posted.TurnsFactor)
        {
            return ResultCode.BadParameter;
        }

        foreach (var factor in new[] { posted.ScoreFactor, posted.TurnsFactor })
        {
            if (factor == 0)
            {
                continue;
            }

            if (!boards.TryGetBoard(factor, out var board))
            {
                return ResultCode.UnknownBoard;
            }

            var code = board.CheckExtra(posted.Extra);
            if (code != ResultCode.Success)
            {
                return code;
            }
        }

        return ResultCode.Success;
    }

    private static VerificationResult Refused(int code) => new(code, false, 0, 0);

    private static Task WriteAsync<T>(HttpContext context, T answer, JsonTypeInfo<T> type)
    {
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json; charset=utf-8";
        return JsonSerializer.SerializeAsync(context.Response.Body, answer, type, context.RequestAborted);
    }
}
