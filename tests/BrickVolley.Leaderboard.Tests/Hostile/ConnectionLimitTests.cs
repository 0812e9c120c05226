/*
 * Opens raw connections to a server started with small limits and checks which ones are closed and
 * which are still answered. The limit tests share a pattern: fill the limit with connections that
 * have each been answered once, try one more, then query the held ones again. Held connections sit
 * in a list that a finally block disposes, so a failed assertion does not leave them open. Two
 * further tests cover the HTTP/2 preface and the arithmetic that turns a descriptor limit into a
 * cap.
 */
using System.Net;
using BrickVolley.Leaderboard.Hosting;
using BrickVolley.Leaderboard.Tests.Support;

namespace BrickVolley.Leaderboard.Tests.Hostile;

/// <summary>Idle connections past the server's limits are closed; everyone already connected is still answered.</summary>
public sealed class ConnectionLimitTests
{
    private const string CountPath = "/leaderboard/v2.0/appkeys/" + BoardServer.AppKey + "/factors/1/user-count";
    /// <summary>
    /// The longest a test waits for a refused connection to be closed.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [SkippableFact]
    public async Task Past_the_connection_cap_new_connections_are_closed_and_open_ones_are_still_answered()
    {
        // All the connections come from one address, so the per-address share is set to 0 to leave
        // the total cap as the only limit in play.
        await using var server = await BoardServer.StartAsync("sqlite", options => options.Connections = new() { Max = 20, MaxPerAddress = 0 });
        var open = new List<RawHttpConnection>();
        try
        {
            for (var i = 0; i < 20; i++)
            {
                // The request after each open proves that the server has taken the connection, so
                // exactly 20 places are in use before the latecomers arrive.
                open.Add(await RawHttpConnection.OpenAsync(server.BaseAddress));
                Assert.Equal(200, (await open[^1].GetAsync(CountPath)).Status); // held open, idle, from here on
            }

            for (var i = 0; i < 5; i++)
            {
                await using var late = await RawHttpConnection.OpenAsync(server.BaseAddress);
                Assert.True(await late.IsClosedAsync(Patience), "a connection past the cap stayed open");
            }

            Assert.All(await Task.WhenAll(open.Select(c => c.GetAsync(CountPath))), answer => Assert.Equal(200, answer.Status));

            // Once some leave, newcomers are served again.
            await open[0].DisposeAsync();
            // Taken off the list because it is already disposed and the finally block disposes
            // whatever is left there.
            open.RemoveAt(0);
            Assert.Equal(200, (await ConnectWhenServedAsync(server.BaseAddress, null)).Status);
        }
        finally
        {
            foreach (var connection in open)
            {
                await connection.DisposeAsync();
            }
        }
    }

    [SkippableFact]
    public async Task One_address_cannot_take_more_than_its_share_of_connections()
    {
        await using var server = await BoardServer.StartAsync("sqlite", options => options.Connections = new() { MaxPerAddress = 5 });
        var first = IPAddress.Loopback;
        // Another loopback address, so the same machine can act as a second client with its own
        // share.
        var second = IPAddress.Parse("127.0.0.2");
        var open = new List<RawHttpConnection>();
        try
        {
            for (var i = 0; i < 5; i++)
            {
                open.Add(await RawHttpConnection.OpenAsync(server.BaseAddress, first));
                Assert.Equal(200, (await open[^1].GetAsync(CountPath)).Status);
            }

            // The block closes the refused connection before the second address is tried.
            await using (var sixth = await RawHttpConnection.OpenAsync(server.BaseAddress, first))
            {
                Assert.True(await sixth.IsClosedAsync(Patience), "a sixth connection from one address stayed open");
            }

            // Shows that the limit belongs to the address: the second one is served while the
            // first still holds all five of its places.
            await using var other = await RawHttpConnection.OpenAsync(server.BaseAddress, second);
            Assert.Equal(200, (await other.GetAsync(CountPath)).Status);
            Assert.Equal(200, (await open[0].GetAsync(CountPath)).Status);
        }
        finally
        {
            foreach (var connection in open)
            {
                await connection.DisposeAsync();
            }
        }
    }

