/*
 * Pins the JSON text that ranking requests are written as and how response bodies are read back,
 * through RecordsJson.Write and RecordsJson.Read. Both take the record's type description from one
 * shared context, and that description decides which keys are known. A body that fits its record
 * gives a record even when keys are missing or unknown: missing ones keep the default and unknown
 * ones are skipped. A body that does not fit gives null and no exception, so a null result is what
 * tells of the failure.
 */
namespace BrickVolley.Game.Tests.Ranking;

using BrickVolley.Game.Ranking;

public sealed class RecordsJsonTests
{
    private static readonly RecordsJsonContext Json = RecordsJsonContext.Default;

    /// <summary>
    /// The whole text is compared, so a change in field order, spacing or null handling fails here
    /// even if the JSON would still mean the same.
    /// </summary>
    [Fact]
    public void Request_records_are_written_with_every_field_in_declared_order_numbers_bare_and_absent_as_null()
    {
        Assert.Equal(
            """{"extra":"kr|Ann","score":120,"transactionId":5}""",
            RecordsJson.Write(new RequestUserScore { extra = "kr|Ann", score = 120, transactionId = 5 }, Json.RequestUserScore));
        // 9007199254740993 is 2^53 + 1, which a double cannot hold: passed through one, it would
        // come out as 9007199254740992. The unset extra must be written as null, not left out.
        Assert.Equal(
            """{"extra":null,"score":-3,"transactionId":9007199254740993}""",
            RecordsJson.Write(new RequestUserScore { score = -3, transactionId = 9007199254740993 }, Json.RequestUserScore));
        // An empty list is written as [], while the next case writes a list that was never set as
        // null.
        Assert.Equal(
            """{"isPast":false,"transactionId":7,"userIDsWithFactor":[{"factor":1,"userIds":["a"]},{"factor":2,"userIds":[]}]}""",
            RecordsJson.Write(
                new RequestMultipleUserInfo
                {
                    transactionId = 7,
                    userIDsWithFactor = [new UserIDsWithFactor { factor = 1, userIds = ["a"] }, new UserIDsWithFactor { factor = 2, userIds = [] }],
                },
                Json.RequestMultipleUserInfo));
        Assert.Equal(
            """{"isPast":true,"transactionId":0,"userIDsWithFactor":null}""",
            RecordsJson.Write(new RequestMultipleUserInfo { isPast = true }, Json.RequestMultipleUserInfo));
    }

    [Fact]
    public void Texts_that_need_escaping_still_read_back_as_written()
    {
        // JSON requires the quote and the backslash to be escaped; the other special characters
        // may be. Parsing the text back leaves the writer free to choose the escape form.
        var extra = "jp|\"Mia\" \\ é 한 </script>";
        var written = RecordsJson.Write(new RequestUserScore { extra = extra }, Json.RequestUserScore);
        using var document = System.Text.Json.JsonDocument.Parse(written);
        Assert.Equal(extra, document.RootElement.GetProperty("extra").GetString());
    }

    [Fact]
    public void A_missing_nested_record_stays_absent_and_a_missing_field_keeps_its_empty_value()
    {
        // The body has neither userInfo nor resultMessage. Both read as null, and the fields
        // around them are still filled.
        var answer = RecordsJson.Read("""{"header":{"resultCode":0,"isSuccessful":true},"transactionId":42}""", Json.ResponseUserInfo);

        Assert.NotNull(answer);
        Assert.Null(answer.userInfo);
        Assert.Equal(42, answer.transactionId);
        Assert.True(answer.header!.isSuccessful);
        Assert.Null(answer.header.resultMessage);
    }

    [Fact]
    public void Undeclared_keys_are_skipped_at_every_depth()
    {
        // The unknown keys hold plain values, objects and arrays, one with a further object
        // inside. The reader must skip each value whole: losing its place in extraFlag or
        // serverVersion would lose the userInfo that follows.
        var answer = RecordsJson.Read(
            """
            {"header":{"resultCode":3,"resultMessage":"ok","isSuccessful":false,"extraFlag":[1,{"x":null}]},
             "transactionId":1,"serverVersion":"9",
             "userInfo":{"resultCode":0,"userId":"u1","score":57,"rank":4,"preRank":5,"extra":"us|Bo","date":"d",
                         "avatar":{"url":"x"},"tags":["a"],"level":12}}
            """,
            Json.ResponseUserInfo);

        var info = answer!.userInfo!;
        Assert.Equal(("u1", 57, 4, 5, "us|Bo", "d"), (info.userId, info.score, info.rank, info.preRank, info.extra, info.date));
        Assert.Equal(("ok", 3), (answer.header!.resultMessage, answer.header.resultCode));
    }

