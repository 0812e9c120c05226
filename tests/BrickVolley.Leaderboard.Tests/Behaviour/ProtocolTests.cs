/*
 * Starts a real BoardServer for each test, sends it requests and checks the exact JSON, status and
 * result code that come back. Most tests run on the sqlite engine and fall into two groups:
 * answers whose property names and order are fixed, and requests that must be refused. The address
 * and refusal theories take their rows from the static TheoryData methods, and the tests turn each
 * row into a method, a path and a body. Refusal tests also count board 1 afterwards, so a refused
 * request that still stored something fails. No state is shared between tests, because each one
 * awaits its own server and disposes it.
 */
using System.Net;
using System.Text.Json;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Tests.Support;

namespace BrickVolley.Leaderboard.Tests.Behaviour;

/// <summary>What goes over the wire: addresses, names, shapes, refusals and hostile input.</summary>
public sealed class ProtocolTests
{
    /// <summary>
    /// EnumerateObject yields properties in document order, so comparing this array checks names,
    /// order and the absence of extra properties in one step. It throws when the element is not a
    /// JSON object, which also fails the calling test.
    /// </summary>
    private static string[] KeysOf(JsonElement element) => [.. element.EnumerateObject().Select(p => p.Name)];

    /// <summary>
    /// Walks through each kind of board answer and compares its key lists at every level. A
    /// renamed, added, dropped or moved property fails here, even when a client reading by name
    /// would not notice it.
    /// </summary>
    [SkippableFact]
    public async Task Answers_carry_the_records_exact_names_in_order()
    {
        await using var server = await BoardServer.StartAsync("sqlite");
        // The submission goes first so that the reads below have a stored entry to describe.
        var submit = await server.SubmitAsync(1, "abc123", 57, "us|Bo", 5);
        Assert.Equal(["header", "transactionId", "resultInfo"], KeysOf(submit.Json));
        Assert.Equal(["resultCode", "resultMessage", "isSuccessful"], KeysOf(submit.Json.GetProperty("header")));
        Assert.Equal(["resultCode", "userId"], KeysOf(submit.Json.GetProperty("resultInfo")));

        // The whole entry is pinned, including the fields that the other tests read one by one,
        // such as preRank and date.
        var user = await server.GetUserAsync(1, "abc123");
        Assert.Equal(["header", "transactionId", "userInfo"], KeysOf(user.Json));
        Assert.Equal(["resultCode", "userId", "score", "rank", "preRank", "extra", "date", "verified"], KeysOf(user.UserInfo));
        // RFC 3339 with an explicit offset.
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3}\+00:00$", user.UserInfo.GetProperty("date").GetString());

        var range = await server.GetRangeAsync(1, 1, 10);
        Assert.Equal(["header", "transactionId", "userInfosByRange"], KeysOf(range.Json));
        Assert.Equal(["resultCode", "factor", "userInfos"], KeysOf(range.Json.GetProperty("userInfosByRange")));

        var count = await server.CountAsync(1);
        Assert.Equal(["header", "transactionId", "resultInfo"], KeysOf(count.Json));
        Assert.Equal(["resultCode", "totalCount"], KeysOf(count.Json.GetProperty("resultInfo")));

