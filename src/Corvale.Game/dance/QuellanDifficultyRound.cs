namespace Corvale.Game.Dance;

/// <summary>One row of a difficulty's table: <see cref="count"/> groups of <see cref="level"/> arrows over <see cref="beat"/> beats each.</summary>
public sealed class QuellanDifficultyRound(QuellanLevelState level, int count, int beat, bool isShowTime)
{
    public readonly QuellanLevelState level = level;
    public readonly int count = count;
    public readonly int beat = beat;
    public readonly bool isShowTime = isShowTime;
}
