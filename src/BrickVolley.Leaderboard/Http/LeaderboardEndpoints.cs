/*
 * Maps the service's addresses to handlers and turns each request into a checked store call and a
 * JSON answer. A leaderboard handler checks the app key, the board and the inputs, picks the
 * board's cycle from the current time, calls the store, and writes the result through WriteAsync.
 * The first check that fails sets a result code, which ends in WriteRefusalAsync. The class keeps
 * no state: boards, keys, clock, store and page cache come from the LeaderboardRuntime that
 * AddServices must have registered. Submissions and removals that change a board also drop its
 * cached pages.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Hosting;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Primitives;

namespace BrickVolley.Leaderboard.Http;

/// <summary>
/// The routes of the leaderboard, launching, time and geo-location services. Every request the service
/// understands is answered with HTTP 200 and its outcome in <c>header.resultCode</c>; each answer echoes the
/// request's transaction id. Inputs are checked here, before the store sees them.
/// </summary>
public static class LeaderboardEndpoints
{
    /// <summary>
    /// EmbeddedLeaderboardServer builds client addresses from TimePath and GeoPath, but spells out
    /// the leaderboard and launching paths itself, so a change to either of these two must be made
    /// there as well.
    /// </summary>
    public const string LeaderboardBase = "/leaderboard/v2.0/appkeys/{appKey}";
    public const string LaunchingPath = "/launching/v2/application/{launchingKey}/launching";
    public const string TimePath = "/time/v1/utc";
    public const string GeoPath = "/geo/v1/location";

    /// <summary>Most boards one multi-user read may name.</summary>
    private const int MaxBoardsPerRequest = 16;

    public static void Map(IEndpointRouteBuilder routes)
    {
        // The placeholders have no route constraints, so a board number such as "abc" still
        // reaches its handler and is answered with BadParameter instead of a 404. The get-users
        // route has no board in its address; its boards come in the body.
        var board = routes.MapGroup(LeaderboardBase);
        board.MapPost("/factors/{factor}/users/{userId}/score-with-extra", SubmitScoreAsync);
        board.MapGet("/factors/{factor}/users", GetUsersAsync);
        board.MapGet("/factors/{factor}/user-count", GetCountAsync);
        board.MapPost("/get-users", GetMultipleAsync);
        board.MapDelete("/factors/{factor}/users/{userId}", RemoveUserAsync);
        routes.MapGet(LaunchingPath, GetLaunchingAsync);
        routes.MapGet(TimePath, GetTimeAsync);
        routes.MapGet(GeoPath, GetGeoAsync);
    }

    /// <summary>An answer that carries only a header: a refusal, or the body of a status-code page.</summary>
    public static Task WriteRefusalAsync(HttpContext context, int code, long transactionId) =>
        WriteAsync(context, new ResponseHeaderOnly { Header = Header.For(code), TransactionId = transactionId },
            ProtocolJsonContext.Wire.ResponseHeaderOnly);

    /// <summary>The transaction id of a query ("transactionid", any case); 0 when missing or unreadable.</summary>
    public static long QueryTransactionId(HttpRequest request) =>
        long.TryParse(request.Query["transactionid"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id) ? id : 0;

    /// <summary>
    /// Stores one score in the board's running cycle. Each check runs only if the one before it
    /// passed, and every failure leaves its code for the single refusal at the end.
    /// </summary>
    private static async Task SubmitScoreAsync(HttpContext context)
    {
        var runtime = RuntimeOf(context);
        using var body = await RequestBodies.ReadAsync(context.Request, runtime.Options.MaxBodyBytes, context.RequestAborted)
            .ConfigureAwait(false);
        // The body is read before the app key is checked because the transaction id is in it, and
        // even a refusal for a wrong key has to echo that id. This call also accepts the null that
        // stands for a body that could not be used.
        var transactionId = RequestBodies.TransactionIdOf(body);
        var code = CheckKeyAndBoard(context, runtime, out var board);
        if (code != ResultCode.Success)
        {
            await WriteRefusalAsync(context, code, transactionId).ConfigureAwait(false);
            return;
        }

        var userId = context.Request.RouteValues["userId"] as string;
        if (body is null)
        {
            code = ResultCode.BadParameter;
        }
        else if (!Identifiers.IsValidUserId(userId))
        {
            code = ResultCode.BadParameter;
        }
        else
        {
            code = RequestBodies.ParseScore(body, out var extra, out var score, out var submittedTransaction);
            if (code == ResultCode.Success)
            {
                // The cast to int further down runs only for a value that passed this check.
                code = board!.CheckValue(score);
            }

            if (code == ResultCode.Success)
            {
                code = board!.CheckExtra(extra);
            }

            if (code == ResultCode.Success)
            {
                var now = runtime.Time.GetUtcNow();
                // The same moment picks the cycle and is stored with the score, so a score sent
                // just as a cycle ends cannot carry a time from one cycle and land in another.
                var key = new BoardKey(board!.Factor, board.Schedule.CurrentCycle(now));
                // The write is not tied to the request: a client that disconnects now does not
                // cancel it halfway.
                var stored = await runtime.Store.SubmitAsync(
                    key, new Submission(userId!, (int)score, extra, submittedTransaction, now), CancellationToken.None).ConfigureAwait(false);
                // A submission the store did not take leaves the board as it was, so the cached
                // pages stay valid and are kept.
                if (stored)
                {
                    runtime.Invalidate(key);
                }

                // A score that is not taken is reported as NotUpdated both in the header and in
                // ResultInfo.
                var result = stored ? ResultCode.Success : ResultCode.NotUpdated;
                await WriteAsync(context, new ResponseUserScore
                {
                    Header = Header.For(result),
                    TransactionId = submittedTransaction,
                    ResultInfo = new UserScore { ResultCode = result, UserId = userId },
                }, ProtocolJsonContext.Wire.ResponseUserScore).ConfigureAwait(false);
                return;
            }
        }

        await WriteRefusalAsync(context, code, transactionId).ConfigureAwait(false);
    }

    /// <summary>
    /// Serves two reads from one address: with a userId in the query it returns that user's entry,
    /// otherwise the page given by start and size. The ispast flag moves either read to the
    /// previous cycle.
    /// </summary>
    private static async Task GetUsersAsync(HttpContext context)
    {
        var runtime = RuntimeOf(context);
        var query = context.Request.Query;
        var code = CheckKeyAndBoard(context, runtime, out var board);
        var transactionId = 0L;
        if (code == ResultCode.Success)
        {
            // Stricter than QueryTransactionId: "transactionid=abc" is refused here, where the
            // other reads it as 0.
            code = ParseTransactionId(query, out transactionId);
        }

        var isPast = false;
        if (code == ResultCode.Success)
        {
            code = ParseFlag(query["ispast"], out isPast);
        }

        if (code != ResultCode.Success)
        {
            // Read again from the query because an earlier failure leaves the local id at 0: a
            // request with a wrong app key and transactionid=7 still gets 7 back.
            await WriteRefusalAsync(context, code, QueryTransactionId(context.Request)).ConfigureAwait(false);
            return;
        }

        // One moment serves the whole request, so the page and the previous ranks belong to
        // neighbouring cycles even if a cycle ends while the request runs.
        var now = runtime.Time.GetUtcNow();
        var key = CycleKey(board!, now, isPast);
        if (query.ContainsKey("userId"))
        {
            var userId = query["userId"].ToString();
            // An empty "userId=" also comes here and is refused rather than being taken for a
            // range read. A repeated userId is refused too, as it names no single user.
            if (query["userId"].Count != 1 || !Identifiers.IsValidUserId(userId))
            {
                await WriteRefusalAsync(context, ResultCode.BadParameter, transactionId).ConfigureAwait(false);
                return;
            }

            var info = await ReadUserAsync(runtime, board!, key, userId, now, isPast).ConfigureAwait(false);
            await WriteAsync(context, new ResponseUserInfo
            {
                Header = Header.For(ResultCode.Success),
                TransactionId = transactionId,
                UserInfo = info,
            }, ProtocolJsonContext.Wire.ResponseUserInfo).ConfigureAwait(false);
            return;
        }

        code = ParseRange(query, runtime.Options.MaxPageSize, out var start, out var size);
        if (code != ResultCode.Success)
        {
            await WriteRefusalAsync(context, code, transactionId).ConfigureAwait(false);
            return;
        }

        // The top page may be served from a short-lived cache of its JSON; the envelope around it is per request.
        if (start == 1 && runtime.CachesTopPages && key.Cycle != ResetSchedule.NoCycle)
        {
            // Other requests may be waiting for this same build, so it ignores this caller's
            // cancellation; otherwise one client leaving would fail the read for all of them. Only
            // the range JSON is cached, because the transaction id differs from request to
            // request.
            var json = await runtime.TopPageAsync(key, size, async () => JsonSerializer.SerializeToUtf8Bytes(
                await ReadRangeAsync(runtime, board!, key, start, size, now, isPast, CancellationToken.None).ConfigureAwait(false),
                ProtocolJsonContext.Wire.UserInfoRange)).ConfigureAwait(false);
            await WriteRangeAsync(context, transactionId, json).ConfigureAwait(false);
            return;
        }

        // Nobody else waits for this read, so the range query may stop when the client leaves.
        await WriteAsync(context, new ResponseUserInfoByRange
        {
            Header = Header.For(ResultCode.Success),
            TransactionId = transactionId,
            UserInfosByRange = await ReadRangeAsync(runtime, board!, key, start, size, now, isPast, context.RequestAborted).ConfigureAwait(false),
        }, ProtocolJsonContext.Wire.ResponseUserInfoByRange).ConfigureAwait(false);
    }

    /// <summary>
    /// Reads one page and adds each user's rank in the previous cycle. That rank takes a store read
    /// per entry, so a page of 50 on a board that resets costs 51 reads, or 1 on a board that does
    /// not.
    /// </summary>
    private static async Task<UserInfoRange> ReadRangeAsync(
        LeaderboardRuntime runtime, Board board, BoardKey key, long start, int size, DateTimeOffset now, bool isPast, CancellationToken cancellationToken)
    {
        // NoCycle means there is no cycle to read, so the store is not asked and the answer is an
        // empty page that still counts as a success.
        var entries = key.Cycle == ResetSchedule.NoCycle
            ? []
            : await runtime.Store.GetRangeAsync(key, start, size, cancellationToken).ConfigureAwait(false);
        var infos = new List<UserInfo>(entries.Count);
        foreach (var entry in entries)
        {
            var preRank = await PreRankAsync(runtime, board, now, isPast, entry.UserId).ConfigureAwait(false);
            infos.Add(ToUserInfo(entry, preRank));
        }

        return new UserInfoRange { ResultCode = ResultCode.Success, Factor = board.Factor, UserInfos = infos };
    }

    /// <summary>
    /// Counts the users of the running cycle; the ispast flag is not read here, and an unreadable
    /// transaction id is echoed as 0 instead of being refused.
    /// </summary>
    private static async Task GetCountAsync(HttpContext context)
    {
        var runtime = RuntimeOf(context);
        var transactionId = QueryTransactionId(context.Request);
        var code = CheckKeyAndBoard(context, runtime, out var board);
        if (code != ResultCode.Success)
        {
            await WriteRefusalAsync(context, code, transactionId).ConfigureAwait(false);
            return;
        }

        var key = CycleKey(board!, runtime.Time.GetUtcNow(), isPast: false);
        var count = await runtime.Store.CountAsync(key, context.RequestAborted).ConfigureAwait(false);
        // The answer's count is a 32-bit number, so a larger one is given as 2,147,483,647 rather
        // than wrapping to a negative value.
        await WriteAsync(context, new ResponseUserCount
        {
            Header = Header.For(ResultCode.Success),
            TransactionId = transactionId,
            ResultInfo = new UserCount { ResultCode = ResultCode.Success, TotalCount = (int)Math.Min(count, int.MaxValue) },
        }, ProtocolJsonContext.Wire.ResponseUserCount).ConfigureAwait(false);
    }

    /// <summary>
    /// Reads chosen users from several boards in one request. Only the app key can be checked up
    /// front, since the boards are named in the body; an unknown board therefore gets its own
    /// result code in the answer and does not spoil the others.
    /// </summary>
    private static async Task GetMultipleAsync(HttpContext context)
    {
        var runtime = RuntimeOf(context);
        using var body = await RequestBodies.ReadAsync(context.Request, runtime.Options.MaxBodyBytes, context.RequestAborted)
            .ConfigureAwait(false);
        var transactionId = RequestBodies.TransactionIdOf(body);
        var code = runtime.IsAppKey(context.Request.RouteValues["appKey"] as string) ? ResultCode.Success : ResultCode.UnknownAppKey;
        var isPast = false;
        List<(long Factor, List<string> UserIds)>? wanted = null;
        if (code == ResultCode.Success)
        {
            // Both limits are applied while parsing, before any store read, since each user asked
            // for costs at least one. The list is used below only after Success.
            code = body is null
                ? ResultCode.BadParameter
                : RequestBodies.ParseMultiple(body, MaxBoardsPerRequest, runtime.Options.MaxUsersPerRequest, out isPast, out wanted);
        }

        if (code != ResultCode.Success)
        {
            await WriteRefusalAsync(context, code, transactionId).ConfigureAwait(false);
            return;
        }

        var now = runtime.Time.GetUtcNow();
        var answer = new List<UserInfosWithFactor>(wanted!.Count);
        foreach (var (factor, userIds) in wanted)
        {
            if (!runtime.Boards.TryGetValue(factor, out var board))
            {
                // The number was read as 64 bits but the answer holds 32, so 5,000,000,000 is
                // echoed as 2,147,483,647.
                answer.Add(new UserInfosWithFactor
                {
                    ResultCode = ResultCode.UnknownBoard,
                    Factor = (int)Math.Clamp(factor, int.MinValue, int.MaxValue),
                    UserInfos = [],
                });
                continue;
            }

            var key = CycleKey(board, now, isPast);
            var infos = new List<UserInfo>(userIds.Count);
            foreach (var userId in userIds)
            {
                // Each requested user gets an entry, in the order asked; one who is not on the
                // board has UserNotOnBoard and rank 0.
                infos.Add(await ReadUserAsync(runtime, board, key, userId, now, isPast).ConfigureAwait(false));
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
        var runtime = RuntimeOf(context);
        var transactionId = QueryTransactionId(context.Request);
        var code = CheckKeyAndBoard(context, runtime, out var board);
        // Without a configured admin key IsAdminKey is false for every value, which is what turns
        // the operation off. A missing header is denied in the same way. The app key and board are
        // checked first, so their codes take precedence over AdminDenied.
        if (code == ResultCode.Success && !runtime.IsAdminKey(context.Request.Headers["X-Admin-Key"]))
        {
            code = ResultCode.AdminDenied;
        }

        var userId = context.Request.RouteValues["userId"] as string;
        if (code == ResultCode.Success && !Identifiers.IsValidUserId(userId))
        {
            code = ResultCode.BadParameter;
        }

        if (code != ResultCode.Success)
        {
            await WriteRefusalAsync(context, code, transactionId).ConfigureAwait(false);
            return;
        }

        var now = runtime.Time.GetUtcNow();
        var removed = false;
        // Both cycles are cleared because a user left in the previous one would still appear in
        // ispast reads and as a previous rank. A board without a previous cycle gives NoCycle
        // there, and that step is skipped.
        foreach (var key in new[] { CycleKey(board!, now, false), CycleKey(board!, now, true) })
        {
            if (key.Cycle != ResetSchedule.NoCycle && await runtime.Store.RemoveAsync(key, userId!, CancellationToken.None).ConfigureAwait(false))
            {
                removed = true;
                runtime.Invalidate(key);
            }
        }

        // Finding nobody to remove is not a failed request: the header says Success and only
        // ResultInfo carries UserNotOnBoard. One removal in either cycle is enough for Success.
        var result = removed ? ResultCode.Success : ResultCode.UserNotOnBoard;
        await WriteAsync(context, new ResponseUserScore
        {
            Header = Header.For(ResultCode.Success),
            TransactionId = transactionId,
            ResultInfo = new UserScore { ResultCode = result, UserId = userId },
        }, ProtocolJsonContext.Wire.ResponseUserScore).ConfigureAwait(false);
    }

    /// <summary>
    /// Checks the launching keys, a list separate from the app keys, and copies the configured
    /// client settings into the answer. No transaction id is read on this route, so a refusal
    /// carries 0.
    /// </summary>
    private static Task GetLaunchingAsync(HttpContext context)
    {
        var runtime = RuntimeOf(context);
        if (!runtime.IsLaunchingKey(context.Request.RouteValues["launchingKey"] as string))
        {
            return WriteRefusalAsync(context, ResultCode.UnknownAppKey, 0);
        }

        var client = runtime.Options.Launching;
        return WriteAsync(context, new ResponseLaunching
        {
            Header = Header.For(ResultCode.Success),
            Launching = new Launching
            {
                Client = new Client
                {
                    CurrentVersion = client.CurrentVersion,
                    AndroidUrl = client.AndroidUrl,
                    IosUrl = client.IosUrl,
                    ForceUpdate = client.ForceUpdate,
                    UsePopup = client.UsePopup,
                    UseNotice = client.UseNotice,
                    Notification = client.Notification,
                    Notification2 = client.Notification2,
                    Notification3 = client.Notification3,
                    NoticeCount = client.NoticeCount,
                },
            },
        }, ProtocolJsonContext.Wire.ResponseLaunching);
    }

    /// <summary>
    /// Uses the runtime's clock, the same one that decides the board cycles, so a client can work
    /// out resets from this answer. The text forms do not depend on the machine's culture. In
    /// OrdinalDate the day of the year has three digits: 1 February is day 32 and is written as
    /// 032.
    /// </summary>
    private static Task GetTimeAsync(HttpContext context)
    {
        var now = RuntimeOf(context).Time.GetUtcNow().UtcDateTime;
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
    /// Asks for no key and does not look at the caller's address: each client gets the same
    /// configured place.
    /// </summary>
    private static Task GetGeoAsync(HttpContext context)
    {
        var geo = RuntimeOf(context).Options.Geo;
        return WriteAsync(context, new ResponseGeoLocation
        {
            City = geo.City,
            Country = new Country { Name = geo.CountryName, Code = geo.CountryCode },
        }, ProtocolJsonContext.Wire.ResponseGeoLocation);
    }

    /// <summary>
    /// Reads one user's entry in the given cycle, with the rank from the cycle before it. The
    /// previous rank is looked up only for a user found in this cycle, so someone who played last
    /// time but not yet this time gets no previous rank.
    /// </summary>
    private static async Task<UserInfo> ReadUserAsync(
        LeaderboardRuntime runtime, Board board, BoardKey key, string userId, DateTimeOffset now, bool isPast)
    {
        // With no cycle to read, the user is treated as not on the board and the store is not
        // asked.
        var entry = key.Cycle == ResetSchedule.NoCycle
            ? null
            : await runtime.Store.GetEntryAsync(key, userId, CancellationToken.None).ConfigureAwait(false);
        if (entry is null)
        {
            // Not on the board: still a success, with rank 0, so the game shows "-" rather than waiting.
            return new UserInfo { ResultCode = ResultCode.UserNotOnBoard, UserId = userId, Extra = "", Date = "" };
        }

        return ToUserInfo(entry, await PreRankAsync(runtime, board, now, isPast, userId).ConfigureAwait(false));
    }

    // The rank in the previous cycle, for boards that reset; 0 otherwise.
    private static async Task<int> PreRankAsync(LeaderboardRuntime runtime, Board board, DateTimeOffset now, bool isPast, string userId)
    {
        // A past read gives 0 as well, because its previous rank would lie two cycles back. The
        // store is not asked in either case.
        if (isPast || board.Schedule.Cycle == ResetCycle.None)
        {
            return 0;
        }

        var previous = await runtime.Store.GetEntryAsync(
            new BoardKey(board.Factor, board.Schedule.PreviousCycle(now)), userId, CancellationToken.None).ConfigureAwait(false);
        // A user who was third last cycle gets 3; one who was not on the board then gets 0, which
        // no ranked user has.
        return previous is null ? 0 : (int)Math.Min(previous.Rank, int.MaxValue);
    }

    /// <summary>
    /// Ranks beyond the 32-bit range are given as its largest value. The date is turned to UTC
    /// first, so its offset is written as +00:00, with milliseconds.
    /// </summary>
    private static UserInfo ToUserInfo(RankedEntry entry, int preRank) => new()
    {
        ResultCode = ResultCode.Success,
        UserId = entry.UserId,
        Score = entry.Value,
        Rank = (int)Math.Min(entry.Rank, int.MaxValue),
        PreRank = preRank,
        Extra = entry.Extra,
        Date = entry.ReachedAt.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Picks the part of the board a request works on. The cycle may be NoCycle when the past is
    /// asked for; ReadRangeAsync, ReadUserAsync and RemoveUserAsync test for that before they ask
    /// the store.
    /// </summary>
    private static BoardKey CycleKey(Board board, DateTimeOffset now, bool isPast) =>
        new(board.Factor, isPast ? board.Schedule.PreviousCycle(now) : board.Schedule.CurrentCycle(now));

    /// <summary>
    /// Checks the app key, then the form of the board number, then whether the board exists, so a
    /// caller without a valid key learns nothing about the boards. The board is non-null exactly
    /// when the result is Success, which is what the callers' "board!" relies on.
    /// </summary>
    private static int CheckKeyAndBoard(HttpContext context, LeaderboardRuntime runtime, out Board? board)
    {
        board = null;
        var values = context.Request.RouteValues;
        if (!runtime.IsAppKey(values["appKey"] as string))
        {
            return ResultCode.UnknownAppKey;
        }

        // Only plain digits pass: "1" is board 1, while "+1", "-1" and " 1" give BadParameter. A
        // well-formed number that is not configured gives UnknownBoard instead.
        if (!long.TryParse(values["factor"] as string, NumberStyles.None, CultureInfo.InvariantCulture, out var factor))
        {
            return ResultCode.BadParameter;
        }

        return runtime.Boards.TryGetValue(factor, out board) ? ResultCode.Success : ResultCode.UnknownBoard;
    }

    /// <summary>
    /// A missing id is allowed and counts as 0; a repeated, empty or non-numeric one gives
    /// BadParameter. Negative ids are accepted.
    /// </summary>
    private static int ParseTransactionId(IQueryCollection query, out long transactionId)
    {
        transactionId = 0;
        var text = query["transactionid"];
        if (text.Count == 0)
        {
            return ResultCode.Success;
        }

        return text.Count == 1 && long.TryParse(text[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out transactionId)
            ? ResultCode.Success
            : ResultCode.BadParameter;
    }

    /// <summary>
    /// A missing flag means false. "true" and "False" are read in any case, but "1", an empty value
    /// or a repeated flag gives BadParameter.
    /// </summary>
    private static int ParseFlag(StringValues text, out bool value)
    {
        value = false;
        if (text.Count == 0)
        {
            return ResultCode.Success;
        }

        return text.Count == 1 && bool.TryParse(text[0], out value) ? ResultCode.Success : ResultCode.BadParameter;
    }

    /// <summary>
    /// Both values are required, exactly once each; ranks are counted from 1, so a start of 0 is
    /// refused.
    /// </summary>
    private static int ParseRange(IQueryCollection query, int maxSize, out long start, out int size)
    {
        start = 0;
        size = 0;
        var startText = query["start"];
        var sizeText = query["size"];
        // The size is read as 64 bits first, so 3,000,000,000 is recognised as a number and
        // answered with SizeTooBig, not as unreadable text.
        if (startText.Count != 1 || sizeText.Count != 1
            || !long.TryParse(startText[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out start)
            || !long.TryParse(sizeText[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var wide))
        {
            return ResultCode.BadParameter;
        }

        if (start < 1 || wide < 1)
        {
            return ResultCode.BadParameter;
        }

        // Too large a size is refused, not cut down: with the default limit of 500, a size of 501
        // gets SizeTooBig and no entries.
        if (wide > maxSize)
        {
            return ResultCode.SizeTooBig;
        }

        // The cast cannot overflow, as the value now lies between 1 and maxSize, itself an int.
        size = (int)wide;
        return ResultCode.Success;
    }

    // The same bytes the serializer writes for a successful ResponseUserInfoByRange, around ready-made range JSON.
    private static async Task WriteRangeAsync(HttpContext context, long transactionId, byte[] rangeJson)
    {
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json; charset=utf-8";
        var body = context.Response.BodyWriter;
        // The pieces join into one object: the prefix opens it and ends just before the id,
        // RangeKey adds the next property name, the cached JSON is its value, and the last brace
        // closes the object. The cached bytes must therefore be complete, valid JSON.
        body.Write(SuccessRangePrefix);
        // The longest 64-bit number, -9223372036854775808, takes 20 characters, so the formatting
        // cannot run out of room.
        var digits = body.GetSpan(20);
        System.Buffers.Text.Utf8Formatter.TryFormat(transactionId, digits, out var written);
        body.Advance(written);
        body.Write(RangeKey);
        body.Write(rangeJson);
        body.Write("}"u8);
        await body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>
    /// Must match what Header.For(ResultCode.Success) serialises to, in the same property order.
    /// Change it together with the response types, or cached and uncached pages will differ.
    /// </summary>
    private static ReadOnlySpan<byte> SuccessRangePrefix =>
        "{\"header\":{\"resultCode\":0,\"resultMessage\":\"SUCCESS\",\"isSuccessful\":true},\"transactionId\":"u8;

    private static ReadOnlySpan<byte> RangeKey => ",\"userInfosByRange\":"u8;

    private static LeaderboardRuntime RuntimeOf(HttpContext context) =>
        context.RequestServices.GetRequiredService<LeaderboardRuntime>();

    /// <summary>
    /// The status is set explicitly because refusals from the rate limiter and the exception
    /// handler also come through here, after the framework may have chosen an error status. Status
    /// and content type must be set before the first byte of the body is sent.
    /// </summary>
    private static Task WriteAsync<T>(HttpContext context, T answer, JsonTypeInfo<T> type)
    {
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json; charset=utf-8";
        return JsonSerializer.SerializeAsync(context.Response.Body, answer, type, context.RequestAborted);
    }
}
