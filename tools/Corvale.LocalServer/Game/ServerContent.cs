using System.Globalization;
using Corvale.Engine.Assets;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;

namespace Corvale.LocalServer.Game;

/// <summary>
/// The part of the game's content the server judges requests by: the songs and the modes each allows, the wait
/// and dance stages, the training camp's themes, albums, songs and assistant bonus, and the costumes its bots wear. Read once from the same
/// tables the client loads. An empty content (no tables found) checks nothing: any song and stage is taken.
/// </summary>
public sealed class ServerContent
{
    public const uint WaitSceneType = 2;
    public const uint DanceSceneType = 3;

    private readonly Dictionary<uint, HashSet<byte>> _songModes = [];
    private readonly Dictionary<uint, string> _songStems = [];
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(uint, byte, byte), DanceChart?> _charts = new();
    private readonly List<uint> _waitStages = [];
    private readonly List<uint> _danceStages = [];

    /// <summary>The costume parts a dressed character wears at least: hair, coat, trousers, shoes (the item's second type).</summary>
    public static readonly byte[] OutfitParts =
        [(byte)ItemCoustum_2rdType.Hair, (byte)ItemCoustum_2rdType.Coat, (byte)ItemCoustum_2rdType.Pants, (byte)ItemCoustum_2rdType.Shoes];

    private readonly Dictionary<(byte Sex, byte Part), List<uint>> _clothes = [];
    private readonly Dictionary<byte, List<uint>> _bodyItems = [];

    public static ServerContent Empty { get; } = new([], [], [], [], [], []);

    /// <summary>A table's whole number written as text (digits only), or <paramref name="fallback"/> when it is none.</summary>
    public static uint Number(string? text, uint fallback) =>
        uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    /// <summary>The system settings rows that hold a new role's starting items (boy, girl) and the currencies it gets on top.</summary>
    private const uint StarterItemsBoyRow = 900;
    private const uint StarterItemsGirlRow = 901;
    private const uint StarterCurrenciesRow = 902;
    private const uint WelcomeMailRow = 903;

    public ServerContent(Item_t_music[] music, Item_t_scene[] scenes, Item_t_traincamp_theme[] themes, Item_t_traincamp_album[] albums,
        Item_t_traincamp_music[] campMusic, Item_t_traincamp_assist[] assists, Item_t_item[]? items = null, Item_t_equip[]? equips = null,
        Item_t_character[]? characters = null)
    {
        Items = (items ?? []).DistinctBy(i => i.f_ItemID).ToDictionary(i => i.f_ItemID);
        foreach (var body in characters ?? [])
        {
            // What a new character wears under its costumes: skin, face, eyes, eyebrows, lips.
            _bodyItems[body.f_Gender] = [.. new[] { body.f_skin, body.f_face, body.f_Eye, body.f_Eyeblow, body.f_Lip }.Where(id => id != 0)];
        }

        // Only costumes that have a model to wear: an item row without its equipment row would leave the part bare.
        var modelled = (equips ?? []).Where(e => e.f_Model.Length > 0).Select(e => e.f_ItemID).ToHashSet();
        foreach (var item in (items ?? []).Where(i => i.f_Type1 == (byte)Item_1stType.Equip && OutfitParts.Contains(i.f_Type2) && modelled.Contains(i.f_ItemID)))
        {
            var key = (item.f_SexNeed, item.f_Type2);
            if (!_clothes.TryGetValue(key, out var list))
            {
                _clothes[key] = list = [];
            }

            list.Add(item.f_ItemID);
        }

        foreach (var song in music.Where(s => !s.f_Hide))
        {
            var modes = new HashSet<byte>();
            foreach (var piece in song.f_ModeLimit.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (byte.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out var mode))
                {
                    modes.Add(mode);
                }
                else
                {
                    Log.Warning($"Game server content: song {song.f_MusicId} names mode '{piece}', which is not a number; skipped.");
                }
            }

            _songModes[song.f_MusicId] = modes;
            if (song.f_NodeFile.Length > 4)
            {
                // The song data's and the chart's name, as the dance loads them: the node file without its extension.
                _songStems[song.f_MusicId] = song.f_NodeFile[..^4];
            }
        }

        foreach (var scene in scenes)
        {
            (scene.f_SceneType == WaitSceneType ? _waitStages : scene.f_SceneType == DanceSceneType ? _danceStages : null)?.Add(scene.f_SceneID);
        }

