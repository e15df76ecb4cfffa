using System.Collections;

namespace Corvale.Game.Resources;

/// <summary>
/// Fetches the bytes of one asset of one bundle and hands them to <paramref name="onLoaded"/>, at once or in a
/// later frame; null when the bundle or the asset cannot be had.
/// </summary>
public delegate void ConfigAssetLoader(string bundlePath, string assetName, Action<byte[]?> onLoaded);

/// <summary>Loads the 39 configuration tables once, before the game modules exist.</summary>
public sealed class ConfigManager
{
    /// <summary>The log line written once every table has loaded.</summary>
    public const string LoadedMessage = "All config loaded complete, count: 39";

    /// <summary>
    /// Where the table bytes come from: asset "t_name" of bundle "data/t_name.u", through the bundle loader by
    /// default; tests and tools point it at files or memory.
    /// </summary>
    public static ConfigAssetLoader? AssetLoader { get; set; } = ThroughBundles;

    /// <summary>The loader of the game: asset items through the bundle loader.</summary>
    public static ConfigAssetLoader ThroughBundles => LoadThroughBundles;

    /// <summary>The table bundles whose last load failed; the next load fetches them again first.</summary>
    private static readonly HashSet<string> s_failedBundles = new(StringComparer.Ordinal);

    /// <summary>The item each table bundle was last loaded through, so a failed one can be let go.</summary>
    private static readonly Dictionary<string, NormalAssetItem> s_items = new(StringComparer.Ordinal);

    static ConfigManager() => ResettableState.Register(static () =>
    {
        AssetLoader = LoadThroughBundles;
        LoadTimeoutSeconds = 60;
        ResetRepairState();
    });

    /// <summary>
    /// Loads a table's bundle with a plain asset item, asynchronously and without the retry question. The item
    /// is never destroyed while its table is good, so every table bundle stays loaded for the run. A bundle
    /// that failed last time is downloaded again first (with hot patching, when a list names it): a file that
    /// opens but holds a broken table would otherwise be read again as it is.
    /// </summary>
    private static void LoadThroughBundles(string bundlePath, string assetName, Action<byte[]?> onLoaded)
    {
        if (s_failedBundles.Remove(bundlePath) && BundleLoader.HotPatching() && BundleDownloader.Instance.GetBundleObj(bundlePath) is not null)
        {
            Log.Info($"Config table {assetName}: downloading '{bundlePath}' again");
            BundleDownloader.Instance.DownloadSingleAB(bundlePath, (ok, error) =>
            {
                if (!ok)
                {
                    Log.Error($"Config table {assetName}: downloading '{bundlePath}' failed: {error}");
                    onLoaded(null);
                    return;
                }

                LoadItem(bundlePath, onLoaded);
            });
            return;
        }

        LoadItem(bundlePath, onLoaded);
    }

    private static void LoadItem(string bundlePath, Action<byte[]?> onLoaded)
    {
        var item = new NormalAssetItem(bundlePath);
        s_items[bundlePath] = item;
        item.Load(() => onLoaded(item.AssetObj switch
        {
            DataAsset data => System.Text.Encoding.UTF8.GetBytes(data.Json),
            TextAsset text => text.Bytes,
            BytesAsset bytes => bytes.Bytes,
            _ => null,
        }));
    }

    /// <summary>Lets go of a table bundle that did not give a table, and marks it to be fetched again next time.</summary>
    private static void Forget(string bundlePath)
    {
        s_failedBundles.Add(bundlePath);
        if (s_items.Remove(bundlePath, out var item))
        {
            item.Destroy();
        }
    }

    /// <summary>Forgets which table bundles failed and the items they were loaded through; for tests.</summary>
    internal static void ResetRepairState()
    {
        s_failedBundles.Clear();
        s_items.Clear();
    }

    /// <summary>Seconds the load may go without any progress (no table arriving, no byte downloaded) before it gives up.</summary>
    public static double LoadTimeoutSeconds { get; set; } = 60;

