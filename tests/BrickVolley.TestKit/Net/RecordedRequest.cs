using System.Text;

namespace BrickVolley.TestKit.Net;

/// <summary>One request as a loopback server received it, captured before the handler answers.</summary>
/// <param name="Target">The request target: path and query, as sent.</param>
/// <param name="Content">The body, byte for byte.</param>
public sealed record RecordedRequest(
    string Method,
    string Target,
    IReadOnlyDictionary<string, string> Headers,
    byte[] Content)
{
    public string? ContentType => Headers.TryGetValue("Content-Type", out var type) ? type : null;

    /// <summary>The body read as UTF-8 text.</summary>
    public string Body => Encoding.UTF8.GetString(Content);
}
