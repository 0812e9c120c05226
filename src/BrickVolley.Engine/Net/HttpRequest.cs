using System.Globalization;
using System.Net.Http.Headers;
using System.Text;

namespace BrickVolley.Engine.Net;

/// <summary>
/// One HTTP request that the main loop polls: create it, <see cref="Send"/> (returns at once), then read
/// <see cref="IsDone"/> each frame. The work runs on the thread pool; the finished state is published under a lock.
/// Nothing here logs headers or URLs, since they may carry keys; the caller logs what it wants.
/// </summary>
public sealed class HttpRequest : IDisposable
{
    public const int DefaultMaxResponseBytes = 1024 * 1024;

    private readonly Lock _lock = new();
    private readonly HttpMethod _method;
    private readonly string _url;
    private readonly byte[]? _jsonBody;
    private readonly KeyValuePair<string, string>[]? _formFields;
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private CancellationTokenSource? _cancellation;
    private bool _sent;
    private bool _abortRequested;
    private HttpRequestResult _result;
    private long _statusCode;
    private string? _error;
    private string _text = string.Empty;
    private int _maxResponseBytes = DefaultMaxResponseBytes;
    private TimeSpan _timeout = TimeSpan.FromSeconds(60);

    private HttpRequest(HttpMethod method, string url, byte[]? jsonBody, KeyValuePair<string, string>[]? formFields)
    {
        _method = method;
        _url = url ?? string.Empty;
        _jsonBody = jsonBody;
        _formFields = formFields;
    }

    public static HttpRequest Get(string url) => new(HttpMethod.Get, url, null, null);

    /// <summary>POST with <paramref name="jsonBody"/> as UTF-8 and Content-Type application/json.</summary>
    public static HttpRequest PostJson(string url, string jsonBody) =>
        new(HttpMethod.Post, url, Encoding.UTF8.GetBytes(jsonBody ?? string.Empty), null);

