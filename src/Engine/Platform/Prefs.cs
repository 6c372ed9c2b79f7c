using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The persisted key-value store: one JSON file "prefs.json" in <see cref="Application.PersistentDataPath"/>.
/// Thread-safe. Writes are atomic (temporary file, flush, rename; mode 0600 on Unix) and happen on
/// <see cref="Save"/>, on quit, and about one second after the last change. A key holds one value of
/// one kind; reading it as another kind answers the default.
/// </summary>
public static class Prefs
{
    /// <summary>Name of the store file inside the persistent-data folder.</summary>
    public const string FileName = "prefs.json";
    private const int SaveDelayMilliseconds = 1000;

    // A temporary file younger than this may belong to a save of another process on the same folder.
    private static readonly TimeSpan s_leftoverAge = TimeSpan.FromMinutes(1);

    // Unique per process: two clients on one folder must not write into each other's temporary file.
    private static readonly string s_tempSuffix = "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8] + ".tmp";
    private static readonly object s_lock = new();
    private static readonly object s_fileLock = new();
    private static Dictionary<string, object>? s_values;
    private static string? s_path;
    private static bool s_dirty;
    private static Timer? s_timer;
    private static bool s_exitHooked;

    // Set when the file on disk could be neither read nor set aside: it is never overwritten then.
    private static bool s_keepFile;

