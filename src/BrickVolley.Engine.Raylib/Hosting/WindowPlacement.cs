using System.Text.Json;
using BrickVolley.Engine.Raylib.Diagnostics;
using BrickVolley.Engine.Storage;

namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>
/// Where the window was and how big, in screen pixels, and whether it was fullscreen (the place and size are
/// then those it returns to). Kept in a small JSON file of its own, read and written without reflection so it
/// costs start-up nothing worth measuring.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>Far more than a placement takes; anything larger is not one.</summary>
    private const int MaxFileBytes = 4096;

    /// <summary>The remembered placement, or null (logged, the file set aside when damaged) when there is none to trust.</summary>
    public static WindowPlacement? Load(string path)
    {
        // A FIFO or a device in its place must neither hang the start nor fill memory.
        var read = RegularFile.Read(path, MaxFileBytes);
        switch (read.Status)
        {
            case RegularFileStatus.Missing:
                return null;
            case RegularFileStatus.Read:
                break;
            default:
                BackendLog.Warning($"Window place could not be read from {path}: {read.Problem}; opening at the default place");
                return null;
        }

        var bytes = read.Bytes;
        if (Parse(bytes) is { } placement)
        {
            return placement;
        }

        BackendLog.Warning($"Window place in {path} is damaged; opening at the default place");
        return null;
    }

    /// <summary>The placement in <paramref name="json"/>, or null when it is not a complete, sane one.</summary>
    public static WindowPlacement? Parse(ReadOnlySpan<byte> json)
    {
        // A file saved by a text editor may start with a byte-order mark.
        if (json.StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }

        int? x = null, y = null, width = null, height = null;
        var fullscreen = false;
        try
        {
            var reader = new Utf8JsonReader(json);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return null;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString();
                if (!reader.Read())
                {
                    return null;
                }

                switch (name)
                {
                    case "x":
                        x = reader.GetInt32();
                        break;
                    case "y":
                        y = reader.GetInt32();
                        break;
                    case "width":
                        width = reader.GetInt32();
                        break;
                    case "height":
                        height = reader.GetInt32();
                        break;
                    case "fullscreen":
                        fullscreen = reader.GetBoolean();
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }

        // Sizes beyond any screen made are damage, not a window.
        const int Largest = 16384;
        if (x is not { } left || y is not { } top || width is not (> 0 and <= Largest) || height is not (> 0 and <= Largest)
            || Math.Abs(left) > Largest * 4 || Math.Abs(top) > Largest * 4)
        {
            return null;
        }

        return new WindowPlacement(left, top, width.Value, height.Value, fullscreen);
    }

    /// <summary>True when the window's centre lies on one of the monitors (x, y, width, height), so it can be seen and grabbed.</summary>
    public bool IsOnAnyMonitor(ReadOnlySpan<(int X, int Y, int Width, int Height)> monitors)
    {
        var centreX = X + (Width / 2);
        var centreY = Y + (Height / 2);
        foreach (var (mx, my, mw, mh) in monitors)
        {
            if (centreX >= mx && centreX < mx + mw && centreY >= my && centreY < my + mh)
            {
                return true;
            }
        }

        return false;
    }

    public string ToJson() => FormattableString.Invariant(
        $"{{\"x\": {X}, \"y\": {Y}, \"width\": {Width}, \"height\": {Height}, \"fullscreen\": {(Fullscreen ? "true" : "false")}}}\n");

    /// <summary>Writes the placement atomically (a temporary file renamed over the old one); false, logged, when it cannot.</summary>
    public bool Save(string path)
    {
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllText(temporary, ToJson());
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            BackendLog.Warning($"Window place could not be saved to {path}: {ex.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>A temporary file a failed save left (empty on a full disk) would otherwise stay in the data folder.</summary>
    private static void TryDelete(string temporary)
    {
        try
        {
            File.Delete(temporary);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The failure is already logged; the next save writes over it.
        }
    }
}
