using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>
/// The judging of one live VOS note, apart from its widget: whether a press, release or drag at a music time
/// falls into the note's windows and at which level, how a held long note follows its checkpoints across lanes,
/// and when the note leaves. Pooled by the controller; the window's widget reads it to draw.
/// </summary>
public sealed class VOSNoteJudge
{
    /// <summary>Longest gap between the two presses of a double note.</summary>
    public const float DoubleInterval = 0.15f;

    /// <summary>Longest time between the press and the drag of a slide note.</summary>
    public const float SlideTimeLimit = 0.3f;

    private readonly List<LongKeyChannel> keyChannels = new(8);
    private readonly Stack<LongKeyChannel> freeKeys;

    /// <summary>
    /// A judge whose long checkpoints come from and go back to <paramref name="keys"/>: the controller's judges share
    /// one pool, since a pooled judge comes back as any kind of note and a pool of its own would keep growing.
    /// </summary>
    public VOSNoteJudge(Stack<LongKeyChannel>? keys = null) => freeKeys = keys ?? new(8);

    public enum eKind
    {
        Single,
        Double,
        Slider,
        LongHead,
        LongSegment,
    }

    public eKind Kind { get; private set; }

    public VOSNote vosNote { get; private set; } = null!;

    public float hideTime;
    public float pressBeginTime;
    public float pressEndTime;
    public bool IsCheck;
    public bool IsMiss;
    public eNoteJudgeLevel judgeLevel;
    public int CurrentComboNumb;
    public int MaxComboNumb;
    public bool IsCheckUnPress;
    public eVOSChannel CurrentChannel;

    // Double.
    public float firstPressTime;
    public eVOSChannel firstPressChannel;

    // Slider.
    public bool isPress;
    public float pressTime;

    // Long head.
    public VOSNote? endNote;
    public VOSNote? nextNote;
    public bool IsHold;
    public float lastMissTime;

    // Long segment: the live head of its chain, if any.
    public VOSNoteJudge? head;

    /// <summary>The widget that draws this note, kept by the window.</summary>
    public object? View;

    public IReadOnlyList<LongKeyChannel> KeyChannels => keyChannels;

    public static eKind KindOf(VOSNote note) => note.Type switch
    {
        eVOSNoteType.Slide => eKind.Slider,
        eVOSNoteType.Long => note.longNoteType == eVOSLongType.Start ? eKind.LongHead : eKind.LongSegment,
        _ => note.doubleNoteType == eVOSDoubleType.Head ? eKind.Double : eKind.Single,
    };

    public void Init(VOSNote note)
    {
        Clear();
        vosNote = note;
        Kind = KindOf(note);
        CurrentChannel = note.Channel;
        if (note.RangeList.Count > 0)
        {
            pressBeginTime = note.RangeList[0].StartTime;
            pressEndTime = hideTime = note.RangeList[^1].EndTime;
        }
    }

    /// <summary>A long head: its next segment, its End and the checkpoints of its Drag and End segments.</summary>
    public void InitLongLine(VOSNote next, VOSNote end)
    {
        nextNote = next;
        endNote = end;
        hideTime = end.LastWindowEnd;
        MaxComboNumb = end.GridNode - vosNote.GridNode + 1;
        foreach (var segment in vosNote.longNoteList)
        {
            var key = freeKeys.Count > 0 ? freeKeys.Pop() : new LongKeyChannel();
            key.startTime = segment.FirstWindowStart;
            key.endTime = segment.LastWindowEnd;
            key.prefabTime = segment.PrefectTime;
            key.channel = segment.Channel;
            key.isCheck = false;
            keyChannels.Add(key);
        }
    }

    /// <summary>A Drag, Node or End segment: it leaves with the End's last window.</summary>
    public void InitSegment(VOSNoteJudge? liveHead, VOSNote? next, VOSNote? end)
    {
        head = liveHead;
        nextNote = next;
        if (end is not null)
        {
            hideTime = end.LastWindowEnd;
        }
    }

    public bool IsHide(float now) => Kind switch
    {
        eKind.LongHead => now >= hideTime || CurrentComboNumb == MaxComboNumb,
        eKind.LongSegment => now >= hideTime,
        _ => now >= hideTime || IsCheck,
    };

