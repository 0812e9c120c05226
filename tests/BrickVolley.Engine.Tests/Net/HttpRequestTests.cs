/*
 * Checks what HttpRequest puts on the wire and what it reports back when an HTTP server answers
 * normally or with an error status. Most tests start a LoopbackHttpServer with a small handler,
 * create a request, Send it, poll until it is done, and then compare both ends: the request's
 * Result, StatusCode and Text, and the entry in server.Requests. Handlers that echo the target or
 * body tie an answer to its request. Two tests need no server, because the request fails inside
 * Send or is not sent at all.
 */
using System.Text;
using System.Web;
using BrickVolley.Engine.Net;
using BrickVolley.TestKit.Net;

namespace BrickVolley.Engine.Tests.Net;

public sealed class HttpRequestTests
{
    [Fact]
    public void Get_completes_with_the_body_as_utf8_text()
    {
        using var server = new LoopbackHttpServer((request, response) =>
            LoopbackHttpServer.RespondAsync(response, 200, "héllo ✓ " + request.Target));
        using var request = HttpRequest.Get(server.BaseUrl + "ranking?top=10");

        request.Send();
        RequestPolling.WaitUntilDone(request);

        Assert.Equal(HttpRequestResult.Success, request.Result);
        Assert.False(request.IsError);
        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("héllo ✓ /ranking?top=10", request.Text);
        var received = Assert.Single(server.Requests);
        Assert.Equal("GET", received.Method);
        Assert.Empty(received.Body);
    }

    [Fact]
    public void PostJson_sends_utf8_json_that_the_server_echoes_back()
    {
        // Mixes one-, two- and four-byte UTF-8 characters; the emoji is a surrogate pair in the C#
        // string.
        const string Json = "{\"name\":\"Zoë\",\"score\":1234,\"emoji\":\"😀\"}";
        using var server = new LoopbackHttpServer((request, response) =>
            LoopbackHttpServer.RespondAsync(response, 201, request.Body, "application/json"));
        using var request = HttpRequest.PostJson(server.BaseUrl + "scores", Json);

        request.Send();
        RequestPolling.WaitUntilDone(request);

        Assert.Equal(HttpRequestResult.Success, request.Result);
        // Success covers 201 as well as 200.
        Assert.Equal(201, request.StatusCode);
        Assert.Equal(Json, request.Text);
        var received = Assert.Single(server.Requests);
        Assert.Equal("POST", received.Method);
        Assert.Equal("application/json; charset=utf-8", received.ContentType);
        // Compares the raw bytes too, since the echo alone would also pass if sending and
        // receiving shared the same wrong encoding.
        Assert.Equal(Encoding.UTF8.GetBytes(Json), received.Content);
    }

    [Fact]
    public void PostForm_sends_url_encoded_fields_with_only_the_form_content_type()
    {
        var fields = new Dictionary<string, string>
        {
            ["name"] = "Jürgen X",
            ["score"] = "42",
            ["symbols"] = "&=+%?",
            ["empty"] = "",
        };
        using var server = new LoopbackHttpServer((_, response) => LoopbackHttpServer.RespondAsync(response, 200, "ok"));
        using var request = HttpRequest.PostForm(server.BaseUrl + "submit", fields);
        // Changed between creation and Send. The server must still see 42, so PostForm has to
        // capture the fields when it is called and not read the dictionary later.
        fields["score"] = "changed after creation";

        request.Send();
        RequestPolling.WaitUntilDone(request);

        Assert.Equal(HttpRequestResult.Success, request.Result);
        var received = Assert.Single(server.Requests);
        Assert.Equal("POST", received.Method);
        // An exact match: unlike the JSON type, no charset suffix may follow.
        Assert.Equal("application/x-www-form-urlencoded", received.ContentType);
        // ASCII is enough because an encoded form holds only ASCII characters. ParseQueryString
        // then undoes the percent escapes as UTF-8 and turns + into a space. An unescaped & in
        // "symbols" would split off a fifth field and fail the count.
        var parsed = HttpUtility.ParseQueryString(Encoding.ASCII.GetString(received.Content));
        Assert.Equal(4, parsed.Count);
        Assert.Equal("Jürgen X", parsed["name"]);
        Assert.Equal("42", parsed["score"]);
        Assert.Equal("&=+%?", parsed["symbols"]);
        Assert.Equal("", parsed["empty"]);
    }

