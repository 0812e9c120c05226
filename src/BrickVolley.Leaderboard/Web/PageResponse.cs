/*
 * Sends rendered pages and static assets over HTTP, choosing between a full body and an empty 304.
 * WriteAsync and WriteAssetAsync are the entry points: both set their headers first, then ask
 * IsUnchanged whether the request's validators still match, and end in NotModified or
 * WriteBodyAsync. That order matters because headers can't be changed once the body has started,
 * and a 304 has to carry the same ETag and caching headers as the full answer. No state is kept
 * between calls; everything comes from the context and the page or asset passed in.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace BrickVolley.Leaderboard.Web;

/// <summary>
/// Writes pages and pictures with their safety and caching headers, answering 304 when the browser's copy
/// (by ETag, or by date when it sends no ETag) is still the current one.
/// </summary>
internal static class PageResponse
{
    /// <summary>No script at all, pictures and the stylesheet only from this server, forms only back to it.</summary>
    public const string ContentSecurityPolicy =
        "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; base-uri 'none'; frame-ancestors 'none'";

    /// <summary>Pages are short-lived: the boards move all the time, and a revalidation is cheap (304).</summary>
    public const string PageCacheControl = "public, max-age=5";

    /// <summary>
    /// One day in seconds. A browser may reuse its copy that long without asking, so a changed
    /// asset under the same name can go unnoticed until then.
    /// </summary>
    public const string AssetCacheControl = "public, max-age=86400";

    public static void SafetyHeaders(HttpResponse response)
    {
        var headers = response.Headers;
        headers.ContentSecurityPolicy = ContentSecurityPolicy;
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "no-referrer";
        headers.XFrameOptions = "DENY";
    }

    public static Task WriteAsync(HttpContext context, RenderedPage page)
    {
        var response = context.Response;
        SafetyHeaders(response);
        // Any status but 200 is kept out of caches and leaves through the early return below,
        // uncompressed and without validators, so it can't turn into a 304.
        response.Headers.CacheControl = page.Status == StatusCodes.Status200OK ? PageCacheControl : "no-store";
        if (page.Status != StatusCodes.Status200OK)
        {
            return WriteBodyAsync(context, page.Status, "text/html; charset=utf-8", page.Body);
        }

        // Pages shrink to a tenth with gzip; the cached top pages keep their compressed form.
        var gzip = AcceptsGzip(context.Request);
        var etag = gzip ? page.GzipETag : page.ETag;
        response.Headers.ETag = etag;
        // Sent with both forms, so that a shared cache doesn't hand a gzip body to a client that
        // didn't ask for one.
        response.Headers.Vary = "Accept-Encoding";
        if (page.LastModified is { } modified)
        {
            response.Headers.LastModified = HeaderUtilities.FormatDate(modified);
        }

        // Tested before page.Gzipped is read, because that property compresses on first use and a
        // 304 needs no body.
        if (IsUnchanged(context.Request, etag, page.LastModified))
        {
            return NotModified(response);
        }

        if (gzip)
        {
            response.Headers.ContentEncoding = "gzip";
        }

        return WriteBodyAsync(context, StatusCodes.Status200OK, "text/html; charset=utf-8", gzip ? page.Gzipped : page.Body);
    }

    public static Task WriteAssetAsync(HttpContext context, WebAssets.Asset asset)
    {
        var response = context.Response;
        SafetyHeaders(response);
        response.Headers.CacheControl = AssetCacheControl;
        response.Headers.ETag = asset.ETag;
        return IsUnchanged(context.Request, asset.ETag, null)
            ? NotModified(response)
            : WriteBodyAsync(context, StatusCodes.Status200OK, asset.ContentType, asset.Bytes);
    }

    private static bool IsUnchanged(HttpRequest request, string etag, DateTimeOffset? lastModified)
    {
        var ifNoneMatch = request.Headers.IfNoneMatch;
        if (ifNoneMatch.Count > 0)
        {
            // An ETag check, when the browser sends one, decides alone.
            foreach (var value in ifNoneMatch)
            {
                foreach (var candidate in (value ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                {
                    // The W/ prefix is ignored, as weak comparison allows, so a tag that a proxy
                    // weakened on the way still matches.
                    if (candidate == "*" || candidate == etag || candidate == "W/" + etag)
                    {
                        return true;
                    }
                }
            }

            return false;
        }

        // HTTP dates hold whole seconds, so the fraction is dropped before comparing: a change at
        // 5.7 s is sent as 5 and comes back as 5, and unrounded it would always look newer. A
        // missing or unreadable header, or a null lastModified, gives false and so a full answer.
        return lastModified is { } modified
            && HeaderUtilities.TryParseDate(request.Headers.IfModifiedSince.ToString(), out var since)
            && Math.Floor(modified.ToUnixTimeMilliseconds() / 1000.0) <= since.ToUnixTimeSeconds();
    }

    private static bool AcceptsGzip(HttpRequest request)
    {
        foreach (var value in request.Headers.AcceptEncoding)
        {
            foreach (var coding in (value ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = coding.Split(';', StringSplitOptions.TrimEntries);
                // Only gzip by name counts, in any case and with any weight but zero: "br,
                // gzip;q=0.5" accepts it, "gzip; q=0" refuses it, and "*" alone gets the plain
                // body.
                if (parts[0].Equals("gzip", StringComparison.OrdinalIgnoreCase) && !parts.Skip(1).Any(p => p.Replace(" ", "", StringComparison.Ordinal) is "q=0" or "q=0.0" or "q=0.00" or "q=0.000"))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static Task NotModified(HttpResponse response)
    {
        response.StatusCode = StatusCodes.Status304NotModified;
        return Task.CompletedTask;
    }

    private static Task WriteBodyAsync(HttpContext context, int status, string contentType, byte[] body)
    {
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = contentType;
        response.ContentLength = body.Length;
        // HEAD gets the same status and headers as GET, the length included, but no body.
        return HttpMethods.IsHead(context.Request.Method)
            ? Task.CompletedTask
            : response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }
}
