using System.Text.RegularExpressions;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Play.Record;
using BrickVolley.Leaderboard.Storage;
using BrickVolley.Leaderboard.Verification;
using BrickVolley.Web.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Playwright;

namespace BrickVolley.Web.Tests;

/// <summary>The verified mark on the boards' pages and the link to the game record behind it, in a real browser.</summary>
[Collection(BrowserCollection.Name)]
public sealed class VerifiedMarkTests(Browser browser)
{
    private const string ScoreRows = "section[aria-labelledby=board-1] tbody tr";

    [SkippableTheory]
    [InlineData(360)]
    [InlineData(768)]
    [InlineData(1280)]
    public async Task Verified_rows_carry_a_labelled_mark_that_downloads_their_record(int width)
    {
        var record = AutoPlayReport.Run(1, 5, takeContinue: false).Single().Record!;
        var bytes = GameRecordWriter.Encode(record);
        await using var server = await WebServer.StartAsync();
        // Place 1 verified with its record kept, 2 to 100 plain, 101 verified beyond the kept places.
        await server.SubmitAsync(1, "ver", record.FinalScore, "fr|Verity Longname Player", verified: true);
        for (var i = 2; i <= 100; i++)
        {
            await server.SubmitAsync(1, "plain" + i, record.FinalScore - i, "us|P" + i);
        }

        await server.SubmitAsync(1, "late", record.FinalScore - 500, "jp|Late", verified: true);
        await server.Services.GetRequiredService<IVerifiedRecordArchive>().PutAsync(new BoardKey(1, 0), "ver", bytes, CancellationToken.None);

        await using var context = await browser.NewContextAsync(width, 900);
        var page = await context.NewPageAsync();
        var watch = PageWatch.On(page);
        await page.GotoAsync(server.BaseAddress);

        var rows = page.Locator(ScoreRows);
        var mark = rows.Nth(0).Locator("td.name .verified");
        Assert.Equal("verified, download the game's record", await mark.GetAttributeAsync("aria-label"));
        Assert.StartsWith("Verified", await mark.GetAttributeAsync("title"), StringComparison.Ordinal);
        var href = (await mark.GetAttributeAsync("href"))!;
        Assert.Matches(new Regex("^/records/1/[A-Za-z0-9_-]+$"), href);
        Assert.DoesNotContain(WebServer.AppKey, await page.ContentAsync(), StringComparison.Ordinal);
        Assert.Equal(0, await rows.Nth(1).Locator(".verified").CountAsync());
        Assert.Contains("Verified: the server played the game again", await page.Locator("footer .legend").TextContentAsync(), StringComparison.Ordinal);

        // Readable: a disc of at least 16 px, beside the name on the same line, inside the cell, never over the value.
        var box = (await mark.BoundingBoxAsync())!;
        var name = (await rows.Nth(0).Locator("td.name a.player").BoundingBoxAsync())!;
        var cell = (await rows.Nth(0).Locator("td.name").BoundingBoxAsync())!;
        Assert.InRange(box.Width, 16, 32);
        Assert.True(box.X >= name.X + name.Width, $"the mark at x {box.X} overlaps the name ending at {name.X + name.Width}");
        Assert.True(box.X + box.Width <= cell.X + cell.Width + 0.5, "the mark leaves its cell");
        Assert.InRange(box.Y + (box.Height / 2), name.Y, name.Y + name.Height);
        await rows.Nth(0).ScrollIntoViewIfNeededAsync();
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Screenshots.PathOf($"verified-{width}.png") });
        await page.Locator("footer .legend").ScreenshotAsync(new LocatorScreenshotOptions { Path = Screenshots.PathOf($"verified-legend-{width}.png") });

        Assert.True(watch.Problems.Count == 0, string.Join("; ", watch.Problems));

        // The browser takes the record as a download (its navigation, aborted for the download, is not a fault).
        var download = await page.RunAndWaitForDownloadAsync(() => mark.ClickAsync());
        var saved = Path.Combine(Path.GetTempPath(), "bv-record-" + Guid.NewGuid().ToString("N") + ".bvr");
        await download.SaveAsAsync(saved);
        Assert.Equal(bytes, await File.ReadAllBytesAsync(saved));
        File.Delete(saved);

        var plainId = (await rows.Nth(1).Locator("a.player").GetAttributeAsync("href"))!.Split('/')[^1];
        watch = PageWatch.On(page);

        // The player's own page marks the verified place too, with the same link.
        await page.GotoAsync(server.BaseAddress + href.Replace("/records/1/", "players/", StringComparison.Ordinal).TrimStart('/'));
        Assert.Equal(href, await page.Locator("section.player tbody tr").Nth(0).Locator("a.verified").GetAttributeAsync("href"));
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Screenshots.PathOf($"verified-player-{width}.png") });

        // Place 101 is verified, but its record is not kept: the mark without a link.
        await page.GotoAsync(server.BaseAddress + "boards/1?from=101");
        var late = page.Locator(ScoreRows).Nth(0).Locator(".verified");
        Assert.Equal("verified", await late.GetAttributeAsync("aria-label"));
        Assert.Null(await late.GetAttributeAsync("href"));
        Assert.True(watch.Problems.Count == 0, string.Join("; ", watch.Problems));

        // A record address of a plain row answers a page saying there is none.
        var none = await page.GotoAsync(server.BaseAddress + "records/1/" + plainId);
        Assert.Equal(404, none!.Status);
        Assert.Equal("No record", await page.Locator("h1").TextContentAsync());
    }
}
