using StackExchange.Redis;

namespace BrickVolley.Leaderboard.Storage.Redis;

/// <summary>
/// A Lua script run by its hash (EVALSHA), so each call sends a few bytes instead of the script; a Redis that does
/// not know the hash (new, restarted or flushed) gets the script itself once (EVAL caches it there).
/// </summary>
internal sealed class RedisScript(string text)
{
    public string Text { get; } = text;

    // Redis names a script by the SHA-1 of its text; this is an identifier, not a security measure.
#pragma warning disable CA5350
    public byte[] Hash { get; } = System.Security.Cryptography.SHA1.HashData(System.Text.Encoding.UTF8.GetBytes(text));
#pragma warning restore CA5350

    public async Task<RedisResult> EvaluateAsync(IDatabase database, RedisKey[] keys, RedisValue[]? values = null)
    {
        ArgumentNullException.ThrowIfNull(database);
        try
        {
            return await database.ScriptEvaluateAsync(Hash, keys, values).ConfigureAwait(false);
        }
        catch (RedisServerException error) when (error.Message.StartsWith("NOSCRIPT", StringComparison.Ordinal))
        {
            return await database.ScriptEvaluateAsync(Text, keys, values).ConfigureAwait(false);
        }
    }
}
