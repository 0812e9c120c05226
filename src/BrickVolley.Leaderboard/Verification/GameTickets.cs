using System.Buffers.Binary;
using System.Buffers.Text;
using System.Security.Cryptography;
using BrickVolley.Game.Play.Record;
using BrickVolley.Leaderboard.Protocol;

namespace BrickVolley.Leaderboard.Verification;

/// <summary>A game ticket as issued: its token, the id the token names, the seed to play, the rules and the expiry.</summary>
public readonly record struct GameTicket(string Token, string Id, int Seed, ulong RulesVersion, DateTimeOffset ExpiresAt);

/// <summary>
/// Issues and checks game tickets. A ticket is base64url(payload || HMAC-SHA256(secret, payload)), the payload being
/// 16 random id bytes, the seed (i32), the rules version (u64) and the expiry (unix seconds, i64), little-endian: the
/// server keeps nothing per ticket until one is used, and a changed byte anywhere fails the signature.
/// </summary>
public sealed class GameTickets
{
    public const int MinSecretBytes = 32;

    private const int IdBytes = 16;
    private const int PayloadBytes = IdBytes + 4 + 8 + 8;
    private const int TokenBytes = PayloadBytes + HMACSHA256.HashSizeInBytes;

    /// <summary>The longest token text read: anything longer is not one of ours and is not decoded.</summary>
    private const int MaxTokenChars = 128;

    private readonly byte[] secret;
    private readonly TimeProvider time;
    private readonly TimeSpan lifetime;

    public GameTickets(byte[] secret, TimeProvider time, TimeSpan lifetime)
    {
        ArgumentNullException.ThrowIfNull(secret);
        if (secret.Length < MinSecretBytes)
        {
            throw new ArgumentException($"a ticket secret takes at least {MinSecretBytes} bytes", nameof(secret));
        }

        this.secret = (byte[])secret.Clone();
        this.time = time;
        this.lifetime = lifetime;
    }

    /// <summary>Reads a configured secret; false when it is not base64 of at least <see cref="MinSecretBytes"/> bytes.</summary>
    public static bool TryParseSecret(string? text, out byte[] secret)
    {
        secret = [];
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        try
        {
            secret = Convert.FromBase64String(text.Trim());
        }
        catch (FormatException)
        {
            return false;
        }

        return secret.Length >= MinSecretBytes;
    }

    /// <summary>32 random bytes in base64: a new secret.</summary>
    public static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(MinSecretBytes));

    /// <summary>A new ticket for a game under this server's rules.</summary>
    public GameTicket Issue() => Issue(RulesVersion.Current, time.GetUtcNow() + lifetime);

    /// <summary>A ticket with any rules, expiry and seed (tests make the ones an honest server never issues).</summary>
    internal GameTicket Issue(ulong rulesVersion, DateTimeOffset expiresAt, int? givenSeed = null)
    {
        Span<byte> token = stackalloc byte[TokenBytes];
        RandomNumberGenerator.Fill(token[..IdBytes]);
        var seed = givenSeed ?? RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue);
        var expires = expiresAt.ToUnixTimeSeconds();
        BinaryPrimitives.WriteInt32LittleEndian(token[IdBytes..], seed);
        BinaryPrimitives.WriteUInt64LittleEndian(token[(IdBytes + 4)..], rulesVersion);
        BinaryPrimitives.WriteInt64LittleEndian(token[(IdBytes + 12)..], expires);
        HMACSHA256.HashData(secret, token[..PayloadBytes], token[PayloadBytes..]);
        return new GameTicket(
            Base64Url.EncodeToString(token), Convert.ToHexStringLower(token[..IdBytes]), seed, rulesVersion, DateTimeOffset.FromUnixTimeSeconds(expires));
    }

    /// <summary>
    /// Checks a token: <see cref="ResultCode.TicketUnknown"/> when it is not one this server signed,
    /// <see cref="ResultCode.TicketOtherRules"/> when it is for other rules, <see cref="ResultCode.TicketExpired"/> when
    /// its time is over; otherwise success and the ticket. Whether it was used already is the ledger's business.
    /// </summary>
    public int Check(string? token, out GameTicket ticket)
    {
        ticket = default;
        Span<byte> bytes = stackalloc byte[TokenBytes];
        // The status form: the Try form throws on text that is not base64url.
        if (token is null || token.Length > MaxTokenChars
            || Base64Url.DecodeFromChars(token, bytes, out var read, out var written) != System.Buffers.OperationStatus.Done
            || read != token.Length || written != TokenBytes)
        {
            return ResultCode.TicketUnknown;
        }

        Span<byte> expected = stackalloc byte[HMACSHA256.HashSizeInBytes];
        HMACSHA256.HashData(secret, bytes[..PayloadBytes], expected);
        if (!CryptographicOperations.FixedTimeEquals(expected, bytes[PayloadBytes..]))
        {
            return ResultCode.TicketUnknown;
        }

        var seed = BinaryPrimitives.ReadInt32LittleEndian(bytes[IdBytes..]);
        var rules = BinaryPrimitives.ReadUInt64LittleEndian(bytes[(IdBytes + 4)..]);
        var expires = BinaryPrimitives.ReadInt64LittleEndian(bytes[(IdBytes + 12)..]);
        ticket = new GameTicket(token, Convert.ToHexStringLower(bytes[..IdBytes]), seed, rules,
            DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(expires, 0, 253_402_300_799)));
        if (rules != RulesVersion.Current)
        {
            return ResultCode.TicketOtherRules;
        }

        return time.GetUtcNow() >= ticket.ExpiresAt ? ResultCode.TicketExpired : ResultCode.Success;
    }
}
