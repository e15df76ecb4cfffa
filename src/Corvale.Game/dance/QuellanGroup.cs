using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>
/// One group of the arrow-key mode, one round: its row of arrows, when it is shown and when it ends, its seven judge
/// windows and, once the Beat key has come, its judgement.
/// </summary>
public sealed class QuellanGroup
{
    public List<QuellanArrows> arrowsList = [];
    public QuellanLevelState levelState;
    public int beat;
    public int curArrowIndex;
    public int groupIndex;
    public float displayTime;
    public float hideTime;
    public bool isShowTime;
    public bool isShow;
    public bool isHitBeat;
    public List<NoteJudgeRange> rangeList = [];
    public eNoteJudgeLevel judgeLevel = eNoteJudgeLevel.Miss;
    public QuellanArrowType groupType;

    /// <summary>Whether every arrow is hit (true for a group without arrows).</summary>
    public bool IsAllHit()
    {
        foreach (var arrow in arrowsList)
        {
            if (!arrow.isHit)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The row must be entered again from its first arrow.</summary>
    public void ResetArrowsHit()
    {
        foreach (var arrow in arrowsList)
        {
            arrow.isHit = false;
        }

        isHitBeat = false;
        curArrowIndex = 0;
    }

    /// <summary>
    /// Whether <paramref name="key"/> enters the next arrow: a reverse arrow takes the opposite direction (the Beat key
    /// is never turned); a hit marks the arrow and moves on, a miss changes nothing.
    /// </summary>
    public bool CheckNextHit(QuellanBeatType key)
    {
        if (curArrowIndex >= arrowsList.Count)
        {
            return false;
        }

        var arrow = arrowsList[curArrowIndex];
        if (arrow.arrowType == QuellanArrowType.reverse)
        {
            key = key switch
            {
                QuellanBeatType.Up => QuellanBeatType.Down,
                QuellanBeatType.Down => QuellanBeatType.Up,
                QuellanBeatType.Left => QuellanBeatType.Right,
                QuellanBeatType.Right => QuellanBeatType.Left,
                _ => key,
            };
        }

        if ((byte)key != (byte)arrow.arrowsDir)
        {
            return false;
        }

        arrow.isHit = true;
        curArrowIndex++;
        return true;
    }
}