        Themes = themes;
        Albums = albums.ToDictionary(a => a.f_AlbumID, a => a);
        CampMusic = campMusic;
        // The second row of the assistant table is the friend's bonus, in hundredths of a percent.
        AssistBonus = assists.Length > 1 ? assists[1].f_ScoreAddition : 0;
    }

    /// <summary>Whether there is a song table at all; without one songs are not checked.</summary>
    public bool HasSongs => _songModes.Count > 0;

    public bool HasStages => _danceStages.Count > 0;

    public IReadOnlyList<uint> WaitStages => _waitStages;

    public IReadOnlyList<uint> DanceStages => _danceStages;

    public IReadOnlyList<Item_t_traincamp_theme> Themes { get; }

    public IReadOnlyDictionary<uint, Item_t_traincamp_album> Albums { get; }

    public IReadOnlyList<Item_t_traincamp_music> CampMusic { get; }

    /// <summary>The words masked in chat lines; empty when the content has no such table, none in the empty content.</summary>
    public Config_t_sensitive? Sensitive { get; init; }

    /// <summary>Score bonus of one assistant, in hundredths of a percent (200 is 2%).</summary>
    public uint AssistBonus { get; }

    /// <summary>The costumes of one part a character of <paramref name="sex"/> may wear, in table order; empty without tables.</summary>
    public IReadOnlyList<uint> Clothes(byte sex, byte part) => _clothes.TryGetValue((sex, part), out var list) ? list : [];

    /// <summary>The skin and face items a new character of <paramref name="sex"/> wears; empty without the character table.</summary>
    public IReadOnlyList<uint> BodyItems(byte sex) => _bodyItems.TryGetValue(sex, out var list) ? list : [];

    /// <summary>
    /// What role creation offers, by sex and costume part: the body's default clothes, the creation options of the
    /// repaint table and the presets' clothes, each under its item's part. Empty without those tables (creation
    /// then only checks that each part is worn once).
    /// </summary>
    public IReadOnlyDictionary<(byte Sex, byte Part), HashSet<uint>> CreationOffers { get; init; } = new Dictionary<(byte, byte), HashSet<uint>>();

    /// <summary>The characters the game's fonts draw; null when no font was found (texts are then not checked against them).</summary>
    public FontCoverage? Glyphs { get; init; }

    /// <summary>Whether role creation offers the item for that part to a character of that sex.</summary>
    public bool IsOfferedAtCreation(byte sex, byte part, uint itemId) =>
        CreationOffers.Count == 0 || (CreationOffers.TryGetValue((sex, part), out var items) && items.Contains(itemId));

    /// <summary>The offers of role creation (see <see cref="CreationOffers"/>) from the item, character, repaint and preset rows.</summary>
    public static Dictionary<(byte Sex, byte Part), HashSet<uint>> CreationOffersOf(Item_t_item[] items, Item_t_character[] characters,
        Item_t_character_repaint[] repaint, Item_t_preinstall_character[] presets)
    {
        // The part of an item is its second type when it is equipment, as the creation window files it.
        var partOf = items.Where(i => i.f_Type1 == (byte)Item_1stType.Equip).DistinctBy(i => i.f_ItemID).ToDictionary(i => i.f_ItemID, i => i.f_Type2);
        var offers = new Dictionary<(byte, byte), HashSet<uint>>();
        void Offer(byte sex, uint item)
        {
            if (item != 0 && partOf.TryGetValue(item, out var part))
            {
                if (!offers.TryGetValue((sex, part), out var set))
                {
                    offers[(sex, part)] = set = [];
                }

                set.Add(item);
            }
        }

        foreach (var body in characters)
        {
            foreach (var item in body.GetClothList())
            {
                Offer(body.f_Gender, item);
            }
        }

        foreach (var row in repaint.Where(r => r.f_IsCreate))
        {
            // Gender 2 is offered to both.
            foreach (var sex in row.f_Gender == 2 ? [0, 1] : new[] { row.f_Gender })
            {
                Offer((byte)sex, row.f_ItemID);
            }
        }

        foreach (var preset in presets)
        {
            foreach (var piece in preset.f_Clothes.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (uint.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out var item))
                {
                    Offer(preset.f_Gender, item);
                }
            }
        }

        return offers;
    }

    /// <summary>The judge boundaries the VOS mode reads (system row 1, milliseconds); empty without the table.</summary>
    public float[] VosJudgeRow { get; init; } = [];

    /// <summary>The VOS score table's first row and its combo ratios; null without the table.</summary>
    public Item_t_dance_vos? VosScores { get; init; }

    public ComboRatio[] VosCombos { get; init; } = [];

    /// <summary>The judge boundaries the Track mode reads (system row 4, beats); empty without the table.</summary>
    public float[] TrackJudgeRow { get; init; } = [];

    /// <summary>The Track score table's first row and its combo ratios; null without the table.</summary>
    public Item_t_dance_tra? TrackScores { get; init; }

    public ComboRatio[] TrackCombos { get; init; } = [];

    /// <summary>Loads a song's Track path asset by the song's asset name; null when the server has none.</summary>
    public Func<string, TrackDanceEditorData?>? TrackData { get; init; }

    /// <summary>The judge boundaries the arrow-key mode reads (system row 3, beats); empty without the table.</summary>
    public float[] QuellanJudgeRow { get; init; } = [];

    /// <summary>The arrow-key mode's score rules; null without its table.</summary>
    public QuellanScoreTable? QuellanScores { get; init; }

    /// <summary>The Bubble score table's first row and its combo ratios; null without the table. Bubble judges by row 1 too.</summary>
    public Item_t_dance_bubble? BubbleScores { get; init; }

    public ComboRatio[] BubbleCombos { get; init; } = [];

    /// <summary>
    /// Loads a song's data and VOS chart by the song's asset name; null when the server has no charts (nothing of
    /// a dance's rounds is then checked against a chart).
    /// </summary>
    public Func<string, (MusicData? Music, VOSMusicData? Chart)>? SongData { get; init; }

    /// <summary>Whether round reports are judged against charts: there is a song table and a way to read the charts.</summary>
    public bool JudgesRounds => HasSongs && SongData is not null;

    /// <summary>
    /// The chart a dance of that song, mode and difficulty is judged by, made once; null when there is none to
    /// judge it by (no such song, a mode the game's client cannot dance, a chart the client would refuse).
    /// </summary>
    public DanceChart? Chart(uint musicId, byte mode, byte level) => _charts.GetOrAdd((musicId, mode, level), key =>
    {
        if (!JudgesRounds || !SongAllows(musicId, mode) || !_songStems.TryGetValue(musicId, out var stem))
        {
            return null;
        }

        var difficulty = (DanceDifficultyLevel)level;
        DanceChart? judged;
        string? error;
        switch ((DanceModeType)key.Item2)
        {
            case DanceModeType.VOS when VosScores is not null:
                {
                    var (music, chart) = SongData!(stem);
                    if (music is null || chart is null)
                    {
                        Log.Warning($"Game server content: song {musicId} ('{stem}') has no song data or VOS chart; its dances are not judged.");
                        return null;
                    }

                    judged = DanceChart.Vos(music, chart, difficulty, VosJudgeRow, VosScores, VosCombos, out error);
                    break;
                }

            case DanceModeType.Track when TrackScores is not null:
                {
                    var music = SongData!(stem).Music;
                    if (music is null || TrackData?.Invoke(stem) is not { } paths)
                    {
                        Log.Warning($"Game server content: song {musicId} ('{stem}') has no song data or Track paths; its Track dances are not judged.");
                        return null;
                    }

                    judged = DanceChart.Track(music, paths, difficulty, TrackJudgeRow, TrackScores, TrackCombos, out error);
                    break;
                }

            case DanceModeType.Quellan when QuellanScores is not null:
                {
                    // The arrow-key mode has no chart: its groups come from the song data alone.
                    if (SongData!(stem).Music is not { } music)
                    {
                        Log.Warning($"Game server content: song {musicId} ('{stem}') has no song data; its dances are not judged.");
                        return null;
                    }

                    judged = DanceChart.Quellan(music, difficulty, QuellanJudgeRow, QuellanScores, out error);
                    break;
                }

            case DanceModeType.Bubble when BubbleScores is not null:
                {
                    // The Bubble chart is written into the song data.
                    if (SongData!(stem).Music is not { } music)
                    {
                        Log.Warning($"Game server content: song {musicId} ('{stem}') has no song data; its dances are not judged.");
                        return null;
                    }

                    judged = DanceChart.Bubble(music, difficulty, VosJudgeRow, BubbleScores, BubbleCombos, out error);
                    break;
                }

            default:
                return null;
        }

        if (judged is null)
        {
            Log.Warning($"Game server content: song {musicId} in mode {key.Item2} at difficulty {level} cannot be judged: {error}");
        }

        return judged;
    });

    /// <summary>The action and vehicle cards by id; empty when there is no card table (every card is then taken).</summary>
    public IReadOnlyDictionary<uint, Item_t_animation_card> ActionCards { get; init; } = new Dictionary<uint, Item_t_animation_card>();

    /// <summary>Every item row by id; empty without an item table (then no item is known).</summary>
    public IReadOnlyDictionary<uint, Item_t_item> Items { get; }

    /// <summary>How gift boxes open, by the gift's item id.</summary>
    public IReadOnlyDictionary<uint, Item_t_gift> Gifts { get; init; } = new Dictionary<uint, Item_t_gift>();

    /// <summary>The drop lists of random gifts, by drop id.</summary>
    public IReadOnlyDictionary<uint, Item_t_drop> Drops { get; init; } = new Dictionary<uint, Item_t_drop>();

    /// <summary>The lucky wheels by id (the lucky club turns wheel 1).</summary>
    public IReadOnlyDictionary<uint, Item_t_roulette> Roulettes { get; init; } = new Dictionary<uint, Item_t_roulette>();

    /// <summary>The lucky club's exchange offers by id.</summary>
    public IReadOnlyDictionary<uint, Item_t_roulette_exchange> RouletteExchanges { get; init; } = new Dictionary<uint, Item_t_roulette_exchange>();

    /// <summary>The compensation (welfare) activities in table order.</summary>
    public IReadOnlyList<Item_t_activity_compensate> Compensations { get; init; } = [];

    /// <summary>The goods the mall sells, by item id; empty without a mall table (then nothing is sold).</summary>
    public IReadOnlyDictionary<uint, MallGoods> Mall { get; init; } = new Dictionary<uint, MallGoods>();

    /// <summary>The face and body edit options: what a face re-edit may choose and what each costs in brushes.</summary>
    public IReadOnlyList<Item_t_character_repaint> Repaint { get; init; } = [];

    /// <summary>The shop constants (row 0 of the popular settings): a changed facial value's cost and the gem rates; null without the table.</summary>
    public Item_t_popular_config? Popular { get; init; }

    /// <summary>The consumables' item ids by kind (beauty liquid, make-up brush, ...).</summary>
    public IReadOnlyDictionary<Config_t_consume.eConsumeItemType, uint> Consumables { get; init; } = new Dictionary<Config_t_consume.eConsumeItemType, uint>();

    /// <summary>The repaint option of a sex's part and item (a row of gender 2 serves both), or null.</summary>
    public Item_t_character_repaint? RepaintOption(byte sex, byte part, uint itemId) =>
        Repaint.FirstOrDefault(r => r.f_part == part && r.f_ItemID == itemId && (r.f_Gender == sex || r.f_Gender == 2));

    /// <summary>The system settings by id.</summary>
    public IReadOnlyDictionary<uint, Item_t_system_config> Settings { get; init; } = new Dictionary<uint, Item_t_system_config>();

    /// <summary>The items a new role of <paramref name="sex"/> finds in its bag; none without the setting.</summary>
    public List<ItemInfo> StarterItems(byte sex) => Rewards(sex == 0 ? StarterItemsBoyRow : StarterItemsGirlRow);

    /// <summary>The gold, points and gems (items 1, 2 and 3) a new role gets on top of what creation gives.</summary>
    public List<ItemInfo> StarterCurrencies => Rewards(StarterCurrenciesRow);

    /// <summary>The items of a new role's welcome mail; none without the setting.</summary>
    public List<ItemInfo> WelcomeMailItems => Rewards(WelcomeMailRow);

    private List<ItemInfo> Rewards(uint settingRow) =>
        Settings.TryGetValue(settingRow, out var row) ? Utility.ConvertExcel.ParseRewards(row.f_value) : [];

    /// <summary>Whether the song exists, is not hidden and may be danced in the mode.</summary>
    public bool SongAllows(uint musicId, byte mode) => !HasSongs || (_songModes.TryGetValue(musicId, out var modes) && modes.Contains(mode));

    /// <summary>Whether the song exists and is not hidden (always, without a song table).</summary>
    public bool HasSong(uint musicId) => !HasSongs || _songModes.ContainsKey(musicId);

    /// <summary>The songs that may be danced in a mode, in table order.</summary>
    public List<uint> SongsOf(byte mode) => [.. _songModes.Where(p => p.Value.Contains(mode)).Select(p => p.Key)];

    public bool IsDanceStage(int scene) => !HasStages || (scene > 0 && _danceStages.Contains((uint)scene));

    public bool IsWaitStage(int scene) => _waitStages.Count == 0 || (scene > 0 && _waitStages.Contains((uint)scene));

    public Item_t_traincamp_music? CampSong(uint albumId, ushort index) =>
        CampMusic.FirstOrDefault(m => m.f_AlbumID == albumId && m.f_MusicIndex == index);

    /// <summary>
    /// Reads the tables from a folder of table files ("t_music.json" and the others), as the content tool's
    /// source folder holds them, and the fonts from the "fonts" folder beside it; a missing or unreadable table
    /// counts as empty and is logged.
    /// </summary>
    public static ServerContent FromFolder(string folder, Func<string, (MusicData?, VOSMusicData?)>? songData = null,
        Func<string, TrackDanceEditorData?>? trackData = null)
    {
        var fonts = Path.Combine(folder, "..", "fonts");
        var faces = Directory.Exists(fonts)
            ? Directory.EnumerateFiles(fonts).Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList()
            : [];
        return Read(name =>
        {
            var path = Path.Combine(folder, name + ".json");
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }, faces, songData, trackData);
    }

    /// <summary>
    /// Reads the tables from the built resources the server hands out: each table's bundle ("data/t_music.u")
    /// found anywhere below <paramref name="resources"/>, and the fonts of the UI bundles. Resources that hold
    /// the package info are read in the folder it names only: the versions published before it stay beside it for
    /// the clients that started with them, and the server judges by the version clients start with now.
    /// </summary>
    public static ServerContent FromResources(string resources) => FromCurrent(CurrentFolder(resources));

    /// <summary>The folder of the current version: the package info's "folder" below <paramref name="resources"/>, or <paramref name="resources"/> itself.</summary>
    public static string CurrentFolder(string resources)
    {
        var info = Path.Combine(resources, Program.PackageInfoFile);
        if (!File.Exists(info))
        {
            return resources;
        }

        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(info));
            if (doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && doc.RootElement.TryGetProperty("folder", out var folder) && folder.ValueKind == System.Text.Json.JsonValueKind.String
                && folder.GetString() is { Length: > 0 } name && StaticPathName(name) && Directory.Exists(Path.Combine(resources, name)))
            {
                return Path.Combine(resources, name);
            }
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Game server content: the package info cannot be read ({e.Message}); every folder is read");
            return resources;
        }

        Log.Warning($"Game server content: the package info names no folder of {resources}; every folder is read");
        return resources;
    }

    private static bool StaticPathName(string name) =>
        name is not ("." or "..") && name.IndexOfAny(['/', '\\', ':']) < 0 && !name.Any(char.IsControl);

    private static ServerContent FromCurrent(string resources) => Read(name =>
    {
        var bundlePath = Directory.EnumerateFiles(resources, name + ".u", SearchOption.AllDirectories)
            .FirstOrDefault(p => Path.GetFileName(Path.GetDirectoryName(p)) == "data");
        if (bundlePath is null)
        {
            return null;
        }

        var bundle = AssetBundle.LoadFromFile(bundlePath, out var error);
        if (bundle is null)
        {
            Log.Warning($"Game server content: {bundlePath}: {error}");
            return null;
        }

        try
        {
            return bundle.Load<DataAsset>(name) is { } data ? System.Text.Encoding.UTF8.GetBytes(data.Json) : null;
        }
        finally
        {
            bundle.Unload(true);
        }
    }, FontsOf(resources), SongDataIn(resources), TrackDataIn(resources));

    /// <summary>
    /// The song data and VOS charts in the built resources, by the song's asset name ("assetdata/music/{name}_asset.u"
    /// and "assetdata/vosdata/{name}_vos_asset.u", stored as the dance reads them).
    /// </summary>
    public static Func<string, (MusicData?, VOSMusicData?)> SongDataIn(string resources) => stem =>
        (LoadSongAsset(resources, stem, "music", "_asset", DanceJson.ReadMusicData), LoadSongAsset(resources, stem, "vosdata", "_vos_asset", DanceJson.ReadVOSMusicData));

    /// <summary>The Track path assets in the built resources, by the song's asset name ("assetdata/trackdata/{name}_track_asset.u").</summary>
    public static Func<string, TrackDanceEditorData?> TrackDataIn(string resources) => stem =>
        LoadSongAsset(resources, stem, "trackdata", "_track_asset", DanceJson.ReadTrackPaths);

    private static T? LoadSongAsset<T>(string resources, string stem, string folder, string suffix, Func<string, T?> parse) where T : class
    {
        var file = (stem + suffix + ".u").ToLowerInvariant();
        var path = Directory.EnumerateFiles(resources, "*.u", SearchOption.AllDirectories)
            .FirstOrDefault(p => string.Equals(Path.GetFileName(p), file, StringComparison.OrdinalIgnoreCase)
                && string.Equals(Path.GetFileName(Path.GetDirectoryName(p)), folder, StringComparison.OrdinalIgnoreCase));
        var bundle = path is null ? null : AssetBundle.LoadFromFile(path, out _);
        if (bundle is null)
        {
            return null;
        }

        try
        {
            var asset = bundle.LoadAll().FirstOrDefault();
            var json = asset switch
            {
                DataAsset data => data.Json,
                TextAsset text => text.Text,
                BytesAsset bytes => System.Text.Encoding.UTF8.GetString(bytes.Bytes),
                _ => null,
            };
            return json is null ? null : parse(json);
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Warning($"Game server content: {path}: {e.Message}");
            return null;
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    /// <summary>The font faces in the UI bundles below <paramref name="resources"/> ("ui/font_zhenghei.u").</summary>
    private static List<byte[]> FontsOf(string resources)
    {
        var faces = new List<byte[]>();
        foreach (var path in Directory.EnumerateFiles(resources, "*.u", SearchOption.AllDirectories)
            .Where(p => Path.GetFileName(Path.GetDirectoryName(p)) == "ui").Order(StringComparer.Ordinal))
        {
            var bundle = AssetBundle.LoadFromFile(path, out _);
            if (bundle is null || !bundle.Assets.Any(a => a.Kind == AssetKinds.Font))
            {
                bundle?.Unload(true);
                continue;
            }

            try
            {
                foreach (var font in bundle.LoadAll(AssetKinds.Font).OfType<FontAsset>())
                {
                    if (Corvale.Engine.Render.FontRegistry.TryGet(font.FontId, out var face))
                    {
                        faces.Add(face.Data);
                    }
                }
            }
            finally
            {
                bundle.Unload(true);
            }
        }

        return faces;
    }

    internal static ServerContent Read(Func<string, byte[]?> bytesOf, List<byte[]> fonts, Func<string, (MusicData?, VOSMusicData?)>? songData,
        Func<string, TrackDanceEditorData?>? trackData)
    {
        T[] Rows<T>(string name, Func<byte[], T[]?> parse)
        {
            var bytes = bytesOf(name);
            if (bytes is null)
            {
                Log.Info($"Game server content: no table {name}; nothing of it is checked.");
                return [];
            }

            var rows = parse(bytes);
            if (rows is null)
            {
                Log.Warning($"Game server content: table {name} is not readable; nothing of it is checked.");
            }

            return rows ?? [];
        }

        var items = Rows("t_item", b => Config_t_item.FromJson(b)?.Array);
        var itemRows = items.DistinctBy(i => i.f_ItemID).ToDictionary(i => i.f_ItemID);
        var repaint = Rows("t_character_repaint", b => Config_t_character_repaint.FromJson(b)?.Array);
        var popular = Rows("t_popular_config", b => Config_t_popular_config.FromJson(b)?.Array).FirstOrDefault();
        var characters = Rows("t_character", b => Config_t_character.FromJson(b)?.Array);
        var errors = new List<string>();
        var glyphs = fonts.Count > 0 ? FontCoverage.Of(fonts, errors) : null;
        foreach (var error in errors)
        {
            Log.Warning("Game server content: " + error);
        }

        var system = Config_t_system_config.FromRows(Rows("t_system_config", b => Config_t_system_config.FromJson(b)?.Array));
        var vos = Config_t_dance_vos.FromRows(Rows("t_dance_vos", b => Config_t_dance_vos.FromJson(b)?.Array));
        var bubble = Config_t_dance_bubble.FromRows(Rows("t_dance_bubble", b => Config_t_dance_bubble.FromJson(b)?.Array));
        var tra = Config_t_dance_tra.FromRows(Rows("t_dance_tra", b => Config_t_dance_tra.FromJson(b)?.Array));
        var qu = Config_t_dance_qu.FromRows(Rows("t_dance_qu", b => Config_t_dance_qu.FromJson(b)?.Array));
        if (glyphs is null)
        {
            Log.Info("Game server content: no font; names are not checked against what the game can draw.");
        }

        return new ServerContent(
            Rows("t_music", b => Config_t_music.FromJson(b)?.Array),
            Rows("t_scene", b => Config_t_scene.FromJson(b)?.Array),
            Rows("t_traincamp_theme", b => Config_t_traincamp_theme.FromJson(b)?.Array),
            Rows("t_traincamp_album", b => Config_t_traincamp_album.FromJson(b)?.Array),
            Rows("t_traincamp_music", b => Config_t_traincamp_music.FromJson(b)?.Array),
            Rows("t_traincamp_assist", b => Config_t_traincamp_assist.FromJson(b)?.Array),
            items,
            Rows("t_equip", b => Config_t_equip.FromJson(b)?.Array),
            characters)
        {
            Sensitive = Config_t_sensitive.FromRows(Rows("t_sensitive", b => Config_t_sensitive.FromJson(b)?.Array)),
            ActionCards = Rows("t_animation_card", b => Config_t_animation_card.FromJson(b)?.Array).DistinctBy(c => c.f_id).ToDictionary(c => c.f_id),
            CreationOffers = CreationOffersOf(items, characters, repaint,
                Rows("t_preinstall_character", b => Config_t_preinstall_character.FromJson(b)?.Array)),
            Glyphs = glyphs,
            VosJudgeRow = system.BubbleJudgeRange,
            VosScores = vos.Array.Length > 0 ? vos.Array[0] : null,
            VosCombos = vos.ComboRank,
            BubbleScores = bubble.Array.Length > 0 ? bubble.Array[0] : null,
            BubbleCombos = bubble.ComboRank,
            QuellanJudgeRow = system.QuJudgeRange,
            QuellanScores = qu.Array.Length > 0 ? new QuellanScoreTable(qu.Array[0], qu.ComboRank, qu.QuLevelScoreBasic) : null,
            SongData = songData,
            TrackJudgeRow = system.TrackJudgeRange,
            TrackScores = tra.Array.Length > 0 ? tra.Array[0] : null,
            TrackCombos = tra.ComboRank,
            TrackData = trackData,
            Gifts = Rows("t_gift", b => Config_t_gift.FromJson(b)?.Array).DistinctBy(g => g.f_ItemId).ToDictionary(g => g.f_ItemId),
            Drops = Rows("t_drop", b => Config_t_drop.FromJson(b)?.Array).DistinctBy(d => d.f_DropId).ToDictionary(d => d.f_DropId),
            Settings = Rows("t_system_config", b => Config_t_system_config.FromJson(b)?.Array).DistinctBy(c => c.f_id).ToDictionary(c => c.f_id),
            Roulettes = Rows("t_roulette", b => Config_t_roulette.FromJson(b)?.Array).DistinctBy(r => r.f_ID).ToDictionary(r => r.f_ID),
            RouletteExchanges = Rows("t_roulette_exchange", b => Config_t_roulette_exchange.FromJson(b)?.Array).DistinctBy(r => r.f_Id).ToDictionary(r => r.f_Id),
            Compensations = Rows("t_activity_compensate", b => Config_t_activity_compensate.FromJson(b)?.Array),

            Mall = MallTable.Read(Rows("t_mall", b => Config_t_mall.FromJson(b)?.Array), itemRows, popular),
            Repaint = repaint,
            Popular = popular,
            Consumables = Rows("t_consume", b => Config_t_consume.FromJson(b)?.Array).DistinctBy(c => c.f_ConsumeID)
                .ToDictionary(c => (Config_t_consume.eConsumeItemType)c.f_ConsumeID, c => c.f_ItemID),
        };
    }
}
