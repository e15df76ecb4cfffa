using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// What the wait room makes of the server's dance-preparing notice, checked before the scene is left: the
/// mode must be one this client dances and the difficulty a real one, the song a row of the song table danced in that
/// mode (the random song, id 0, is resolved here to a real song of the room's mode), the stage a row of the scene table,
/// and there must be a dancer. The random pick is taken from the dance's check code and the room number, so every client of the
/// room resolves the same song.
/// </summary>
public static class WaitRoomDanceStart
{
    public const string UnknownSongKey = "未找到该歌曲";
    public const string BadSettingKey = "舞蹈设置无效";

    /// <summary>The songs a random pick draws from, in list order; the random entry itself is left out.</summary>
    public static Func<DanceModeType, DanceDifficultyLevel, IReadOnlyList<uint>> RandomPool { get; set; } = DefaultPool;

    static WaitRoomDanceStart() => ResettableState.Register(() => RandomPool = DefaultPool);

    /// <summary>The dance to start, or null with the tip to show.</summary>
    public static DanceParameter? Build(DanceInfo info, ClientRoomData room, string checkCode, out string? refusal)
    {
        refusal = null;
        var mode = (DanceModeType)info.m_nMusicMode;
        var diff = (DanceDifficultyLevel)info.m_nMusicLevel;
        if (!DanceModule.CanPlay(mode) || diff is < DanceDifficultyLevel.Easy or > DanceDifficultyLevel.Hard)
        {
            return Refuse($"dance mode {info.m_nMusicMode} / difficulty {info.m_nMusicLevel}", BadSettingKey, out refusal);
        }

        var musicId = info.m_nMusicID;
        if (musicId == 0)
        {
            var pool = RandomPool(mode, diff);
            if (pool.Count == 0)
            {
                return Refuse($"a random song of mode {mode}, but the mode has no song", UnknownSongKey, out refusal);
            }

            musicId = pool[(int)(Pick(checkCode, room.RoomNumb) % (uint)pool.Count)];
        }

        if (Config_t_music.Instance?.GetConfig(musicId) is not { } song)
        {
            return Refuse($"song {musicId}, which is not in the song table", UnknownSongKey, out refusal);
        }

        // Checked here, while the room's scene is still up: a dance that cannot start would leave the player in none.
        if (!ClientDance.AllowsMode(song, (int)mode))
        {
            return Refuse($"song {musicId} in mode {mode}, which the song is not danced in", BadSettingKey, out refusal);
        }

        var stage = Config_t_scene.Instance?.GetSceneRes((uint)info.m_nScene) ?? "";
        var dancers = room.GetListDancer();
        if (stage.Length == 0 || dancers.Count == 0)
        {
            return Refuse(stage.Length == 0 ? $"stage {info.m_nScene}, which is not in the scene table" : "no dancer", BadSettingKey, out refusal);
        }

        return new DanceParameter
        {
            stageAssetName = stage,
            musicID = musicId,
            danceMode = mode,
            diffLevel = diff,
            dancerList = dancers,
        };
    }

    /// <summary>A number from the check code and the room number that every client computes alike (FNV-1a).</summary>
    public static uint Pick(string checkCode, uint roomNumber)
    {
        var h = 2166136261u;
        foreach (var c in checkCode)
        {
            h = (h ^ c) * 16777619u;
        }

        return (h ^ roomNumber) * 16777619u;
    }

    private static DanceParameter? Refuse(string what, string key, out string? refusal)
    {
        Log.Error("The dance cannot start: " + what + ".");
        refusal = ClientText.Get(key);
        return null;
    }

    private static IReadOnlyList<uint> DefaultPool(DanceModeType mode, DanceDifficultyLevel diff)
    {
        var songs = AppInterface.ClientHub?.CDance.GetSetRoomSongListByLanguage(MusicLanguage.All, mode, diff) ?? [];
        return songs.Where(s => !s.isRandom && s.musicId != 0).Select(s => s.musicId).ToList();
    }
}
