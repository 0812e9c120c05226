/*
 * Turns query fields into typed values for the read handlers, answering with a result code rather
 * than throwing. The out values are set to defaults first, so a missing optional field succeeds
 * with its default. A field given twice has a count of 2 and is refused. Callers go by the code,
 * because an out value may already be filled when a later check fails.
 */
using System.Globalization;
using BrickVolley.Leaderboard.Protocol;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;

namespace BrickVolley.Leaderboard.Http;

/// <summary>The query fields of the game's reads, each given at most once, read strictly.</summary>
internal static class QueryParsing
{
    /// <summary>The transaction id ("transactionid", any case); 0 when missing or unreadable.</summary>
    public static long TransactionIdOrZero(IQueryCollection query) =>
        long.TryParse(query["transactionid"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id) ? id : 0;

    public static int TransactionId(IQueryCollection query, out long transactionId)
    {
        transactionId = 0;
        var text = query["transactionid"];
        if (text.Count == 0)
        {
            return ResultCode.Success;
        }

        // The invariant culture and the sign-only style keep the answer independent of the
        // server's locale: "-5" reads as -5, while "1,000" is refused. A failed parse leaves the
        // id at 0.
        return text.Count == 1 && long.TryParse(text[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out transactionId)
            ? ResultCode.Success
            : ResultCode.BadParameter;
    }

    public static int Flag(StringValues text, out bool value)
    {
        value = false;
        if (text.Count == 0)
        {
            return ResultCode.Success;
        }

        // The parse ignores case, so "True" passes, but "1" is refused.
        return text.Count == 1 && bool.TryParse(text[0], out value) ? ResultCode.Success : ResultCode.BadParameter;
    }

    public static int Range(IQueryCollection query, int maxSize, out long start, out int size)
    {
        start = 0;
        size = 0;
        var startText = query["start"];
        var sizeText = query["size"];
        // Both fields are required here, unlike the optional ones above. Size is read as a long so
        // that 3000000000 reaches the limit check and gets SizeTooBig rather than BadParameter.
        if (startText.Count != 1 || sizeText.Count != 1
            || !long.TryParse(startText[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out start)
            || !long.TryParse(sizeText[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var wide))
        {
            return ResultCode.BadParameter;
        }

        if (start < 1 || wide < 1)
        {
            return ResultCode.BadParameter;
        }

        if (wide > maxSize)
        {
            return ResultCode.SizeTooBig;
        }

        // The cast cannot overflow: wide is between 1 and maxSize, itself an int.
        size = (int)wide;
        return ResultCode.Success;
    }
}
