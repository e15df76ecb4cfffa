using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Tests.Client;

/// <summary>
/// The dance summary names the dance that was danced, as the dance module started it, not the room's setting: a
/// random song is resolved only when the dance starts, and a camp dance is not the room's song at all.
/// </summary>
public sealed class ClientDanceSummaryTests : IDisposable
{
    public void Dispose() => ClientDance.RunningDance = null;

    public static TheoryData<uint, DanceModeType, DanceDifficultyLevel, uint, DanceModeType, DanceDifficultyLevel> Dances => new()
    {
        // The room's setting "random" (song 0); the wait room picked song 10023.
        { 0, DanceModeType.VOS, DanceDifficultyLevel.Easy, 10023, DanceModeType.VOS, DanceDifficultyLevel.Easy },
        // A camp dance while the room's last setting was another song in another mode and difficulty.
        { 1001, DanceModeType.VOS, DanceDifficultyLevel.Easy, 101, DanceModeType.Bubble, DanceDifficultyLevel.Hard },
    };

    [Theory]
    [MemberData(nameof(Dances))]
    public void The_summary_reports_the_running_dance_song_mode_and_difficulty(uint roomSong, DanceModeType roomMode,
        DanceDifficultyLevel roomDifficulty, uint danced, DanceModeType mode, DanceDifficultyLevel difficulty)
    {
        var client = new ClientDance { CurrentMusicID = roomSong, CurrentDanceMode = roomMode, CurrentDanceDiff = roomDifficulty };
        ClientDance.RunningDance = () => (mode, difficulty, danced);

        var summary = client.Summary(new PlayerBaseInfo { m_nSex = (byte)SexType.Girl }, new DancingResult { m_nPerfect = 10, m_nScore = 900 });

        Assert.NotNull(summary);
        Assert.Equal((mode, difficulty, danced), (summary.Value.Mode, summary.Value.Difficulty, summary.Value.MusicId));
        Assert.Equal((SexType.Girl, (ushort)10, 900), (summary.Value.Gender, summary.Value.Perfect, summary.Value.Score));
    }

    [Fact]
    public void Without_a_running_dance_there_is_no_summary()
    {
        var client = new ClientDance { CurrentMusicID = 1001 };
        ClientDance.RunningDance = () => null;

        Assert.Null(client.Summary(new PlayerBaseInfo(), new DancingResult()));
    }
}
