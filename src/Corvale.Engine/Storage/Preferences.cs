using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Corvale.Engine.App;
using Corvale.Engine.Diagnostics;

namespace Corvale.Engine.Storage;

/// <summary>
/// Typed key/value preferences kept in one JSON file. Changes live in memory until <see cref="Save"/>,
/// which writes the whole file atomically. A file that cannot be read at all is set aside (never deleted)
/// and the preferences start empty; a key whose value cannot be read is set aside alone. The file holds the saved
/// accounts, so it is the owner's alone: written so, and repaired (with a log line) when found open to others.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private static Preferences? _shared;

    static Preferences() => ResettableState.Register(static () => _shared = null);

    public Preferences(string path)
    {
        FilePath = path;
        Load();
    }

    /// <summary>The preferences in the persistent folder.</summary>
    public static Preferences Shared
    {
        get => _shared ??= new Preferences(Path.Combine(AppPaths.PersistentDataPath, FileName));
        set => _shared = value;
    }

    public string FilePath { get; }

    public bool IsDirty { get; private set; }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            IsDirty |= _values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            IsDirty = true;
        }
    }

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, out var v) && v is string s ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out var v) && v is long l ? (int)l : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, out var v) && v is double d ? (float)d : defaultValue;

    public bool GetBool(string key, bool defaultValue = false) =>
        TryGet(key, out var v) && v is bool b ? b : defaultValue;

    public void SetString(string key, string value) => Set(key, value);

    public void SetInt(string key, int value) => Set(key, (long)value);

    public void SetFloat(string key, float value) => Set(key, (double)value);

    public void SetBool(string key, bool value) => Set(key, value);

    private bool TryGet(string key, out object value)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out value!);
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = value;
            IsDirty = true;
        }
    }

    /// <summary>Writes every key to the file. Returns false (and logs) when the disk refuses.</summary>
    public bool Save()
    {
        string json;
        lock (_gate)
        {
            var root = new JsonObject();
            foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                root[key] = value switch
                {
                    string s => new JsonObject { ["s"] = s },
                    long l => new JsonObject { ["i"] = l },
                    double d => new JsonObject { ["f"] = d },
                    bool b => new JsonObject { ["b"] = b },
                    _ => null,
                };
            }

            json = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        }

        try
        {
            AtomicFile.WriteAllText(FilePath, json, ownerOnly: true);
            lock (_gate)
            {
                IsDirty = false;
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saving preferences to '{FilePath}' failed: {e.Message}");
            return false;
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        OwnerOnlyFile.Repair(FilePath, "The preferences file");
        JsonObject node;
        try
        {
            node = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                   ?? throw new JsonException("the file is not a JSON object");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            var aside = AsidePath();
            Log.Error($"Preferences file '{FilePath}' could not be read ({e.Message}); kept as '{aside}', starting empty.");
            try
            {
                File.Move(FilePath, aside, overwrite: true);
            }
            catch (IOException)
            {
                // Leave it where it is; it is simply not read.
            }

            _values.Clear();
            return;
        }

        // One mistyped value costs only its own key: every readable key is kept, the bad ones are set aside.
        var bad = new JsonObject();
        foreach (var (key, entry) in node)
        {
            if (ParseEntry(entry) is { } parsed)
            {
                _values[key] = parsed;
                continue;
            }

            Log.Warning($"Preferences: key '{key}' has no readable value ({Excerpt(entry)}) and was set aside.");
            bad[key] = entry?.DeepClone();
        }

        if (bad.Count > 0)
        {
            var aside = AsidePath();
            try
            {
                AtomicFile.WriteAllText(aside, bad.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), ownerOnly: true);
                Log.Warning($"Preferences: {bad.Count} unreadable key(s) kept in '{aside}'.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Preferences: the unreadable keys could not be kept aside: {e.Message}");
            }
        }
    }

    /// <summary>The value of one stored entry ({"s": text} and so on), or null when it is not of its own kind.</summary>
    private static object? ParseEntry(JsonNode? entry)
    {
        if (entry is not JsonObject { Count: 1 } typed || typed.First().Value is not JsonValue value)
        {
            return null;
        }

        var kind = typed.First().Key;
        return kind switch
        {
            "s" when value.TryGetValue<string>(out var s) => s,
            "i" when value.TryGetValue<long>(out var l) => l,
            "f" when value.TryGetValue<double>(out var d) => d,
            "b" when value.TryGetValue<bool>(out var b) => b,
            _ => null,
        };
    }

    private static string Excerpt(JsonNode? entry)
    {
        var text = entry?.ToJsonString() ?? "null";
        return text.Length <= 80 ? text : text[..80] + "...";
    }

    private string AsidePath() =>
        FilePath + ".bad-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
}
