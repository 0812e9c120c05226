using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using BrickVolley.Leaderboard.Hosting;
using StackExchange.Redis;

namespace BrickVolley.Leaderboard.Tests.Support;

/// <summary>
/// A real server on 127.0.0.1 over one engine, reached through a real HTTP client with the game client's own
/// address forms (including the two slashes after the app key on three of them).
/// </summary>
internal sealed class BoardServer : IAsyncDisposable
{
    public const string AppKey = "TestKey000000001";
    public const string LaunchingKey = "TestLaunch000001";

    /// <summary>The public id secret of every test server, so instances over one Redis show the same ids.</summary>
    public static readonly string PublicIdKey = Convert.ToBase64String(Enumerable.Range(1, 32).Select(i => (byte)i).ToArray());

    /// <summary>Opens the public ids the test servers show.</summary>
    public static readonly BrickVolley.Leaderboard.Http.PublicUserIds PublicIds = new(Convert.FromBase64String(PublicIdKey));

    /// <summary>
    /// One client is shared by all servers and by the static SendToAsync, which other tests call
    /// for their own processes. A request that takes over 30 seconds is cancelled with an
    /// exception.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private readonly LoopbackServer server;
    /// <summary>
    /// Null when the prefix was supplied by the caller or the engine is SQLite; DisposeAsync then
    /// deletes no keys.
    /// </summary>
    private readonly string? redisPrefix;
    private readonly string? redisAddress;
    /// <summary>
    /// Null when the caller supplied the folder, so a test can start a second server over the same
    /// database.
    /// </summary>
    private readonly string? folder;

    private BoardServer(LoopbackServer server, string? folder, string? redisAddress, string? redisPrefix)
    {
        this.server = server;
        this.folder = folder;
        this.redisAddress = redisAddress;
        this.redisPrefix = redisPrefix;
    }

    /// <summary>Every engine the behaviour table runs on: SQLite, one Redis, and a Redis Cluster.</summary>
    public static readonly string[] EngineNames = ["sqlite", "redis", "redis-cluster"];

    public static TheoryData<string> Engines => [.. EngineNames];

    public string BaseAddress => server.BaseAddress;

    /// <summary>The client's kBaseUrl.</summary>
    public string BaseUrl => BaseAddress + "leaderboard/v2.0/appkeys/" + AppKey + "/";

    public LeaderboardOptions Options { get; private set; } = new();

    /// <summary>The server's own store, for tests that drive a part of the server beside its HTTP routes.</summary>
    public BrickVolley.Leaderboard.Storage.ILeaderboardStore Store => server.Store;

    /// <summary>The running server's services (its archive, its board operations).</summary>
    public IServiceProvider Services => server.Services;

    /// <summary>Where the Redis this server uses is, when it uses one.</summary>
    public string? RedisAddress => redisAddress;

    /// <summary>Starts a server; a Redis one gets a key prefix of its own so tests never share boards.</summary>
    public static async Task<BoardServer> StartAsync(
        string engine, Action<LeaderboardOptions>? configure = null, TimeProvider? time = null, string? sharedRedisPrefix = null,
        string? sqliteFolder = null)
    {
        var options = new LeaderboardOptions
        {
            RateLimit = new RateLimitOptions { PermitsPerSecond = 0, SubmitsPerUserPerMinute = 0 },
            Connections = new ConnectionOptions { MaxPerAddress = 0 },
            SqliteFullSync = false,
            PublicIdKey = PublicIdKey,
        };
        string? folder = null, redis = null, prefix = null;
        if (engine == "sqlite")
        {
            folder = sqliteFolder ?? Directory.CreateTempSubdirectory("bv-board-").FullName;
            options.Store = "sqlite";
            options.SqlitePath = Path.Combine(folder, "boards.db");
        }
        else
        {
            redis = engine == "redis-cluster" ? ScaleEnvironment.RequireRedisCluster() : TestEnvironment.RequireRedis();
            prefix = sharedRedisPrefix ?? "bvtest-" + Guid.NewGuid().ToString("N");
            options.Store = "redis";
            // The suite starts dozens of servers at once on a machine that may be busy: a connect or a first PING
            // gets more than the client's 5 s before the test counts it as a failure.
            options.Redis = redis + ",connectTimeout=20000,asyncTimeout=20000,syncTimeout=20000";
            options.RedisKeyPrefix = prefix;
        }

        configure?.Invoke(options);
        var server = await LoopbackServer.StartAsync(
            options, [AppKey], [LaunchingKey], time ?? LeaderboardClock.System, setAsideCorrupt: false, CancellationToken.None);
        // Owned resources (the temporary folder, the Redis prefix) are cleaned only when this server made them.
        return new BoardServer(server, sqliteFolder is null ? folder : null, redis, sharedRedisPrefix is null ? prefix : null)
        {
            Options = options,
        };
    }

    public async ValueTask DisposeAsync()
    {
        // The server stops first, so it no longer uses the database file or writes keys while they
        // are being deleted.
        await server.StopAsync();
        if (folder is not null)
        {
            Directory.Delete(folder, recursive: true);
        }

        if (redisPrefix is not null)
        {
            // The address cannot be null here, because a prefix is kept just in the Redis branch,
            // which sets the address too.
            await DeleteRedisPrefixAsync(redisAddress!, redisPrefix);
        }
    }