        // The argument after the transaction id pairs a board with its user ids. The answer holds
        // an array with one element per board asked, hence the index 0 below.
        var multiple = await server.GetMultipleAsync(9, (1, ["abc123"]));
        Assert.Equal(["header", "transactionId", "userInfosWithFactor"], KeysOf(multiple.Json));
        Assert.Equal(["resultCode", "factor", "userInfos"], KeysOf(multiple.Json.GetProperty("userInfosWithFactor")[0]));
    }

    /// <summary>
    /// The two columns change meaning with the method. A GET row holds the method and then the
    /// path; a POST row holds the method and path joined by a space, and then the body. A new row
    /// must keep to this layout, and its path must not contain a space, because the test splits on
    /// it.
    /// </summary>
    public static TheoryData<string, string?> AddressCases() => new()
    {
        // The client's five forms, with one or two slashes after the app key as it builds them.
        { "GET", "factors/1/users?userId=abc123&transactionid=7&ispast=false" },
        { "GET", "/factors/1/users?transactionid=7&ispast=false&start=1&size=100" },
        { "GET", "factors/1/user-count" },
        { "POST /factors/1/users/abc123/score-with-extra", "{\"extra\":\"kr|Ann\",\"score\":120,\"transactionId\":7}" },
        { "POST /get-users", "{\"isPast\":false,\"transactionId\":7,\"userIDsWithFactor\":[{\"factor\":1,\"userIds\":[\"abc123\"]}]}" },
        // The same addresses with other slashes and other letter cases in names reach the same handlers.
        { "GET", "//factors//1/users?USERID=abc123&TransactionId=7&IsPast=FALSE" },
        { "GET", "///factors/1/users?TRANSACTIONID=7&ISPAST=false&Start=1&SIZE=100" },
        { "GET", "/factors/1/user-count" },
        { "POST factors/1/users/abc123/score-with-extra", "{\"extra\":\"kr|Ann\",\"score\":120,\"transactionId\":7}" },
        { "POST get-users", "{\"isPast\":false,\"transactionId\":7,\"userIDsWithFactor\":[]}" },
    };

    /// <summary>
    /// Only routing and the basic answer are checked here. Nothing is submitted beforehand, so the
    /// reads ask an empty board for abc123 and must still succeed as requests.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(AddressCases))]
    public async Task Every_address_form_of_the_client_reaches_its_handler(string request, string? body)
    {
        await using var server = await BoardServer.StartAsync("sqlite");
        // "POST /get-users" splits into two parts, so the path is the second. "GET" stays one
        // part, so the path is taken from the second column, which is never null in a GET row.
        var parts = request.Split(' ');
        var path = parts.Length > 1 ? parts[1] : body!;
        var answer = parts[0] == "GET"
            ? await server.SendAsync(HttpMethod.Get, path)
            : await server.SendAsync(HttpMethod.Post, path, body);
        // A wrong route would show up as another status, and a route reached with misread
        // parameters as another code, so both are needed.
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal(ResultCode.Success, answer.Code);
        // The user-count addresses carry no transaction id to echo. Every other row sends 7,
        // whether in the query under any letter case or in the body.
        if (!path.Contains("user-count", StringComparison.Ordinal))
        {
            Assert.Equal(7, answer.TransactionId);
        }
    }

    /// <summary>
    /// Columns are method, path, body and expected code. A path starting with "KEY/" is expanded by
    /// the test to the address of the real app key, while rows about wrong keys spell out their
    /// address in full. Rows come in groups by the part of the request that is wrong, and a new row
    /// should have one fault only, so that its code has a single cause.
    /// </summary>
    public static TheoryData<string, string, string?, int> RefusalCases()
    {
        // Made of letters that are fine in an id, so only the length can cause the refusal.
        var longId = new string('a', 129);
        // For boards, a well-formed number without a board, such as 3 or even 99999999999, which
        // does not fit an int, gives UnknownBoard, while -1, "one" and "1;DROP" give BadParameter.
        // For scores, the JSON must hold a whole number: "1" in quotes, 1.5, true and 1e400, which
        // is beyond a double, are all refused. Missing fields are refused too, not filled with
        // defaults. The last bodies test sheer size and nesting, 5000 characters or 50 nested
        // arrays.
        var cases = new TheoryData<string, string, string?, int>
        {
            // Unknown app keys on every route.
            { "GET", "leaderboard/v2.0/appkeys/WrongKey00000001/factors/1/users?userId=a&transactionid=3&ispast=false", null, ResultCode.UnknownAppKey },
            { "GET", "leaderboard/v2.0/appkeys/WrongKey00000001//factors/1/users?transactionid=3&ispast=false&start=1&size=10", null, ResultCode.UnknownAppKey },
            { "GET", "leaderboard/v2.0/appkeys/WrongKey00000001/factors/1/user-count", null, ResultCode.UnknownAppKey },
            { "POST", "leaderboard/v2.0/appkeys/WrongKey00000001//factors/1/users/a/score-with-extra", "{\"extra\":\"\",\"score\":1,\"transactionId\":3}", ResultCode.UnknownAppKey },
            { "POST", "leaderboard/v2.0/appkeys/WrongKey00000001//get-users", "{\"isPast\":false,\"transactionId\":3,\"userIDsWithFactor\":[]}", ResultCode.UnknownAppKey },
            { "GET", "leaderboard/v2.0/appkeys/' OR '1'='1/factors/1/user-count", null, ResultCode.UnknownAppKey },
            { "GET", "leaderboard/v2.0/appkeys/testkey000000001/factors/1/user-count", null, ResultCode.UnknownAppKey },
            { "GET", "launching/v2/application/WrongLaunch00001/launching", null, ResultCode.UnknownAppKey },
            // Unknown and odd boards.
            { "GET", "KEY/factors/3/user-count", null, ResultCode.UnknownBoard },
            { "GET", "KEY/factors/99999999999/users?userId=a&transactionid=3&ispast=false", null, ResultCode.UnknownBoard },
            { "GET", "KEY/factors/-1/user-count", null, ResultCode.BadParameter },
            { "GET", "KEY/factors/one/user-count", null, ResultCode.BadParameter },
            { "GET", "KEY/factors/1;DROP/user-count", null, ResultCode.BadParameter },
            // Odd user ids.
            { "GET", "KEY/factors/1/users?userId=&transactionid=3&ispast=false", null, ResultCode.BadParameter },
            { "GET", $"KEY/factors/1/users?userId={longId}&transactionid=3&ispast=false", null, ResultCode.BadParameter },
            { "GET", "KEY/factors/1/users?userId=a%27%20OR%201%3D1&transactionid=3&ispast=false", null, ResultCode.BadParameter },
            { "GET", "KEY/factors/1/users?userId=a%00b&transactionid=3&ispast=false", null, ResultCode.BadParameter },
            { "GET", "KEY/factors/1/users?userId=a&userId=b&transactionid=3&ispast=false", null, ResultCode.BadParameter },
            // "." and ".." cannot travel as a path segment, so they are no id in a query or a body either.
            { "GET", "KEY/factors/1/users?userId=.&transactionid=3&ispast=false", null, ResultCode.BadParameter },
            { "GET", "KEY/factors/1/users?userId=..&transactionid=3&ispast=false", null, ResultCode.BadParameter },
            { "POST", "KEY/get-users", "{\"isPast\":false,\"transactionId\":3,\"userIDsWithFactor\":[{\"factor\":1,\"userIds\":[\"..\"]}]}", ResultCode.BadParameter },
            // Text that is not text: a lone surrogate escape in an id or an extra.
            { "POST", "KEY/get-users", "{\"isPast\":false,\"transactionId\":3,\"userIDsWithFactor\":[{\"factor\":1,\"userIds\":[\"\\ud800\"]}]}", ResultCode.BadParameter },
            { "POST", "KEY/factors/1/users/a/score-with-extra", "{\"extra\":\"kr|\\ud800\",\"score\":1,\"transactionId\":3}", ResultCode.BadParameter },
            { "POST", "KEY/factors/1/users/a%2F..%2Fb/score-with-extra", "{\"extra\":\"\",\"score\":1,\"transactionId\":3}", ResultCode.BadParameter },
            { "POST", "KEY/factors/1/users/%3Cscript%3E/score-with-extra", "{\"extra\":\"\",\"score\":1,\"transactionId\":3}", ResultCode.BadParameter },
            { "POST", $"KEY/factors/1/users/{longId}/score-with-extra", "{\"extra\":\"\",\"score\":1,\"transactionId\":3}", ResultCode.BadParameter },
            // Bodies of the wrong shape.
            { "POST", "KEY/factors/1/users/a/score-with-extra", "", ResultCode.BadParameter },
            { "POST", "KEY/factors/1/users/a/score-with-extra", "not json", ResultCode.BadParameter },
            { "POST", "KEY/factors/1/users/a/score-with-extra", "{\"extra\":\"\",\"score\":1,\"transactionId\":3", ResultCode.BadParameter },
            { "POST", "KEY/factors/1/users/a/score-with-extra", "[{\"extra\":\"\",\"score\":1,\"transactionId\":3}]", ResultCode.BadParameter },
            { "POST", "KEY/factors/1/users/a/score-with-extra", "{\"extra\":\"\",\"score\":\"1\",\"transactionId\":3}", ResultCode.BadParameter },
            { "POST", "KEY/factors/1/users/a/score-with-extra", "{\"extra\":\"\",\"score\":1.5,\"transactionId\":3}", ResultCode.BadParameter },
            { "POST", "KEY/factors/1/users/a/score-with-extra", "{\"extra\":\"\",\"score\":1e400,\"transactionId\":3}", ResultCode.BadParameter },
            { "POST", "KEY/factors/1/users/a/score-with-extra", "{\"extra\":\"\",\"score\":true,\"transactionId\":3}", ResultCode.BadParameter },
            { "POST", "KEY/factors/1/users/a/score-with-extra", "{\"extra\":7,\"score\":1,\"transactionId\":3}", ResultCode.BadParameter },
            { "POST", "KEY/factors/1/users/a/score-with-extra", "{\"extra\":\"\",\"transactionId\":3}", ResultCode.BadParameter },
            { "POST", "KEY/factors/1/users/a/score-with-extra", "{\"extra\":\"\",\"score\":1}", ResultCode.BadParameter },
            { "POST", "KEY/factors/1/users/a/score-with-extra", "{\"extra\":\"\",\"score\":1,\"transactionId\":\"3\"}", ResultCode.BadParameter },
            { "POST", "KEY/factors/1/users/a/score-with-extra", new string('[', 5000), ResultCode.BadParameter },
            { "POST", "KEY/factors/1/users/a/score-with-extra", "{\"extra\":\"" + new string('x', 5000) + "\",\"score\":1,\"transactionId\":3}", ResultCode.BadParameter },
            { "POST", "KEY/factors/1/users/a/score-with-extra", "{\"a\":" + string.Concat(Enumerable.Repeat("[", 50)) + "1" + string.Concat(Enumerable.Repeat("]", 50)) + ",\"score\":1,\"transactionId\":3}", ResultCode.BadParameter },
            // Admin operations are off unless configured.
            { "DELETE", "KEY/factors/1/users/a", null, ResultCode.AdminDenied },
        };
        return cases;
    }

    /// <summary>
    /// Each row runs against a fresh server, so the final count of zero speaks for that row alone.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(RefusalCases))]
    public async Task Refuses_with_a_result_code_and_stores_nothing(string method, string path, string? body, int expected)
    {
        await using var server = await BoardServer.StartAsync("sqlite");
        // The match is ordinal and includes the slash, so only the placeholder is replaced;
        // "WrongKey00000001/" and "appkeys/" stay as written. The full address is built here
        // because the wrong-key and launching rows do not sit under the valid app key.
        var address = server.BaseAddress + path.Replace("KEY/", "leaderboard/v2.0/appkeys/" + BoardServer.AppKey + "/", StringComparison.Ordinal);
        var answer = await BoardServer.SendToAsync(new HttpMethod(method), address, body);
        // Refusals travel as HTTP 200 with the reason in the header of the body, so a client has
        // to look at the result code and not at the status.
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal(expected, answer.Code);
        Assert.False(answer.IsSuccessful);
        // The message must be the fixed one for the code, so no detail of the failing input can
        // slip into it.
        Assert.Equal(ResultCode.MessageOf(expected), answer.Json.GetProperty("header").GetProperty("resultMessage").GetString());
        // An exception type name or a stack trace in the answer would contain this word.
        Assert.DoesNotContain("Exception", answer.Text, StringComparison.Ordinal);
        // Without a body, the id can come only from the query. Rows with transactionid=3 must get
        // 3 back although they are refused, and rows without it, such as user-count, get 0.
        // Refused bodies have their own test below.
        if (body is null)
        {
            Assert.Equal(path.Contains("transactionid=3", StringComparison.Ordinal) ? 3 : 0, answer.TransactionId);
        }

        // Counted through the valid address on board 1, the board that the submission rows with a
        // valid key aim at.
        Assert.Equal(0, (await server.CountAsync(1)).TotalCount);
    }

    /// <summary>
    /// Covers an unknown path under a valid key, a path outside the service, and known paths with
    /// the wrong method. Unlike the refusals above, these keep an HTTP error status, but the body
    /// must still be the usual JSON.
    /// </summary>
    [SkippableTheory]
    [InlineData("GET", "leaderboard/v2.0/appkeys/KEY/nothing-here")]
    [InlineData("GET", "favicon.ico")]
    [InlineData("PUT", "leaderboard/v2.0/appkeys/KEY/factors/1/user-count")]
    [InlineData("GET", "leaderboard/v2.0/appkeys/KEY/factors/1/users/a/score-with-extra")]
    public async Task Addresses_the_service_does_not_know_get_a_json_refusal_not_an_error_page(string method, string path)
    {
        await using var server = await BoardServer.StartAsync("sqlite");
        var answer = await BoardServer.SendToAsync(new HttpMethod(method), server.BaseAddress + path.Replace("KEY", BoardServer.AppKey, StringComparison.Ordinal));
        // Either status will do, as the rows do not say which one they expect. The actual status
        // is passed as the message, so a failure shows what came instead.
        Assert.True(answer.Status is HttpStatusCode.NotFound or HttpStatusCode.MethodNotAllowed, answer.Status.ToString());
        // Reading the code also proves that the body is JSON with the usual header.
        Assert.Equal(ResultCode.BadParameter, answer.Code);
    }

    /// <summary>
    /// The id is read independently of the fault elsewhere in the body. A wrong score or extra
    /// still gives 3, but an id in quotes, or one inside a top-level array, is not readable and
    /// gives 0.
    /// </summary>
    [SkippableTheory]
    [InlineData("{\"extra\":\"\",\"score\":\"1\",\"transactionId\":3}", 3)]
    [InlineData("{\"extra\":7,\"score\":1,\"transactionId\":3}", 3)]
    [InlineData("{\"extra\":\"\",\"score\":1,\"transactionId\":\"3\"}", 0)]
    [InlineData("[{\"transactionId\":3}]", 0)]
    public async Task A_refused_body_still_echoes_a_readable_transaction_id(string body, long expected)
    {
        await using var server = await BoardServer.StartAsync("sqlite");
        var answer = await server.SendAsync(HttpMethod.Post, "/factors/1/users/a/score-with-extra", body);
        Assert.Equal(ResultCode.BadParameter, answer.Code);
        Assert.Equal(expected, answer.TransactionId);
    }

    /// <summary>
    /// The size limit acts before the rules for an extra do, and the refusal has to be a normal
    /// JSON answer, not a dropped connection.
    /// </summary>
    [SkippableFact]
    public async Task A_body_over_the_limit_is_refused_without_being_read_whole()
    {
        await using var server = await BoardServer.StartAsync("sqlite");
        // This is well-formed JSON with all three fields, so its size is what sets it apart. The
        // code below is BadParameter, not the ExtraTooLong that a slightly long extra gets.
        var huge = "{\"extra\":\"" + new string('x', 200_000) + "\",\"score\":1,\"transactionId\":3}";
        var answer = await server.SendAsync(HttpMethod.Post, "/factors/1/users/a/score-with-extra", huge);
        Assert.Equal(ResultCode.BadParameter, answer.Code);
        Assert.Equal(0, (await server.CountAsync(1)).TotalCount);
    }

    /// <summary>
    /// Covers the three addresses that are not about boards. Configuration and clock are both set
    /// by the test, so every expected value can be written as a literal.
    /// </summary>
    [SkippableFact]
    public async Task Launching_time_and_geo_location_answer_from_configuration_and_the_clock()
    {
        // The milliseconds are not zero on purpose: an answer that drops or rounds them fails the
        // currentDateTime check below.
        var time = new ManualTime(new DateTimeOffset(2026, 3, 1, 13, 14, 15, 678, TimeSpan.Zero));
        await using var server = await BoardServer.StartAsync("sqlite", options =>
        {
            options.Launching.CurrentVersion = "2.3.4";
            options.Launching.NoticeCount = 2;
            options.Launching.Notification = "Hello";
            options.Geo.City = "Busan";
            options.Geo.CountryCode = "kr";
            options.Geo.CountryName = "Korea";
        }, time);

        // This address takes the launching key, which is separate from the app key of the boards.
        var launching = await BoardServer.SendToAsync(HttpMethod.Get, server.BaseAddress + $"launching/v2/application/{BoardServer.LaunchingKey}/launching");
        Assert.Equal(ResultCode.Success, launching.Code);
        var client = launching.Json.GetProperty("launching").GetProperty("client");
        // The list includes settings that the test leaves alone, such as forceUpdate and
        // notification2, so unset values must still appear in the answer.
        Assert.Equal(
            ["currentVersion", "androidUrl", "iosUrl", "forceUpdate", "usePopup", "useNotice", "notification", "notification2", "notification3", "noticeCount"],
            KeysOf(client));
        Assert.Equal("2.3.4", client.GetProperty("currentVersion").GetString());
        Assert.Equal(2, client.GetProperty("noticeCount").GetInt32());
        Assert.Equal("Hello", client.GetProperty("notification").GetString());

        var now = await BoardServer.SendToAsync(HttpMethod.Get, server.BaseAddress + "time/v1/utc");
        Assert.Equal(
            ["currentDateTime", "utcOffset", "isDayLightSavingsTime", "dayOfTheWeek", "timeZoneName", "currentFileTime", "ordinalDate"],
            KeysOf(now.Json));
        Assert.Equal("2026-03-01T13:14:15.678Z", now.Json.GetProperty("currentDateTime").GetString());
        Assert.Equal("Sunday", now.Json.GetProperty("dayOfTheWeek").GetString());
        // The ordinal date is the year and the day of the year in three digits: 31 days of
        // January, 28 of February and 1 of March make 060.
        Assert.Equal("2026-060", now.Json.GetProperty("ordinalDate").GetString());
        // File time counts steps of 100 nanoseconds since 1601. The expected number is computed
        // from the same clock, which the test does not advance.
        Assert.Equal(time.GetUtcNow().UtcDateTime.ToFileTimeUtc(), now.Json.GetProperty("currentFileTime").GetInt64());
        // The value is the text "false", not a JSON boolean; GetString would throw on a boolean.
        Assert.Equal("false", now.Json.GetProperty("isDayLightSavingsTime").GetString());

        var geo = await BoardServer.SendToAsync(HttpMethod.Get, server.BaseAddress + "geo/v1/location");
        // The country is a nested object with its own code and name, not a plain string beside the
        // city.
        Assert.Equal(["city", "country"], KeysOf(geo.Json));
        Assert.Equal("Busan", geo.Json.GetProperty("city").GetString());
        Assert.Equal("kr", geo.Json.GetProperty("country").GetProperty("code").GetString());
        Assert.Equal("Korea", geo.Json.GetProperty("country").GetProperty("name").GetString());
    }
}
