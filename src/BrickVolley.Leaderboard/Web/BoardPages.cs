/*
 * Maps the public routes and answers them. MapBoardPages builds one set of shared objects at
 * startup (assets, change times, page cache) and hands them to a single Handlers instance that
 * serves all requests. A handler checks its route and query values, reads through PageData,
 * renders a component to a RenderedPage and lets PageResponse write it; bad input ends in a
 * message page with a 400 or 404 status. The home page and the plain first page of a board go
 * through the cache, which the Changed event of the board operations clears.
 */
using System.Globalization;
using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Hosting;
using BrickVolley.Leaderboard.Http;
using BrickVolley.Leaderboard.Storage;
using BrickVolley.Leaderboard.Verification;
using BrickVolley.Leaderboard.Web.Pages;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace BrickVolley.Leaderboard.Web;

/// <summary>
/// The public pages of the boards: "/" with the top of every board, "/boards/{factor}" paging through one board
/// (and its previous cycle), "/players/{publicId}" for one player, and "/web/..." for the stylesheet and pictures.
/// Everything is rendered on the server and works without script; the pages carry no cookies and no keys.
/// </summary>
public static class BoardPages
{
    private static readonly string[] GetOrHead = [HttpMethods.Get, HttpMethods.Head];

    /// <summary>Maps the pages when "Leaderboard:Web:Enabled" is on (the default); one call from the host.</summary>
    public static void MapBoardPages(this IEndpointRouteBuilder routes)
    {
        var services = routes.ServiceProvider;
        // The switch is read once, while routes are mapped: when it is off, no asset is loaded, no
        // event is subscribed and the addresses do not exist.
        var options = LeaderboardHost.OptionsOf(services).Web;
        if (!options.Enabled)
        {
            return;
        }

        var assets = WebAssets.Load();
        var operations = services.GetRequiredService<BoardOperations>();
        var time = operations.Time;
        // The reads are made on the first page asked for, after the server has started and opened its store.
        var source = new Lazy<IBoardPageData>(() => new OperationsBoardPageData(
            operations, services.GetRequiredService<PublicUserIds>()));
        // Shared by PageData, which observes reads, and the Changed handler below, which records
        // writes; both must use this one instance or a local change would lose its own time.
        var changes = new BoardChanges();
        // With a lifetime of zero or less the cache stores nothing and renders on each request.
        var cache = new PageCache(time, options.CacheMilliseconds);
        var pages = new Handlers(
            new PageData(source, assets, changes),
            new PageRenderer(services, services.GetRequiredService<ILoggerFactory>()),
            cache,
            assets,
            string.IsNullOrWhiteSpace(options.Title) ? new WebPageOptions().Title : options.Title.Trim(),
            services.GetRequiredService<IVerifiedRecordArchive>());

        // A change made through this server shows at the next page, with its own time as the last change.
        operations.Changed += (board, at) =>
        {
            // Recorded before the cache is cleared: in the other order, a page rendered in between
            // could be cached with the moment it noticed the change rather than the change's own
            // time.
            changes.Record(board, at);
            // Drops the home page and this board's current-cycle page; a cached page of the
            // previous cycle stays until it expires.
            cache.Invalidate(board.Factor);
        };

        routes.MapMethods("/", GetOrHead, pages.HomeAsync);
        routes.MapMethods("/boards/{factor}", GetOrHead, pages.BoardAsync);
        routes.MapMethods("/players/{publicId}", GetOrHead, pages.PlayerAsync);
        routes.MapMethods(RecordPages.Route, GetOrHead, pages.RecordAsync);
        // Pictures and the stylesheet are served from memory and skip the rate limit: one page asks for dozens.
        routes.MapMethods(WebAssets.Prefix + "{name}", GetOrHead, pages.Asset).DisableRateLimiting();
    }

    private sealed class Handlers(PageData data, PageRenderer renderer, PageCache cache, WebAssets assets, string site, IVerifiedRecordArchive archive)
    {
        public async Task HomeAsync(HttpContext context)
        {
            // Visitors who arrive during a render wait for the same result, so the reads inside
            // take no visitor's cancellation token: one of them leaving must not fail the page for
            // the rest.
            var page = await cache.GetAsync(PageCache.HomeKey, async () =>
            {
                var sections = new List<BoardSection>();
                foreach (var board in data.Source.Boards)
                {
                    sections.Add(await data.SectionAsync(board, CycleChoice.Current, 1, CancellationToken.None).ConfigureAwait(false));
                }

                // The home page counts as changed when any of its boards did, so it carries the
                // newest of their times.
                return RenderedPage.Of(
                    await renderer.RenderAsync<HomePage>(new HomeModel(site, sections)).ConfigureAwait(false),
                    Newest(sections.Select(section => section.LastChange)));
            }).ConfigureAwait(false);
            await PageResponse.WriteAsync(context, page).ConfigureAwait(false);
        }

