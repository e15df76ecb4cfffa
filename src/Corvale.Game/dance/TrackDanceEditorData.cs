using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>A song's Track path asset: per difficulty the rounds with their paths, and the challenge and show-time spans.</summary>
public sealed class TrackDanceEditorData
{
    public List<TrackRound> EasyData = [];
    public List<TrackRound> NormalData = [];
    public List<TrackRound> HardData = [];
    public List<TrackRoundLink> EasyLink = [];
    public List<TrackRoundLink> NormalLink = [];
    public List<TrackRoundLink> HardLink = [];

    /// <summary>The rounds of a difficulty (empty for any value but 1 to 3).</summary>
    public List<TrackRound> RoundsOf(DanceDifficultyLevel level) => level switch
    {
        DanceDifficultyLevel.Easy => EasyData,
        DanceDifficultyLevel.Normal => NormalData,
        DanceDifficultyLevel.Hard => HardData,
        _ => [],
    };

    /// <summary>The spans of a difficulty (empty for any value but 1 to 3).</summary>
    public List<TrackRoundLink> LinksOf(DanceDifficultyLevel level) => level switch
    {
        DanceDifficultyLevel.Easy => EasyLink,
        DanceDifficultyLevel.Normal => NormalLink,
        DanceDifficultyLevel.Hard => HardLink,
        _ => [],
    };
}
