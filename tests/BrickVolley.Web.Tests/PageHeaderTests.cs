/*
 * Starts a leaderboard server for each test, puts scores in through its store or over HTTP, and
 * reads the pages back with a bare HTTP client, so statuses, headers and raw bytes are checked
 * without a browser. The tests share only that client; boards live in the server each test starts
 * and stops. Paths are appended straight to the server's base address, which ends in a slash, so
 * they must not begin with one.
 */
using System.Net;
using System.Net.Http.Headers;
using BrickVolley.Web.Tests.Support;

namespace BrickVolley.Web.Tests;

/// <summary>What every page answer carries over plain HTTP: safety headers, no cookies or keys, and revalidation.</summary>
public sealed class PageHeaderTests
{
    /// <summary>
    /// Adds no headers of its own and does not unpack answers, so a request carries only what the
    /// test put on its message. The gzip test relies on both. Anything meant for one request
    /// belongs on an HttpRequestMessage, not on the client's default headers.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// Fetches each path, repeats it with the validator it was given and expects an empty 304, then
    /// changes the board and expects that validator to stop matching.
    /// </summary>
    [Fact]
    public async Task UnchangedPagesAnswer304AndAChangedOneAFreshPage()
    {
        // No server-side lifetime, so a change shows at the next request.
        await using var server = await WebServer.StartAsync(options => options.Web.CacheMilliseconds = 0);
        await server.SubmitAsync(1, "user1", 500, "kr|Ann");

        // The empty path is the home page. The list also takes a board, the same board with a
        // query, and a static file, so all of these have to honour the ETag.
        foreach (var path in new[] { "", "boards/1", "boards/1?from=1", "web/site.css" })
        {
            using var first = await Http.GetAsync(server.BaseAddress + path);
            Assert.Equal(HttpStatusCode.OK, first.StatusCode);
            var etag = first.Headers.ETag!;
            Assert.Contains("max-age=", first.Headers.CacheControl!.ToString(), StringComparison.Ordinal);

            using var again = new HttpRequestMessage(HttpMethod.Get, server.BaseAddress + path);
            again.Headers.IfNoneMatch.Add(etag);
            using var notModified = await Http.SendAsync(again);
            Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);
            Assert.Empty(await notModified.Content.ReadAsByteArrayAsync());
            // The 304 must repeat the ETag, so the client can go on using it for its stored copy.
            Assert.Equal(etag, notModified.Headers.ETag);
        }

        // Fetched before the second submission, so its date and ETag describe the page with Ann
        // alone.
        using var home = await Http.GetAsync(server.BaseAddress);
        var lastModified = home.Content.Headers.LastModified!.Value;
        using var byDate = new HttpRequestMessage(HttpMethod.Get, server.BaseAddress);
        // Sent without an ETag, because If-None-Match takes precedence over the date when both are
        // present. HTTP dates hold whole seconds, so the server must treat the date it sent as
        // still current.
        byDate.Headers.IfModifiedSince = lastModified;
        using var sameDate = await Http.SendAsync(byDate);
        Assert.Equal(HttpStatusCode.NotModified, sameDate.StatusCode);

