using System.Text;
using Corvale.Engine.App;
using Corvale.Engine.Diagnostics;

namespace Corvale.Engine.Ui;

/// <summary>
/// The toolkit's localisation table. Its text comes from a loading function that returns the whole text of
/// a named file (UTF-8). The format is a CSV-like table: the first line is "KEY,Language1,Language2,...",
/// every other line a key and its texts; fields may be quoted with '"' (a doubled quote inside is a quote),
/// and a quoted field may span lines. A key with no text in the current language falls back to the key.
/// The text may be several such files joined end to end: a repeated header line starts the next file.
/// </summary>
public static class Localization
{
    private static readonly object Gate = new();
    private static Func<string, byte[]?>? _loader;
    private static string[] _languages = [];
    private static readonly Dictionary<string, string[]> Entries = new(StringComparer.Ordinal);
    private static string _language = "";
    private static int _languageIndex = -1;
    private static bool _loaded;

    static Localization() => ResettableState.Register(static () => LoadFunction = null);

    /// <summary>The name of the file the table asks its loader for.</summary>
    public const string FileName = "Localization";

    /// <summary>Raised when the language or the texts change, so labels can refresh.</summary>
    public static event Action? Changed;

    /// <summary>Sets the function that supplies the text for a file name (null when there is none).</summary>
    public static Func<string, byte[]?>? LoadFunction
    {
        get => _loader;
        set
        {
            _loader = value;
            Reset();
        }
    }

    /// <summary>Known language names, in the order of the table's columns.</summary>
    public static IReadOnlyList<string> KnownLanguages
    {
        get
        {
            EnsureLoaded();
            return _languages;
        }
    }

    /// <summary>The current language by name. Setting an unknown name keeps the current language.</summary>
    public static string Language
    {
        get
        {
            EnsureLoaded();
            return _language;
        }
        set
        {
            EnsureLoaded();
            lock (Gate)
            {
                var index = Array.IndexOf(_languages, value);
                if (index < 0)
                {
                    Log.Warning($"Localization: unknown language '{value}'.");
                    return;
                }

                _language = value;
                _languageIndex = index;
            }

            Changed?.Invoke();
        }
    }

    /// <summary>Forgets the loaded texts; the next read loads them again through the loading function.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Entries.Clear();
            _languages = [];
            _loaded = false;
        }

        Changed?.Invoke();
    }

    public static bool Exists(string key)
    {
        EnsureLoaded();
        lock (Gate)
        {
            return Entries.ContainsKey(key);
        }
    }

    /// <summary>The key's text in the current language, or the key itself when there is none.</summary>
    public static string Get(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return key ?? "";
        }

        EnsureLoaded();
        lock (Gate)
        {
            if (_languageIndex >= 0 && Entries.TryGetValue(key, out var texts)
                && _languageIndex < texts.Length && texts[_languageIndex].Length > 0)
            {
                return texts[_languageIndex];
            }
        }

        return key;
    }

    private static void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }

        byte[]? bytes = null;
        try
        {
            bytes = _loader?.Invoke(FileName);
        }
        catch (Exception e)
        {
            Log.Error($"Localization: loading the texts failed: {e.Message}");
        }

        lock (Gate)
        {
            if (_loaded)
            {
                return;
            }

            _loaded = true;
            if (bytes is null || bytes.Length == 0)
            {
                return;
            }

            Parse(Encoding.UTF8.GetString(bytes));
            var keep = Array.IndexOf(_languages, _language);
            if (keep < 0 && _languages.Length > 0)
            {
                keep = 0;
            }

            _languageIndex = keep;
            _language = keep >= 0 ? _languages[keep] : "";
        }
    }

    private static void Parse(string text)
    {
        var rows = CsvRows(text);
        if (rows.Count == 0)
        {
            return;
        }

        var headerKey = rows[0][0];
        var languages = new List<string>(rows[0].Skip(1));
        var columns = Enumerable.Range(0, languages.Count).ToArray();
        for (var i = 1; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.Count == 0 || row[0].Length == 0)
            {
                continue;
            }

            // Several files may be joined end to end: each one's header line says how its own columns map
            // onto the languages, so files with different column orders or languages still line up.
            if (string.Equals(row[0], headerKey, StringComparison.Ordinal))
            {
                columns = MapColumns(row, languages);
                continue;
            }

            // A later row with the same key wins.
            Entries[row[0]] = Align(row, columns, languages.Count);
        }

        _languages = [.. languages];
    }

    private static int[] MapColumns(List<string> header, List<string> languages)
    {
        var columns = new int[header.Count - 1];
        for (var c = 1; c < header.Count; c++)
        {
            var index = languages.IndexOf(header[c]);
            if (index < 0)
            {
                index = languages.Count;
                languages.Add(header[c]);
            }

            columns[c - 1] = index;
        }

        return columns;
    }

    private static string[] Align(List<string> row, int[] columns, int languageCount)
    {
        var texts = new string[languageCount];
        Array.Fill(texts, "");
        for (var c = 1; c < row.Count && c - 1 < columns.Length; c++)
        {
            texts[columns[c - 1]] = row[c];
        }

        return texts;
    }

    /// <summary>Splits CSV text into rows of fields, as the text files are read.</summary>
    public static List<List<string>> CsvRows(string text)
    {
        var rows = new List<List<string>>();
        var row = new List<string>();
        var field = new StringBuilder();
        var quoted = false;
        var fieldStarted = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (quoted)
            {
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"')
                    {
                        field.Append('"');
                        i++;
                    }
                    else
                    {
                        quoted = false;
                    }
                }
                else
                {
                    field.Append(c);
                }

                continue;
            }

            switch (c)
            {
                case '"' when !fieldStarted || field.Length == 0:
                    quoted = true;
                    fieldStarted = true;
                    break;
                case ',':
                    row.Add(field.ToString());
                    field.Clear();
                    fieldStarted = false;
                    break;
                case '\r':
                    break;
                case '\n':
                    row.Add(field.ToString());
                    field.Clear();
                    fieldStarted = false;
                    rows.Add(row);
                    row = [];
                    break;
                default:
                    field.Append(c);
                    fieldStarted = true;
                    break;
            }
        }

        if (field.Length > 0 || row.Count > 0 || fieldStarted)
        {
            row.Add(field.ToString());
            rows.Add(row);
        }

        return rows;
    }
}
