using System.Globalization;
using StackExchange.Redis;

namespace BrickVolley.Leaderboard.Verification.Redis;

/// <summary>
/// A job as the fields of its stream entry, and a result as the short text its result key and notice carry
/// ("code|verified|score|turns"). Entries come from Redis, which other programs may write to: reading one checks
/// every field and answers null for anything that is not a job.
/// </summary>
internal static class StreamJobFields
{
    private const string JobId = "id";
    private const string UserId = "u";
    private const string Record = "r";
    private const string Extra = "x";
    private const string ScoreFactor = "sf";
    private const string TurnsFactor = "tf";
    private const string Transaction = "tx";
    private const string At = "at";

    /// <summary>The entry's fields as name, value pairs, in the order the submit script hands them to XADD.</summary>
    public static RedisValue[] Of(VerificationJob job) =>
    [
        JobId, job.JobId,
        UserId, job.UserId,
        Record, job.Record,
        Extra, job.Extra,
        ScoreFactor, job.ScoreFactor,
        TurnsFactor, job.TurnsFactor,
        Transaction, job.TransactionId,
        At, job.At.ToUnixTimeMilliseconds(),
    ];

    /// <summary>The job in <paramref name="entry"/>, or null with the reason when it is not one.</summary>
    public static VerificationJob? Read(StreamEntry entry, out string problem)
    {
        var fields = new Dictionary<string, RedisValue>(StringComparer.Ordinal);
        foreach (var field in entry.Values ?? [])
        {
            fields[(string)field.Name!] = field.Value;
        }

        problem = "";
        if (!fields.TryGetValue(JobId, out var id) || id.IsNullOrEmpty
            || !fields.TryGetValue(UserId, out var user) || user.IsNullOrEmpty
            || !fields.TryGetValue(Record, out var record) || record.IsNull
            || !fields.TryGetValue(Extra, out var extra)
            || !TryNumber(fields, ScoreFactor, out var scoreFactor)
            || !TryNumber(fields, TurnsFactor, out var turnsFactor)
            || !TryNumber(fields, Transaction, out var transaction)
            || !TryNumber(fields, At, out var at)
            || scoreFactor is < int.MinValue or > int.MaxValue || turnsFactor is < int.MinValue or > int.MaxValue
            || at is < -62_135_596_800_000 or > 253_402_300_799_999)
        {
            problem = "a field is missing or out of range";
            return null;
        }

        return new VerificationJob(
            (string)id!, (string)user!, (byte[])record!, (string?)extra ?? "", (int)scoreFactor, (int)turnsFactor, transaction,
            DateTimeOffset.FromUnixTimeMilliseconds(at));
    }

    /// <summary>The job id of an entry, for a log line about an entry that is not otherwise read.</summary>
    public static string IdOf(StreamEntry entry)
    {
        foreach (var field in entry.Values ?? [])
        {
            if (field.Name == JobId)
            {
                return (string?)field.Value ?? "";
            }
        }

        return "";
    }

    public static string Text(VerificationResult result) => string.Create(CultureInfo.InvariantCulture,
        $"{result.Code}|{(result.Verified ? 1 : 0)}|{result.Score}|{result.Turns}");

    public static bool TryParse(string? text, out VerificationResult result)
    {
        result = default;
        var parts = text?.Split('|');
        if (parts is not { Length: 4 }
            || !int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var code)
            || parts[1] is not ("0" or "1")
            || !int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var score)
            || !int.TryParse(parts[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var turns))
        {
            return false;
        }

        result = new VerificationResult(code, parts[1] == "1", score, turns);
        return true;
    }

    private static bool TryNumber(Dictionary<string, RedisValue> fields, string name, out long value)
    {
        value = 0;
        return fields.TryGetValue(name, out var raw)
            && long.TryParse((string?)raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
