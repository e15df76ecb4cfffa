using System.Globalization;
using Corvale.Engine.Assets;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Resources;

namespace Corvale.LocalServer;

/// <summary>
/// The part of the game's content the server judges requests by: the songs and the modes each allows, the wait
/// and dance stages, and the training camp's themes, albums, songs and assistant bonus. Read once from the same
/// tables the client loads. An empty content (no tables found) checks nothing: any song and stage is taken.
/// </summary>
public sealed class ServerContent
{
    public const uint WaitSceneType = 2;
    public const uint DanceSceneType = 3;

    private readonly Dictionary<uint, HashSet<byte>> _songModes = [];
    private readonly List<uint> _waitStages = [];
    private readonly List<uint> _danceStages = [];

    public static ServerContent Empty { get; } = new([], [], [], [], [], []);

    public ServerContent(Item_t_music[] music, Item_t_scene[] scenes, Item_t_traincamp_theme[] themes, Item_t_traincamp_album[] albums,
        Item_t_traincamp_music[] campMusic, Item_t_traincamp_assist[] assists)
    {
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

    /// <summary>Score bonus of one assistant, in hundredths of a percent (200 is 2%).</summary>
    public uint AssistBonus { get; }

    /// <summary>The action and vehicle cards by id; empty when there is no card table (every card is then taken).</summary>
    public IReadOnlyDictionary<uint, Item_t_animation_card> ActionCards { get; init; } = new Dictionary<uint, Item_t_animation_card>();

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
    /// source folder holds them; a missing or unreadable table counts as empty and is logged.
    /// </summary>
    public static ServerContent FromFolder(string folder) => Read(name =>
    {
        var path = Path.Combine(folder, name + ".json");
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    });

    /// <summary>
    /// Reads the tables from the built resources the server hands out: each table's bundle ("data/t_music.u")
    /// found anywhere below <paramref name="resources"/>.
    /// </summary>
    public static ServerContent FromResources(string resources) => Read(name =>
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
    });

    private static ServerContent Read(Func<string, byte[]?> bytesOf)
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

        return new ServerContent(
            Rows("t_music", b => Config_t_music.FromJson(b)?.Array),
            Rows("t_scene", b => Config_t_scene.FromJson(b)?.Array),
            Rows("t_traincamp_theme", b => Config_t_traincamp_theme.FromJson(b)?.Array),
            Rows("t_traincamp_album", b => Config_t_traincamp_album.FromJson(b)?.Array),
            Rows("t_traincamp_music", b => Config_t_traincamp_music.FromJson(b)?.Array),
            Rows("t_traincamp_assist", b => Config_t_traincamp_assist.FromJson(b)?.Array))
        {
            ActionCards = Rows("t_animation_card", b => Config_t_animation_card.FromJson(b)?.Array).DistinctBy(c => c.f_id).ToDictionary(c => c.f_id),
        };
    }
}
