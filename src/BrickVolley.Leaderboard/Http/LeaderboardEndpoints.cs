/*
 * Maps the service's HTTP routes and answers them. A handler takes its services from the request's
 * container, checks keys, route values, query or body in turn while carrying one result code, and
 * stops at the first refusal, which WriteRefusalAsync sends. Otherwise it calls BoardOperations
 * and sends the typed answer through WriteAsync, or through WriteRangeAsync for a page that is
 * already JSON. Nothing is kept here between requests, so the host must register EndpointServices
 * and VerificationServices before requests arrive.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace BrickVolley.Leaderboard.Http;

/// <summary>
/// The routes of the leaderboard, launching, time and geo-location services. Every request the service
/// understands is answered with HTTP 200 and its outcome in <c>header.resultCode</c>; each answer echoes the
/// request's transaction id. The handlers parse and answer; what a request does to a board is
/// <see cref="BoardOperations"/>' business.
/// </summary>
public static class LeaderboardEndpoints
{
    /// <summary>
    /// The names in braces are the keys handlers use to look up RouteValues, so rename both
    /// together. AppKeyMask finds keys by the text "/appkeys/" and "/application/"; a changed
    /// segment here must be changed there too, or keys would show in the log.
    /// </summary>
    public const string LeaderboardBase = "/leaderboard/v2.0/appkeys/{appKey}";
    public const string LaunchingPath = "/launching/v2/application/{launchingKey}/launching";
    public const string TimePath = "/time/v1/utc";
    public const string GeoPath = "/geo/v1/location";

    /// <summary>Most boards one multi-user read may name.</summary>
    private const int MaxBoardsPerRequest = 16;

    public static void Map(IEndpointRouteBuilder routes)
    {
        // The group only shares the address prefix and its appKey value; it checks nothing, so
        // each handler mapped on it has to check the key itself.
        var board = routes.MapGroup(LeaderboardBase);
        board.MapPost("/factors/{factor}/users/{userId}/score-with-extra", SubmitScoreAsync);
        board.MapGet("/factors/{factor}/users", GetUsersAsync);
        board.MapGet("/factors/{factor}/user-count", GetCountAsync);
        board.MapPost("/get-users", GetMultipleAsync);
        board.MapDelete("/factors/{factor}/users/{userId}", RemoveUserAsync);
        VerificationEndpoints.Map(board);
        routes.MapGet(LaunchingPath, GetLaunchingAsync);
        routes.MapGet(TimePath, GetTimeAsync);
        routes.MapGet(GeoPath, GetGeoAsync);
    }

    /// <summary>An answer that carries only a header: a refusal, or the body of a status-code page.</summary>
    public static Task WriteRefusalAsync(HttpContext context, int code, long transactionId) =>
        WriteAsync(context, new ResponseHeaderOnly { Header = Header.For(code), TransactionId = transactionId },
            ProtocolJsonContext.Wire.ResponseHeaderOnly);

    /// <summary>The transaction id of a query ("transactionid", any case); 0 when missing or unreadable.</summary>
    public static long QueryTransactionId(HttpRequest request) => QueryParsing.TransactionIdOrZero(request.Query);

    private static async Task SubmitScoreAsync(HttpContext context)
    {
        var services = ServicesOf(context);
        // The body is read before the key is checked because a refusal has to echo the transaction
        // id found in it.
        using var body = await RequestBodies.ReadAsync(context.Request, services.Settings.MaxBodyBytes, context.RequestAborted)
            .ConfigureAwait(false);
        // A first reading for refusals; the id that ParseScore returns replaces it once the body
        // has parsed.
        var transactionId = RequestBodies.TransactionIdOf(body);
        var code = CheckKeyAndBoard(context, services, out var board);
        if (code == ResultCode.Success && board!.Verification == Verification.VerificationMode.Require)
        {
            // The board ranks verified games only: a plain value changes nothing.
            code = ResultCode.VerificationRequired;
        }

        var userId = context.Request.RouteValues["userId"] as string;
        // Each check runs only while the code is still Success, so the earliest failure is the one
        // reported: a bad user id sent to an unknown board is answered with UnknownBoard, not
        // BadParameter.
        if (code == ResultCode.Success && (body is null || !Identifiers.IsValidUserId(userId)))
        {
            code = ResultCode.BadParameter;
        }

        if (code == ResultCode.Success)
        {
            code = RequestBodies.ParseScore(body!, out var extra, out var score, out var submittedTransaction);
            if (code == ResultCode.Success)
            {
                transactionId = submittedTransaction;
                // Unlike the reads, this call is not given RequestAborted, so a client that hangs
                // up does not cancel a submission through that token.
                code = await services.Boards.SubmitAsync(board!, userId!, score, extra, transactionId, services.Boards.Time.GetUtcNow())
                    .ConfigureAwait(false);
            }
        }

        // Tested with IsSuccessful rather than against Success alone, so any other code it accepts
        // still gets the full answer, with that code in both the header and ResultInfo.
        if (!ResultCode.IsSuccessful(code))
        {
            await WriteRefusalAsync(context, code, transactionId).ConfigureAwait(false);
            return;
        }

        await WriteAsync(context, new ResponseUserScore
        {
            Header = Header.For(code),
            TransactionId = transactionId,
            ResultInfo = new UserScore { ResultCode = code, UserId = userId },
        }, ProtocolJsonContext.Wire.ResponseUserScore).ConfigureAwait(false);
    }

    /// <summary>
    /// Serves two reads on one address: a single player's entry when the query has userId,
    /// otherwise a page of the ranking. Key, board, transaction id and ispast are checked first for
    /// both.
    /// </summary>
    private static async Task GetUsersAsync(HttpContext context)
    {
        var services = ServicesOf(context);
        var query = context.Request.Query;
        var code = CheckKeyAndBoard(context, services, out var board);
        var transactionId = 0L;
        if (code == ResultCode.Success)
        {
            // This reading can refuse the request, unlike QueryTransactionId, which turns an
            // unreadable id into 0.
            code = QueryParsing.TransactionId(query, out transactionId);
        }

        var isPast = false;
        if (code == ResultCode.Success)
        {
            code = QueryParsing.Flag(query["ispast"], out isPast);
        }

        if (code != ResultCode.Success)
        {
            // The id is read again from the query because the local one is still 0 when the key or
            // board check failed and the strict reading never ran.
            await WriteRefusalAsync(context, code, QueryTransactionId(context.Request)).ConfigureAwait(false);
            return;
        }

        var now = services.Boards.Time.GetUtcNow();
        // The presence of the parameter decides, not its value: "?userId=" is refused as a bad
        // parameter instead of falling through to a page. A repeated userId is refused by the
        // count.
        if (query.ContainsKey("userId"))
        {
            var userId = query["userId"].ToString();
            if (query["userId"].Count != 1 || !Identifiers.IsValidUserId(userId))
            {
                await WriteRefusalAsync(context, ResultCode.BadParameter, transactionId).ConfigureAwait(false);
                return;
            }

            // A null entry means the user is not on the board; ToUserInfo turns it into a
            // UserNotOnBoard result under a successful header. The id shown is the one the caller
            // sent, so it needs no public id.
            var entry = await services.Boards.GetEntryAsync(board!, userId, now, isPast, context.RequestAborted).ConfigureAwait(false);
            await WriteAsync(context, new ResponseUserInfo
            {
                Header = Header.For(ResultCode.Success),
                TransactionId = transactionId,
                UserInfo = ToUserInfo(entry, userId),
            }, ProtocolJsonContext.Wire.ResponseUserInfo).ConfigureAwait(false);
            return;
        }

        code = QueryParsing.Range(query, services.Settings.MaxPageSize, out var start, out var size);
        if (code != ResultCode.Success)
        {
            await WriteRefusalAsync(context, code, transactionId).ConfigureAwait(false);
            return;
        }

        // The page is rendered once into the JSON of its range (which the top-page cache may keep); the envelope
        // around it is per request. A page lists other players, so it shows their public ids, never their user ids.
        var factor = board!.Factor;
        // Because the rendered bytes may be cached and sent to other callers, the callback below
        // may use only the board's factor, the entries and the id encoder. Anything belonging to
        // this request, such as its transaction id, must stay outside it.
        var ids = services.Ids;
        var json = await services.Boards.ReadPageAsync(board, start, size, now, isPast, entries => JsonSerializer.SerializeToUtf8Bytes(
            new UserInfoRange { ResultCode = ResultCode.Success, Factor = factor, UserInfos = [.. entries.Select(e => ToUserInfo(e, ids.Encode(e.UserId)))] },
            ProtocolJsonContext.Wire.UserInfoRange), context.RequestAborted).ConfigureAwait(false);
        await WriteRangeAsync(context, transactionId, json).ConfigureAwait(false);
    }

    private static async Task GetCountAsync(HttpContext context)
    {
        var services = ServicesOf(context);
        var transactionId = QueryTransactionId(context.Request);
        var code = CheckKeyAndBoard(context, services, out var board);
        if (code != ResultCode.Success)
        {
            await WriteRefusalAsync(context, code, transactionId).ConfigureAwait(false);
            return;
        }

        // The answer's field is an int, so the count is capped below instead of wrapping:
        // 3,000,000,000 would be shown as 2,147,483,647.
        var count = await services.Boards.CountAsync(board!, services.Boards.Time.GetUtcNow(), context.RequestAborted).ConfigureAwait(false);
        await WriteAsync(context, new ResponseUserCount
        {
            Header = Header.For(ResultCode.Success),
            TransactionId = transactionId,
            ResultInfo = new UserCount { ResultCode = ResultCode.Success, TotalCount = (int)Math.Min(count, int.MaxValue) },
        }, ProtocolJsonContext.Wire.ResponseUserCount).ConfigureAwait(false);
    }

    private static async Task GetMultipleAsync(HttpContext context)
    {
        var services = ServicesOf(context);
        using var body = await RequestBodies.ReadAsync(context.Request, services.Settings.MaxBodyBytes, context.RequestAborted)
            .ConfigureAwait(false);
        var transactionId = RequestBodies.TransactionIdOf(body);
        // Only the app key can be checked here, since the boards are named in the body and not in
        // the address; each one is looked up in the loop below.
        var code = services.Keys.IsAppKey(context.Request.RouteValues["appKey"] as string) ? ResultCode.Success : ResultCode.UnknownAppKey;
        var isPast = false;
        List<(long Factor, List<string> UserIds)>? wanted = null;
        if (code == ResultCode.Success)
        {
            code = body is null
                ? ResultCode.BadParameter
                : RequestBodies.ParseMultiple(body, MaxBoardsPerRequest, services.Settings.MaxUsersPerRequest, out isPast, out wanted);
        }

        if (code != ResultCode.Success)
        {
            await WriteRefusalAsync(context, code, transactionId).ConfigureAwait(false);
            return;
        }

        // One clock reading serves the whole answer, so all its boards and users are read as of
        // the same moment even if the reads take a while.
        var now = services.Boards.Time.GetUtcNow();
        var answer = new List<UserInfosWithFactor>(wanted!.Count);
        foreach (var (factor, userIds) in wanted)
        {
            // An unknown board does not fail the request. It gets its own entry with UnknownBoard
            // and no users, the header stays successful, and the answer keeps the order in which
            // boards were asked for.
            if (!services.Boards.TryGetBoard(factor, out var board))
            {
                // The factor was parsed as a long but is answered as an int, so it is clamped to
                // the nearest int: 5,000,000,000 comes back as 2,147,483,647.
                answer.Add(new UserInfosWithFactor
                {
                    ResultCode = ResultCode.UnknownBoard,
                    Factor = (int)Math.Clamp(factor, int.MinValue, int.MaxValue),
                    UserInfos = [],
                });
                continue;
            }

            var infos = new List<UserInfo>(userIds.Count);
            foreach (var userId in userIds)
            {
                var entry = await services.Boards.GetEntryAsync(board, userId, now, isPast, context.RequestAborted).ConfigureAwait(false);
                infos.Add(ToUserInfo(entry, userId));
            }

            answer.Add(new UserInfosWithFactor { ResultCode = ResultCode.Success, Factor = board.Factor, UserInfos = infos });
        }

        await WriteAsync(context, new ResponseMultipleUserInfo
        {
            Header = Header.For(ResultCode.Success),
            TransactionId = transactionId,
            UserInfosWithFactor = answer,
        }, ProtocolJsonContext.Wire.ResponseMultipleUserInfo).ConfigureAwait(false);
    }

    // Admin: removes a user from the board's running and previous cycles. Off unless an admin key is configured;
    // the key travels in the X-Admin-Key header, never in the address (addresses end up in logs).
    private static async Task RemoveUserAsync(HttpContext context)
    {
        var services = ServicesOf(context);
        var transactionId = QueryTransactionId(context.Request);
        var code = CheckKeyAndBoard(context, services, out var board);
        // A missing header arrives as null and is denied, as is any key when no admin key is
        // configured. This is tested before the user id, so a caller without the admin key gets
        // AdminDenied whatever id is named.
        if (code == ResultCode.Success && !services.Keys.IsAdminKey(context.Request.Headers["X-Admin-Key"]))
        {
            code = ResultCode.AdminDenied;
        }

        // The player may be named by the public id a page shows, so an operator can remove whom they see.
        var userId = context.Request.RouteValues["userId"] as string;
        // Text that does not open as a public id is taken as a plain user id, so both forms work
        // in the address. The form check that follows applies to the resulting id.
        var target = userId is not null && services.Ids.TryDecode(userId, out var behind) ? behind : userId;
        if (code == ResultCode.Success && !Identifiers.IsValidUserId(target))
        {
            code = ResultCode.BadParameter;
        }

        if (code != ResultCode.Success)
        {
            await WriteRefusalAsync(context, code, transactionId).ConfigureAwait(false);
            return;
        }

        var removed = await services.Boards.RemoveAsync(board!, target!, services.Boards.Time.GetUtcNow()).ConfigureAwait(false);
        // The header reports that the request was carried out; whether anyone was removed is told
        // only in ResultInfo. The answer repeats the id as it stood in the address, so a public id
        // is not turned into the user id behind it.
        var result = removed ? ResultCode.Success : ResultCode.UserNotOnBoard;
        await WriteAsync(context, new ResponseUserScore
        {
            Header = Header.For(ResultCode.Success),
            TransactionId = transactionId,
            ResultInfo = new UserScore { ResultCode = result, UserId = userId },
        }, ProtocolJsonContext.Wire.ResponseUserScore).ConfigureAwait(false);
    }

    /// <summary>
    /// Checks the launching keys, a separate list from the app keys, and answers with the
    /// configured client settings. VerifiedGames is true just when the verification services hold a
    /// Tickets object.
    /// </summary>
    private static Task GetLaunchingAsync(HttpContext context)
    {
        var services = ServicesOf(context);
        if (!services.Keys.IsLaunchingKey(context.Request.RouteValues["launchingKey"] as string))
        {
            // No transaction id is read on this route, so the refusal carries 0.
            return WriteRefusalAsync(context, ResultCode.UnknownAppKey, 0);
        }

        return WriteAsync(context, new ResponseLaunching
        {
            Header = Header.For(ResultCode.Success),
            Launching = new Launching
            {
                Client = services.Settings.Launching,
                VerifiedGames = context.RequestServices.GetRequiredService<VerificationServices>().Tickets is not null,
            },
        }, ProtocolJsonContext.Wire.ResponseLaunching);
    }

    private static Task GetTimeAsync(HttpContext context)
    {
        // Taken from the same clock the board operations use, so the time a client is told agrees
        // with the time its scores are judged by. No key is asked for.
        var now = ServicesOf(context).Boards.Time.GetUtcNow().UtcDateTime;
        // The invariant culture keeps digits and calendar the same on any host. OrdinalDate is the
        // year and the day within it, padded to three digits, so day 36 ends in "-036";
        // CurrentFileTime counts 100-nanosecond steps since the start of 1601 UTC.
        return WriteAsync(context, new ResponseServerTime
        {
            CurrentDateTime = now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
            UtcOffset = "00:00:00",
            IsDayLightSavingsTime = "false",
            DayOfTheWeek = now.DayOfWeek.ToString(),
            TimeZoneName = "UTC",
            CurrentFileTime = now.ToFileTimeUtc(),
            OrdinalDate = string.Create(CultureInfo.InvariantCulture, $"{now.Year:D4}-{now.DayOfYear:D3}"),
        }, ProtocolJsonContext.Wire.ResponseServerTime);
    }

    /// <summary>
    /// Sends the configured location unchanged to every caller; neither a key nor the caller's
    /// address is looked at.
    /// </summary>
    private static Task GetGeoAsync(HttpContext context) =>
        WriteAsync(context, ServicesOf(context).Settings.Geo, ProtocolJsonContext.Wire.ResponseGeoLocation);

    // An entry as the protocol shows it; a user not on the board is still a success there, with rank 0, so the
    // game shows "-" rather than waiting.
    private static UserInfo ToUserInfo(BoardEntry? entry, string userId) => entry is null
        ? new UserInfo { ResultCode = ResultCode.UserNotOnBoard, UserId = userId, Extra = "", Date = "" }
        : new UserInfo
        {
            ResultCode = ResultCode.Success,
            UserId = userId,
            Score = entry.Value,
            Rank = (int)Math.Min(entry.Rank, int.MaxValue),
            PreRank = (int)Math.Min(entry.PreviousRank, int.MaxValue),
            Extra = entry.Extra,
            Date = entry.ReachedAt.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture),
            Verified = entry.Verified,
        };

    /// <summary>
    /// Shared first check of the handlers that name one board in their address. The key comes
    /// first, so a caller without a valid one cannot find out which boards exist. Callers may rely
    /// on board being set only when Success is returned.
    /// </summary>
    private static int CheckKeyAndBoard(HttpContext context, EndpointServices services, out Board? board)
    {
        board = null;
        var values = context.Request.RouteValues;
        if (!services.Keys.IsAppKey(values["appKey"] as string))
        {
            return ResultCode.UnknownAppKey;
        }

        // NumberStyles.None takes digits only, so "-1", "+1" and " 1" are bad parameters, as is a
        // number too large for a long, while "007" is read as board 7.
        if (!long.TryParse(values["factor"] as string, NumberStyles.None, CultureInfo.InvariantCulture, out var factor))
        {
            return ResultCode.BadParameter;
        }

        return services.Boards.TryGetBoard(factor, out board) ? ResultCode.Success : ResultCode.UnknownBoard;
    }

    // The same bytes the serializer writes for a successful ResponseUserInfoByRange, around ready-made range JSON.
    // The length is known before the first byte, so the answer goes out whole rather than in chunks.
    private static async Task WriteRangeAsync(HttpContext context, long transactionId, byte[] rangeJson)
    {
        // Twenty bytes fit the longest long, -9223372036854775808, so the formatting cannot run
        // out of room. The span may not live across an await, which is why everything is written
        // before the one flush at the end.
        Span<byte> digits = stackalloc byte[20];
        System.Buffers.Text.Utf8Formatter.TryFormat(transactionId, digits, out var written);
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json; charset=utf-8";
        // Must equal exactly the bytes written below; the final 1 is the closing brace. A
        // transaction id of 42 adds 2 for its digits. Any piece added to the body has to be added
        // to this sum as well.
        context.Response.ContentLength = SuccessRangePrefix.Length + written + RangeKey.Length + rangeJson.Length + 1;
        var body = context.Response.BodyWriter;
        body.Write(SuccessRangePrefix);
        body.Write(digits[..written]);
        body.Write(RangeKey);
        body.Write(rangeJson);
        body.Write("}"u8);
        await body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>
    /// Written out by hand, so a change to the header's fields, their order or the success message
    /// has to be repeated here; otherwise pages would differ from the answers the serializer
    /// writes.
    /// </summary>
    private static ReadOnlySpan<byte> SuccessRangePrefix =>
        "{\"header\":{\"resultCode\":0,\"resultMessage\":\"SUCCESS\",\"isSuccessful\":true},\"transactionId\":"u8;

    private static ReadOnlySpan<byte> RangeKey => ",\"userInfosByRange\":"u8;

    /// <summary>
    /// Throws when EndpointServices is not registered, so a host set up without it fails on the
    /// request instead of answering with a result code.
    /// </summary>
    private static EndpointServices ServicesOf(HttpContext context) =>
        context.RequestServices.GetRequiredService<EndpointServices>();

    /// <summary>
    /// Sends refusals as well as results, hence the fixed status 200. Status and content type are
    /// set before serializing because headers can no longer change once the body has started. The
    /// caller passes the type's JSON metadata, so a new answer type needs an entry in
    /// ProtocolJsonContext.
    /// </summary>
    private static Task WriteAsync<T>(HttpContext context, T answer, JsonTypeInfo<T> type)
    {
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json; charset=utf-8";
        return JsonSerializer.SerializeAsync(context.Response.Body, answer, type, context.RequestAborted);
    }
}