    [Fact]
    public void Headers_set_by_the_caller_arrive_and_may_replace_the_content_type()
    {
        using var server = new LoopbackHttpServer((_, response) => LoopbackHttpServer.RespondAsync(response, 200, "ok"));
        using var request = HttpRequest.PostJson(server.BaseUrl + "auth", "{}");
        request.SetHeader("X-Game-Key", "first");
        // The same name in other letter case replaces the earlier value; if it were added instead,
        // "first" would reach the server as well.
        request.SetHeader("x-game-key", "k3y-value");
        request.SetHeader("Authorization", "Bearer token");
        // Takes the place of the application/json type that PostJson sets by itself.
        request.SetHeader("Content-Type", "application/vnd.brickvolley+json");

        request.Send();
        RequestPolling.WaitUntilDone(request);

        Assert.Equal(HttpRequestResult.Success, request.Result);
        var received = Assert.Single(server.Requests);
        Assert.Equal("k3y-value", received.Headers["X-Game-Key"]);
        Assert.Equal("Bearer token", received.Headers["Authorization"]);
        Assert.Equal("application/vnd.brickvolley+json", received.ContentType);
    }

    [Theory]
    [InlineData("s3cr3t\r\nInjected: yes")]
    [InlineData("s3cr3t\nmore")]
    [InlineData("s3cr3t\0")]
    public void Header_value_with_a_line_break_fails_at_Send_without_echoing_the_value(string value)
    {
        // No server is needed and no polling follows, because the value is rejected within Send.
        // SetHeader itself accepts it, so the failure appears as a result and not as an exception.
        using var request = HttpRequest.Get("http://127.0.0.1:9/never");
        request.SetHeader("X-Secret", value);

        request.Send();

        Assert.True(request.IsDone);
        Assert.Equal(HttpRequestResult.ConnectionError, request.Result);
        // The error names the header so the caller can find the mistake, but leaves out the value,
        // which may be a credential.
        Assert.Contains("X-Secret", request.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("s3cr3t", request.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// 400 is the lowest status that counts as an error.
    /// </summary>
    [Theory]
    [InlineData(400)]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(503)]
    public void Status_of_400_or_more_is_a_protocol_error_that_keeps_the_body(int status)
    {
        using var server = new LoopbackHttpServer((_, response) =>
            LoopbackHttpServer.RespondAsync(response, status, "{\"error\":\"nope\"}"));
        using var request = HttpRequest.Get(server.BaseUrl);

        request.Send();
        RequestPolling.WaitUntilDone(request);

        Assert.Equal(HttpRequestResult.ProtocolError, request.Result);
        Assert.True(request.IsError);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal("HTTP " + status, request.Error);
        // Unlike an oversized body, the body of an error status stays readable, so the game can
        // show the server's explanation.
        Assert.Equal("{\"error\":\"nope\"}", request.Text);
    }

    [Fact]
    public void Many_requests_in_flight_each_finish_with_their_own_answer()
    {
        using var server = new LoopbackHttpServer((request, response) =>
            LoopbackHttpServer.RespondAsync(response, 200, "answer " + request.Target));
        // ToArray is needed: a lazy Select would create new requests on each enumeration, and the
        // loops would send, await and dispose different objects.
        var requests = Enumerable.Range(0, 24).Select(i => HttpRequest.Get(server.BaseUrl + "n/" + i)).ToArray();
        try
        {
            // Sends all 24 before the first wait, so they can overlap. The wait loop may then go
            // in index order, as a request that finished earlier keeps its result.
            foreach (var request in requests)
            {
                request.Send();
            }

            for (var i = 0; i < requests.Length; i++)
            {
                RequestPolling.WaitUntilDone(requests[i]);
                Assert.Equal(HttpRequestResult.Success, requests[i].Result);
                Assert.Equal("answer /n/" + i, requests[i].Text);
            }
        }
        finally
        {
            // Runs even when an assertion fails midway, so requests still in flight are released
            // too.
            foreach (var request in requests)
            {
                request.Dispose();
            }
        }
    }

    [Fact]
    public void Request_is_in_progress_and_empty_until_sent()
    {
        using var request = HttpRequest.Get("http://127.0.0.1:9/");

        // An unsent request is not done, so polling one without calling Send would run into the
        // helper's time limit.
        Assert.False(request.IsDone);
        Assert.False(request.IsError);
        Assert.Equal(HttpRequestResult.InProgress, request.Result);
        Assert.Equal("", request.Text);
        Assert.Equal(0, request.StatusCode);
        Assert.Equal("GET", request.Method);
    }
}
