namespace BrickVolley.Engine.Tests.Net;

/// <summary>What the loopback server received, captured before the handler answers.</summary>
public sealed record RecordedRequest(
    string Method,
    string PathAndQuery,
    string? ContentType,
    IReadOnlyDictionary<string, string> Headers,
    byte[] Body);
