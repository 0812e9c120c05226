using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using BrickVolley.Engine;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Net;
using BrickVolley.Engine.Timing;
using BrickVolley.Game.Shell;

namespace BrickVolley.Game.Ranking;

/// <summary>
/// The HTTP client of the online boards and their helper services. Each operation becomes one request, waited
/// for by a routine of its own that polls once per frame on game time. A parsed answer goes to the callback the
/// request was sent with, as the record type that request expects; any failure (no answer in time, transport
/// error, HTTP error, empty or unparsable body) calls nothing and shows nothing, so callers simply never hear back.
/// <see cref="CallbackAck"/>, <see cref="Type"/> and <see cref="requestWrapper"/> describe the most recent
/// request, which <see cref="TrayAgain"/> sends again.
/// </summary>
public sealed class NetworkManager : Singleton<NetworkManager>
{
    /// <summary>Seconds of game time a request may wait before it counts as failed.</summary>
    public const float DefaultTimeOut = 10f;

    /// <summary>Answer bodies are logged up to this many characters, so a large answer cannot flood the log.</summary>
    public const int MaxLoggedBodyChars = 4096;

    public const string kGetUserCountInFactor = "factors/{0}/user-count";
    public const string kGetSingleUserInfo = "factors/{0}/users?userId={1}&transactionid={2}&ispast={3}";
    public const string kGetMultipleUserInfo = "/get-users";
    public const string kGetMultipleUserInfoByRange = "/factors/{0}/users?transactionid={1}&ispast={2}&start={3}&size={4}";
    public const string kSetSingleUserScore = "/factors/{0}/users/{1}/score-with-extra";
    public const string kGetGameTicket = "games";
    public const string kSetVerifiedGame = "users/{0}/verified-game";

    private const string LogPrefix = "[NetworkManager] Response: ";

    private readonly List<HttpRequest> waiting = [];
    private float _maxTimeOut = DefaultTimeOut;

    /// <summary>The most recent request, kept so that it can be sent again.</summary>
    public RequestWrapper? requestWrapper;

    private AnswerCallback? _callBackAck;

    /// <summary>How the request is sent.</summary>
    public enum RequestWrapperType
    {
        /// <summary>GET of <see cref="kBaseUrl"/> + url.</summary>
        Get = 0,

        /// <summary>GET of the full address in url.</summary>
        GetWithFullUrl = 1,

        /// <summary>POST of objectBody as JSON to <see cref="kBaseUrl"/> + url.</summary>
        PostWithObjectBody = 2,

        /// <summary>POST of dictionaryBody as a form to <see cref="kBaseUrl"/> + url.</summary>
        PostWithDictionary = 3,
    }

    /// <summary>Clock of <see cref="GetTransactionId"/> for the engine running on this thread; tests set their own.</summary>
    internal static TimeProvider Clock
    {
        get => EngineContext.Current?.Services.Get<TransactionClock>()?.Provider ?? WallClock.Provider;
        set => EngineContext.RequireCurrent().Services.Set(new TransactionClock(value));
    }

    /// <summary>The leaderboard service's application key, from the addresses in use ("" when there is none).</summary>
    public static string appKey => OnlineAddresses.Current.LeaderboardAppKey ?? string.Empty;

    /// <summary>The leaderboard host, its path and the application key, ending with "/"; "" while no host is known.</summary>
    public static string kBaseUrl
    {
        get
        {
            var addresses = OnlineAddresses.Current;
            return addresses.LeaderboardHost is null || addresses.LeaderboardAppKey is null
                ? string.Empty
                : addresses.LeaderboardHost + "leaderboard/v2.0/appkeys/" + addresses.LeaderboardAppKey + "/";
        }
    }

    /// <summary>Full address of the geo-location lookup ("" while none is known).</summary>
    public static string kGetGeoLocation => OnlineAddresses.Current.GeoLocationUrl ?? string.Empty;

    /// <summary>Full address of the UTC time service ("" while none is known).</summary>
    public static string kGetServerTime => OnlineAddresses.Current.ServerTimeUrl ?? string.Empty;

    /// <summary>The launching service's address for this game ("" while none is known).</summary>
    public static string kLaunching
    {
        get
        {
            var addresses = OnlineAddresses.Current;
            return addresses.LaunchingHost is null || addresses.LaunchingAppKey is null
                ? string.Empty
                : addresses.LaunchingHost + "launching/v2/application/" + addresses.LaunchingAppKey + "/launching";
        }
    }

    public float MaxTimeOut
    {
        get => _maxTimeOut;
        set => _maxTimeOut = value;
    }