    /// <summary>POST of URL-encoded form fields (application/x-www-form-urlencoded); the fields are copied now.</summary>
    public static HttpRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        return new HttpRequest(HttpMethod.Post, url, null, [.. fields]);
    }

    /// <summary>"GET" or "POST".</summary>
    public string Method => _method.Method;

    /// <summary>Largest body accepted (bytes); a longer answer ends as <see cref="HttpRequestResult.ProtocolError"/>.</summary>
    public int MaxResponseBytes
    {
        get => _maxResponseBytes;
        set
        {
            ThrowIfSent();
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxResponseBytes = value;
        }
    }

    /// <summary>
    /// Backstop deadline for the whole exchange, ending as <see cref="HttpRequestResult.ConnectionError"/>.
    /// Callers with their own shorter limit call <see cref="Abort"/> instead.
    /// </summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        set
        {
            ThrowIfSent();
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, TimeSpan.Zero);
            _timeout = value;
        }
    }

    /// <summary>Completed, failed or aborted.</summary>
    public bool IsDone => Result != HttpRequestResult.InProgress;

    public HttpRequestResult Result
    {
        get
        {
            lock (_lock)
            {
                return _result;
            }
        }
    }

    /// <summary>Any outcome but success (while in progress: false).</summary>
    public bool IsError => Result is HttpRequestResult.ConnectionError or HttpRequestResult.ProtocolError or HttpRequestResult.Aborted;

    /// <summary>HTTP status of the answer, 0 when none arrived.</summary>
    public long StatusCode
    {
        get
        {
            lock (_lock)
            {
                return _statusCode;
            }
        }
    }

    /// <summary>Why the request failed, null while in progress or after success.</summary>
    public string? Error
    {
        get
        {
            lock (_lock)
            {
                return _error;
            }
        }
    }

    /// <summary>The response body decoded as UTF-8; "" until done, and when there was none.</summary>
    public string Text
    {
        get
        {
            lock (_lock)
            {
                return _text;
            }
        }
    }

    /// <summary>Sets (or replaces) a request header before <see cref="Send"/>, Content-Type included.</summary>
    public void SetHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ThrowIfSent();
        _headers.RemoveAll(header => string.Equals(header.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new KeyValuePair<string, string>(name, value ?? string.Empty));
    }

    /// <summary>
    /// Starts the request and returns at once. A URL or header that can't be sent ends it right here as
    /// <see cref="HttpRequestResult.ConnectionError"/> rather than throwing.
    /// </summary>
    public void Send()
    {
        lock (_lock)
        {
            ThrowIfSent();
            _sent = true;
            if (_result != HttpRequestResult.InProgress)
            {
                return; // aborted before it was sent
            }
        }

        if (!Uri.TryCreate(_url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Complete(HttpRequestResult.ConnectionError, 0, "Invalid URL: an absolute http or https address is needed", string.Empty);
            return;
        }

        var message = new HttpRequestMessage(_method, uri) { Content = CreateContent() };
        var headerProblem = ApplyHeaders(message);
        if (headerProblem is not null)
        {
            message.Dispose();
            Complete(HttpRequestResult.ConnectionError, 0, headerProblem, string.Empty);
            return;
        }

        var cancellation = new CancellationTokenSource(_timeout);
        lock (_lock)
        {
            _cancellation = cancellation;
            if (_abortRequested)
            {
                cancellation.Cancel();
            }
        }

        var maxBytes = _maxResponseBytes;
        _ = Task.Run(() => RunAsync(message, maxBytes, cancellation.Token));
    }

    /// <summary>Gives up: the request is done as <see cref="HttpRequestResult.Aborted"/> at once and its socket is closed.</summary>
    public void Abort()
    {
        CancellationTokenSource? cancellation;
        lock (_lock)
        {
            if (_result != HttpRequestResult.InProgress)
            {
                return;
            }

            _abortRequested = true;
            _result = HttpRequestResult.Aborted;
            _error = "Aborted";
            cancellation = _cancellation;
        }

        try
        {
            cancellation?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The request finished between the check above and here; nothing is left to cancel.
        }
    }

    /// <summary>Aborts the request if it is still running.</summary>
    public void Dispose() => Abort();

    private async Task RunAsync(HttpRequestMessage message, int maxBytes, CancellationToken cancellation)
    {
        try
        {
            using (message)
            {
                using var response = await SharedHttpClient.Instance
                    .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancellation)
                    .ConfigureAwait(false);
                var status = (long)response.StatusCode;
                var text = await HttpBodyReader.ReadTextAsync(response.Content, maxBytes, cancellation).ConfigureAwait(false);
                if (text is null)
                {
                    Complete(HttpRequestResult.ProtocolError, status,
                        "Response body is larger than " + maxBytes.ToString(CultureInfo.InvariantCulture) + " bytes", string.Empty);
                }
                else if (status >= 400)
                {
                    Complete(HttpRequestResult.ProtocolError, status, "HTTP " + status.ToString(CultureInfo.InvariantCulture), text);
                }
                else
                {
                    Complete(HttpRequestResult.Success, status, null, text);
                }
            }
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            if (WasAbortRequested())
            {
                Complete(HttpRequestResult.Aborted, 0, "Aborted", string.Empty);
            }
            else
            {
                Complete(HttpRequestResult.ConnectionError, 0,
                    "No answer within " + _timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s", string.Empty);
            }
        }
        catch (HttpRequestException ex)
        {
            // The message names the host and port at most, never the path or query.
            Complete(HttpRequestResult.ConnectionError, 0, ex.Message, string.Empty);
        }
        catch (Exception ex)
        {
            Complete(HttpRequestResult.ConnectionError, 0, ex.GetType().Name + ": " + ex.Message, string.Empty);
        }
        finally
        {
            CancellationTokenSource? cancellationSource;
            lock (_lock)
            {
                cancellationSource = _cancellation;
                _cancellation = null;
            }

            cancellationSource?.Dispose();
        }
    }

    private HttpContent? CreateContent()
    {
        if (_jsonBody is not null)
        {
            var content = new ByteArrayContent(_jsonBody);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
            return content;
        }

        return _formFields is null ? null : new FormUrlEncodedContent(_formFields);
    }

    private string? ApplyHeaders(HttpRequestMessage message)
    {
        foreach (var (name, value) in _headers)
        {
            // Header values never contain the value itself in the error text: it may be a key.
            if (value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
            {
                return "Header '" + name + "' has a line break or NUL in its value";
            }

            if (message.Headers.TryAddWithoutValidation(name, value))
            {
                continue;
            }

            if (message.Content is not null)
            {
                message.Content.Headers.Remove(name);
                if (message.Content.Headers.TryAddWithoutValidation(name, value))
                {
                    continue;
                }
            }

            return "Header '" + name + "' can't be set on this request";
        }

        return null;
    }

    private bool WasAbortRequested()
    {
        lock (_lock)
        {
            return _abortRequested;
        }
    }

    private void Complete(HttpRequestResult result, long statusCode, string? error, string text)
    {
        lock (_lock)
        {
            if (_result != HttpRequestResult.InProgress)
            {
                return; // already aborted: the caller has moved on
            }

            _statusCode = statusCode;
            _error = error;
            _text = text;
            _result = result;
        }
    }

    private void ThrowIfSent()
    {
        if (_sent)
        {
            throw new InvalidOperationException("The request was already sent");
        }
    }
}
