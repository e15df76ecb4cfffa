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
    public static ConfigAssetLoader? AssetLoader { get; set; } = LoadThroughBundles;

    static ConfigManager() => ResettableState.Register(static () => AssetLoader = LoadThroughBundles);

    /// <summary>
    /// Loads a table's bundle with a plain asset item, asynchronously and without the retry question. The item
    /// is never destroyed, so every table bundle stays loaded for the run.
    /// </summary>
    private static void LoadThroughBundles(string bundlePath, string assetName, Action<byte[]?> onLoaded)
    {
        var item = new NormalAssetItem(bundlePath);
        item.Load(() => onLoaded(item.AssetObj switch
        {
            DataAsset data => System.Text.Encoding.UTF8.GetBytes(data.Json),
            TextAsset text => text.Bytes,
            BytesAsset bytes => bytes.Bytes,
            _ => null,
        }));
    }

    /// <summary>How long the load may wait for tables before it gives up and reports them.</summary>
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
    /// once, when all 39 are loaded. When a table cannot be loaded (missing, unreadable, or not there within
    /// <see cref="LoadTimeoutSeconds"/>), <paramref name="onFailed"/> gets a message for the player instead
    /// and start-up goes no further.
    /// </summary>
    public static Routine LoadAllConfig(Action? onLoaded, Action<string>? onFailed = null) =>
        EngineLoop.Current.Routines.Start(null, EtorLoad(onLoaded, onFailed));

    /// <summary>The loading routine, not started.</summary>
    public static IEnumerator EtorLoad(Action? onLoaded, Action<string>? onFailed = null)
    {
        var failures = new List<string>();
        foreach (var table in Tables)
        {
            table.Start(failures.Add);
        }

        var started = Now();
        foreach (var table in Tables)
        {
            while (!table.IsLoaded())
            {
                if (failures.Count > 0)
                {
                    Fail(onFailed, "The game data could not be loaded: " + string.Join(" ", failures)
                        + " Please repair or reinstall the game.");
                    yield break;
                }

                if (Now() - started > LoadTimeoutSeconds)
                {
                    var missing = Tables.Where(t => !t.IsLoaded()).Select(t => t.Name);
                    Fail(onFailed, "The game data did not load in time (missing: " + string.Join(", ", missing)
                        + "). Please check your connection and restart the game.");
                    yield break;
                }

                yield return null;
            }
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
        where TRow : class, new() =>
        new(ConfigTable<TTable, TRow>.TableName,
            fail => ConfigTable<TTable, TRow>.LoadFromBundle(fail),
            () => ConfigTable<TTable, TRow>.Instance is not null,
            () => ConfigTable<TTable, TRow>.Instance = null,
            () => ConfigTable<TTable, TRow>.Instance?.Array.Length ?? 0);

    internal sealed record TableEntry(
        string Name,
        Action<Action<string>> Start,
        Func<bool> IsLoaded,
        Action Clear,
        Func<int> RowCount);
}