    /// <summary>Offers a press or release on a lane at a music time; true when this note takes it.</summary>
    public bool CheckPressRange(bool press, eVOSChannel lane, float now)
    {
        switch (Kind)
        {
            case eKind.Single:
                {
                    if (!press || IsCheck || lane != vosNote.Channel || !(pressBeginTime < now && now < pressEndTime))
                    {
                        return false;
                    }

                    var range = Find(now);
                    if (range is null)
                    {
                        return false;
                    }

                    IsCheck = true;
                    judgeLevel = range.RangeRank;
                    return true;
                }

            case eKind.Double:
                {
                    if (!press || IsCheck || (lane != vosNote.Channel && lane != vosNote.doubleOtherChannel)
                        || !(pressBeginTime < now && now < pressEndTime))
                    {
                        return false;
                    }

                    var range = Find(now);
                    if (range is null)
                    {
                        return false;
                    }

                    if (lane != firstPressChannel && firstPressChannel != eVOSChannel.None && now - firstPressTime < DoubleInterval)
                    {
                        IsCheck = true;
                        judgeLevel = range.RangeRank;
                        return true;
                    }

                    firstPressChannel = lane;
                    firstPressTime = now;
                    return false;
                }

            case eKind.Slider:
                if (press && !IsCheck && lane == vosNote.Channel && pressBeginTime < now && now < pressEndTime && Find(now) is not null)
                {
                    isPress = true;
                    pressTime = now;
                }

                return false;

            case eKind.LongHead:
                if (press)
                {
                    if (IsCheck || lane != vosNote.Channel)
                    {
                        return false;
                    }

                    var range = Find(now);
                    if (range is null)
                    {
                        return false;
                    }

                    CurrentComboNumb = 0;
                    IsCheck = true;
                    judgeLevel = range.RangeRank;
                    return true;
                }

                if (IsCheck && !IsCheckUnPress && !IsMiss && lane == CurrentChannel)
                {
                    IsCheckUnPress = true;
                    if (endNote is not null && now < endNote.FirstWindowStart)
                    {
                        IsMiss = true;
                    }

                    return true;
                }

                return false;

            default:
                return false;
        }
    }

    /// <summary>A drag of more than the slide distance in <paramref name="direction"/>; true when it completes this slide.</summary>
    public bool CheckSliderOnDrag(eVOSChannel lane, float now, eVOSSliderDir direction)
    {
        if (Kind != eKind.Slider || !isPress || IsCheck || lane != vosNote.Channel || direction != vosNote.SliderDir)
        {
            return false;
        }

        IsCheck = true;
        if (now - pressTime >= SlideTimeLimit)
        {
            judgeLevel = eNoteJudgeLevel.Miss;
            return false;
        }

        judgeLevel = Find(pressTime)?.RangeRank ?? eNoteJudgeLevel.Miss;
        return true;
    }

    /// <summary>Follows a long head each frame: gives it up when unpressed, checks its checkpoints, misses the hold.</summary>
    public void LongNoteCheckUpdate(float now, IReadOnlyDictionary<eVOSChannel, VosBtnChannel> lanes)
    {
        if (Kind != eKind.LongHead || now < pressBeginTime)
        {
            return;
        }

        if (!IsCheck)
        {
            if (now > pressEndTime)
            {
                IsCheck = IsMiss = IsCheckUnPress = true;
                judgeLevel = eNoteJudgeLevel.Miss;
            }

            return;
        }

        if (IsMiss)
        {
            foreach (var key in keyChannels)
            {
                if (key.prefabTime <= now)
                {
                    CurrentChannel = key.channel;
                }
            }

            return;
        }

        if (!lanes.TryGetValue(vosNote.Channel, out var own) || !own.isPress)
        {
            return;
        }

        LongKeyChannel? next = null;
        foreach (var key in keyChannels)
        {
            if (!key.isCheck)
            {
                next = key;
                break;
            }
        }

        if (next is null)
        {
            return;
        }

        lanes.TryGetValue(next.channel, out var target);
        lanes.TryGetValue(CurrentChannel, out var current);
        var onTarget = target is { isIn: true };
        var onCurrent = current is { isIn: true };
        if (next.startTime < now && now < next.endTime)
        {
            if (onTarget && (next.channel == CurrentChannel || !onCurrent))
            {
                next.isCheck = true;
                CurrentChannel = next.channel;
            }
        }
        else if (now > next.endTime || !onCurrent)
        {
            IsMiss = true;
        }
    }

    public void Clear()
    {
        IsCheck = IsMiss = IsCheckUnPress = IsHold = isPress = false;
        judgeLevel = eNoteJudgeLevel.Miss;
        pressBeginTime = pressEndTime = hideTime = 0;
        CurrentComboNumb = MaxComboNumb = 0;
        CurrentChannel = eVOSChannel.None;
        firstPressTime = 0;
        firstPressChannel = eVOSChannel.None;
        pressTime = 0;
        lastMissTime = 0;
        endNote = nextNote = null;
        head = null;
        foreach (var key in keyChannels)
        {
            freeKeys.Push(key);
        }

        keyChannels.Clear();
        vosNote = null!;
    }

    private NoteJudgeRange? Find(float now)
    {
        var list = vosNote.RangeList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].IsInRange(now))
            {
                return list[i];
            }
        }

        return null;
    }
}
