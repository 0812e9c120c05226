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
        // A FIFO, device or folder in the file's place is never opened for reading (a FIFO would block the start
        // until some writer came); it is moved aside with one line and new keys are made.
        var found = KeyFileReader.Read(path, MaxFileBytes);
        if (found.NotRegular is { } kind)
        {
            var aside = $"{path}.corrupt-{LeaderboardClock.System.GetUtcNow().ToUnixTimeSeconds()}";
            LeaderboardLog.KeyFileNotRegular(logger, path, kind, aside);
            MoveAside(path, aside);
        }
        else if (found.Bytes is { } bytes)
        {
            try
            {
                using var document = JsonDocument.Parse(bytes);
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
            catch (Exception error) when (error is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
            {
                var aside = $"{path}.corrupt-{LeaderboardClock.System.GetUtcNow().ToUnixTimeSeconds()}";
                LeaderboardLog.KeyFileSetAside(logger, path, error.Message, aside);
                MoveAside(path, aside);
            }
        }
        else if (found.Problem is { } problem)
        {
            var aside = $"{path}.corrupt-{LeaderboardClock.System.GetUtcNow().ToUnixTimeSeconds()}";
            LeaderboardLog.KeyFileSetAside(logger, path, problem, aside);
            MoveAside(path, aside);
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

    // A rename moves whatever is there (a FIFO or a device node included) without opening it.
    private static void MoveAside(string path, string aside)
    {
        if (Directory.Exists(path))
        {
            Directory.Move(path, aside);
        }
        else
        {
            File.Move(path, aside, overwrite: true);
        }
    }
}
