using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace BrickVolley.Leaderboard.Hosting;

/// <summary>
/// The keys a server makes for itself when none are configured: a random app key and launching key, and the
/// secret of its public ids, kept in a small JSON file beside the database (readable by its owner only) so they
/// stay the same across restarts. A damaged file is kept aside and new keys are made; boards do not depend on
/// the keys, so nothing is lost (public ids change). A file from before public ids gets a secret added.
/// </summary>
public sealed record KeyFile(string AppKey, string LaunchingAppKey, string PublicIdKey)
{
    public const string FileName = "leaderboard-keys.json";

    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>Far more than two keys take; a longer "file" (a link to a device, say) is not one of ours.</summary>
    private const int MaxFileBytes = 4096;

    /// <summary>16 random letters and digits.</summary>
    public static string NewKey() => RandomNumberGenerator.GetString(Alphabet, 16);

    /// <summary>Reads the folder's key file, or makes one; <paramref name="created"/> tells which.</summary>
    public static KeyFile LoadOrCreate(string folder, ILogger logger, out bool created)
    {
        PrivateFiles.CreateFolder(folder);
        var path = Path.Combine(folder, FileName);
        created = false;
        if (File.Exists(path))
        {
            try
            {
                using var document = JsonDocument.Parse(ReadCapped(path));
                var appKey = document.RootElement.GetProperty("appKey").GetString();
                var launchingKey = document.RootElement.GetProperty("launchingAppKey").GetString();
                if (Http.Identifiers.IsValidAppKey(appKey) && Http.Identifiers.IsValidAppKey(launchingKey))
                {
                    if (document.RootElement.TryGetProperty("publicIdKey", out var secret) && secret.ValueKind == JsonValueKind.String
                        && Http.PublicUserIds.TryParseKey(secret.GetString(), out _))
                    {
                        return new KeyFile(appKey!, launchingKey!, secret.GetString()!);
                    }

                    var completed = new KeyFile(appKey!, launchingKey!, Http.PublicUserIds.NewKey());
                    Write(path, completed);
                    return completed;
                }

                throw new FormatException("a key is missing or not letters and digits");
            }
            catch (Exception error) when (error is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or InvalidDataException)
            {
                var aside = $"{path}.corrupt-{LeaderboardClock.System.GetUtcNow().ToUnixTimeSeconds()}";
                LeaderboardLog.KeyFileSetAside(logger, path, error.Message, aside);
                File.Move(path, aside, overwrite: true);
            }
        }

        var keys = new KeyFile(NewKey(), NewKey(), Http.PublicUserIds.NewKey());
        Write(path, keys);
        created = true;
        return keys;
    }

    // Written whole to a file beside it, then moved over it, so a crash leaves the old file or the new one.
    private static void Write(string path, KeyFile keys)
    {
        var json = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string>
        {
            ["appKey"] = keys.AppKey,
            ["launchingAppKey"] = keys.LaunchingAppKey,
            ["publicIdKey"] = keys.PublicIdKey,
        });
        var temporary = path + ".tmp";
        var fileOptions = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            using (var stream = new FileStream(temporary, fileOptions))
            {
                stream.Write(json);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            // A full disk leaves an empty temporary file behind; the caller reports the failure.
            try
            {
                File.Delete(temporary);
            }
            catch (Exception deleting) when (deleting is IOException or UnauthorizedAccessException)
            {
                // Reported with the failure above; the next start writes over it.
            }

            throw;
        }
    }

    /// <summary>The file's bytes, read up to the cap, so a link to /dev/zero cannot fill memory.</summary>
    private static byte[] ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var buffer = new byte[MaxFileBytes + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0)
        {
            length += read;
        }

        return length > MaxFileBytes
            ? throw new InvalidDataException($"it holds more than {MaxFileBytes} bytes")
            : buffer[..length];
    }
}
