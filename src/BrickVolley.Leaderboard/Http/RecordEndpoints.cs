using System.Globalization;
using System.Text.Json;
using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Verification;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace BrickVolley.Leaderboard.Http;

/// <summary>
/// The game record behind a verified entry near the top, read-only: <c>GET .../factors/{f}/users/{id}/record</c>
/// answers the .bvr bytes as application/octet-stream, or 404 with the JSON header (code 103) when none is kept.
/// <c>{id}</c> is the public id a page shows or the user's own id; <c>?ispast=true</c> reads the previous cycle.
/// </summary>
public static class RecordEndpoints
{
    public const string RecordPath = "/factors/{factor}/users/{userId}/record";

    public const string ContentType = "application/octet-stream";

    public static void Map(IEndpointRouteBuilder routes) =>
        routes.MapGroup(LeaderboardEndpoints.LeaderboardBase).MapGet(RecordPath, GetRecordAsync);

    /// <summary>The user behind an id as reads show it (a public id) or as the user sends it; null when it is neither.</summary>
    public static string? UserIdOf(PublicUserIds ids, string? id) =>
        id is not null && ids.TryDecode(id, out var behind) ? behind : Identifiers.IsValidUserId(id) ? id : null;

    /// <summary>Writes a kept record's bytes, named for a download, with the safety headers every answer of bytes gets.</summary>
    public static Task WriteRecordAsync(HttpContext context, byte[] record, int factor)
    {
        var response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = ContentType;
        response.ContentLength = record.Length;
        response.Headers.XContentTypeOptions = "nosniff";
        response.Headers.ContentDisposition = string.Create(CultureInfo.InvariantCulture, $"attachment; filename=\"brickvolley-board-{factor}.bvr\"");
        response.Headers.CacheControl = "public, max-age=5";
        return HttpMethods.IsHead(context.Request.Method) ? Task.CompletedTask : response.Body.WriteAsync(record, context.RequestAborted).AsTask();
    }

    private static async Task GetRecordAsync(HttpContext context)
    {
        var services = context.RequestServices.GetRequiredService<EndpointServices>();
        var values = context.Request.RouteValues;
        var transactionId = LeaderboardEndpoints.QueryTransactionId(context.Request);
        var code = ResultCode.Success;
        Board? board = null;
        if (!services.Keys.IsAppKey(values["appKey"] as string))
        {
            code = ResultCode.UnknownAppKey;
        }
        else if (!long.TryParse(values["factor"] as string, NumberStyles.None, CultureInfo.InvariantCulture, out var factor))
        {
            code = ResultCode.BadParameter;
        }
        else if (!services.Boards.TryGetBoard(factor, out board))
        {
            code = ResultCode.UnknownBoard;
        }

        var isPast = false;
        if (code == ResultCode.Success)
        {
            code = QueryParsing.Flag(context.Request.Query["ispast"], out isPast);
        }

        var userId = UserIdOf(services.Ids, values["userId"] as string);
        if (code == ResultCode.Success && userId is null)
        {
            code = ResultCode.BadParameter;
        }

        if (code != ResultCode.Success)
        {
            await LeaderboardEndpoints.WriteRefusalAsync(context, code, transactionId).ConfigureAwait(false);
            return;
        }

        var key = BoardOperations.CycleOf(board!, services.Boards.Time.GetUtcNow(), isPast);
        var archive = context.RequestServices.GetRequiredService<IVerifiedRecordArchive>();
        var record = key.Cycle == ResetSchedule.NoCycle ? null : await archive.GetAsync(key, userId!, context.RequestAborted).ConfigureAwait(false);
        if (record is null)
        {
            // Not found, with the JSON header every other answer carries.
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            context.Response.ContentType = "application/json; charset=utf-8";
            await JsonSerializer.SerializeAsync(
                context.Response.Body,
                new ResponseHeaderOnly { Header = Header.For(ResultCode.UserNotOnBoard), TransactionId = transactionId },
                ProtocolJsonContext.Wire.ResponseHeaderOnly,
                context.RequestAborted).ConfigureAwait(false);
            return;
        }

        await WriteRecordAsync(context, record, board!.Factor).ConfigureAwait(false);
    }
}
