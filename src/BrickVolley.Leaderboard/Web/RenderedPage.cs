using System.Security.Cryptography;

namespace BrickVolley.Leaderboard.Web;

/// <summary>A page ready to send: its bytes, their ETag, and when what it shows last changed (when known).</summary>
internal sealed record RenderedPage(int Status, byte[] Body, string ETag, DateTimeOffset? LastModified)
{
    public static RenderedPage Of(byte[] body, DateTimeOffset? lastModified, int status = 200) =>
        new(status, body, "\"" + Convert.ToHexStringLower(SHA256.HashData(body).AsSpan(0, 12)) + "\"", lastModified);
}
