using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Corvale.Engine.Assets;
using Corvale.Engine.Diagnostics;

namespace Corvale.Content;

/// <summary>Settings of one content build.</summary>
public sealed record ContentBuildOptions
{
    /// <summary>
    /// The content version "main.art.music" written to version.dat. Unset, each component is drawn from its own
    /// list's bytes (<see cref="ContentBuilder.ListVersion"/>): a client fetches a list again only when its
    /// component changes, so a rebuilt list with a fixed version would leave clients on the bundles they had.
    /// </summary>
    public string? Version { get; init; }

    /// <summary>The app versions the package info lets run.</summary>
    public IReadOnlyList<string> AppVersions { get; init; } = ["1.0.0"];

    /// <summary>The resource folder on the file server (the package info's "folder").</summary>
    public string Folder { get; init; } = "res";

    /// <summary>The file server's base address written into the built-in package configuration.</summary>
    public string ServerUrl { get; init; } = "http://127.0.0.1:8780";

    /// <summary>Where the game server listens; used for the default server list.</summary>
    public int GameServerPort { get; init; } = 8781;
}

/// <summary>
/// Builds bundles, resource lists, the version file, the list index, the package info and the built-in
/// assets from a content folder. Everything is enumerated in ordinal order and bundles are written with
/// fixed time stamps, so the same sources give the same bytes.
/// </summary>
public sealed partial class ContentBuilder(string contentDir, string outDir, ContentBuildOptions options)
{
    public const string PackageInfoName = "packageinfo.json";
    public const string Platform = "Android";
    public static readonly string[] ListFileNames = ["main.dat", "art.dat", "music.dat"];

    private readonly SortedDictionary<string, BundleWriter> _bundles = new(StringComparer.Ordinal);
    private SamplePerfectScores? _perfectScores;

    public string BuiltInDir => Path.Combine(outDir, "builtin");

    public string ServerDir => Path.Combine(outDir, "server");

    public string ResourceRoot => Path.Combine(ServerDir, options.Folder, "AssetBundle", Platform);

    /// <summary>The bundles built, by their list name.</summary>
    public IReadOnlyCollection<string> BundleNames => _bundles.Keys;

    public int Build()
    {
        CollectTables();
        CollectTexts();
        CollectImages();
        CollectTrackPictures();
        CollectFonts();
        CollectSounds();
        CollectUi();
        CollectModels();
        CollectStageShow();

        RecreateDirectory(ResourceRoot);
        RecreateDirectory(BuiltInDir);

        var lists = new StringBuilder[3];
        var builtInLists = new StringBuilder[3];
        for (var i = 0; i < 3; i++)
        {
            lists[i] = new StringBuilder();
            builtInLists[i] = new StringBuilder();
        }

        foreach (var (name, writer) in _bundles)
        {
            var bytes = writer.ToBytes();
            var list = ListOf(name);
            var entry = string.Create(CultureInfo.InvariantCulture,
                $"{name},{Md5Hex(bytes)},{bytes.Length},{(list == 0 ? "1" : "0")};");
            lists[list].Append(entry);
            WriteFile(Path.Combine(ResourceRoot, name), bytes);
            if (list == 0)
            {
                // What the app needs before it can reach the server ships inside it.
                builtInLists[list].Append(entry);
                WriteFile(Path.Combine(BuiltInDir, name), bytes);
            }
        }

        var sizes = new List<string>();
        var components = new string[3];
        for (var i = 0; i < 3; i++)
        {
            var text = Encoding.UTF8.GetBytes(lists[i].ToString());
            components[i] = ListVersion(text);
            sizes.Add(text.Length.ToString(CultureInfo.InvariantCulture));
            WriteFile(Path.Combine(ResourceRoot, ListFileNames[i]), text);
            WriteFile(Path.Combine(BuiltInDir, ListFileNames[i]), Encoding.UTF8.GetBytes(builtInLists[i].ToString()));
        }

        var version = options.Version ?? string.Join('.', components);
        WriteText(Path.Combine(ResourceRoot, "version.dat"), version);
        WriteText(Path.Combine(BuiltInDir, "version.dat"), BuiltInVersion(version, lists, builtInLists));
        WriteText(Path.Combine(ResourceRoot, "listinfo.dat"), string.Join(';', sizes));
        WriteAddresses();
        WriteBuiltInLayouts();
        return _bundles.Count;
    }

