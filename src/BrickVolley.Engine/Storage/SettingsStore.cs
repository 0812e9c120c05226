using System.Globalization;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Timing;

namespace BrickVolley.Engine.Storage;

/// <summary>
/// The player's persistent key-value settings. Reads come from memory; setters mark the store dirty and
/// <see cref="Flush(double)"/> (called by the frame loop at the end of every frame) or <see cref="Save"/> (on quit) writes the file atomically.
/// A key holds one type: setting it with another type replaces it, reading it as another type gives the default.
/// Disk trouble is logged once and retried, by the frame loop's flush after a wait that doubles from one second to
/// half a minute (a full or read-only disk does not mend within a frame, and every try encodes and throws); it
/// never throws into the game.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>Seconds between the first failed write and the frame loop's next try.</summary>
    public const double FirstRetrySeconds = 1;

    /// <summary>The longest wait between tries, seconds.</summary>
    public const double MaxRetrySeconds = 30;

    private readonly Lock _lock = new();
    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    private bool _writeFailing;

    // The last write did not reach the disk (for either reason below); and changes made so far, for the notice.
    private bool _saveFailing;
    private int _changes;
    private int _failedWrites;

    // When the frame loop's flush tries again after a failed write (its clock's seconds), and the wait before that.
    private double _retryAt;
    private double _retryDelay;

    // A damaged file we could not move aside yet; until it is, saving would overwrite the only copy.
    private bool _quarantinePending;

    private SettingsStore(string? filePath)
    {
        FilePath = filePath;
    }

    /// <summary>Full path of the backing file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True while there are changes the file doesn't have yet.</summary>
    public bool IsDirty
    {
        get
        {
            lock (_lock)
            {
                return _dirty;
            }
        }
    }

    /// <summary>
    /// True while the last write failed and the changes since the last good one live only in memory (a read-only or
    /// full disk); the game tells the player. Writes go on being tried, so the records are saved once the disk allows.
    /// </summary>
    public bool IsSaveFailing
    {
        get
        {
            lock (_lock)
            {
                return _saveFailing;
            }
        }
    }

    /// <summary>How many changes the store has taken in this run: a notice about failed saves can tell new ones from those it reported.</summary>
    public int ChangeCount
    {
        get
        {
            lock (_lock)
            {
                return _changes;
            }
        }
    }

    /// <summary>Writes that did not reach the disk in this run (each try counts once).</summary>
    public int FailedWrites
    {
        get
        {
            lock (_lock)
            {
                return _failedWrites;
            }
        }
    }

    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _values.Count;
            }
        }
    }

    /// <summary>A store that never touches the disk (start-up default and tests).</summary>
    public static SettingsStore InMemory() => new(null);

    /// <summary>
    /// Loads <paramref name="filePath"/>; a missing file gives an empty store. A damaged or unreadable file is
    /// logged, kept as "settings.json.corrupt-&lt;UTC time&gt;" and replaced by an empty store.
    /// </summary>
    public static SettingsStore Load(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        var store = new SettingsStore(Path.GetFullPath(filePath));
        store.LoadFromDisk();
        return store;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return _values.TryGetValue(key, out var value) && value.Kind == SettingKind.Int ? value.IntValue : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return _values.TryGetValue(key, out var value) && value.Kind == SettingKind.Float ? value.FloatValue : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return _values.TryGetValue(key, out var value) && value.Kind == SettingKind.String ? value.StringValue! : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, SettingValue.FromInt(value));

    /// <summary>NaN and infinities can't be stored in the file; they are refused with a warning.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            ArgumentNullException.ThrowIfNull(key);
            Log.Warning("Setting '" + key + "' not changed: " + value.ToString(CultureInfo.InvariantCulture) + " is not a finite number");
            return;
        }

        Set(key, SettingValue.FromFloat(value));
    }

    /// <summary>Null is stored as "". Text that isn't valid UTF-16 is refused with a warning.</summary>
    public void SetString(string key, string? value)
    {
        value ??= string.Empty;
        if (!IsValidText(value))
        {
            ArgumentNullException.ThrowIfNull(key);
            Log.Warning("Setting '" + key + "' not changed: the text holds an unpaired surrogate");
            return;
        }

        Set(key, SettingValue.FromString(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <summary>The type <paramref name="key"/> holds, or null when absent.</summary>
    public SettingKind? KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return _values.TryGetValue(key, out var value) ? value.Kind : null;
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_values.Remove(key))
            {
                _dirty = true;
                _changes++;
            }
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            if (_values.Count > 0)
            {
                _values.Clear();
                _dirty = true;
                _changes++;
            }
        }
    }

    /// <summary>
    /// Writes the file if anything changed since the last successful write. Returns true when nothing is left
    /// unsaved. A failure is logged once per run of failures, and the next call tries again.
    /// </summary>
    public bool Flush()
    {
        lock (_lock)
        {
            return !_dirty || WriteLocked();
        }
    }

    /// <summary>
    /// The frame loop's flush, at <paramref name="now"/> seconds on its clock: as <see cref="Flush()"/>, but after a
    /// failed write the next try waits (<see cref="FirstRetrySeconds"/>, doubling up to <see cref="MaxRetrySeconds"/>),
    /// so a failing disk costs a try now and then instead of one every frame. Returns true when nothing is left unsaved.
    /// </summary>
    public bool Flush(double now)
    {
        lock (_lock)
        {
            if (!_dirty)
            {
                return true;
            }

            // A clock that went back (another host's, starting at 0) does not stretch the wait.
            if (_saveFailing && now < _retryAt && _retryAt - now <= _retryDelay)
            {
                return false;
            }

            if (WriteLocked())
            {
                _retryDelay = 0;
                return true;
            }

            _retryDelay = _retryDelay <= 0 ? FirstRetrySeconds : Math.Min(_retryDelay * 2, MaxRetrySeconds);
            _retryAt = now + _retryDelay;
            return false;
        }
    }

    /// <summary>Writes the file now, changed or not. Returns false (after logging) if the write failed.</summary>
    public bool Save()
    {
        lock (_lock)
        {
            return WriteLocked();
        }
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsValidText(key))
        {
            Log.Warning("Setting not changed: its key holds an unpaired surrogate and could not be saved");
            return;
        }

        lock (_lock)
        {
            // Games set the same value over and over; only a real change costs a disk write.
            if (_values.TryGetValue(key, out var old) && old.SameAs(value))
            {
                return;
            }

            _values[key] = value;
            _dirty = true;
            _changes++;
        }
    }

    private bool WriteLocked()
    {
        if (FilePath is null)
        {
            _dirty = false;
            return true;
        }

        // Retried quietly: the failure to move it aside was reported when the file was loaded.
        if (_quarantinePending && !TryMoveAside(FilePath, out _, out _))
        {
            _dirty = true;
            _saveFailing = true;
            _failedWrites++;
            return false;
        }

        _quarantinePending = false;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, SettingsFileCodec.Encode(_values));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_writeFailing)
            {
                Log.Error("Settings could not be saved to " + FilePath + " (" + ex.Message + "); keeping them in memory and retrying");
                _writeFailing = true;
            }

            _dirty = true;
            _saveFailing = true;
            _failedWrites++;
            return false;
        }

        if (_writeFailing)
        {
            Log.Info("Settings saved to " + FilePath + " after earlier failures");
            _writeFailing = false;
        }

        _dirty = false;
        _saveFailing = false;
        return true;
    }

    private void LoadFromDisk()
    {
        var path = FilePath!;
        var file = RegularFile.Read(path, SettingsFileCodec.MaxFileBytes);
        switch (file.Status)
        {
            case RegularFileStatus.Missing:
                return;
            case RegularFileStatus.Read:
                break;
            case RegularFileStatus.TooLarge:
                Quarantine(path, file.Problem + ", more than a settings file can be");
                return;
            case RegularFileStatus.NotRegular:
                // A FIFO or a link to a device was not written by us; moving it aside lets the next save write a real file.
                Quarantine(path, file.Problem);
                return;
            default:
                Quarantine(path, "it could not be read (" + file.Problem + ")");
                return;
        }

        if (!SettingsFileCodec.TryDecode(file.Bytes, path, _values, out var reason))
        {
            _values.Clear();
            Quarantine(path, reason);
        }
    }

    private void Quarantine(string path, string reason)
    {
        if (TryMoveAside(path, out var keptAs, out var moveError))
        {
            Log.Warning("Settings file " + path + " is unusable: " + reason + "; kept as " + keptAs + ", starting with default settings");
            return;
        }

        _quarantinePending = true;
        Log.Warning("Settings file " + path + " is unusable: " + reason + "; starting with default settings");
        Log.Error("Settings file " + path + " could not be moved aside (" + moveError + "); settings will not be saved until it can be");
    }

    private static bool TryMoveAside(string path, out string keptAs, out string? error)
    {
        error = null;
        var stamp = WallClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        keptAs = path + ".corrupt-" + stamp;
        try
        {
            // A folder in the file's place is moved aside too, or no save could ever replace it.
            var isFolder = Directory.Exists(path);
            if (!isFolder && !File.Exists(path))
            {
                return true;
            }

            for (var attempt = 2; File.Exists(keptAs) || Directory.Exists(keptAs); attempt++)
            {
                keptAs = path + ".corrupt-" + stamp + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            }

            if (isFolder)
            {
                Directory.Move(path, keptAs);
            }
            else
            {
                File.Move(path, keptAs, overwrite: false);
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }
    }

    private static bool IsValidText(string text)
    {
        var span = text.AsSpan();
        var first = span.IndexOfAnyInRange('\uD800', '\uDFFF');
        if (first < 0)
        {
            return true;
        }

        for (var i = first; i < span.Length; i++)
        {
            if (char.IsHighSurrogate(span[i]) && i + 1 < span.Length && char.IsLowSurrogate(span[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(span[i]))
            {
                return false;
            }
        }

        return true;
    }
}
