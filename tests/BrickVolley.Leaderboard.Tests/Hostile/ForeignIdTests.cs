using BrickVolley.Leaderboard.Http;
using BrickVolley.Leaderboard.Tests.Support;

namespace BrickVolley.Leaderboard.Tests.Hostile;

/// <summary>The ids other players' entries show cannot be used to write to those players' rows.</summary>
public sealed class ForeignIdTests
{
    [SkippableTheory]
    [MemberData(nameof(BoardServer.Engines), MemberType = typeof(BoardServer))]
    public async Task An_id_taken_from_a_range_answer_cannot_change_that_players_row(string engine)
    {
        await using var server = await BoardServer.StartAsync(engine);
        const string victim = "device-7f3a9c21";
        await server.SubmitAsync(1, victim, 500, "kr|Victim", 1);

        var page = await server.GetRangeAsync(1, 1, 10);
        Assert.DoesNotContain(victim, page.Text, StringComparison.Ordinal);
        var shown = page.Range[0].GetProperty("userId").GetString()!;

        // The rename the shown id would allow (a score of 0 with a new name), and a higher score under it.
        await server.SubmitAsync(1, shown, 0, "kr|Pwned", 2);
        await server.SubmitAsync(1, shown, 600, "kr|Pwned", 3);

        var own = (await server.GetUserAsync(1, victim)).UserInfo;
        Assert.Equal(victim, own.GetProperty("userId").GetString());
        Assert.Equal(500, own.GetProperty("score").GetInt32());
        Assert.Equal("kr|Victim", own.GetProperty("extra").GetString());
        // The player behind the shown id is still found by the server, and only the server can find it.
        Assert.Equal(victim, Answer.UserIdOf(page.Range[0]));
    }

    [Fact]
    public void Public_ids_are_stable_open_only_with_their_secret_and_refuse_tampering()
    {
        var ids = new PublicUserIds(new byte[32]);
        var shown = ids.Encode("abc123");
        Assert.Equal(shown, new PublicUserIds(new byte[32]).Encode("abc123"));
        Assert.NotEqual(shown, ids.Encode("abc124"));
        Assert.True(ids.TryDecode(shown, out var userId));
        Assert.Equal("abc123", userId);
        var longest = new string('z', Identifiers.MaxUserIdLength);
        Assert.True(ids.TryDecode(ids.Encode(longest), out var back) && back == longest);

        var otherSecret = new byte[32];
        otherSecret[0] = 1;
        Assert.False(new PublicUserIds(otherSecret).TryDecode(shown, out _));
        var tampered = (shown[5] == 'A' ? 'B' : 'A') + "";
        foreach (var forged in new[] { shown[..5] + tampered + shown[6..], shown[..^1], shown + "A", "abc123", "", "!!!!", new string('A', 400) })
        {
            Assert.False(ids.TryDecode(forged, out _), forged);
        }
    }
}