    /// <summary>Every table in load order, with the operations the loading routine needs.</summary>
    internal static readonly TableEntry[] Tables =
    [
        Entry<Config_t_activity, Item_t_activity>(),
        Entry<Config_t_activity_compensate, Item_t_activity_compensate>(),
        Entry<Config_t_animation_card, Item_t_animation_card>(),
        Entry<Config_t_character, Item_t_character>(),
        Entry<Config_t_character_repaint, Item_t_character_repaint>(),
        Entry<Config_t_chat_bubble, Item_t_chat_bubble>(),
        Entry<Config_t_chat_emoji, Item_t_chat_emoji>(),
        Entry<Config_t_chat_font_color, Item_t_chat_font_color>(),
        Entry<Config_t_consume, Item_t_consume>(),
        Entry<Config_t_dance_qu, Item_t_dance_qu>(),
        Entry<Config_t_dance_bubble, Item_t_dance_bubble>(),
        Entry<Config_t_dance_sa, Item_t_dance_sa>(),
        Entry<Config_t_dance_tra, Item_t_dance_tra>(),
        Entry<Config_t_dance_vos, Item_t_dance_vos>(),
        Entry<Config_t_drop, Item_t_drop>(),
        Entry<Config_t_equip, Item_t_equip>(),
        Entry<Config_t_equip_put_pos, Item_t_equip_put_pos>(),
        Entry<Config_t_gift, Item_t_gift>(),
        Entry<Config_t_head_frame, Item_t_head_frame>(),
        Entry<Config_t_head_icon, Item_t_head_icon>(),
        Entry<Config_t_help, Item_t_help>(),
        Entry<Config_t_hud_config, Item_t_hud_config>(),
        Entry<Config_t_item, Item_t_item>(),
        Entry<Config_t_mode_help, Item_t_mode_help>(),
        Entry<Config_t_mood, Item_t_mood>(),
        Entry<Config_t_music, Item_t_music>(),
        Entry<Config_t_name, Item_t_name>(),
        Entry<Config_t_popular_config, Item_t_popular_config>(),
        Entry<Config_t_preinstall_character, Item_t_preinstall_character>(),
        Entry<Config_t_roulette, Item_t_roulette>(),
        Entry<Config_t_roulette_exchange, Item_t_roulette_exchange>(),
        Entry<Config_t_scene, Item_t_scene>(),
        Entry<Config_t_sensitive, Item_t_sensitive>(),
        Entry<Config_t_sticker, Item_t_sticker>(),
        Entry<Config_t_system_config, Item_t_system_config>(),
        Entry<Config_t_traincamp_album, Item_t_traincamp_album>(),
        Entry<Config_t_traincamp_assist, Item_t_traincamp_assist>(),
        Entry<Config_t_traincamp_music, Item_t_traincamp_music>(),
        Entry<Config_t_traincamp_theme, Item_t_traincamp_theme>(),
    ];

    /// <summary>The table names in load order.</summary>
    public static IEnumerable<string> TableNames => Tables.Select(t => t.Name);

    /// <summary>
    /// Starts loading every table on the engine loop and returns the routine. <paramref name="onLoaded"/> runs
    /// once, when all 39 are loaded. When a table cannot be loaded (missing, unreadable), <paramref name="onFailed"/>
    /// gets the names at once; so it does when nothing has moved for <see cref="LoadTimeoutSeconds"/> (no table
    /// arrived, no byte was downloaded), while a load that still progresses is never cut off. The tables that
    /// failed are fetched again by the next load.
    /// </summary>
    public static Routine LoadAllConfig(Action? onLoaded, Action<string>? onFailed = null) =>
        EngineLoop.Current.Routines.Start(null, EtorLoad(onLoaded, onFailed));