        public async Task BoardAsync(HttpContext context)
        {
            var query = context.Request.Query;
            // NumberStyles.None takes digits only, so "+5", "-5" or " 5" is no factor and ends in
            // the same 404 as an unknown board.
            var board = long.TryParse(context.Request.RouteValues["factor"] as string, NumberStyles.None, CultureInfo.InvariantCulture, out var factor)
                ? data.BoardOf(factor)
                : null;
            if (board is null)
            {
                await MessageAsync(context, StatusCodes.Status404NotFound, "No such board", "There is no board at this address.").ConfigureAwait(false);
                return;
            }

            var cycle = CycleChoice.Current;
            var cycleText = query["cycle"];
            // Without the parameter the running cycle is shown. A repeated parameter or any other
            // spelling, "Previous" included, is answered 400.
            if (cycleText.Count > 0)
            {
                if (cycleText.Count != 1 || !(cycleText[0] is "previous" or "current"))
                {
                    await MessageAsync(context, StatusCodes.Status400BadRequest, "Not a cycle", "A board's cycle is \"current\" or \"previous\".").ConfigureAwait(false);
                    return;
                }

                cycle = cycleText[0] == "previous" ? CycleChoice.Previous : CycleChoice.Current;
                // The word is valid here but this board has no earlier cycle to show, hence 404
                // rather than 400.
                if (cycle == CycleChoice.Previous && board.Schedule.Cycle == ResetCycle.None)
                {
                    await MessageAsync(context, StatusCodes.Status404NotFound, "No previous cycle", "This board never starts afresh.").ConfigureAwait(false);
                    return;
                }
            }

            // A missing parameter passes as null; only a value that is present and unusable gets
            // the 400.
            if (!TryPlace(query["place"], out var place) || !TryPlace(query["from"], out var from))
            {
                await MessageAsync(context, StatusCodes.Status400BadRequest, "Not a place", "Places are whole numbers from 1.").ConfigureAwait(false);
                return;
            }

            // A wanted place wins over "from", which is then ignored. For board 3, place=250
            // redirects to /boards/3 with "from" set to the start of the page holding 250, then
            // found=250 and the fragment #place-250. The place is not compared with the number of
            // entries.
            if (place is { } wanted)
            {
                // "Find a place": the page holding it, with the row marked by the fragment.
                var target = string.Create(CultureInfo.InvariantCulture,
                    $"/boards/{board.Factor}?from={BoardSection.PageStartOf(wanted)}{(cycle == CycleChoice.Previous ? "&cycle=previous" : "")}&found={wanted}#place-{wanted}");
                // Set here because a redirect does not pass through PageResponse.WriteAsync.
                PageResponse.SafetyHeaders(context.Response);
                context.Response.Redirect(target);
                return;
            }

            var start = from ?? 1;
            // The result is ignored on purpose of the flow: an unusable "found" leaves null, and
            // the page is shown without a marked row instead of being refused.
            TryPlace(query["found"], out var found);
            async Task<RenderedPage> Render()
            {
                var section = await data.SectionAsync(board, cycle, start, context.RequestAborted).ConfigureAwait(false);
                // Only the section starting at place 1 has a last change, since PageData observes
                // changes from the top rows alone.
                return RenderedPage.Of(
                    await renderer.RenderAsync<BoardPage>(new BoardPageModel(site, section, found)).ConfigureAwait(false),
                    start == 1 ? section.LastChange : null);
            }

            // The cache key holds just factor and cycle, so only the unmarked first page may use
            // it; a later page or one with a marked row stored under that key would be served to
            // visitors who asked for the plain one.
            var page = start == 1 && found is null
                ? await cache.GetAsync(PageCache.BoardKey(board.Factor, cycle), Render).ConfigureAwait(false)
                : await Render().ConfigureAwait(false);
            await PageResponse.WriteAsync(context, page).ConfigureAwait(false);
        }

