using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vellorin.Engine.Logging;

namespace Vellorin.Engine.Settings;

/// <summary>
/// Stored user settings: string, int and float values by key, in one JSON file
/// (<c>$XDG_CONFIG_HOME/vellorin/prefs.json</c> or <c>~/.config/vellorin/prefs.json</c>).
/// Changes stay in memory until <see cref="Save"/>, which replaces the file atomically. A key holds one
/// type at a time: reading it as another type gives the default. A file that cannot be read is renamed
/// aside (with a time stamp) and the defaults are used.
/// </summary>
public static class PlayerPrefs
{
    private static readonly object Gate = new();
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private static readonly Dictionary<string, string> s_strings = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> s_ints = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> s_floats = new(StringComparer.Ordinal);
    private static string? s_path;
    private static Func<string, byte[]> s_read = File.ReadAllBytes;
    private static Action<string, string, bool> s_move = File.Move;
    private static bool s_loaded;
    private static bool s_dirty;

    /// <summary>
    /// Raised with the file and the error when the settings cannot be read or written (a full disk, a
    /// folder the user may not write): the game goes on with what it has in memory.
    /// </summary>
    public static event Action<string, Exception>? StorageFailed;

    /// <summary>For tests: file reads and renames that fail as a locked-down folder makes them fail; disposing restores them.</summary>
    public static IDisposable UseFileSystem(Func<string, byte[]>? read = null, Action<string, string, bool>? move = null)
    {
        lock (Gate)
        {
            var (oldRead, oldMove) = (s_read, s_move);
            s_read = read ?? oldRead;
            s_move = move ?? oldMove;
            return new Restore(() => { lock (Gate) (s_read, s_move) = (oldRead, oldMove); });
        }
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>The settings file. Setting it (tests, a portable install) drops what is in memory and reads the new file on next use.</summary>
    public static string StoragePath
    {
        get { lock (Gate) return s_path ??= Path.Combine(UserFolders.ConfigFolder(), "prefs.json"); }
        set
        {
            lock (Gate)
            {
                s_path = value;
                s_loaded = false;
                s_dirty = false;
                ClearMemory();
            }
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate) { EnsureLoaded(); return s_strings.TryGetValue(key, out var v) ? v : defaultValue; }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate) { EnsureLoaded(); return s_ints.TryGetValue(key, out var v) ? v : defaultValue; }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate) { EnsureLoaded(); return s_floats.TryGetValue(key, out var v) ? v : defaultValue; }
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (Gate) { EnsureLoaded(); RemoveKey(key); s_strings[key] = value; s_dirty = true; }
    }

    public static void SetInt(string key, int value)
    {
        lock (Gate) { EnsureLoaded(); RemoveKey(key); s_ints[key] = value; s_dirty = true; }
    }

    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Setting {key} must be a finite number.");
        lock (Gate) { EnsureLoaded(); RemoveKey(key); s_floats[key] = value; s_dirty = true; }
    }

    public static bool HasKey(string key)
    {
        lock (Gate) { EnsureLoaded(); return s_strings.ContainsKey(key) || s_ints.ContainsKey(key) || s_floats.ContainsKey(key); }
    }

    public static void DeleteKey(string key)
    {
        lock (Gate) { EnsureLoaded(); if (RemoveKey(key)) s_dirty = true; }
    }

    public static void DeleteAll()
    {
        lock (Gate) { EnsureLoaded(); ClearMemory(); s_dirty = true; }
    }

    /// <summary>
    /// Writes the settings if they changed: to a temporary file, flushed to disk, then renamed over the old
    /// file, so a crash leaves either the old or the new file, never half of one. A write that fails is
    /// logged and the changes stay in memory for the next attempt.
    /// </summary>
    public static void Save()
    {
        lock (Gate)
        {
            EnsureLoaded();
            if (!s_dirty) return;
            var path = StoragePath;
            var temp = path + ".tmp";
            try
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var root = new JsonObject
                {
                    ["strings"] = ToNode(s_strings, v => JsonValue.Create(v)),
                    ["ints"] = ToNode(s_ints, v => JsonValue.Create(v)),
                    ["floats"] = ToNode(s_floats, v => JsonValue.Create(v)),
                };
                var bytes = JsonSerializer.SerializeToUtf8Bytes(root, Indented);
                using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(bytes);
                    fs.Flush(flushToDisk: true);
                }
                s_move(temp, path, true);
                s_dirty = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The settings could not be saved to {path}: {ex.Message}");
                StorageFailed?.Invoke(path, ex);
                try { File.Delete(temp); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>True when changes wait for <see cref="Save"/>.</summary>
    public static bool HasUnsavedChanges
    {
        get { lock (Gate) return s_dirty; }
    }

    private static JsonObject ToNode<T>(Dictionary<string, T> values, Func<T, JsonNode?> make)
    {
        var o = new JsonObject();
        foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal)) o[kv.Key] = make(kv.Value);
        return o;
    }

    private static bool RemoveKey(string key) => s_strings.Remove(key) | s_ints.Remove(key) | s_floats.Remove(key);

    private static void ClearMemory()
    {
        s_strings.Clear();
        s_ints.Clear();
        s_floats.Clear();
    }

    private static void EnsureLoaded()
    {
        if (s_loaded) return;
        s_loaded = true;
        var path = StoragePath;
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(s_read(path)) as JsonObject
                ?? throw new JsonException("The settings file does not hold a JSON object.");
            foreach (var (k, v) in Section(root, "strings")) s_strings[k] = v!.GetValue<string>();
            foreach (var (k, v) in Section(root, "ints")) s_ints[k] = v!.GetValue<int>();
            foreach (var (k, v) in Section(root, "floats")) s_floats[k] = v!.GetValue<float>();
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or NullReferenceException or ArgumentException)
        {
            ClearMemory();
            var aside = $"{path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
            try
            {
                s_move(path, aside, true);
                Log.Warning($"The settings file {path} could not be read ({ex.Message}); it was kept as {aside} and the defaults are used.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                // Left where it is: a later save may still fail in that folder, and says so then.
                Log.Warning($"The settings file {path} could not be read ({ex.Message}) nor moved aside ({moveError.Message}); the defaults are used.");
                StorageFailed?.Invoke(path, moveError);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The settings file {path} could not be read ({ex.Message}); the defaults are used.");
            StorageFailed?.Invoke(path, ex);
        }
    }

    private static List<KeyValuePair<string, JsonNode?>> Section(JsonObject root, string name) =>
        root[name] switch
        {
            null => [],
            JsonObject o => [.. o],
            _ => throw new JsonException($"\"{name}\" is not an object."),
        };
}