    /// <summary>The loading routine, not started.</summary>
    public static IEnumerator EtorLoad(Action? onLoaded, Action<string>? onFailed = null)
    {
        var failed = new List<(TableEntry Table, string Reason)>();
        foreach (var table in Tables)
        {
            var entry = table;
            table.Start(reason => failed.Add((entry, reason)));
        }

        var lastMove = Now();
        var loaded = -1;
        var activity = BundleDownloader.Instance.Activity;
        while (true)
        {
            if (failed.Count > 0)
            {
                foreach (var (table, reason) in failed)
                {
                    Log.Error("Config table failed: " + reason);
                    Forget(table.BundlePath);
                }

                Fail(onFailed, "Could not load: " + string.Join(", ", failed.Select(f => f.Table.Name)));
                yield break;
            }

            var count = Tables.Count(t => t.IsLoaded());
            if (count == Tables.Length)
            {
                break;
            }

            var nowActivity = BundleDownloader.Instance.Activity;
            if (count != loaded || nowActivity != activity)
            {
                loaded = count;
                activity = nowActivity;
                lastMove = Now();
            }
            else if (Now() - lastMove > LoadTimeoutSeconds)
            {
                var missing = Tables.Where(t => !t.IsLoaded()).ToList();
                foreach (var table in missing)
                {
                    Forget(table.BundlePath);
                }

                Fail(onFailed, "Did not arrive: " + string.Join(", ", missing.Select(t => t.Name)));
                yield break;
            }

            yield return null;
        }

        Log.Info(LoadedMessage);
        onLoaded?.Invoke();
    }

    internal static void RequestTableBytes(string bundlePath, string assetName, Action<byte[]?> onLoaded)
    {
        var loader = AssetLoader;
        if (loader is null)
        {
            Log.Error($"Config table {assetName}: no asset loader is set.");
            onLoaded(null);
            return;
        }

        try
        {
            loader(bundlePath, assetName, onLoaded);
        }
        catch (Exception e)
        {
            // A throwing loader would otherwise end the loading routine without a word to the player.
            Log.Error($"Config table {assetName}: loading '{bundlePath}' failed: {e.Message}");
            onLoaded(null);
        }
    }

    private static void Fail(Action<string>? onFailed, string message)
    {
        Log.Error(message);
        onFailed?.Invoke(message);
    }

    private static double Now() => EngineLoop.HasCurrent ? EngineLoop.Current.Time.RealtimeSinceStartup : 0;

    private static TableEntry Entry<TTable, TRow>()
        where TTable : ConfigTable<TTable, TRow>, new()
        where TRow : class, new() => new TableEntry<TTable, TRow>();

    /// <summary>One table of the list, with the operations the loading routine needs.</summary>
    internal abstract class TableEntry
    {
        public abstract string Name { get; }

        public abstract string BundlePath { get; }

        /// <summary>Starts the table's load; the callback gets the reason when it fails.</summary>
        public abstract void Start(Action<string> onFailed);

        public abstract bool IsLoaded();

        public abstract void Clear();

        public abstract int RowCount();
    }

    // A class for each table rather than lambdas over the type parameters: the code compiled ahead holds these
    // methods, where it held no body for the lambdas, which were compiled on the fly when the tables loaded.
    private sealed class TableEntry<TTable, TRow> : TableEntry
        where TTable : ConfigTable<TTable, TRow>, new()
        where TRow : class, new()
    {
        public override string Name => ConfigTable<TTable, TRow>.TableName;

        public override string BundlePath => ConfigTable<TTable, TRow>.BundlePath;

        public override void Start(Action<string> onFailed) => ConfigTable<TTable, TRow>.LoadFromBundle(onFailed);

        public override bool IsLoaded() => ConfigTable<TTable, TRow>.Instance is not null;

        public override void Clear() => ConfigTable<TTable, TRow>.Instance = null;

        public override int RowCount() => ConfigTable<TTable, TRow>.Instance?.Array.Length ?? 0;
    }
}
