using BrickVolley.Leaderboard.Verification;

namespace BrickVolley.Leaderboard.Hosting;

/// <summary>
/// The secret a SQLite server signs its game tickets with when none is configured: 32 random bytes in base64, made
/// at the first start and kept beside the database, readable by its owner only, so tickets outlive a restart. A file
/// that does not hold a secret is replaced (the tickets out at that moment are then refused as unknown).
/// </summary>
internal static class TicketSecretFile
{
    public const string FileName = "leaderboard-ticket-secret";

    /// <summary>A secret's file is a line of base64; anything longer is not one of ours.</summary>
    private const int MaxFileBytes = 1024;

    public static byte[] LoadOrCreate(string folder)
    {
        PrivateFiles.CreateFolder(folder);
        var path = Path.Combine(folder, FileName);
        var found = KeyFileReader.Read(path, MaxFileBytes);
        if (found.Bytes is { } bytes && GameTickets.TryParseSecret(System.Text.Encoding.ASCII.GetString(bytes), out var secret))
        {
            return secret;
        }

        var text = GameTickets.NewSecret();
        var temporary = path + ".tmp";
        var fileOptions = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temporary, fileOptions))
        {
            stream.Write(System.Text.Encoding.ASCII.GetBytes(text));
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
        return Convert.FromBase64String(text);
    }
}
