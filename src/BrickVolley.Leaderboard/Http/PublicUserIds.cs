using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;

namespace BrickVolley.Leaderboard.Http;

/// <summary>
/// The ids answers show for other players. A user id is the only thing a write needs (the app key ships with
/// every client), so answers that list other players publish a public id instead: the user id sealed with the
/// server's secret, deterministic so the same player always shows the same id, and reversible only by the
/// server (a player's page can find the player from it). Nobody can write with a public id, since a write under
/// it reaches a user of that name, not the player behind it.
/// </summary>
/// <remarks>
/// The construction is synthetic-IV style: the nonce is a keyed hash of the user id (HMAC-SHA256, first 12
/// bytes), then AES-GCM seals the id under a second key; the public id is base64url of nonce, sealed id and tag.
/// Opening checks the tag and that the nonce is the one the id gives, so a public id is either one this server
/// made or refused.
/// </remarks>
public sealed class PublicUserIds : IDisposable
{
    /// <summary>The shortest secret taken, in bytes.</summary>
    public const int MinKeyBytes = 32;

    private const int NonceBytes = 12;
    private const int TagBytes = 16;
    private const int MaxRemembered = 65_536;

    private static readonly int MaxPublicIdLength = Base64Url.GetEncodedLength(NonceBytes + Identifiers.MaxUserIdLength + TagBytes);

    private readonly byte[] nonceKey;
    private readonly byte[] sealKey;

    // A cipher and a keyed hash per thread: setting one up costs more than sealing an id, and neither is for many
    // threads at once.
    private readonly ThreadLocal<AesGcm> ciphers;
    private readonly ThreadLocal<IncrementalHash> nonceHashes;
    private readonly ConcurrentDictionary<string, string> remembered = new(StringComparer.Ordinal);
    private int rememberedCount;

    public PublicUserIds(ReadOnlySpan<byte> secret)
    {
        if (secret.Length < MinKeyBytes)
        {
            throw new ArgumentException($"the secret must hold at least {MinKeyBytes} bytes", nameof(secret));
        }

        nonceKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, secret.ToArray(), 32, info: "brickvolley public id nonce"u8.ToArray());
        sealKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, secret.ToArray(), 32, info: "brickvolley public id seal"u8.ToArray());
        ciphers = new ThreadLocal<AesGcm>(() => new AesGcm(sealKey, TagBytes), trackAllValues: true);
        nonceHashes = new ThreadLocal<IncrementalHash>(() => IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, nonceKey), trackAllValues: true);
    }

    public void Dispose()
    {
        foreach (var cipher in ciphers.Values)
        {
            cipher.Dispose();
        }

        ciphers.Dispose();
        foreach (var hash in nonceHashes.Values)
        {
            hash.Dispose();
        }

        nonceHashes.Dispose();
    }

    /// <summary>A new random secret, as the base64 text settings and the key file keep.</summary>
    public static string NewKey() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(MinKeyBytes));

    /// <summary>The secret in a setting or the key file: base64 of at least <see cref="MinKeyBytes"/> bytes; false otherwise.</summary>
    public static bool TryParseKey(string? text, [NotNullWhen(true)] out byte[]? secret)
    {
        secret = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var buffer = new byte[text.Length];
        if (!Convert.TryFromBase64String(text.Trim(), buffer, out var length) || length < MinKeyBytes)
        {
            return false;
        }

        secret = buffer[..length];
        return true;
    }

    /// <summary>The public id of a (valid) user id; the same id always gives the same public id.</summary>
    public string Encode(string userId)
    {
        ArgumentNullException.ThrowIfNull(userId);
        if (remembered.TryGetValue(userId, out var known))
        {
            return known;
        }

        var plain = Encoding.UTF8.GetBytes(userId);
        var sealedId = new byte[NonceBytes + plain.Length + TagBytes];
        var nonce = sealedId.AsSpan(0, NonceBytes);
        NonceOf(plain, nonce);
        ciphers.Value!.Encrypt(nonce, plain, sealedId.AsSpan(NonceBytes, plain.Length), sealedId.AsSpan(NonceBytes + plain.Length));

        var publicId = Base64Url.EncodeToString(sealedId);
        Remember(userId, publicId);
        return publicId;
    }

    /// <summary>The user id behind a public id this server made; false for anything else.</summary>
    public bool TryDecode(string publicId, [MaybeNullWhen(false)] out string userId)
    {
        userId = null;
        if (string.IsNullOrEmpty(publicId) || publicId.Length > MaxPublicIdLength || !Base64Url.IsValid(publicId, out var length)
            || length <= NonceBytes + TagBytes)
        {
            return false;
        }

        var sealedId = new byte[length];
        if (Base64Url.DecodeFromChars(publicId, sealedId) != length)
        {
            return false;
        }

        var plainLength = length - NonceBytes - TagBytes;
        var plain = new byte[plainLength];
        try
        {
            ciphers.Value!.Decrypt(sealedId.AsSpan(0, NonceBytes), sealedId.AsSpan(NonceBytes, plainLength), sealedId.AsSpan(NonceBytes + plainLength), plain);
        }
        catch (AuthenticationTagMismatchException)
        {
            return false;
        }

        Span<byte> expected = stackalloc byte[NonceBytes];
        NonceOf(plain, expected);
        if (!CryptographicOperations.FixedTimeEquals(expected, sealedId.AsSpan(0, NonceBytes)))
        {
            return false;
        }

        var text = Encoding.UTF8.GetString(plain);
        if (!Identifiers.IsValidUserId(text))
        {
            return false;
        }

        userId = text;
        return true;
    }

    private void NonceOf(ReadOnlySpan<byte> plain, Span<byte> nonce)
    {
        Span<byte> hash = stackalloc byte[HMACSHA256.HashSizeInBytes];
        var keyed = nonceHashes.Value!;
        keyed.AppendData(plain);
        keyed.GetHashAndReset(hash);
        hash[..NonceBytes].CopyTo(nonce);
    }

    // Pages show the same players again and again; their public ids are kept (up to a bound) rather than remade.
    private void Remember(string userId, string publicId)
    {
        if (Interlocked.Increment(ref rememberedCount) > MaxRemembered)
        {
            remembered.Clear();
            Interlocked.Exchange(ref rememberedCount, 0);
        }

        remembered.TryAdd(userId, publicId);
    }
}
