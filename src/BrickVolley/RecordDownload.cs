using System.Buffers;
using System.Globalization;
using System.Net;
using BrickVolley.Game.Play.Record;

namespace BrickVolley;

/// <summary>
/// Fetches a game record that a leaderboard server serves (its record route, or the boards' page link) for --replay
/// and --verify: only http and https, one bounded attempt (<see cref="Deadline"/> for the whole exchange, at most
/// <see cref="GameRecordFormat.MaxBytes"/> read, a larger declared or sent body refused), and the bytes then go
/// through the same checks as a file's.
/// </summary>
internal static class RecordDownload
{
    /// <summary>The whole exchange, connect to last byte: a record is a few hundred bytes.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(15);

    /// <summary>Why a download gave no bytes.</summary>
    public enum Failure
    {
        None,

        /// <summary>No answer in time, no connection, or an answer other than 200.</summary>
        NoRecord,

        /// <summary>The answer is (or says it is) larger than any record.</summary>
        TooLarge,
    }

    public static bool IsAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var address) && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);

    /// <summary>The bytes at <paramref name="address"/>, or null with <paramref name="failure"/> and a line saying why.</summary>
    public static byte[]? Fetch(string address, TimeSpan deadline, out Failure failure, out string message)
    {
        using var handler = new SocketsHttpHandler
        {
            ConnectTimeout = deadline,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 3,
            UseCookies = false,
            MaxResponseHeadersLength = 64, // KiB
            MaxResponseDrainSize = 0,
        };
        using var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd(GameIdentity.App.UserAgent);
        using var time = new CancellationTokenSource(deadline);
        try
        {
            // The commands run before any window or loop: blocking this one thread is all there is to do meanwhile.
            (var bytes, message, failure) = FetchAsync(client, new Uri(address), time.Token).GetAwaiter().GetResult();
            return bytes;
        }
        catch (OperationCanceledException) when (time.IsCancellationRequested)
        {
            failure = Failure.NoRecord;
            message = "no answer within " + deadline.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s from " + address;
            return null;
        }
        catch (HttpRequestException error)
        {
            failure = Failure.NoRecord;
            message = "cannot reach " + address + " (" + error.Message + ")";
            return null;
        }
    }

    private static async Task<(byte[]? Bytes, string Why, Failure Kind)> FetchAsync(HttpClient client, Uri address, CancellationToken cancellation)
    {
        using var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
        if (response.StatusCode != HttpStatusCode.OK)
        {
            var status = ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture);
            var said = response.StatusCode == HttpStatusCode.NotFound ? "the server keeps no record there" : response.ReasonPhrase ?? "";
            return (null, "the server answered " + status + " (" + said + "): " + address, Failure.NoRecord);
        }

        var tooLarge = "the answer is larger than " + (GameRecordFormat.MaxBytes / 1024) + " KB, so not a game record: " + address;
        if (response.Content.Headers.ContentLength > GameRecordFormat.MaxBytes)
        {
            return (null, tooLarge, Failure.TooLarge);
        }

        var stream = await response.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            // One byte past the cap tells a body that is too large from one that just fits.
            var buffer = ArrayPool<byte>.Shared.Rent(GameRecordFormat.MaxBytes + 1);
            try
            {
                var filled = 0;
                int read;
                while (filled <= GameRecordFormat.MaxBytes
                    && (read = await stream.ReadAsync(buffer.AsMemory(filled, GameRecordFormat.MaxBytes + 1 - filled), cancellation).ConfigureAwait(false)) > 0)
                {
                    filled += read;
                }

                return filled > GameRecordFormat.MaxBytes ? (null, tooLarge, Failure.TooLarge) : (buffer.AsSpan(0, filled).ToArray(), "", Failure.None);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
    }
}