    /// <summary>
    /// The three bodies differ only in userInfos: [] gives an empty array, while a missing key and
    /// an explicit null both give null. Code that walks the array has to allow for null.
    /// </summary>
    [Fact]
    public void An_empty_array_is_empty_and_a_missing_one_is_absent()
    {
        var empty = RecordsJson.Read("""{"userInfosByRange":{"factor":1,"userInfos":[]}}""", Json.ResponseUserInfoByRange);
        var missing = RecordsJson.Read("""{"userInfosByRange":{"factor":1}}""", Json.ResponseUserInfoByRange);
        var nulled = RecordsJson.Read("""{"userInfosByRange":{"factor":1,"userInfos":null}}""", Json.ResponseUserInfoByRange);

        Assert.NotNull(empty!.userInfosByRange!.userInfos);
        Assert.Empty(empty.userInfosByRange.userInfos);
        Assert.Null(missing!.userInfosByRange!.userInfos);
        Assert.Null(nulled!.userInfosByRange!.userInfos);
    }

    [Theory]
    [InlineData("""{"transactionid":5}""")]
    [InlineData("""{"TransactionId":5}""")]
    [InlineData("""{"TRANSACTIONID":5}""")]
    public void Key_matching_is_exact(string body)
    {
        // A key in the wrong case counts as undeclared and is skipped, so the body still gives a
        // record, with transactionId left at 0.
        Assert.Equal(0, RecordsJson.Read(body, Json.ResponseUserCount)!.transactionId);
    }

    /// <summary>
    /// The bodies fail in different ways: no JSON at all, JSON cut short or followed by more text,
    /// a value of the wrong kind, extensions such as comments and trailing commas, and valid JSON
    /// whose root is no object. 3.5 is not a whole number, and 4294967296 is 2^32, too large for a
    /// 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("<html><body>502 Bad Gateway</body></html>")]
    [InlineData("""{"resultInfo":{"totalCount":3}""")]
    [InlineData("""{"resultInfo":{"totalCount":3}} trailing""")]
    [InlineData("""{"resultInfo":{"totalCount":"3"}}""")]
    [InlineData("""{"resultInfo":{"totalCount":3.5}}""")]
    [InlineData("""{"resultInfo":{"totalCount":4294967296}}""")]
    [InlineData("""{"resultInfo":[1,2]}""")]
    [InlineData("""{"resultInfo":"none"}""")]
    [InlineData("""{"transactionId":true}""")]
    [InlineData("""{"header":{"isSuccessful":"true"}}""")]
    [InlineData("""{'resultInfo':{}}""")]
    [InlineData("""{"resultInfo":{},}""")]
    [InlineData("// note\n{}")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("42")]
    [InlineData(" ")]
    public void A_body_that_is_not_json_of_the_record_reads_as_no_record(string body)
    {
        Assert.Null(RecordsJson.Read(body, Json.ResponseUserCount));
    }

    [Fact]
    public void Arrays_of_objects_fill_arrays_of_records_in_order()
    {
        // The second board has no entries yet must keep its place, so that boards[1] is still the
        // one with factor 2.
        var answer = RecordsJson.Read(
            """{"userInfosWithFactor":[{"factor":1,"userInfos":[{"userId":"a","score":3},{"userId":"b","score":2}]},{"factor":2,"userInfos":[]}]}""",
            Json.ResponseMultipleUserInfo);

        var boards = answer!.userInfosWithFactor!;
        Assert.Equal([1, 2], boards.Select(b => b.factor));
        Assert.Equal(["a", "b"], boards[0].userInfos!.Select(u => u.userId));
        Assert.Empty(boards[1].userInfos!);
    }

    [Fact]
    public void The_service_answers_that_nothing_reads_still_parse()
    {
        var launching = RecordsJson.Read(
            """{"header":{"isSuccessful":true},"launching":{"client":{"currentVersion":"1.0.0","forceUpdate":1,"notification3":"n","noticeCount":2}}}""",
            Json.ResponseLaunching);
        var geo = RecordsJson.Read("""{"city":"Seoul","country":{"name":"Korea","code":"kr"}}""", Json.ResponseGeoLocation);
        // The daylight flag comes as the text "false", not as a JSON boolean, so it is kept as a
        // string. The file time is far above the 32-bit range and needs a long.
        var time = RecordsJson.Read(
            """{"currentDateTime":"2026-12-25T22:00Z","utcOffset":"00:00:00","isDayLightSavingsTime":"false","currentFileTime":134112816000000000}""",
            Json.ResponseServerTime);

        Assert.Equal(("1.0.0", 1, "n", 2), (launching!.launching!.client!.currentVersion, launching.launching.client.forceUpdate,
            launching.launching.client.notification3, launching.launching.client.noticeCount));
        Assert.Equal(("Seoul", "kr"), (geo!.city, geo.country!.code));
        Assert.Equal(("false", 134112816000000000L), (time!.isDayLightSavingsTime, time.currentFileTime));
    }
}