    /// <summary>Deletes the keys under a prefix on one Redis or on every master of a cluster.</summary>
    public static async Task DeleteRedisPrefixAsync(string address, string prefix)
    {
        await using var redis = await ConnectionMultiplexer.ConnectAsync(address);
        var database = redis.GetDatabase();
        foreach (var server in redis.GetServers().Where(s => s.IsConnected && !s.IsReplica))
        {
            var keys = new List<RedisKey>();
            await foreach (var key in server.KeysAsync(pattern: prefix + ":*", pageSize: 1000))
            {
                keys.Add(key);
            }

            // One key per command: in a cluster the keys of different boards sit in different slots.
            await Task.WhenAll(keys.Select(key => database.KeyDeleteAsync(key)));
        }
    }

    // The client's address forms, with the placeholders filled as it fills them.

    public Task<Answer> SubmitAsync(int factor, string userId, long score, string? extra, long transactionId)
    {
        // The body is written by hand in a fixed field order. User ann with 300, "kr|Ann" and
        // transaction 1 gives {"extra":"kr|Ann","score":300,"transactionId":1}.
        var body = new StringBuilder("{\"extra\":");
        // Serializing adds the quotes and escapes special characters, while a null becomes a bare
        // JSON null.
        body.Append(extra is null ? "null" : JsonSerializer.Serialize(extra));
        body.Append(CultureInfo.InvariantCulture, $",\"score\":{score},\"transactionId\":{transactionId}}}");
        // The leading slash joins the one that ends BaseUrl, which makes one of the double-slash
        // addresses.
        return SendAsync(HttpMethod.Post, $"/factors/{factor}/users/{userId}/score-with-extra", body.ToString());
    }

    /// <summary>
    /// No leading slash here, so this address has a single slash after the key. The flag is spelled
    /// out because a C# bool would print as True or False.
    /// </summary>
    public Task<Answer> GetUserAsync(int factor, string userId, long transactionId = 1, bool isPast = false) =>
        SendAsync(HttpMethod.Get, $"factors/{factor}/users?userId={userId}&transactionid={transactionId}&ispast={(isPast ? "true" : "false")}");

    public Task<Answer> GetRangeAsync(int factor, long start, long size, long transactionId = 1, bool isPast = false) =>
        SendAsync(HttpMethod.Get,
            $"/factors/{factor}/users?transactionid={transactionId}&ispast={(isPast ? "true" : "false")}&start={start}&size={size}");

    public Task<Answer> CountAsync(int factor) => SendAsync(HttpMethod.Get, $"factors/{factor}/user-count");

    public Task<Answer> GetMultipleAsync(long transactionId, params (int Factor, string[] UserIds)[] boards)
    {
        // The serializer writes these property names as they stand, so renaming one changes the
        // request.
        var body = JsonSerializer.Serialize(new
        {
            isPast = false,
            transactionId,
            userIDsWithFactor = boards.Select(b => new { factor = b.Factor, userIds = b.UserIds }).ToArray(),
        });
        return SendAsync(HttpMethod.Post, "/get-users", body);
    }

    /// <summary>A request to kBaseUrl + <paramref name="relative"/>, appended unchanged as the client does.</summary>
    public Task<Answer> SendAsync(HttpMethod method, string relative, string? body = null, string? contentType = "application/json") =>
        SendToAsync(method, BaseUrl + relative, body, contentType);

    public static async Task<Answer> SendToAsync(
        HttpMethod method, string address, string? body = null, string? contentType = "application/json",
        IReadOnlyDictionary<string, string>? headers = null)
    {
        using var request = new HttpRequestMessage(method, new Uri(address));
        if (body is not null)
        {
            request.Content = new StringContent(body, Encoding.UTF8);
            // StringContent sets a text type of its own. It is replaced here, and a null content
            // type removes the header so a test can send a body without one.
            request.Content.Headers.ContentType = contentType is null ? null : new System.Net.Http.Headers.MediaTypeHeaderValue(contentType);
        }

        foreach (var (name, value) in headers ?? new Dictionary<string, string>())
        {
            request.Headers.Add(name, value);
        }

        using var response = await Http.SendAsync(request);
        // The body is read in full before the response is disposed, so an Answer holds no open
        // connection.
        var text = await response.Content.ReadAsStringAsync();
        return new Answer(response.StatusCode, text, response.Headers.RetryAfter?.ToString());
    }
}

/// <summary>One answer: its status and its body, with the fields the tests read.</summary>
internal sealed class Answer(HttpStatusCode status, string text, string? retryAfter)
{
    private readonly Lazy<JsonElement> json = new(() => JsonDocument.Parse(text).RootElement.Clone());

    public HttpStatusCode Status { get; } = status;

    public string Text { get; } = text;

    public string? RetryAfter { get; } = retryAfter;

    public JsonElement Json => json.Value;

    public int Code => Json.GetProperty("header").GetProperty("resultCode").GetInt32();

    public bool IsSuccessful => Json.GetProperty("header").GetProperty("isSuccessful").GetBoolean();

    public long TransactionId => Json.GetProperty("transactionId").GetInt64();

    public JsonElement UserInfo => Json.GetProperty("userInfo");

    public JsonElement[] Range => [.. Json.GetProperty("userInfosByRange").GetProperty("userInfos").EnumerateArray()];

    public int TotalCount => Json.GetProperty("resultInfo").GetProperty("totalCount").GetInt32();

    /// <summary>The user id behind a listed entry's public id (null when it is not one of the test servers' public ids).</summary>
    public static string? UserIdOf(JsonElement entry) =>
        BoardServer.PublicIds.TryDecode(entry.GetProperty("userId").GetString()!, out var userId) ? userId : null;

    public bool Has(string key) => Json.TryGetProperty(key, out var value) && value.ValueKind != JsonValueKind.Null;
}
