using System.Text.Json;
using BrickVolley.Leaderboard.Protocol;

namespace BrickVolley.Leaderboard.Http;

/// <summary>A verified-game body as posted: the ticket, the record in base64, the extra and the two boards.</summary>
internal readonly record struct VerifiedGameBody(string Ticket, string Record, string Extra, long ScoreFactor, long TurnsFactor, long TransactionId)
{
    /// <summary>
    /// Reads the body strictly (a field of the wrong type is refused): ticket and record (text), extra (text or null),
    /// scoreFactor and turnsFactor (numbers, missing is 0), transactionId (a number).
    /// </summary>
    public static int Parse(RequestBody body, out VerifiedGameBody parsed)
    {
        parsed = default;
        var root = body.Document.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !Text(root, "ticket", out var ticket) || ticket is null
            || !Text(root, "record", out var record) || record is null
            || !Text(root, "extra", out var extra)
            || !Number(root, "scoreFactor", out var scoreFactor)
            || !Number(root, "turnsFactor", out var turnsFactor)
            || !root.TryGetProperty("transactionId", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt64(out var transactionId))
        {
            return ResultCode.BadParameter;
        }

        parsed = new VerifiedGameBody(ticket, record, extra ?? "", scoreFactor, turnsFactor, transactionId);
        return ResultCode.Success;
    }

    // A string, or missing/null (then null); false for anything else or for text that is not text.
    private static bool Text(JsonElement root, string name, out string? text)
    {
        text = null;
        if (!root.TryGetProperty(name, out var element) || element.ValueKind == JsonValueKind.Null)
        {
            return true;
        }

        if (element.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        try
        {
            text = element.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static bool Number(JsonElement root, string name, out long value)
    {
        value = 0;
        return !root.TryGetProperty(name, out var element)
            || (element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out value));
    }
}
