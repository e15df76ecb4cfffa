using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Dance;

/// <summary>What a dance is started with: stage, song, mode, difficulty and the dancers in the room's order.</summary>
public sealed class DanceParameter
{
    public string stageAssetName = "";
    public uint musicID;
    public DanceModeType danceMode;
    public DanceDifficultyLevel diffLevel;
    public bool isTrainCampDance;
    public List<RoomPlayerInfo> dancerList = [];
}
