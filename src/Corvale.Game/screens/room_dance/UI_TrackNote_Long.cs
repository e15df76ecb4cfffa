/*
 * Draws a held Track note and keeps its second head in step with it. StartJudge hands the note to
 * the base first and then picks the picture from it; picture, grey and depth changes go on to
 * secondNote when there is one.
 */
using Corvale.Game.Dance;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>The widget of a held Track note: its picture by colour, its second head, and grey once the hold is lost.</summary>
public sealed partial class UI_TrackNote_Long : UI_TrackNoteBase
{
    private static readonly Color Grey = new(0.45f, 0.45f, 0.45f);

    public static new void BindLayout(LayoutRegistry r) => Bind(r.Register<UI_TrackNote_Long>("UI_TrackNote_Long"));

    public override TrackUINoteType NoteType
    {
        get => TrackUINoteType.Long;
        set => base.NoteType = value;
    }

    public override void StartJudge(TrackNote note, float tweenDuration)
    {
        base.StartJudge(note, tweenDuration);
        ResetNoteUISp();
    }

    public override void ResetNoteUISp()
    {
        if (noteData is { } note)
        {
            if (note.Channel == eTrackChannelType.LongBoth)
            {
                ShowPicture(NoteSpName_LongYellow);
            }
            else if (note.Direction == eTrackDirection.Right)
            {
                ShowPicture(NoteSpName_LongRed);
            }
            else if (note.Direction == eTrackDirection.Left)
            {
                ShowPicture(NoteSpName_LongBlue);
            }
        }

        secondNote?.ResetNoteUISp();
    }

    public override void ChangeLongNoteGrey(bool isGrey)
    {
        spNote?.Color = isGrey ? Grey : Color.White;
        secondNote?.ChangeLongNoteGrey(isGrey);
    }

    public override void HideUI()
    {
        base.HideUI();
        // The grey of a lost hold is undone on hiding, so a widget that is shown again begins
        // white.
        ChangeLongNoteGrey(false);
    }

    public override int SetUIDepth(int depth)
    {
        // Its own parts take the depth first; the value that returns is where the second head
        // starts, and the head's result goes back to the caller.
        var next = SetOwnDepth(depth);
        return secondNote?.SetUIDepth(next) ?? next;
    }
}
