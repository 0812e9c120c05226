using System.Net.NetworkInformation;
using System.Security.Cryptography;
using System.Text;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Storage;

namespace BrickVolley.Engine.Device;

/// <summary>Facts about the device the game runs on: a stable identifier, the interface language and the network.</summary>
public static class DeviceInfo
{
    private const string IdFileName = "device-id";

    // A machine id is 33 bytes and ours 32; anything much bigger is not one.
    private const int MaxIdFileBytes = 4096;

    private static readonly Lock Gate = new();
    private static string? uniqueIdentifier;

    /// <summary>
    /// An identifier that stays the same across runs on this device: derived from the machine id where the
    /// system has one (hashed with the program's name, so the machine id itself is never sent anywhere), else a
    /// random one kept in the user data folder. 32 lower-case hex digits.
    /// </summary>
    public static string UniqueIdentifier
    {
        get
        {
            lock (Gate)
            {
                return uniqueIdentifier ??= ComputeIdentifier(UserDataPaths.DataDirectory, "/etc/machine-id");
            }
        }
    }

    /// <summary>The user-interface language, read from the locale settings of the process.</summary>
    public static SystemLanguage SystemLanguage => LocaleLanguage.FromEnvironment();

    /// <summary>Local area when any network interface is up (a desktop does not tell carrier data apart), else not reachable.</summary>
    public static NetworkReachability InternetReachability
    {
        get
        {
            try
            {
                return NetworkInterface.GetIsNetworkAvailable()
                    ? NetworkReachability.ReachableViaLocalAreaNetwork
                    : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    internal static string ComputeIdentifier(string dataDirectory, string machineIdPath)
    {
        var machineId = ReadTrimmed(machineIdPath);
        if (!string.IsNullOrEmpty(machineId))
        {
            var hash = HMACSHA256.HashData(Encoding.UTF8.GetBytes(AppIdentity.Current.DeviceIdKey), Encoding.UTF8.GetBytes(machineId));
            return Convert.ToHexStringLower(hash.AsSpan(0, 16));
        }

        var file = Path.Combine(dataDirectory, IdFileName);
        var stored = ReadTrimmed(file);
        if (stored is { Length: 32 } && stored.All(Uri.IsHexDigit))
        {
            return stored.ToLowerInvariant();
        }

        var created = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        try
        {
            // Replaced, never written through: a FIFO or device link in its place must not take the write.
            AtomicFile.WriteAllBytes(file, Encoding.ASCII.GetBytes(created));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Device id could not be stored in {file}: {ex.Message}; it will differ next run.");
        }

        return created;
    }

    private static string? ReadTrimmed(string path)
    {
        var read = RegularFile.Read(path, MaxIdFileBytes);
        switch (read.Status)
        {
            case RegularFileStatus.Read:
                return Encoding.UTF8.GetString(read.Bytes).Trim();
            case RegularFileStatus.Missing:
                return null;
            default:
                Log.Warning($"Device id: {path} is not used: {read.Problem}");
                return null;
        }
    }
}