        public async Task PlayerAsync(HttpContext context)
        {
            var publicId = context.Request.RouteValues["publicId"] as string ?? "";
            // Null has two causes, an id that does not decode and a player with no entry on any
            // board; both get the same 404.
            var player = data.Source.TryUserIdOf(publicId, out var userId)
                ? await data.PlayerAsync(site, userId, context.RequestAborted).ConfigureAwait(false)
                : null;
            if (player is null)
            {
                await MessageAsync(context, StatusCodes.Status404NotFound, "No such player", "No board holds a player at this address.").ConfigureAwait(false);
                return;
            }

            // Player pages are rendered per request and carry no last-change time.
            var page = RenderedPage.Of(await renderer.RenderAsync<PlayerPage>(player).ConfigureAwait(false), null);
            await PageResponse.WriteAsync(context, page).ConfigureAwait(false);
        }

        /// <summary>The game record behind a verified row, as a download; a page saying so when none is kept.</summary>
        public async Task RecordAsync(HttpContext context)
        {
            var values = context.Request.RouteValues;
            var board = long.TryParse(values["factor"] as string, NumberStyles.None, CultureInfo.InvariantCulture, out var factor)
                ? data.BoardOf(factor)
                : null;
            var cycleText = context.Request.Query["cycle"];
            // Unusable cycle text also becomes Current here, but the condition below then skips
            // the lookup, so it ends in the 404 and not in the current cycle's record.
            var cycle = cycleText.Count == 1 && cycleText[0] == "previous" ? CycleChoice.Previous : CycleChoice.Current;
            byte[]? record = null;
            if (board is not null && (cycleText.Count == 0 || (cycleText.Count == 1 && cycleText[0] is "previous" or "current"))
                && data.Source.TryUserIdOf(values["publicId"] as string ?? "", out var userId))
            {
                var now = data.Source.Time.GetUtcNow();
                // The archive is keyed by factor and cycle start, so the choice is first turned
                // into the cycle that holds at this moment.
                var key = new BoardKey(board.Factor, data.Source.CycleOf(board, cycle, now));
                // Without such a cycle there is nothing to look up, and the archive is not asked.
                record = key.Cycle == ResetSchedule.NoCycle ? null : await archive.GetAsync(key, userId, context.RequestAborted).ConfigureAwait(false);
            }

            if (record is null)
            {
                await MessageAsync(context, StatusCodes.Status404NotFound, "No record", "The server keeps no game record for this entry.").ConfigureAwait(false);
                return;
            }

            PageResponse.SafetyHeaders(context.Response);
            // The board cannot be null here: a record is only ever read inside the branch that
            // checked it.
            await RecordEndpoints.WriteRecordAsync(context, record, board!.Factor).ConfigureAwait(false);
        }

        public Task Asset(HttpContext context)
        {
            // A missing route value becomes an empty name and takes the same lookup.
            if (!assets.TryGet(context.Request.RouteValues["name"] as string ?? "", out var asset))
            {
                return MessageAsync(context, StatusCodes.Status404NotFound, "Not found", "There is nothing at this address.");
            }

            return PageResponse.WriteAssetAsync(context, asset);
        }

        /// <summary>
        /// Message pages bypass the cache and carry their status inside the RenderedPage, with no
        /// last-change time.
        /// </summary>
        private async Task MessageAsync(HttpContext context, int status, string heading, string text)
        {
            var body = await renderer.RenderAsync<MessagePage>(new MessageModel(site, heading, text)).ConfigureAwait(false);
            await PageResponse.WriteAsync(context, RenderedPage.Of(body, null, status)).ConfigureAwait(false);
        }

        /// <summary>
        /// Tells absent from wrong: no value gives true with null, "25" gives true with 25, and
        /// "0", "-3", an empty value, a repeated parameter or a number too large for a long gives
        /// false with null. Callers may use the out value even after false.
        /// </summary>
        private static bool TryPlace(Microsoft.Extensions.Primitives.StringValues text, out long? place)
        {
            place = null;
            if (text.Count == 0)
            {
                return true;
            }

            if (text.Count == 1 && long.TryParse(text[0], NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= 1)
            {
                place = value;
                return true;
            }

            return false;
        }

        /// <summary>
        /// Boards without entries report null and are left out; when none has a time, the result is
        /// null rather than an exception.
        /// </summary>
        private static DateTimeOffset? Newest(IEnumerable<DateTimeOffset?> times) =>
            times.Where(time => time is not null).DefaultIfEmpty(null).Max();
    }
}
