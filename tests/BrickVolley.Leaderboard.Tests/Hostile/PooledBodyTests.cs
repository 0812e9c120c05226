using System.Buffers;
using System.Text;
using BrickVolley.Leaderboard.Http;
using BrickVolley.Leaderboard.Protocol;
using Microsoft.AspNetCore.Http;

namespace BrickVolley.Leaderboard.Tests.Hostile;

/// <summary>A parsed body keeps its own bytes while the pool hands buffers to the next request.</summary>
public sealed class PooledBodyTests
{
    private const int Cap = 4096;

    [Fact]
    public async Task A_parsed_body_is_not_changed_by_the_next_request_that_rents_a_buffer()
    {
        const string mine = "{\"extra\":\"kr|Ann\",\"score\":111,\"transactionId\":1}";
        const string theirs = "{\"extra\":\"kr|Bob\",\"score\":222,\"transactionId\":2}";
        var context = new DefaultHttpContext();
        context.Request.Body = new MemoryStream(Encoding.UTF8.GetBytes(mine));
        context.Request.ContentLength = mine.Length;

        using var body = await RequestBodies.ReadAsync(context.Request, Cap, CancellationToken.None);

        // The next request on this thread rents a buffer of the same size and reads its own body into it.
        var next = ArrayPool<byte>.Shared.Rent(Cap + 1);
        Encoding.UTF8.GetBytes(theirs, next);
        try
        {
            Assert.Equal(ResultCode.Success, RequestBodies.ParseScore(body!, out var extra, out var score, out var transactionId));
            Assert.Equal(("kr|Ann", 111L, 1L), (extra, score, transactionId));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(next);
        }
    }
}
