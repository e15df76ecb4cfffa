using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Client;

/// <summary>The room's current dance setting and the check code of the dance being prepared.</summary>
public sealed class ClientDanceData
{
    public uint SongID;
    public DanceDifficultyLevel SongLevel;
    public DanceModeType DanceMode;
    public int SceneID;
    public byte ReverseKeyCount;
    public string CheckKey = "";

    public void ChangeDanceInfo(DanceInfo info)
    {
        SongID = info.m_nMusicID;
        SongLevel = (DanceDifficultyLevel)info.m_nMusicLevel;
        SceneID = info.m_nScene;
        DanceMode = (DanceModeType)info.m_nMusicMode;
        ReverseKeyCount = info.m_nReverseKey;
    }
}
