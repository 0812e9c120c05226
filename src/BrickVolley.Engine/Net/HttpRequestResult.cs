namespace BrickVolley.Engine.Net;

/// <summary>Where an <see cref="HttpRequest"/> stands.</summary>
public enum HttpRequestResult
{
    /// <summary>Not sent yet, or sent and still waiting.</summary>
    InProgress,

    /// <summary>An answer arrived with a status below 400; <see cref="HttpRequest.Text"/> holds the body.</summary>
    Success,

    /// <summary>No usable answer: bad URL, DNS, refused or dropped connection, time-out.</summary>
    ConnectionError,

    /// <summary>The server answered with a status of 400 or more, or with a body over the size limit.</summary>
    ProtocolError,

    /// <summary>The caller gave up with <see cref="HttpRequest.Abort"/> or <see cref="HttpRequest.Dispose"/>.</summary>
    Aborted,
}
