using Corvale.Game.Dance;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>The widget of a Track note that is pressed (on a side or both) or dragged: its picture by colour.</summary>
public sealed partial class UI_TrackNote_Single : UI_TrackNoteBase
{
    public static new void BindLayout(LayoutRegistry r) => Bind(r.Register<UI_TrackNote_Single>("UI_TrackNote_Single"));

    /// <summary>Single, unless the window writes Slider for a slider note.</summary>
    public override TrackUINoteType NoteType
    {
        get => base.NoteType == TrackUINoteType.Slider ? TrackUINoteType.Slider : TrackUINoteType.Single;
        set => base.NoteType = value;
    }

    public override void StartJudge(TrackNote note, float tweenDuration)
    {
        base.StartJudge(note, tweenDuration);
        ResetNoteUISp();
    }

    public override void ResetNoteUISp()
    {
        if (noteData is not { } note)
        {
            return;
        }

        if (note.Channel == eTrackChannelType.Both)
        {
            ShowPicture(NoteSpName_Yellow);
        }
        else if (note.Direction == eTrackDirection.Right)
        {
            ShowPicture(NoteSpName_Red);
        }
        else if (note.Direction == eTrackDirection.Left)
        {
            ShowPicture(NoteSpName_Blue);
        }
    }

    public override int SetUIDepth(int depth) => SetOwnDepth(depth);
}