    /// <summary>
    /// Writes the two files that carry the servers' addresses: the package info (the server list with the game
    /// server's port) and the built-in package configuration (the file server's address). A build copied for
    /// other ports needs only these written again.
    /// </summary>
    public void WriteAddresses()
    {
        WriteText(Path.Combine(ServerDir, PackageInfoName), PackageInfoJson());
        WriteText(Path.Combine(BuiltInDir, "Config", "PackageConfig.json"), PackageConfigJson());
    }

    /// <summary>A list's version component when none is given: the first 8 hex digits of the SHA-256 of its bytes.</summary>
    public static string ListVersion(ReadOnlySpan<byte> list) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(list))[..8];

    /// <summary>What a built-in list's version component is when it is not the server's list.</summary>
    public const string BuiltInOnlyComponent = "builtin";

    /// <summary>
    /// The built-in version file: a list shipped exactly as the server has it carries the server's component;
    /// any other (the art and music lists, which ship empty) carries <see cref="BuiltInOnlyComponent"/>, which no
    /// server version has, so a fresh install fetches that list and learns of its first-use bundles.
    /// </summary>
    public static string BuiltInVersion(string serverVersion, StringBuilder[] serverLists, StringBuilder[] builtInLists)
    {
        var components = serverVersion.Split('.');
        if (components.Length != 3)
        {
            throw new ArgumentException($"A content version has three components (main.art.music): '{serverVersion}'", nameof(serverVersion));
        }

        for (var i = 0; i < 3; i++)
        {
            if (!serverLists[i].Equals(builtInLists[i]))
            {
                components[i] = BuiltInOnlyComponent;
            }
        }

        return string.Join('.', components);
    }

    /// <summary>Which list a bundle belongs to: 0 main (start-up content), 1 art, 2 music.</summary>
    public static int ListOf(string bundleName) => bundleName.Split('/')[0] switch
    {
        "audio" => 2,
        "image" or "model" or "effect" or "animation" or "timeline" => 1,
        "assetdata" when bundleName.StartsWith("assetdata/music/", StringComparison.Ordinal) => 2,
        "assetdata" => 1,
        _ => 0,
    };

    public static string Md5Hex(byte[] bytes) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes));

    private void CollectTables()
    {
        foreach (var file in Files("tables", "*.json"))
        {
            var stem = Path.GetFileNameWithoutExtension(file).ToLowerInvariant();
            var asset = stem.StartsWith("t_", StringComparison.Ordinal) ? stem : "t_" + stem;
            var bytes = File.ReadAllBytes(file);
            if (!IsJson(bytes, out var error))
            {
                Log.Error($"Table skipped, file: {file}, error: {error}");
                continue;
            }

            Bundle($"data/{asset}.u").Add(asset, AssetKinds.Data, asset + ".json", bytes);
        }
    }

    private void CollectTexts()
    {
        var sources = Files("texts", "*.csv").Concat(Files("texts", "*.txt"))
            .GroupBy(f => LocalizationTexts.BundleOf(Path.GetFileNameWithoutExtension(f).ToLowerInvariant()), StringComparer.Ordinal);
        foreach (var group in sources.OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            var bytes = LocalizationTexts.Join(group.Order(StringComparer.Ordinal));
            if (bytes.Length > 0)
            {
                Bundle($"localize/text/{group.Key}.u").Add(group.Key, AssetKinds.Text, group.Key + ".csv", bytes);
            }
        }
    }

    private void CollectImages()
    {
        var root = Path.Combine(contentDir, "images");
        foreach (var file in Files("images", "*.png"))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/').ToLowerInvariant();
            var stem = Path.GetFileNameWithoutExtension(relative);
            var bytes = File.ReadAllBytes(file);
            if (!Corvale.Engine.Render.TextureRegistry.TryReadPngSize(bytes, out _, out _))
            {
                Log.Error($"Image skipped, not a PNG: {file}");
                continue;
            }

            Bundle($"image/{relative[..^4]}.u").Add(stem, AssetKinds.Texture, stem + ".png", bytes);
        }
    }

    private void CollectFonts()
    {
        foreach (var file in Files("fonts", "*.ttf").Concat(Files("fonts", "*.otf")))
        {
            var stem = Path.GetFileNameWithoutExtension(file).ToLowerInvariant();
            Bundle($"ui/{stem}.u").Add(stem, AssetKinds.Font, Path.GetFileName(file).ToLowerInvariant(), File.ReadAllBytes(file));
        }
    }

    /// <summary>
    /// The generated sounds listed in audio/sounds.json: UI and hit effects, and (with "songsFromMusicTable") for
    /// every song of the music table a click track on its beat grid at its BPM and length, so dance timing can be
    /// heard and checked.
    /// </summary>
    private void CollectSounds()
    {
        if (!TryReadList(Path.Combine(contentDir, "audio", "sounds.json"), "Sounds", out var list))
        {
            return;
        }

        foreach (var effect in list?["effects"]?.AsArray() ?? [])
        {
            var name = effect?["name"]?.GetValue<string>();
            byte[]? wav = effect?["sound"]?.GetValue<string>() switch
            {
                "click" => Audio.SampleSounds.Click(),
                "begin" => Audio.SampleSounds.BeginButton(),
                "hit" => Audio.SampleSounds.Hit(effect?["pitch"]?.GetValue<int>() ?? 0),
                "win" => Audio.SampleSounds.Win(),
                "lose" => Audio.SampleSounds.Lose(),
                _ => null,
            };
            if (string.IsNullOrEmpty(name) || wav is null)
            {
                Log.Error($"Sound skipped, unknown entry: {effect?.ToJsonString()}");
                continue;
            }

            AddSound("effect", name, wav);
        }

        // Background music that is not a song of the music table (the lobby music): a click track.
        foreach (var music in list?["music"]?.AsArray() ?? [])
        {
            var name = music?["name"]?.GetValue<string>();
            var bpm = music?["bpm"]?.GetValue<int>() ?? 0;
            var seconds = music?["seconds"]?.GetValue<int>() ?? 0;
            if (string.IsNullOrEmpty(name) || bpm is < 30 or > 300 || seconds is < 1 or > 600)
            {
                Log.Error($"Music skipped, unknown entry: {music?.ToJsonString()}");
                continue;
            }

            AddSound("music", name, Audio.SampleSounds.ClickSong(bpm, seconds));
        }

        if (list?["songsFromMusicTable"]?.GetValue<bool>() == true)
        {
            CollectSongs();
        }
    }

    private void CollectSongs()
    {
        var music = Path.Combine(contentDir, "tables", "t_music.json");
        if (!File.Exists(music))
        {
            return;
        }

        try
        {
            foreach (var row in JsonNode.Parse(File.ReadAllText(music))?.AsArray() ?? [])
            {
                var name = row?["f_Resources"]?.GetValue<string>();
                var bpm = row?["f_BPM"]?.GetValue<double>() ?? 0;
                var seconds = row?["f_Time"]?.GetValue<double>() ?? 0;
                if (string.IsNullOrEmpty(name) || bpm <= 0 || seconds <= 0)
                {
                    Log.Error($"Song skipped, music row without a sound name, BPM or length: {row?.ToJsonString()}");
                    continue;
                }

                AddSong(name, Audio.SampleSounds.ClickSong(bpm, seconds));
                var songData = Corvale.Game.Resources.Item_t_music.SongDataNameOf(row?["f_NodeFile"]?.GetValue<string>());
                var modes = row?["f_ModeLimit"]?.GetValue<string>() ?? "";
                if (songData.Length > 0)
                {
                    var allowed = modes.Split('|');
                    AddSongData(songData, name, row?["f_Artist"]?.GetValue<string>() ?? "", (float)bpm, seconds, vos: allowed.Contains("1"), bubble: allowed.Contains("2"),
                        quellan: allowed.Contains("3"), track: allowed.Contains("4"));
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Error($"Songs skipped, the music table could not be read: {e.Message}");
        }
    }

    /// <summary>A song as Ogg Vorbis (the decoder path the game plays songs with); WAV when no encoder is installed.</summary>
    private void AddSong(string name, byte[] wav)
    {
        var stem = name.ToLowerInvariant();
        var ogg = Audio.OggEncoder.Encode(wav);
        Bundle($"audio/music/{stem}.u").Add(stem, AssetKinds.Audio, stem + (ogg is null ? ".wav" : ".ogg"), ogg ?? wav);
    }

    /// <summary>
    /// The song's data (every song has it: the dance and the camp's song page read it) with, for the modes it allows,
    /// its Bubble charts, its VOS chart and its Track notes and paths, checked as the dance checks them: a song whose
    /// Bubble or VOS chart is refused is left out, a refused Track chart is left out of the song, with the reasons logged.
    /// </summary>
    private void AddSongData(string asset, string audioName, string artist, float bpm, double seconds, bool vos, bool bubble, bool quellan, bool track)
    {
        var music = SampleCharts.Music(audioName, artist, bpm, seconds);
        var stem = asset.ToLowerInvariant();
        if (bubble)
        {
            SampleBubbleCharts.Fill(music);
            if (Skipped(Corvale.Game.Dance.ChartValidator.ValidateBubble(music, JudgeRow(1))))
            {
                return;
            }
        }

        var paths = track ? TrackPaths(music) : null;
        var perfect = _perfectScores ??= new SamplePerfectScores(Path.Combine(contentDir, "tables"));
        if (vos)
        {
            var chart = SampleCharts.Chart(music);
            if (Skipped(Corvale.Game.Dance.ChartValidator.ValidateVos(music, chart, JudgeRow(1))))
            {
                return;
            }

            Bundle($"assetdata/vosdata/{stem}_vos_asset.u").Add(asset, "VOSMusicData", stem + ".json", Encoding.UTF8.GetBytes(Corvale.Game.Dance.DanceJson.Write(chart)));
            music.TotalScoreVos = perfect.Vos(music.Clone(), chart);
        }

        // Each mode's maximum scores, worked out on copies: a controller marks the notes it is given.
        if (bubble)
        {
            music.TotalScoreBubble = perfect.Bubble(music.Clone());
        }

        if (quellan)
        {
            music.TotalScoreQuellan = perfect.Quellan(music.Clone());
        }

        if (paths is not null)
        {
            music.TotalScoreTrack = perfect.Track(music.Clone(), paths);
        }

        var musicJson = Encoding.UTF8.GetBytes(Corvale.Game.Dance.DanceJson.Write(music));
        Bundle($"assetdata/music/{stem}_asset.u").Add(asset, "MusicData", stem + ".json", musicJson);
        if (paths is not null)
        {
            AddTrackPaths(stem, asset, paths);
        }

        // The camp's song view names a song's data by the song's sound name, the dance by its chart's: both find it.
        if (!string.Equals(asset, audioName, StringComparison.OrdinalIgnoreCase))
        {
            var sound = audioName.ToLowerInvariant();
            Bundle($"assetdata/music/{sound}_asset.u").Add(audioName, "MusicData", sound + ".json", musicJson);
        }

        var emotion = music.Name + "_emotion";
        Bundle($"assetdata/danceemotion/{emotion.ToLowerInvariant()}_asset.u").Add(emotion, Corvale.Game.Resources.MusicEmotionAssetItem.DataKind, emotion.ToLowerInvariant() + ".json",
            JsonSerializer.SerializeToUtf8Bytes(SampleEmotions.Track(music)));
    }

    /// <summary>Logs each fault of a chart refused; whether there was one.</summary>
    private static bool Skipped(List<string> errors)
    {
        foreach (var error in errors)
        {
            Log.Error("Song data skipped: " + error);
        }

        return errors.Count > 0;
    }

    /// <summary>A judge row of the content's system table (1: milliseconds, VOS; 4: beats, Track).</summary>
    private float[] JudgeRow(int id)
    {
        var file = Path.Combine(contentDir, "tables", "t_system_config.json");
        var cell = File.Exists(file)
            ? JsonNode.Parse(File.ReadAllText(file))?.AsArray().FirstOrDefault(r => r?["f_id"]?.GetValue<int>() == id)?["f_value"]?.GetValue<string>()
            : null;
        var values = new List<float>();
        foreach (var piece in (cell ?? "").Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            {
                break;
            }

            values.Add(v);
        }

        return [.. values];
    }

    private void AddSound(string folder, string name, byte[] wav)
    {
        var stem = name.ToLowerInvariant();
        Bundle($"audio/{folder}/{stem}.u").Add(stem, AssetKinds.Audio, stem + ".wav", wav);
    }

    private BundleWriter Bundle(string name)
    {
        if (!_bundles.TryGetValue(name, out var writer))
        {
            _bundles[name] = writer = new BundleWriter();
        }

        return writer;
    }

    private IEnumerable<string> Files(string folder, string pattern)
    {
        var dir = Path.Combine(contentDir, folder);
        return Directory.Exists(dir)
            ? Directory.GetFiles(dir, pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            : [];
    }

    private string PackageInfoJson()
    {
        var servers = Path.Combine(contentDir, "servers.json");
        JsonNode serverList = File.Exists(servers)
            ? JsonNode.Parse(File.ReadAllText(servers)) ?? new JsonArray()
            : DefaultServerList();
        var info = new JsonObject
        {
            ["folder"] = options.Folder,
            ["server"] = serverList,
            ["parallelversion"] = new JsonArray([.. options.AppVersions.Select(v => (JsonNode)v!)]),
        };
        return info.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// The sample servers, all on the one local game server: recommended, crowded, busy and new ones, one in
    /// maintenance that opens after the first fetch of the package info (the local server applies
    /// "opensAfterFetches"), and labels outside the three tag texts.
    /// </summary>
    private JsonArray DefaultServerList() =>
    [
        Server(1, "Corvale Local", 0, "推荐"),
        Server(2, "Crowded Hall", 1, "火爆"),
        Server(3, "Night Stage", 10, "新服", opensAfterFetches: 1),
        Server(4, "Busy Bay", 2, ""),
        Server(5, "Old Town", 0, "老服"),
        Server(6, "Quiet Garden", 0, "limited"),
    ];

    private JsonObject Server(int id, string name, int status, string label, int? opensAfterFetches = null)
    {
        var entry = new JsonObject
        {
            ["id"] = id,
            ["name"] = name,
            ["ip"] = "127.0.0.1",
            ["port"] = options.GameServerPort,
            ["status"] = status,
            ["label"] = label,
            ["whitelist"] = new JsonArray(),
            ["blacklist"] = new JsonArray(),
        };
        if (opensAfterFetches is { } n)
        {
            entry["opensAfterFetches"] = n;
        }

        return entry;
    }

    private string PackageConfigJson()
    {
        var entry = new JsonObject
        {
            ["package"] = 0,
            ["pakageName"] = "corvale.develop",
            ["assetPath"] = "/" + PackageInfoName,
            ["txtFtpServer"] = "",
            ["ftpServer"] = options.ServerUrl,
            ["photoServer"] = options.ServerUrl,
            ["facebookPage"] = "",
            ["facebookShareUrl"] = "",
            ["facebookShareImage"] = "",
            ["serverList"] = DefaultServerList().ToJsonString(),
        };
        var config = new JsonObject { ["list"] = new JsonArray(entry) };
        return config.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static bool IsJson(byte[] bytes, out string? error)
    {
        try
        {
            using var _ = JsonDocument.Parse(bytes);
            error = null;
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    private static void RecreateDirectory(string dir)
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }

        Directory.CreateDirectory(dir);
    }

    private static void WriteFile(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private static void WriteText(string path, string text) => WriteFile(path, new UTF8Encoding(false).GetBytes(text));
}