        await server.SubmitAsync(1, "user2", 900, "kr|Bob");
        using var changed = new HttpRequestMessage(HttpMethod.Get, server.BaseAddress);
        // The ETag is used here and not the date: both submissions can fall within one second, and
        // the date would then be the same for both pages.
        changed.Headers.IfNoneMatch.Add(home.Headers.ETag!);
        using var fresh = await Http.SendAsync(changed);
        Assert.Equal(HttpStatusCode.OK, fresh.StatusCode);
        Assert.NotEqual(home.Headers.ETag, fresh.Headers.ETag);
        Assert.Contains("Bob", await fresh.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task ASubmissionThroughTheServerShowsAtTheNextPageDespiteTheCache()
    {
        // A minute's lifetime keeps the cached page current for longer than the test should take,
        // so Bob has to appear because of the submission and not because the cache ran out.
        await using var server = await WebServer.StartAsync(options => options.Web.CacheMilliseconds = 60_000);
        await server.SubmitAsync(1, "user1", 500, "kr|Ann");
        // Besides proving that Bob is absent, this request gives the server a page to cache before
        // the change.
        using var before = await Http.GetAsync(server.BaseAddress);
        Assert.DoesNotContain("Bob", await before.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        // Posted over HTTP because the SubmitAsync helper writes directly to the store and would
        // bypass the server's submission path. The helper's counter gave Ann transaction 1, so 7
        // does not repeat it.
        using var body = new StringContent("{\"extra\":\"kr|Bob\",\"score\":900,\"transactionId\":7}", System.Text.Encoding.UTF8, "application/json");
        using var submitted = await Http.PostAsync(
            server.BaseAddress + "leaderboard/v2.0/appkeys/" + WebServer.AppKey + "/factors/1/users/user2/score-with-extra", body);
        Assert.Contains("\"resultCode\":0", await submitted.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        foreach (var path in new[] { "", "boards/1" })
        {
            using var after = await Http.GetAsync(server.BaseAddress + path);
            var page = await after.Content.ReadAsStringAsync();
            Assert.Contains("Bob", page, StringComparison.Ordinal);
            Assert.NotEqual(before.Headers.ETag, after.Headers.ETag);
            // Equality is allowed because dates have whole seconds. A missing date fails too,
            // since comparing null with >= gives false.
            Assert.True(after.Content.Headers.LastModified >= before.Content.Headers.LastModified);
        }
    }

    [Fact]
    public async Task EveryAnswerCarriesTheSafetyHeadersAndNoCookieKeyOrUserId()
    {
        await using var server = await WebServer.StartAsync();
        // The id is long and distinctive, so finding it in a body can only mean that the page gave
        // it away.
        await server.SubmitAsync(1, "writable-user-id-1", 500, "kr|Ann");
        using var home = await Http.GetAsync(server.BaseAddress);
        var page = await home.Content.ReadAsStringAsync();
        // The player's address is read from the page, as a visitor would find it. With no match
        // the group is an empty string, which the next assertion catches.
        var player = System.Text.RegularExpressions.Regex.Match(page, "href=\"(/players/[^\"]+)\"").Groups[1].Value;
        Assert.NotEmpty(player);

        // Error answers are included on purpose: an unknown player, a board without scores and a
        // malformed place must carry the same headers as good pages and files.
        foreach (var path in new[] { "", "boards/1", "boards/1?from=2", player, "players/unknown", "boards/9", "boards/1?from=x", "web/flag_kr.png", "web/site.css" })
        {
            using var answer = await Http.GetAsync(server.BaseAddress + path.TrimStart('/'));
            var body = await answer.Content.ReadAsStringAsync();
            // GetValues throws when the header is absent, so a missing policy fails the test here.
            var csp = string.Join(' ', answer.Headers.GetValues("Content-Security-Policy"));
            Assert.Contains("default-src 'none'", csp, StringComparison.Ordinal);
            Assert.DoesNotContain("unsafe-inline", csp, StringComparison.Ordinal);
            // With no script-src, browsers fall back to default-src for scripts, and 'none' then
            // blocks them all.
            Assert.DoesNotContain("script-src", csp, StringComparison.Ordinal);
            Assert.Equal("nosniff", Assert.Single(answer.Headers.GetValues("X-Content-Type-Options")));
            Assert.Equal("no-referrer", Assert.Single(answer.Headers.GetValues("Referrer-Policy")));
            Assert.False(answer.Headers.Contains("Set-Cookie"), path + " sets a cookie");
            Assert.DoesNotContain(WebServer.AppKey, body, StringComparison.Ordinal);
            Assert.DoesNotContain("writable-user-id-1", body, StringComparison.Ordinal);
        }

        // The unknown board must still answer with an HTML page, while a bad place on a known
        // board is a 400 and not a 404.
        using var unknown = await Http.GetAsync(server.BaseAddress + "boards/9");
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        Assert.Equal(new MediaTypeHeaderValue("text/html") { CharSet = "utf-8" }, unknown.Content.Headers.ContentType);
        using var badPlace = await Http.GetAsync(server.BaseAddress + "boards/1?place=0");
        Assert.Equal(HttpStatusCode.BadRequest, badPlace.StatusCode);
    }

    [Fact]
    public async Task GzipIsAnotherRepresentationWithItsOwnETag()
    {
        await using var server = await WebServer.StartAsync();
        // Fills the board with user1 to user100, scoring 501 to 600, so the page has enough
        // repeated markup to compress well.
        for (var i = 1; i <= 100; i++)
        {
            await server.SubmitAsync(1, "user" + i, 500 + i, "kr|Ann" + i);
        }

        using var plain = await Http.GetAsync(server.BaseAddress);
        var text = await plain.Content.ReadAsStringAsync();
        Assert.Empty(plain.Content.Headers.ContentEncoding);

        using var ask = new HttpRequestMessage(HttpMethod.Get, server.BaseAddress);
        // Both encodings are offered, and the server is expected to pick gzip.
        ask.Headers.AcceptEncoding.ParseAdd("gzip, br");
        using var packed = await Http.SendAsync(ask);
        Assert.Equal("gzip", Assert.Single(packed.Content.Headers.ContentEncoding));
        // An ETag stands for one exact representation. If both forms shared it, a cache could
        // confirm one while holding the other.
        Assert.NotEqual(plain.Headers.ETag, packed.Headers.ETag);
        var bytes = await packed.Content.ReadAsByteArrayAsync();
        // Requires packing to under a quarter: a page of 20,000 characters must arrive in fewer
        // than 5,000 bytes.
        Assert.True(bytes.Length * 4 < text.Length, $"{bytes.Length} bytes packed from {text.Length}");
        using (var unpacked = new StreamReader(new System.IO.Compression.GZipStream(new MemoryStream(bytes), System.IO.Compression.CompressionMode.Decompress)))
        {
            Assert.Equal(text, await unpacked.ReadToEndAsync());
        }

        using var again = new HttpRequestMessage(HttpMethod.Get, server.BaseAddress);
        again.Headers.AcceptEncoding.ParseAdd("gzip");
        // The packed form's own ETag must match when gzip is asked for again, even though this
        // request no longer offers br.
        again.Headers.IfNoneMatch.Add(packed.Headers.ETag!);
        using var notModified = await Http.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);
    }

    [Fact]
    public async Task TheEmbeddedServerServesThePagesToo()
    {
        var folder = Directory.CreateTempSubdirectory("bv-web-embedded-").FullName;
        try
        {
            // Declared inside the try, so the server is disposed before the finally block deletes
            // its folder.
            await using var server = await BrickVolley.Leaderboard.EmbeddedLeaderboardServer.StartAsync(folder);
            using var home = await Http.GetAsync(server.BaseAddress);
            Assert.Equal(HttpStatusCode.OK, home.StatusCode);
            var page = await home.Content.ReadAsStringAsync();
            Assert.Contains("Best score", page, StringComparison.Ordinal);
            Assert.DoesNotContain(server.AppKey, page, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task PagesCanBeTurnedOffAndTitled()
    {
        // The health check shows that the 404 comes from the pages being off and not from a server
        // that is down. The block disposes this server before the titled one starts.
        await using (var off = await WebServer.StartAsync(options => options.Web.Enabled = false))
        {
            using var answer = await Http.GetAsync(off.BaseAddress);
            Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
            using var health = await Http.GetAsync(off.BaseAddress + "health");
            Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        }

        // The angle brackets prove that the title is HTML-encoded: <league> must come out as
        // &lt;league&gt;.
        await using var titled = await WebServer.StartAsync(options => options.Web.Title = "Friday <league>");
        var page = await Http.GetStringAsync(titled.BaseAddress);
        Assert.Contains("<title>Friday &lt;league&gt;</title>", page, StringComparison.Ordinal);
    }
}
