using System.Buffers;
using System.Text.Json;
using BrickVolley.Leaderboard.Protocol;
using Microsoft.AspNetCore.Http;

namespace BrickVolley.Leaderboard.Http;

/// <summary>The JSON bodies the game's client posts, read strictly: a field of the wrong type is refused, not guessed.</summary>
internal static class RequestBodies
{
    /// <summary>
    /// The deepest body expected here, the one for ParseMultiple, nests four levels: root object,
    /// board array, board object, id array. Nesting beyond 8 raises JsonException and ends up as
    /// the null root.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 8 };

    /// <summary>
    /// Reads at most <paramref name="cap"/> bytes; null when the body is longer (then nothing is parsed). A body that
    /// is not JSON, or that the connection cannot deliver (a broken chunked frame, too slow, past the server's
    /// cap), reads as the JSON <c>null</c>, which every parser refuses as a client mistake.
    /// </summary>
    public static async Task<RequestBody?> ReadAsync(HttpRequest request, int cap, CancellationToken cancellationToken)
    {
        if (request.ContentLength > cap)
        {
            return null;
        }

        var buffer = ArrayPool<byte>.Shared.Rent(cap + 1);
        try
        {
            var length = 0;
            while (length <= cap)
            {
                var read = await request.Body.ReadAsync(buffer.AsMemory(length, cap + 1 - length), cancellationToken).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }

                length += read;
            }

            if (length > cap)
            {
                ArrayPool<byte>.Shared.Return(buffer);
                return null;
            }

            // The document reads its text from the buffer for as long as it lives, so the buffer goes back to
            // the pool only when the document is disposed.
            var document = JsonDocument.Parse(buffer.AsMemory(0, length), DocumentOptions);
            return new RequestBody(document, buffer);
        }
        catch (Exception error) when (error is JsonException or BadHttpRequestException)
        {
            ArrayPool<byte>.Shared.Return(buffer);
            return error is BadHttpRequestException { StatusCode: StatusCodes.Status413PayloadTooLarge }
                ? null
                : new RequestBody(JsonDocument.Parse("null"), null);
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
    }

    /// <summary>The transaction id of a body, for the answer's echo even when the rest is refused; 0 when unreadable.</summary>
    public static long TransactionIdOf(RequestBody? body) =>
        body?.Document.RootElement is { ValueKind: JsonValueKind.Object } root
        && root.TryGetProperty("transactionId", out var id)
        && id.ValueKind == JsonValueKind.Number
        && id.TryGetInt64(out var value)
            ? value
            : 0;

    /// <summary>
    /// A JSON string as text; false for one that is not text (a lone surrogate escape such as "\ud800", or bytes
    /// that are not UTF-8), which the parser lets through until the string is read.
    /// </summary>
    private static bool TryGetText(JsonElement element, out string text)
    {
        try
        {
            text = element.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    /// <summary>A <c>RequestUserScore</c>: extra (text or null), score (int), transactionId (long).</summary>
    public static int ParseScore(RequestBody body, out string extra, out long score, out long transactionId)
    {
        extra = "";
        score = 0;
        transactionId = 0;
        var root = body.Document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            return ResultCode.BadParameter;
        }

        if (root.TryGetProperty("extra", out var extraElement))
        {
            if (extraElement.ValueKind == JsonValueKind.String)
            {
                if (!TryGetText(extraElement, out extra))
                {
                    return ResultCode.BadParameter;
                }
            }
            else if (extraElement.ValueKind != JsonValueKind.Null)
            {
                return ResultCode.BadParameter;
            }
        }

        if (!root.TryGetProperty("score", out var scoreElement)
            || scoreElement.ValueKind != JsonValueKind.Number
            || !scoreElement.TryGetInt64(out score))
        {
            return ResultCode.BadParameter;
        }

        if (!root.TryGetProperty("transactionId", out var idElement)
            || idElement.ValueKind != JsonValueKind.Number
            || !idElement.TryGetInt64(out transactionId))
        {
            return ResultCode.BadParameter;
        }

        return ResultCode.Success;
    }

    /// <summary>A <c>RequestMultipleUserInfo</c>: isPast (bool), transactionId (long), userIDsWithFactor (array).</summary>
    public static int ParseMultiple(
        RequestBody body, int maxBoards, int maxUsers, out bool isPast, out List<(long Factor, List<string> UserIds)> wanted)
    {
        isPast = false;
        wanted = [];
        var root = body.Document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            return ResultCode.BadParameter;
        }

        if (root.TryGetProperty("isPast", out var pastElement))
        {
            if (pastElement.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                return ResultCode.BadParameter;
            }

            isPast = pastElement.GetBoolean();
        }

        if (root.TryGetProperty("transactionId", out var idElement)
            && (idElement.ValueKind != JsonValueKind.Number || !idElement.TryGetInt64(out _)))
        {
            return ResultCode.BadParameter;
        }

        if (!root.TryGetProperty("userIDsWithFactor", out var boards) || boards.ValueKind != JsonValueKind.Array)
        {
            return ResultCode.BadParameter;
        }

        if (boards.GetArrayLength() > maxBoards)
        {
            return ResultCode.SizeTooBig;
        }

        var users = 0;
        foreach (var board in boards.EnumerateArray())
        {
            if (board.ValueKind != JsonValueKind.Object
                || !board.TryGetProperty("factor", out var factorElement)
                || factorElement.ValueKind != JsonValueKind.Number
                || !factorElement.TryGetInt64(out var factor)
                || !board.TryGetProperty("userIds", out var ids)
                || ids.ValueKind != JsonValueKind.Array)
            {
                return ResultCode.BadParameter;
            }

            users += ids.GetArrayLength();
            if (users > maxUsers)
            {
                return ResultCode.SizeTooBig;
            }

            var list = new List<string>(ids.GetArrayLength());
            foreach (var id in ids.EnumerateArray())
            {
                if (id.ValueKind != JsonValueKind.String || !TryGetText(id, out var userId) || !Identifiers.IsValidUserId(userId))
                {
                    return ResultCode.BadParameter;
                }

                list.Add(userId);
            }

            wanted.Add((factor, list));
        }

        return ResultCode.Success;
    }
}

/// <summary>A parsed request body and the pooled buffer its document reads from; disposing returns both.</summary>
internal sealed class RequestBody(JsonDocument document, byte[]? rented) : IDisposable
{
    private byte[]? rented = rented;

    public JsonDocument Document { get; } = document;

    public void Dispose()
    {
        Document.Dispose();
        if (Interlocked.Exchange(ref rented, null) is { } buffer)
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
