namespace Corvale.Game.Dance;

/// <summary>
/// The arrow-key window's judging, apart from its widgets: the bar's clock (where the cursor stands at a music time),
/// the group whose row is shown, and each key at the music time it was pressed: a direction key enters the next
/// arrow or sends the row back to its first arrow, the Beat key ends the group and, with the row complete and the
/// cursor in one of the group's windows, judges it. The cursor is worked out at the press's own moment, not taken
/// from the last frame.
/// </summary>
public sealed class QuellanBarJudge
{
    /// <summary>What a key press did.</summary>
    public enum eDrum
    {
        /// <summary>Nothing: no row shown, the group already ended, the row already entered, or the Beat key before the group's bar.</summary>
        Ignored,

        /// <summary>A direction key entered arrow <c>arrow</c>.</summary>
        ArrowHit,

        /// <summary>A wrong direction key: the row starts again from its first arrow.</summary>
        RowReset,

        /// <summary>The Beat key ended the group with a judgement.</summary>
        BeatJudged,

        /// <summary>The Beat key ended the group outside every window or with arrows missing: a Miss.</summary>
        BeatMissed,
    }

    public QuellanGroup? curGroup { get; private set; }

    public float oneBeatTime { get; private set; }

    public float fourBeatTime { get; private set; }

    public float musicBeginTime { get; private set; }

    public float openClickBeatTime { get; private set; }

    /// <summary>Whether the bar is on (the window's <c>hideRoot</c>).</summary>
    public bool IsBarShown { get; private set; }

    /// <summary>Whether a row is shown (the window's arrow grid).</summary>
    public bool IsRowShown { get; private set; }

    /// <summary>The bar on (four beats a bar, starting at <paramref name="beginTime"/> and every bar after) or off.</summary>
    public void OnChangeUIActive(bool isShow, float beatTime, float beginTime)
    {
        IsBarShown = isShow;
        if (isShow)
        {
            IsRowShown = false;
            fourBeatTime = beatTime;
            musicBeginTime = beginTime;
        }
        else
        {
            curGroup = null;
        }
    }

    /// <summary>
    /// A group's row on: the Beat key counts from the start of the bar it is judged in, and its windows (beats around
    /// the judge point, the start of the bar's fourth beat) become places in the bar. Off: no group.
    /// </summary>
    public void OnChangeArrowsActive(bool isShow, QuellanGroup? group, float oneBeat)
    {
        if (!isShow || group is null)
        {
            curGroup = null;
            IsRowShown = false;
            return;
        }

        oneBeatTime = oneBeat;
        curGroup = group;
        IsRowShown = true;
        openClickBeatTime = Math.Max(0, group.displayTime + oneBeatTime);
        foreach (var range in group.rangeList)
        {
            range.StartTime = (range.StartBeat * 0.25f) + 0.75f;
            range.EndTime = (range.EndBeat * 0.25f) + 0.75f;
        }
    }

    /// <summary>Where the cursor stands in the bar at <paramref name="musicTime"/>: 0 at its start, towards 1 at its end, again every four beats.</summary>
    public float MoveRate(float musicTime) => fourBeatTime > 0 ? (musicTime - musicBeginTime) % fourBeatTime / fourBeatTime : 0;

    /// <summary>A key pressed at <paramref name="musicTime"/>; <paramref name="arrow"/> is the arrow it entered.</summary>
    public eDrum OnDrumDown(QuellanBeatType key, float musicTime, out int arrow)
    {
        arrow = -1;

        // The first Beat press ends the group; what comes after it, until the controller takes the group, changes nothing.
        if (!IsRowShown || curGroup is not { } group || group.isHitBeat)
        {
            return eDrum.Ignored;
        }

        if (key == QuellanBeatType.Beat)
        {
            if (musicTime < openClickBeatTime)
            {
                return eDrum.Ignored;
            }

            var judged = group.IsAllHit() && JudgeBeatRound(MoveRate(musicTime));
            group.isHitBeat = true;
            return judged ? eDrum.BeatJudged : eDrum.BeatMissed;
        }

        var at = group.curArrowIndex;
        if (group.CheckNextHit(key))
        {
            arrow = at;
            return eDrum.ArrowHit;
        }

        if (group.IsAllHit())
        {
            return eDrum.Ignored;
        }

        group.ResetArrowsHit();
        return eDrum.RowReset;
    }

    /// <summary>The first of the group's windows (in their order) that holds <paramref name="judgeTime"/> gives the judgement.</summary>
    public bool JudgeBeatRound(float judgeTime)
    {
        if (curGroup is not { } group)
        {
            return false;
        }

        foreach (var range in group.rangeList)
        {
            if (range.StartTime <= judgeTime && judgeTime < range.EndTime)
            {
                group.judgeLevel = range.RangeRank;
                return true;
            }
        }

        return false;
    }
}