    /// <summary>The callback of the most recent request. Setting one also sets <see cref="Type"/>; null leaves it.</summary>
    public AnswerCallback? CallbackAck
    {
        get => _callBackAck;
        set
        {
            _callBackAck = value;
            if (value is not null)
            {
                Type = value.AnswerType;
            }
        }
    }

    /// <summary>The answer record type of the most recent request.</summary>
    public Type? Type { get; private set; }

    /// <summary>True when every request sent has a finished transport (answered, failed or aborted); for tests.</summary>
    internal bool TransportSettled
    {
        get
        {
            foreach (var request in waiting)
            {
                if (!request.IsDone)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Requests whose routine has not ended yet.</summary>
    internal int WaitingCount => waiting.Count;

    /// <summary>Whole seconds since 1970-01-01 00:00:00 UTC, fractions cut off.</summary>
    public static long GetTransactionId() => Clock.GetUtcNow().ToUnixTimeSeconds();

    public void SetRankingSingleUserScoreWithExtra(Leaderboard leaderboardType, string userId, int score, string extra, Action<ResponseUserScore> callback)
    {
        CallbackAck = Callback(callback, RecordsJsonContext.Default.ResponseUserScore);
        requestWrapper = new RequestWrapper
        {
            type = RequestWrapperType.PostWithObjectBody,
            url = Fill(kSetSingleUserScore, Board(leaderboardType), userId),
            objectBody = new RequestUserScore { extra = extra, score = score, transactionId = GetTransactionId() },
        };
        Run();
    }

    /// <summary>Asks for a game ticket (a seed the server deals and can verify a game on).</summary>
    /// <param name="failed">Runs when the request fails (see <see cref="AnswerCallback.OnFailure"/>).</param>
    public void GetGameTicket(Action<ResponseGameTicket> callback, Action? failed = null)
    {
        CallbackAck = Callback(callback, RecordsJsonContext.Default.ResponseGameTicket, failed);
        requestWrapper = new RequestWrapper
        {
            type = RequestWrapperType.PostWithObjectBody,
            url = kGetGameTicket,
            objectBody = new RequestGameTicket { transactionId = GetTransactionId() },
        };
        Run();
    }

    /// <summary>Sends a game played on a ticket, its record and extra, for both boards at once.</summary>
    /// <param name="failed">Runs when the request fails (see <see cref="AnswerCallback.OnFailure"/>).</param>
    public void SetVerifiedGame(string userId, RequestVerifiedGame body, Action<ResponseVerifiedGame> callback, Action? failed = null)
    {
        CallbackAck = Callback(callback, RecordsJsonContext.Default.ResponseVerifiedGame, failed);
        requestWrapper = new RequestWrapper
        {
            type = RequestWrapperType.PostWithObjectBody,
            url = Fill(kSetVerifiedGame, userId),
            objectBody = body,
        };
        Run();
    }

    public void GetRankingSingleUserInfo(Leaderboard leaderboardType, string userId, Action<ResponseUserInfo> callback) =>
        GetRankingSingleUserInfo(leaderboardType, userId, false, callback);

    /// <param name="failed">Runs when the request fails (see <see cref="AnswerCallback.OnFailure"/>).</param>
    public void GetRankingSingleUserInfo(Leaderboard leaderboardType, string userId, bool isPast, Action<ResponseUserInfo> callback, Action? failed = null)
    {
        CallbackAck = Callback(callback, RecordsJsonContext.Default.ResponseUserInfo, failed);
        requestWrapper = new RequestWrapper
        {
            type = RequestWrapperType.Get,
            url = Fill(kGetSingleUserInfo, Board(leaderboardType), userId, Number(GetTransactionId()), Flag(isPast)),
        };
        Run();
    }

    public void GetRankingMultipleUserInfoByRange(Leaderboard leaderboardType, int start, int size, Action<ResponseUserInfoByRange> callback) =>
        GetRankingMultipleUserInfoByRange(leaderboardType, false, start, size, callback);

    /// <param name="failed">Runs when the request fails (see <see cref="AnswerCallback.OnFailure"/>).</param>
    public void GetRankingMultipleUserInfoByRange(Leaderboard leaderboardType, bool isPast, int start, int size, Action<ResponseUserInfoByRange> callback, Action? failed = null)
    {
        CallbackAck = Callback(callback, RecordsJsonContext.Default.ResponseUserInfoByRange, failed);
        requestWrapper = new RequestWrapper
        {
            type = RequestWrapperType.Get,
            url = Fill(kGetMultipleUserInfoByRange, Board(leaderboardType), Number(GetTransactionId()), Flag(isPast), Number(start), Number(size)),
        };
        Run();
    }

    public void GetRankingUserCountInFactor(Leaderboard leaderboardType, Action<ResponseUserCount> callback)
    {
        CallbackAck = Callback(callback, RecordsJsonContext.Default.ResponseUserCount);
        requestWrapper = new RequestWrapper
        {
            type = RequestWrapperType.Get,
            url = Fill(kGetUserCountInFactor, Board(leaderboardType)),
        };
        Run();
    }

    /// <summary>This device's entries on both boards in one request.</summary>
    public void GetRankingMultipleUserInfo(Action<ResponseMultipleUserInfo> callback)
    {
        var userId = RankingManager.DeviceUserId;
        CallbackAck = Callback(callback, RecordsJsonContext.Default.ResponseMultipleUserInfo);
        requestWrapper = new RequestWrapper
        {
            type = RequestWrapperType.PostWithObjectBody,
            url = kGetMultipleUserInfo,
            objectBody = new RequestMultipleUserInfo
            {
                isPast = false,
                transactionId = GetTransactionId(),
                userIDsWithFactor =
                [
                    new UserIDsWithFactor { factor = (int)Leaderboard.Score, userIds = [userId] },
                    new UserIDsWithFactor { factor = (int)Leaderboard.Turn, userIds = [userId] },
                ],
            },
        };
        Run();
    }

    public void GetLaunching(Action<ResponseLaunching> callback, Action? failed = null) =>
        SendFull(kLaunching, Callback(callback, RecordsJsonContext.Default.ResponseLaunching, failed));

    public void GetGeoLocation(Action<ResponseGeoLocation> callback) =>
        SendFull(kGetGeoLocation, Callback(callback, RecordsJsonContext.Default.ResponseGeoLocation));

    public void GetServerTime(Action<ResponseServerTime> callback) =>
        SendFull(kGetServerTime, Callback(callback, RecordsJsonContext.Default.ResponseServerTime));

    /// <summary>Sends <see cref="requestWrapper"/> by its kind.</summary>
    public void Run()
    {
        var wrapper = requestWrapper;
        if (wrapper is null)
        {
            return;
        }

        switch (wrapper.type)
        {
            case RequestWrapperType.Get:
                Get(wrapper.url);
                break;
            case RequestWrapperType.GetWithFullUrl:
                GetWithFullUrl(wrapper.url);
                break;
            case RequestWrapperType.PostWithObjectBody:
                Post(wrapper.url, wrapper.objectBody);
                break;
            case RequestWrapperType.PostWithDictionary:
                Post(wrapper.url, wrapper.dictionaryBody);
                break;
        }
    }

    /// <summary>Puts the time limit back to 10 s and sends the most recent request again, to the current callback.</summary>
    public void TrayAgain()
    {
        _maxTimeOut = DefaultTimeOut;
        Run();
    }

    public void Get(string? requestApi) => Send(HttpRequest.Get(kBaseUrl + requestApi));

    public void GetWithFullUrl(string? url) => Send(HttpRequest.Get(url ?? string.Empty));

    /// <summary>POST of <paramref name="objectBody"/> written as JSON, with the one header Content-Type: application/json.</summary>
    public void Post(string? requestApi, object? objectBody)
    {
        var json = "null";
        if (objectBody is not null)
        {
            var info = RecordsJsonContext.Default.GetTypeInfo(objectBody.GetType());
            if (info is null)
            {
                Log.Warning("[NetworkManager] " + objectBody.GetType().Name + " is not a request record; nothing is sent");
                return;
            }

            json = JsonSerializer.Serialize(objectBody, info);
        }

        var request = HttpRequest.PostJson(kBaseUrl + requestApi, json);
        request.SetHeader("Content-Type", "application/json");
        Send(request);
    }

    /// <summary>POST of a URL-encoded form, one field per entry in the map's order, values in decimal digits.</summary>
    public void Post(string? requestApi, Dictionary<string, int>? data)
    {
        var fields = new List<KeyValuePair<string, string>>(data?.Count ?? 0);
        if (data is not null)
        {
            foreach (var (name, value) in data)
            {
                fields.Add(new KeyValuePair<string, string>(name, Number(value)));
            }
        }

        Send(HttpRequest.PostForm(kBaseUrl + requestApi, fields));
    }

    /// <summary>The waiting routine of one sent request, answering to the callback current now.</summary>
    public IEnumerator WaitForRequest(HttpRequest request) => WaitForRequest(request, _callBackAck);

    protected override void OnDestroy()
    {
        foreach (var request in waiting)
        {
            request.Abort();
        }

        waiting.Clear();
        base.OnDestroy();
    }

    private IEnumerator WaitForRequest(HttpRequest request, AnswerCallback? callback)
    {
        ShowLoading(true);
        var timer = 0f;
        while (true)
        {
            if (request.IsDone)
            {
                var body = request.Text;
                if (!request.IsError && body.Length > 0)
                {
                    try
                    {
                        Log.Info(LogPrefix + LoggedBody(body));
                        if (callback is not null && !callback.Deliver(body))
                        {
                            callback.Fail();
                        }
                    }
                    finally
                    {
                        End(request);
                    }

                    yield break;
                }

                break;
            }

            if (timer > _maxTimeOut)
            {
                break;
            }

            timer += Time.DeltaTime;
            yield return null;
        }

        // Failure: the callback never hears back; only a caller that asked to be told of failures is.
        End(request);
        callback?.Fail();
    }

    private void End(HttpRequest request)
    {
        ShowLoading(false);
        request.Abort();
        waiting.Remove(request);
    }

    private void Send(HttpRequest request)
    {
        waiting.Add(request);
        request.Send();
        StartCoroutine(WaitForRequest(request, _callBackAck));
    }

    private void SendFull(string url, AnswerCallback? callback)
    {
        CallbackAck = callback;
        requestWrapper = new RequestWrapper { type = RequestWrapperType.GetWithFullUrl, url = url };
        Run();
    }

    /// <summary>The busy indicator of the scene's overlay.</summary>
    private static void ShowLoading(bool value) => CommonUI.instance?.Loading(value);

    private static AnswerCallback? Callback<T>(Action<T>? callback, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info, Action? failed = null)
        where T : class => callback is null ? null : AnswerCallback.Of(callback, info, failed);

    private static string Board(Leaderboard board) => Number((int)board);

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Flag(bool value) => value ? "true" : "false";

    /// <summary>Replaces {0}, {1}, ... with the texts given, unchanged and unescaped.</summary>
    private static string Fill(string path, params string[] values)
    {
        var text = new StringBuilder(path.Length + 64);
        for (var i = 0; i < path.Length; i++)
        {
            var close = path[i] == '{' ? path.IndexOf('}', i + 1) : -1;
            if (close > i && int.TryParse(path.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index)
                && index < values.Length)
            {
                text.Append(values[index]);
                i = close;
            }
            else
            {
                text.Append(path[i]);
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// At most <see cref="MaxLoggedBodyChars"/> characters on one line, with game tickets' tokens left out: whoever
    /// holds one could send a game on it.
    /// </summary>
    internal static string LoggedBody(string body)
    {
        body = WithoutTicketTokens(body);
        var shown = body.Length > MaxLoggedBodyChars ? body.AsSpan(0, MaxLoggedBodyChars) : body.AsSpan();
        var text = new StringBuilder(shown.Length + 48);
        foreach (var c in shown)
        {
            text.Append(char.IsControl(c) ? ' ' : c);
        }

        if (body.Length > MaxLoggedBodyChars)
        {
            text.Append("... (").Append((body.Length - MaxLoggedBodyChars).ToString(CultureInfo.InvariantCulture)).Append(" more characters)");
        }

        return text.ToString();
    }

    /// <summary>The body with the text of every <c>"ticket":"..."</c> replaced by "(token)".</summary>
    private static string WithoutTicketTokens(string body)
    {
        const string key = "\"ticket\":\"";
        var at = body.IndexOf(key, StringComparison.Ordinal);
        if (at < 0)
        {
            return body;
        }

        var text = new StringBuilder(body.Length);
        var from = 0;
        while (at >= 0)
        {
            var start = at + key.Length;
            var end = body.IndexOf('"', start);
            if (end < 0)
            {
                break;
            }

            text.Append(body, from, start - from).Append("(token)");
            from = end;
            at = body.IndexOf(key, end, StringComparison.Ordinal);
        }

        return text.Append(body, from, body.Length - from).ToString();
    }

    /// <summary>One request as it was built, so that it can be sent again.</summary>
    public sealed class RequestWrapper
    {
        public RequestWrapperType type;

        /// <summary>A path relative to <see cref="kBaseUrl"/>, or a full address.</summary>
        public string? url;

        /// <summary>A request record, or null.</summary>
        public object? objectBody;

        public Dictionary<string, int>? dictionaryBody;
    }

    private sealed class TransactionClock(TimeProvider provider)
    {
        public TimeProvider Provider { get; } = provider;
    }
}
