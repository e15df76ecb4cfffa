namespace Corvale.Game.Resources;

/// <summary>
/// What every configuration table shares: the rows in file order (<see cref="Array"/>), the static
/// <see cref="Instance"/> set once the table has loaded, and the load from the table's bundle. Lookup
/// structures of the concrete tables are built from <see cref="Array"/> on first use; replacing the rows
/// drops them so they are built again.
/// </summary>
public abstract class ConfigTable<TSelf, TRow>
    where TSelf : ConfigTable<TSelf, TRow>, new()
    where TRow : class, new()
{
    private TRow[] _array = [];
    private int _rowsVersion;

    /// <summary>The loaded table, or null until its load completes.</summary>
    public static TSelf? Instance { get; set; }

    // Registered from a field initializer rather than an explicit static constructor: the class stays free to
    // initialise before its first use, so the code shared by all tables can be compiled ahead; with an explicit one
    // every method touching Instance or TableName is compiled on the fly when the tables load.
    private static readonly bool s_resetRegistered = RegisterReset();

    /// <summary>The table's name, "t_" and the table's name proper (the asset name).</summary>
    public static string TableName { get; } = typeof(TSelf).Name["Config_".Length..];

    /// <summary>The bundle that holds the table's one asset.</summary>
    public static string BundlePath => "data/" + TableName + ".u";

    /// <summary>The rows in file order.</summary>
    public TRow[] Array
    {
        get => _array;
        set
        {
            _array = value ?? [];
            _rowsVersion++;
            ResetLookups();
        }
    }

    /// <summary>Moves each time the rows are set.</summary>
    protected int RowsVersion => _rowsVersion;

    /// <summary>Starts the load of the table.</summary>
    public static void Init() => LoadFromBundle();

    /// <summary>Starts the load of the table's bundle; <see cref="Instance"/> is set when it arrives.</summary>
    public static void LoadFromBundle() => LoadFromBundle(null);

    internal static void LoadFromBundle(Action<string>? onFailed)
    {
        ConfigManager.RequestTableBytes(BundlePath, TableName, bytes =>
        {
            if (bytes is null)
            {
                onFailed?.Invoke($"{TableName}: the asset '{TableName}' in '{BundlePath}' could not be loaded.");
                return;
            }

            var table = FromJson(bytes);
            if (table is null)
            {
                onFailed?.Invoke($"{TableName}: the asset '{TableName}' is not a readable table.");
                return;
            }

            Instance = table;
        });
    }

    /// <summary>
    /// Reads a table from its stored form (UTF-8 JSON). Returns null when the bytes are not a table at all;
    /// single bad rows are logged and skipped.
    /// </summary>
    public static TSelf? FromJson(ReadOnlySpan<byte> json)
    {
        var rows = TableReader.ReadRows<TRow>(TableName, json);
        if (rows is null)
        {
            return null;
        }

        // The game's tables are made by generated code rather than through the type parameter (reflection).
        var table = TableRows.NewTable(TableName) as TSelf ?? new TSelf();
        table.Array = rows;
        return table;
    }

    public static TSelf? FromJson(string json) => FromJson(System.Text.Encoding.UTF8.GetBytes(json));

    /// <summary>Builds a table from rows already in memory.</summary>
    public static TSelf FromRows(params TRow[] rows) => new() { Array = rows };

    private static bool RegisterReset()
    {
        ResettableState.Register(static () => Instance = null);
        return true;
    }

    /// <summary>Drops every lookup built from the rows; overrides call the base.</summary>
    protected virtual void ResetLookups()
    {
    }
}

/// <summary>A configuration table with one dictionary from a key column to its row (later rows win).</summary>
public abstract class KeyedConfigTable<TSelf, TRow, TKey> : ConfigTable<TSelf, TRow>
    where TSelf : KeyedConfigTable<TSelf, TRow, TKey>, new()
    where TRow : class, new()
    where TKey : notnull
{
    private Dictionary<TKey, TRow>? configDic;

    // The rows' version the dictionary was built from: rows set again build it again. Checked here rather than
    // dropped by an override of ResetLookups, for which the code compiled ahead holds no body (the tables are made
    // through their type parameter, so it never sees them made).
    private int configDicVersion;

    /// <summary>The dictionary by key, built on first use.</summary>
    public Dictionary<TKey, TRow> ConfigDic
    {
        get
        {
            var rows = Array;
            if (configDic is null || configDicVersion != RowsVersion)
            {
                var dic = new Dictionary<TKey, TRow>(rows.Length);
                foreach (var row in rows)
                {
                    dic[KeyOf(row)] = row;
                }

                configDic = dic;
                configDicVersion = RowsVersion;
                OnDictionaryBuilt(dic);
            }

            return configDic;
        }
    }

    /// <summary>The row with that key, or null.</summary>
    public virtual TRow? GetConfig(TKey key) => ConfigDic.GetValueOrDefault(key);

    protected abstract TKey KeyOf(TRow row);

    /// <summary>Called once the dictionary is built, for tables that fill row caches at that moment.</summary>
    protected virtual void OnDictionaryBuilt(Dictionary<TKey, TRow> dic)
    {
    }
}