    /// <summary>Full path of the store file in use.</summary>
    public static string FilePath
    {
        get
        {
            lock (s_lock)
            {
                EnsureLoaded();
                return s_path!;
            }
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public static void SetInt(string key, int value) => Set(key, value);

    public static void SetFloat(string key, float value) => Set(key, value);

    /// <exception cref="ArgumentNullException">The value is null.</exception>
    public static void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    public static bool HasKey(string key)
    {
        lock (s_lock)
        {
            return Values().ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        lock (s_lock)
        {
            if (Values().Remove(key))
            {
                MarkDirty();
            }
        }
    }

    public static void DeleteAll()
    {
        lock (s_lock)
        {
            if (Values().Count > 0)
            {
                Values().Clear();
                MarkDirty();
            }
        }
    }

    /// <summary>Writes pending changes now. Any thread; never throws: a failure is logged as an error and the changes stay pending.</summary>
    public static void Save()
    {
        // The file lock is taken first so that snapshots reach the disk in the order they were taken.
        lock (s_fileLock)
        {
            string path;
            byte[] bytes;
            lock (s_lock)
            {
                if (s_values is null || !s_dirty || s_keepFile)
                {
                    return;
                }

                path = s_path!;
                bytes = Serialize(s_values);
                s_dirty = false;
            }

            try
            {
                WriteAtomically(path, bytes);
            }
#pragma warning disable CA1031 // Saving runs from timers, quit and exit hooks: a failure is a line, never an exception.
            catch (Exception e)
#pragma warning restore CA1031
            {
                lock (s_lock)
                {
                    s_dirty = true;
                }

                EngineLog.Error("Prefs: cannot save " + path + ": " + e.Message);
            }
        }
    }

    /// <summary>Saves and forgets the loaded store, so the next use reads from the current persistent-data folder.</summary>
    internal static void Detach()
    {
        Save();
        lock (s_lock)
        {
            s_timer?.Dispose();
            s_timer = null;
            s_values = null;
            s_path = null;
            s_dirty = false;
            s_keepFile = false;
        }
    }

    internal static void WriteAtomically(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + s_tempSuffix;
        try
        {
            WriteThenMove(temp, path, bytes);
        }
        catch
        {
            // Whatever failed, no half-written or unmoved temporary file stays behind.
            TryDelete(temp);
            throw;
        }
    }

    private static void WriteThenMove(string temp, string path, byte[] bytes)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temp, options))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        if (!OperatingSystem.IsWindows())
        {
            // An old temporary file keeps its old mode through FileMode.Create.
            File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        File.Move(temp, path, overwrite: true);
    }

    private static T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            return Values().TryGetValue(key, out var value) && value is T typed ? typed : defaultValue;
        }
    }

    private static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            var values = Values();
            if (values.TryGetValue(key, out var old) && old.Equals(value))
            {
                return;
            }

            values[key] = value;
            MarkDirty();
        }
    }

    private static Dictionary<string, object> Values()
    {
        EnsureLoaded();
        return s_values!;
    }

    private static void MarkDirty()
    {
        s_dirty = true;
        if (s_timer is null)
        {
            s_timer = new Timer(_ => Save());
            if (!s_exitHooked)
            {
                // Last chance for changes made just before the process ends without a quit.
                s_exitHooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Save();
            }
        }

        s_timer.Change(SaveDelayMilliseconds, Timeout.Infinite);
    }

    private static void EnsureLoaded()
    {
        if (s_values is not null)
        {
            return;
        }

        s_path = Path.Combine(Application.PersistentDataPath, FileName);
        s_values = Load(s_path);
    }

    // Runs under s_lock only: a save never runs while no store is loaded, so it cannot race this read.
    private static Dictionary<string, object> Load(string path)
    {
        // A temporary file left by an interrupted save is incomplete by definition; the old file stands.
        RemoveLeftovers(path);
        if (!File.Exists(path))
        {
            return new Dictionary<string, object>(StringComparer.Ordinal);
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s_keepFile = true;
            EngineLog.Error("Prefs: cannot read " + path + " (" + e.Message + "); using an empty store that is not saved");
            return new Dictionary<string, object>(StringComparer.Ordinal);
        }

        try
        {
            return Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or InvalidOperationException)
        {
            string aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside);
                EngineLog.Warning("Prefs: damaged store set aside as " + aside + " (" + e.Message + "); starting empty");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                s_keepFile = true;
                EngineLog.Warning("Prefs: damaged store " + path + " (" + e.Message + ") could not be set aside: " + moveError.Message + "; using an empty store that is not saved");
            }

            return new Dictionary<string, object>(StringComparer.Ordinal);
        }
    }

    private static void RemoveLeftovers(string path)
    {
        string folder = Path.GetDirectoryName(path)!;
        string[] candidates;
        try
        {
            candidates = Directory.Exists(folder) ? Directory.GetFileSystemEntries(folder, FileName + ".*tmp") : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (string candidate in candidates)
        {
            string name = Path.GetFileName(candidate);
            bool legacy = name == FileName + ".tmp";
            if (!legacy && (!name.EndsWith(".tmp", StringComparison.Ordinal) || DateTime.UtcNow - File.GetLastWriteTimeUtc(candidate) < s_leftoverAge))
            {
                continue;
            }

            try
            {
                if (Directory.Exists(candidate))
                {
                    // Nothing of ours is a folder: it is in the way of no save, so it is left alone.
                    EngineLog.Warning("Prefs: " + candidate + " is a folder, not a leftover temporary file; ignored");
                    continue;
                }

                File.Delete(candidate);
            }
#pragma warning disable CA1031 // A leftover that cannot go must not keep the store from loading.
            catch (Exception e)
#pragma warning restore CA1031
            {
                EngineLog.Warning("Prefs: cannot remove the leftover " + candidate + " (" + e.Message + "); ignored");
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
#pragma warning disable CA1031 // Best effort: the caller reports the failure that matters.
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    private static Dictionary<string, object> Parse(byte[] bytes)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("no entries object");
        }

        foreach (var entry in entries.EnumerateObject())
        {
            var v = entry.Value;
            if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("type", out var type) || !v.TryGetProperty("value", out var value))
            {
                throw new InvalidDataException("bad entry " + entry.Name);
            }

            values[entry.Name] = type.GetString() switch
            {
                "int" => value.GetInt32(),
                "float" => value.ValueKind == JsonValueKind.String ? float.Parse(value.GetString()!, CultureInfo.InvariantCulture) : value.GetSingle(),
                "string" => value.GetString() ?? throw new InvalidDataException("null string " + entry.Name),
                _ => throw new InvalidDataException("bad type of " + entry.Name),
            };
        }

        return values;
    }

    private static byte[] Serialize(Dictionary<string, object> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", 1);
            writer.WriteStartObject("entries");
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        writer.WriteString("type", "int");
                        writer.WriteNumber("value", i);
                        break;
                    case float f:
                        writer.WriteString("type", "float");
                        if (float.IsFinite(f))
                        {
                            writer.WriteNumber("value", f);
                        }
                        else
                        {
                            writer.WriteString("value", f.ToString(CultureInfo.InvariantCulture));
                        }

                        break;
                    default:
                        writer.WriteString("type", "string");
                        writer.WriteString("value", (string)value);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }
}
