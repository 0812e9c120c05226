/*
 * Turns a response body into a string under a byte cap; HttpRequest.RunAsync reports the null it
 * gives for an oversized body as a ProtocolError.
 */
using System.Buffers;
using System.Text;

namespace BrickVolley.Engine.Net;

/// <summary>Reads a response body as UTF-8 text, refusing to buffer more than a set number of bytes.</summary>
internal static class HttpBodyReader
{
    private const int ChunkBytes = 16 * 1024;

    /// <summary>The body text, or null when it is longer than <paramref name="maxBytes"/>.</summary>
    public static async Task<string?> ReadTextAsync(HttpContent content, int maxBytes, CancellationToken cancellation)
    {
        var declared = content.Headers.ContentLength;
        // A missing Content-Length compares false here, so such a body is limited only by the
        // count in the loop.
        if (declared > maxBytes)
        {
            return null;
        }

        var stream = await content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var body = new MemoryStream(declared is > 0 ? (int)declared.Value : 0);
            var chunk = ArrayPool<byte>.Shared.Rent(ChunkBytes);
            try
            {
                int read;
                while ((read = await stream.ReadAsync(chunk.AsMemory(0, ChunkBytes), cancellation).ConfigureAwait(false)) > 0)
                {
                    // Checked before the write, so the buffer never holds more than maxBytes; a
                    // body of exactly maxBytes passes.
                    if (body.Length + read > maxBytes)
                    {
                        return null;
                    }

                    body.Write(chunk, 0, read);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(chunk);
            }

            // GetBuffer exposes the whole backing array, which can be longer than what was
            // written, hence the cut to Length.
            var bytes = body.GetBuffer().AsSpan(0, (int)body.Length);
            // GetString would keep a byte order mark as a leading U+FEFF character, so its three
            // bytes are skipped.
            if (bytes.StartsWith("\uFEFF"u8))
            {
                bytes = bytes[3..];
            }

            return Encoding.UTF8.GetString(bytes);
        }
    }
}