    // Behind a proxy every client arrives from the proxy's address: it is not held to one address's share, while
    // any other address still is.
    [SkippableTheory]
    [InlineData("127.0.0.2")]
    [InlineData("127.0.0.2/31")]
    public async Task A_known_proxy_is_not_held_to_the_per_address_share(string proxyEntry)
    {
        await using var server = await BoardServer.StartAsync("sqlite", options =>
        {
            options.Connections = new() { MaxPerAddress = 2 };
            options.KnownProxies = [proxyEntry];
        });
        var proxy = IPAddress.Parse("127.0.0.2");
        var open = new List<RawHttpConnection>();
        try
        {
            // Six is three times the share of 2, so these would not all be answered if the proxy
            // were counted like other addresses.
            for (var i = 0; i < 6; i++)
            {
                open.Add(await RawHttpConnection.OpenAsync(server.BaseAddress, proxy));
                Assert.Equal(200, (await open[^1].GetAsync(CountPath)).Status);
            }

            // Fills the ordinary address's share exactly. The proxy's six connections must not
            // count towards it.
            for (var i = 0; i < 2; i++)
            {
                open.Add(await RawHttpConnection.OpenAsync(server.BaseAddress, IPAddress.Loopback));
                Assert.Equal(200, (await open[^1].GetAsync(CountPath)).Status);
            }

            await using var third = await RawHttpConnection.OpenAsync(server.BaseAddress, IPAddress.Loopback);
            Assert.True(await third.IsClosedAsync(Patience), "a third connection from an address that is not a proxy stayed open");
            Assert.All(await Task.WhenAll(open.Select(c => c.GetAsync(CountPath))), answer => Assert.Equal(200, answer.Status));
        }
        finally
        {
            foreach (var connection in open)
            {
                await connection.DisposeAsync();
            }
        }
    }

    [SkippableFact]
    public async Task Cleartext_http2_is_not_spoken_unless_configured()
    {
        await using var server = await BoardServer.StartAsync("sqlite");
        await using var connection = await RawHttpConnection.OpenAsync(server.BaseAddress);
        // The HTTP/2 connection preface, then an empty SETTINGS frame: a server speaking HTTP/2 answers with frames.
        await connection.WriteAsync([.. "PRI * HTTP/2.0\r\n\r\nSM\r\n\r\n"u8, 0, 0, 0, 4, 0, 0, 0, 0, 0]);
        // Two outcomes pass: an HTTP/1 error status, or a connection closed with no answer.
        try
        {
            var (status, _) = await connection.ReadResponseAsync();
            Assert.True(status >= 400, $"the preface was answered with {status}");
        }
        catch (IOException)
        {
            // Closed without an answer: not spoken either.
        }
    }

    /// <summary>
    /// In the first four rows the cap is the limit, less what is open, less a quarter of the limit:
    /// 3000 - 200 - 750 = 2050. The last row would give 256 - 225 - 64 = -33, and there 16 is
    /// expected instead.
    /// </summary>
    [Theory]
    [InlineData(3000, 200, 2050)]
    [InlineData(1024, 150, 618)]
    [InlineData(512, 100, 284)]
    [InlineData(1_048_576, 300, 786_132)]
    [InlineData(256, 225, 16)]
    public void The_cap_leaves_room_below_the_descriptor_limit(long limit, int open, long cap) =>
        Assert.Equal(cap, ConnectionLimits.CapFor(limit, open));

    // A freed place is noticed by the server when it sees the close; until then a newcomer may still be turned away.
    private static async Task<(int Status, string Body)> ConnectWhenServedAsync(string baseAddress, IPAddress? from)
    {
        // The loop has no end condition of its own. It leaves by returning an answer, or by the
        // IOException of the 51st try, which the filter lets through. Each refused connection is
        // disposed before the next is opened, so the retries do not use up places themselves.
        for (var attempt = 0; ; attempt++)
        {
            await using var connection = await RawHttpConnection.OpenAsync(baseAddress, from);
            try
            {
                return await connection.GetAsync(CountPath);
            }
            catch (IOException) when (attempt < 50)
            {
                await Task.Yield();
            }
        }
    }
}
