/*
 * Drives the leaderboard's web pages through a Playwright browser and compares what they show with
 * scores the tests submitted themselves. Each test starts a server of its own, fills it through
 * SubmitAsync and opens a fresh browser context, so no scores, cookies or cached pages pass from
 * one test to another; only the injected browser is shared. Most tests start from
 * SeededServerAsync, whose fixed data explains the places, names and counts written out in the
 * assertions, so a change there must be carried through them. Where a PageWatch is used, it is
 * attached before the first navigation and its Problems are read after the steps it covers.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using BrickVolley.Leaderboard;
using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Hosting;
using BrickVolley.Web.Tests.Support;
using Microsoft.Playwright;

namespace BrickVolley.Web.Tests;

/// <summary>The public pages in a real browser against the real server: what a visitor sees and can do.</summary>
[Collection(BrowserCollection.Name)]
public sealed partial class BoardPageTests(Browser browser)
{
    /// <summary>
    /// At 100 rows a page this gives places 1-100, 101-200 and 201-250. The paging test's last page
    /// (from 201, 50 rows) and the "250 players" text depend on it.
    /// </summary>
    private const int ScorePlayers = 250;
    /// <summary>
    /// The attribute must equal board-1 exactly, so this does not match the previous cycle's table,
    /// whose section is labelled board-1-previous.
    /// </summary>
    private const string ScoreRows = "section[aria-labelledby=board-1] tbody tr";
    private const string TurnRows = "section[aria-labelledby=board-2] tbody tr";

    // Values fall with the index, so P1 leads; every third player has no flag picture of their own.
    private static int ScoreOf(int i) => 100_000 - (i * 7);

    /// <summary>
    /// Compares whole columns rather than samples, so a wrong order, a missing row or a wrong
    /// number format fails at whichever row it occurs.
    /// </summary>
    [SkippableFact]
    public async Task HomeShowsBothBoardsInOrderWithMedalsFlagsAndCounts()
    {
        await using var server = await SeededServerAsync();
        await using var context = await browser.NewContextAsync();
        var page = await context.NewPageAsync();
        var watch = PageWatch.On(page);
        await page.GotoAsync(server.BaseAddress);

        Assert.Equal(["Best score", "Longest game"], await page.Locator("section.board h2").AllTextContentsAsync());
        var rows = page.Locator(ScoreRows);
        // The home page shows only the first 100 of the 250 seeded players, while the count in the
        // board's heading details covers all of them.
        Assert.Equal(100, await rows.CountAsync());
        var names = await page.Locator(ScoreRows + " td.name a").AllTextContentsAsync();
        Assert.Equal(Enumerable.Range(1, 100).Select(i => "P" + i), names);
        var values = await page.Locator(ScoreRows + " td.value").AllTextContentsAsync();
        // The invariant culture fixes the comma as group separator whatever the machine's locale:
        // ScoreOf(1) is 100,000 - 7, shown as "99,993".
        Assert.Equal(Enumerable.Range(1, 100).Select(i => ScoreOf(i).ToString("N0", CultureInfo.InvariantCulture)), values);

        // Places 1 to 3 are medals (as in the game), then digits.
        Assert.Equal("1st", await rows.Nth(0).Locator("td.place img").GetAttributeAsync("alt"));
        Assert.Equal("/web/medal_3.png", await rows.Nth(2).Locator("td.place img").GetAttributeAsync("src"));
        Assert.Equal("4", (await rows.Nth(3).Locator("td.place").TextContentAsync())!.Trim());
        Assert.Equal("/web/flag_fr.png", await rows.Nth(0).Locator("td.flag img").GetAttributeAsync("src"));
        // P3 was seeded with the country zz, which has no picture, so the default flag stands in.
        Assert.Equal("/web/flag_default.png", await rows.Nth(2).Locator("td.flag img").GetAttributeAsync("src"));
        // The seeded scores are submitted without a time of their own, so the date expected is the
        // current UTC one.
        Assert.Equal(LeaderboardClock.System.GetUtcNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), (await rows.Nth(0).Locator("td.date").TextContentAsync())!.Trim());
        Assert.Contains("250 players", await page.Locator("section[aria-labelledby=board-1] .meta").TextContentAsync(), StringComparison.Ordinal);
        Assert.Contains("last change", await page.Locator("section[aria-labelledby=board-1] .meta").TextContentAsync(), StringComparison.Ordinal);

        // Turn values 40, 30 and 7 give this order: highest first, not in order of submission.
        Assert.Equal(["T2", "T1", "P5"], await page.Locator(TurnRows + " td.name a").AllTextContentsAsync());
        Assert.Contains("3 players", await page.Locator("section[aria-labelledby=board-2] .meta").TextContentAsync(), StringComparison.Ordinal);
        Assert.Empty(watch.Problems);
    }

    /// <summary>
    /// Walks 1 to 101 to 201 and back, using only the links on the page, then jumps to a place
    /// through the find form. Each step starts from the page the one before it reached, so the
    /// order matters.
    /// </summary>
    [SkippableFact]
    public async Task PagingGoesForwardAndBackAndFindsAPlace()
    {
        await using var server = await SeededServerAsync();
        await using var context = await browser.NewContextAsync();
        var page = await context.NewPageAsync();
        var watch = PageWatch.On(page);
        await page.GotoAsync(server.BaseAddress);

        // Playwright refuses to click a locator that matches several elements; First keeps the
        // click valid if the page repeats its paging links.
        await page.Locator("section[aria-labelledby=board-1] a[rel=next]").First.ClickAsync();
        await AssertFirstAndCountAsync(page, 101, 100);
        Assert.EndsWith("/boards/1?from=101", page.Url, StringComparison.Ordinal);
        await page.Locator("a[rel=last]").First.ClickAsync();
        await AssertFirstAndCountAsync(page, 201, 50);
        // Place 250 is on this page, so there is nothing to go forward to; the same check is made
        // for rel=prev on the first page.
        Assert.Equal(0, await page.Locator("a[rel=next]").CountAsync());
        await page.Locator("a[rel=prev]").First.ClickAsync();
        await AssertFirstAndCountAsync(page, 101, 100);
        await page.Locator("a[rel=first]").First.ClickAsync();
        await AssertFirstAndCountAsync(page, 1, 100);
        Assert.Equal(0, await page.Locator("a[rel=prev]").CountAsync());

        await page.Locator("#find-1").FillAsync("137");
        await page.Locator("form.find button").ClickAsync();
        // Place 137 lies on the page of places 101 to 200, so the form must land on from=101 with
        // the fragment pointing at the row.
        await page.WaitForURLAsync(new Regex("from=101.*#place-137$"));
        var found = page.Locator("tr#place-137");
        Assert.Equal("found", await found.GetAttributeAsync("class"));
        Assert.Equal("P137", await found.Locator("td.name a").TextContentAsync());
        Assert.Empty(watch.Problems);
    }

    /// <summary>
    /// Follows P5, the one seeded player with a score on both boards, from the home page to the
    /// player page and back to a board. Scores are submitted under the id user5, so that id must
    /// not appear in the address or the markup; the page is addressed by a different, URL-safe id.
    /// </summary>
    [SkippableFact]
    public async Task PlayerPageShowsBothBoardsWithoutTheWritableId()
    {
        await using var server = await SeededServerAsync();
        await using var context = await browser.NewContextAsync();
        var page = await context.NewPageAsync();
        var watch = PageWatch.On(page);
        await page.GotoAsync(server.BaseAddress);

        // HasText matches part of the text, so P50 to P59 match as well; First picks P5 because
        // rows are in place order.
        await page.Locator(ScoreRows + " td.name a", new() { HasText = "P5" }).First.ClickAsync();
        await page.WaitForURLAsync(new Regex("/players/[A-Za-z0-9_-]+$"));
        Assert.DoesNotContain("user5", page.Url, StringComparison.Ordinal);
        Assert.DoesNotContain("user5", await page.ContentAsync(), StringComparison.Ordinal);
        Assert.Equal("P5", (await page.Locator("h1.player-name").TextContentAsync())!.Trim());
        var rows = page.Locator("section.player tbody tr");
        Assert.Equal(["Best score", "Longest game"], await page.Locator("section.player tbody th").AllTextContentsAsync());
        Assert.Equal("5", (await rows.Nth(0).Locator("td.place").TextContentAsync())!.Trim());
        // ScoreOf(5) is 100,000 - 35, so the cell reads "99,965 score": the value followed by the
        // board's unit.
        Assert.Equal(ScoreOf(5).ToString("N0", CultureInfo.InvariantCulture) + " score", await rows.Nth(0).Locator("td.value").TextContentAsync());
        Assert.Equal("3rd", await rows.Nth(1).Locator("td.place img").GetAttributeAsync("alt"));
        Assert.Equal("7 turns", await rows.Nth(1).Locator("td.value").TextContentAsync());

        // The place links back to the board page that holds it.
        await rows.Nth(0).Locator("td.place a").ClickAsync();
        await page.WaitForURLAsync(new Regex("#place-5$"));
        Assert.Equal("found", await page.Locator("tr#place-5").GetAttributeAsync("class"));

        // Read before the next step, which asks for a missing page on purpose; that 404 is
        // expected and is no problem of the pages visited so far.
        Assert.Empty(watch.Problems);

        var response = await page.GotoAsync(server.BaseAddress + "players/not-a-player");
        Assert.Equal(404, response!.Status);
        Assert.Equal("No such player", await page.Locator("h1").TextContentAsync());
    }

    /// <summary>
    /// Submits nicknames made of markup and checks that list, player heading and title show them
    /// character for character. Comparing the text alone would not show whether extra elements had
    /// appeared, so AssertNothingInjectedAsync also inspects the document after each page load.
    /// </summary>
    [SkippableFact]
    public async Task HostileNicknamesShowAsTextAndInjectNothing()
    {
        string[] hostile =
        [
            "<img src=x onerror=alert(1)>",
            "</td><script>alert(2)</script>",
            "\"><svg onload=alert(3)>",
            "<b>bold</b>&amp;",
        ];
        await using var server = await WebServer.StartAsync();
        for (var i = 0; i < hostile.Length; i++)
        {
            // Falling scores keep the rows in array order, so row i belongs to hostile[i] below.
            // The part before the bar is the country and the rest is the nickname.
            await server.SubmitAsync(1, "hostile" + i, 1000 - i, "kr|" + hostile[i]);
        }

        await using var context = await browser.NewContextAsync();
        var page = await context.NewPageAsync();
        var watch = PageWatch.On(page);
        foreach (var address in new[] { server.BaseAddress, server.BaseAddress + "boards/1" })
        {
            await page.GotoAsync(address);
            // Text content comes back with entities already decoded, so "<b>bold</b>&amp;" must
            // return unchanged; "bold&" would mean the browser had parsed it as markup.
            Assert.Equal(hostile, await page.Locator(ScoreRows + " td.name a").AllTextContentsAsync());
            await AssertNothingInjectedAsync(page);
        }

        for (var i = 0; i < hostile.Length; i++)
        {
            // The click leaves the list, so each round loads the home page again before picking
            // the next row.
            await page.GotoAsync(server.BaseAddress);
            await page.Locator(ScoreRows + " td.name a").Nth(i).ClickAsync();
            await page.WaitForURLAsync(new Regex("/players/"));
            Assert.Equal(hostile[i], await page.Locator("h1.player-name span").TextContentAsync());
            Assert.StartsWith(hostile[i] + " · ", await page.TitleAsync(), StringComparison.Ordinal);
            await AssertNothingInjectedAsync(page);
        }

        Assert.Empty(watch.Problems);
    }

    /// <summary>
    /// Checks the home, board and player pages at a phone, a tablet and a desktop width, and saves
    /// a screenshot of each under a name holding the width, so the three runs do not overwrite one
    /// another.
    /// </summary>
    [SkippableTheory]
    [InlineData(360)]
    [InlineData(768)]
    [InlineData(1280)]
    public async Task PagesFitTheWidthWithNoHorizontalScroll(int width)
    {
        await using var server = await SeededServerAsync();
        await using var context = await browser.NewContextAsync(width, 900);
        var page = await context.NewPageAsync();
        var watch = PageWatch.On(page);
        await page.GotoAsync(server.BaseAddress);
        await AssertNoHorizontalScrollAsync(page);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Screenshots.PathOf($"home-{width}.png"), FullPage = false });

        // Side by side when both fit (30rem each), one above the other when not.
        var first = (await page.Locator("section[aria-labelledby=board-1]").BoundingBoxAsync())!;
        var second = (await page.Locator("section[aria-labelledby=board-2]").BoundingBoxAsync())!;
        // Two boards of 30rem need 960 px at the usual 16 px root size, so 768 stacks them and
        // 1280 puts them side by side.
        if (width >= 1280)
        {
            Assert.Equal(first.Y, second.Y);
        }
        else
        {
            Assert.True(second.Y >= first.Y + first.Height, $"board 2 at y {second.Y} is not below board 1 ending at {first.Y + first.Height}");
        }

        await page.GotoAsync(server.BaseAddress + "boards/1?place=137");
        await AssertNoHorizontalScrollAsync(page);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Screenshots.PathOf($"board-{width}.png") });
        await page.Locator(ScoreRows + " td.name a").First.ClickAsync();
        await page.WaitForURLAsync(new Regex("/players/"));
        await AssertNoHorizontalScrollAsync(page);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Screenshots.PathOf($"player-{width}.png") });
        Assert.Empty(watch.Problems);
    }

    [SkippableFact]
    public async Task TextHasContrastAndTheKeyboardFocusIsVisible()
    {
        await using var server = await SeededServerAsync();
        await using var context = await browser.NewContextAsync();
        var page = await context.NewPageAsync();
        await page.GotoAsync(server.BaseAddress);

        // Every element with text of its own, against the first opaque background behind it (WCAG contrast ratio).
        var worst = await page.EvaluateAsync<string[]>(ContrastScript);
        // The script returns one entry for each failing element, so an empty array is a pass; the
        // message quotes at most five to stay readable.
        Assert.True(worst.Length == 0, "contrast below 4.5:1: " + string.Join("; ", worst.Take(5)));

        foreach (var expected in new[] { "brand", "Best score", "P1" })
        {
            // Focus moves by real Tab presses, because browsers may show a focus ring only for
            // keyboard focus. Starting from a freshly loaded page, this also fixes the order of
            // the first three stops.
            await page.Keyboard.PressAsync("Tab");
            var focus = await page.EvaluateAsync<string[]>(
                "() => { const e = document.activeElement, s = getComputedStyle(e); return [e.className + ' ' + e.textContent.trim(), s.outlineStyle, s.outlineWidth]; }");
            // focus[0] joins the element's class and its text, so an expected word may match
            // either one.
            Assert.Contains(expected, focus[0], StringComparison.Ordinal);
            Assert.Equal("solid", focus[1]);
            Assert.Equal("3px", focus[2]);
        }
    }

    /// <summary>
    /// Nothing is submitted between the two loads, so the page's ETag still holds at the reload.
    /// The fresh context means the first load cannot come from a cache, which the non-zero body
    /// size confirms.
    /// </summary>
    [SkippableFact]
    public async Task ReloadingAnUnchangedPageRevalidatesAndGetsNoBody()
    {
        await using var server = await SeededServerAsync();
        await using var context = await browser.NewContextAsync();
        var page = await context.NewPageAsync();
        var watch = PageWatch.On(page);
        var first = (await page.GotoAsync(server.BaseAddress + "boards/2"))!;
        var etag = await first.HeaderValueAsync("etag");
        Assert.True((await first.Request.SizesAsync()).ResponseBodySize > 0);

        // The browser asks with the page's ETag; the server's 304 carries no body and the browser keeps its copy.
        var again = (await page.ReloadAsync())!;
        Assert.Equal(etag, await again.Request.HeaderValueAsync("if-none-match"));
        Assert.Equal(0, (await again.Request.SizesAsync()).ResponseBodySize);
        Assert.Equal(["T2", "T1", "P5"], await page.Locator(TurnRows + " td.name a").AllTextContentsAsync());
        Assert.Empty(watch.Problems);
    }

    /// <summary>
    /// Repeats paging, finding and opening a player with scripts disabled, so these must work as
    /// plain links and form submissions.
    /// </summary>
    [SkippableFact]
    public async Task PagesWorkWithJavaScriptOff()
    {
        await using var server = await SeededServerAsync();
        await using var context = await browser.NewContextAsync(javaScript: false);
        var page = await context.NewPageAsync();
        var watch = PageWatch.On(page);
        await page.GotoAsync(server.BaseAddress);
        Assert.Equal(100, await page.Locator(ScoreRows).CountAsync());

        await page.Locator("section[aria-labelledby=board-1] a[rel=next]").First.ClickAsync();
        await AssertFirstAndCountAsync(page, 101, 100);
        // The search starts on places 101 to 200 but place 42 is on the first page, so the form
        // has to lead to another page, not just to a row of this one.
        await page.Locator("#find-1").FillAsync("42");
        await page.Locator("form.find button").ClickAsync();
        await page.WaitForURLAsync(new Regex("#place-42$"));
        Assert.Equal("P42", await page.Locator("tr#place-42.found td.name a").TextContentAsync());
        await page.Locator("tr#place-42 td.name a").ClickAsync();
        await page.WaitForURLAsync(new Regex("/players/"));
        Assert.Equal("P42", (await page.Locator("h1.player-name").TextContentAsync())!.Trim());
        Assert.Empty(watch.Problems);
    }

    /// <summary>
    /// Board 1 resets daily and board 2 does not, so only board 1 may offer a previous cycle;
    /// asking board 2 for one gives 404.
    /// </summary>
    [SkippableFact]
    public async Task BoardsThatResetLinkTheCurrentAndThePreviousCycle()
    {
        await using var server = await WebServer.StartAsync(options => options.Boards =
        [
            new BoardOptions { Factor = 1, Reset = "daily" },
            new BoardOptions { Factor = 2 },
        ]);
        // Works out cycles in the test by the daily rule the server was given for board 1. They
        // must agree with the server's own, or the submitted scores would not land in the cycles
        // it displays.
        var schedule = ResetSchedule.Parse("daily", "00:00", DayOfWeek.Monday);
        var now = LeaderboardClock.System.GetUtcNow();
        await server.SubmitAsync(1, "today", 50, "kr|Today", cycle: schedule.CurrentCycle(now));
        // Yesterday's 70 beats today's 50, so if the cycles were mixed this player would show up
        // on the current board, and in first place.
        await server.SubmitAsync(1, "yesterday", 70, "kr|Yesterday", now.AddDays(-1), schedule.PreviousCycle(now));

        await using var context = await browser.NewContextAsync();
        var page = await context.NewPageAsync();
        var watch = PageWatch.On(page);
        await page.GotoAsync(server.BaseAddress);
        Assert.Equal(["Today"], await page.Locator(ScoreRows + " td.name a").AllTextContentsAsync());
        Assert.Equal(0, await page.Locator("section[aria-labelledby=board-2] .cycle").CountAsync());

        await page.Locator("section[aria-labelledby=board-1] a.previous-cycle").ClickAsync();
        await page.WaitForURLAsync(new Regex("cycle=previous$"));
        Assert.Equal(["Yesterday"], await page.Locator("section[aria-labelledby=board-1-previous] tbody td.name a").AllTextContentsAsync());
        await page.Locator("a.current-cycle").ClickAsync();
        await page.WaitForURLAsync(new Regex("/boards/1$"));
        Assert.Equal(["Today"], await page.Locator(ScoreRows + " td.name a").AllTextContentsAsync());
        Assert.Empty(watch.Problems);

        var noPrevious = await page.GotoAsync(server.BaseAddress + "boards/2?cycle=previous");
        Assert.Equal(404, noPrevious!.Status);
    }

    /// <summary>
    /// Returns a line for each element whose own text has a contrast ratio below 4.5. The
    /// background is found by walking up the parents past fully transparent ones (four colour
    /// components, alpha 0), with white if none is left. Luminance is computed per the WCAG
    /// formula, so black on white gives (1 + 0.05) / (0 + 0.05) = 21. Elements that are not
    /// rendered have no client rectangles and are skipped.
    /// </summary>
    private const string ContrastScript = """
        () => {
          const rgb = c => c.match(/[\d.]+/g).map(Number);
          const lum = ([r, g, b]) => [r, g, b].map(v => { v /= 255; return v <= 0.03928 ? v / 12.92 : ((v + 0.055) / 1.055) ** 2.4; })
            .reduce((sum, v, i) => sum + v * [0.2126, 0.7152, 0.0722][i], 0);
          const behind = e => { for (; e; e = e.parentElement) { const c = rgb(getComputedStyle(e).backgroundColor); if (c.length < 4 || c[3] > 0) return c; } return [255, 255, 255]; };
          const low = [];
          for (const e of document.querySelectorAll('body *')) {
            const own = [...e.childNodes].some(n => n.nodeType === 3 && n.textContent.trim() !== '');
            if (!own || e.getClientRects().length === 0) continue;
            const a = lum(rgb(getComputedStyle(e).color)), b = lum(behind(e));
            const ratio = (Math.max(a, b) + 0.05) / (Math.min(a, b) + 0.05);
            if (ratio < 4.5) low.push(e.tagName + ' "' + e.textContent.trim().slice(0, 20) + '" ' + ratio.toFixed(2));
          }
          return low;
        }
        """;

    /// <summary>250 players on the score board and 3 on the turn board (one of them also on the score board).</summary>
    private static async Task<WebServer> SeededServerAsync(Action<LeaderboardOptions>? configure = null)
    {
        // The caller owns the returned server and must dispose it.
        var server = await WebServer.StartAsync(configure);
        string[] countries = ["fr", "us", "zz"];
        // Counting from 1 makes index, name and place agree: user137 is P137 in place 137.
        for (var i = 1; i <= ScorePlayers; i++)
        {
            // Countries repeat as fr, us, zz: P1 gets fr, P2 us, P3 zz, P4 fr again.
            await server.SubmitAsync(1, "user" + i, ScoreOf(i), countries[(i - 1) % 3] + "|P" + i);
        }

        await server.SubmitAsync(2, "turns1", 30, "jp|T1");
        await server.SubmitAsync(2, "turns2", 40, "de|T2");
        // Same id, country and nickname as the loop gives player 5, which ties the two scores to
        // one player page.
        await server.SubmitAsync(2, "user5", 7, "us|P5");
        return server;
    }

    /// <summary>
    /// Checks that a score page starts at the given place and holds the given number of rows. It
    /// relies on the seeded names, where the player in place n is called Pn.
    /// </summary>
    private static async Task AssertFirstAndCountAsync(IPage page, int firstPlace, int count)
    {
        // The number must end at &, # or the end of the address. Without that, from=1 would
        // already match the from=101 page being left, and the checks would run before the
        // navigation.
        await page.WaitForURLAsync(new Regex($"from={firstPlace}(&|#|$)"));
        var rows = page.Locator(ScoreRows);
        Assert.Equal(count, await rows.CountAsync());
        if (firstPlace == 1)
        {
            Assert.Equal("1st", await rows.First.Locator("td.place img").GetAttributeAsync("alt"));
        }
        else
        {
            Assert.Equal(firstPlace.ToString("N0", CultureInfo.InvariantCulture), (await rows.First.Locator("td.place").TextContentAsync())!.Trim());
        }

        Assert.Equal("P" + firstPlace, await rows.First.Locator("td.name a").TextContentAsync());
    }

    /// <summary>
    /// Looks for the elements and attributes the hostile nicknames would create if parsed. It works
    /// only while the pages themselves use no script, svg or b elements and no onerror or onload
    /// attributes; adding one breaks this check.
    /// </summary>
    private static async Task AssertNothingInjectedAsync(IPage page)
    {
        Assert.Equal(0, await page.Locator("script").CountAsync());
        Assert.Equal(0, await page.Locator("svg").CountAsync());
        Assert.Equal(0, await page.Locator("b").CountAsync());
        Assert.Equal(0, await page.Locator("img[src='x']").CountAsync());
        Assert.Equal(0, await page.Locator("[onerror], [onload]").CountAsync());
    }

    private static async Task AssertNoHorizontalScrollAsync(IPage page)
    {
        // scrollWidth grows past clientWidth as soon as any content sticks out sideways;
        // clientWidth leaves out a vertical scrollbar, so that does not disturb the comparison.
        var widths = await page.EvaluateAsync<int[]>("() => [document.documentElement.scrollWidth, document.documentElement.clientWidth]");
        Assert.True(widths[0] <= widths[1], $"{page.Url}: the page is {widths[0]} px wide in a {widths[1]} px window");
    }
}
