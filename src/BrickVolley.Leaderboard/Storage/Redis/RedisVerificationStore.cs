using System.Globalization;
using BrickVolley.Leaderboard.Verification;
using StackExchange.Redis;

namespace BrickVolley.Leaderboard.Storage.Redis;

/// <summary>
/// The used game tickets and each user's recent verified games in Redis, shared by every instance: a used ticket is
/// a key set only if absent, living until the ticket expires; a user's games are a short list, newest first, as
/// "game id|score|turns". Each is one key, so a cluster spreads them over its slots.
/// </summary>
public sealed class RedisVerificationStore : IVerificationStorage
{
    /// <summary>A user's verified games are forgotten this long after the latest.</summary>
    private static readonly TimeSpan GamesKept = TimeSpan.FromDays(90);

    private readonly string configuration;
    private readonly string prefix;
    private readonly TimeProvider time;
    private ConnectionMultiplexer? connection;

    public RedisVerificationStore(string configuration, string prefix, TimeProvider time)
    {
        this.configuration = configuration;
        this.prefix = prefix;
        this.time = time;
    }

    public async Task InitializeAsync()
    {
        connection = await ConnectionMultiplexer.ConnectAsync(ConfigurationOptions.Parse(configuration)).ConfigureAwait(false);
    }

    private IDatabase Database => (connection ?? throw new InvalidOperationException("the verification store is not initialised")).GetDatabase();

    public Task<bool> TryUseAsync(string ticketId, DateTimeOffset expiresAt, CancellationToken cancellationToken)
    {
        var left = expiresAt - time.GetUtcNow();
        return Database.StringSetAsync($"{prefix}:ticket:{ticketId}", 1, left > TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1), When.NotExists);
    }

    public async Task RememberAsync(string userId, VerifiedGame game, CancellationToken cancellationToken)
    {
        var key = GamesKey(userId);
        var entry = string.Create(CultureInfo.InvariantCulture, $"{game.GameId}|{game.Score}|{game.Turns}");
        // A repeat (the same job run again) moves the game to the front instead of listing it twice.
        var transaction = Database.CreateTransaction();
        _ = transaction.ListRemoveAsync(key, entry);
        _ = transaction.ListLeftPushAsync(key, entry);
        _ = transaction.ListTrimAsync(key, 0, Sqlite.SqliteVerificationStore.GamesPerUser - 1);
        _ = transaction.KeyExpireAsync(key, GamesKept);
        await transaction.ExecuteAsync().ConfigureAwait(false);
    }

    public async Task<VerifiedGame?> FindAsync(string userId, ulong gameId, CancellationToken cancellationToken)
    {
        var wanted = gameId.ToString(CultureInfo.InvariantCulture) + "|";
        foreach (var value in await Database.ListRangeAsync(GamesKey(userId), 0, Sqlite.SqliteVerificationStore.GamesPerUser - 1).ConfigureAwait(false))
        {
            var text = (string?)value;
            if (text is not null && text.StartsWith(wanted, StringComparison.Ordinal))
            {
                var fields = text.Split('|');
                if (fields.Length == 3
                    && int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var score)
                    && int.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var turns))
                {
                    return new VerifiedGame(gameId, score, turns);
                }
            }
        }

        return null;
    }

    public async ValueTask DisposeAsync()
    {
        if (connection is not null)
        {
            await connection.CloseAsync().ConfigureAwait(false);
            connection.Dispose();
            connection = null;
        }
    }

    private RedisKey GamesKey(string userId) => $"{prefix}:vgames:{userId}";
}
