using System.IO.Compression;
using System.Security.Cryptography;

namespace BrickVolley.Leaderboard.Web;

/// <summary>
/// A page ready to send: its bytes, their ETag, and when what it shows last changed (when known). The gzip form
/// is made once, on first demand, and has an ETag of its own (another encoding is another representation).
/// </summary>
internal sealed record RenderedPage(int Status, byte[] Body, string ETag, DateTimeOffset? LastModified)
{
    private readonly Lazy<byte[]> gzipped = new(() => Compress(Body));

    public string GzipETag => ETag[..^1] + "-gz\"";

    public byte[] Gzipped => gzipped.Value;

    public static RenderedPage Of(byte[] body, DateTimeOffset? lastModified, int status = 200) =>
        new(status, body, "\"" + Convert.ToHexStringLower(SHA256.HashData(body).AsSpan(0, 12)) + "\"", lastModified);

    private static byte[] Compress(byte[] body)
    {
        using var packed = new MemoryStream(body.Length / 4);
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(body);
        }

        return packed.ToArray();
    }
}
