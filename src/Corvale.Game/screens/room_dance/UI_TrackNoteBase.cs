using System.Numerics;
using Corvale.Game.Dance;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// A Track note's widget: its root (scaled in when it shows), its approach circle closing on the judge time and, on
/// a long note, its second head. The note's picture is named by colour and kind (<see cref="NoteSpName_Red"/> and the
/// others), images of the window's "TrackLine" folder. What is forwarded to a second head is safe before that head
/// has a note.
/// </summary>
public partial class UI_TrackNoteBase : Behaviour, ILayoutBound
{
    public const string NoteSpName_Red = "sp_note_red";
    public const string NoteSpName_Red_Love = "sp_note_red_love";
    public const string NoteSpName_Blue = "sp_note_blue";
    public const string NoteSpName_Blue_Love = "sp_note_blue_love";
    public const string NoteSpName_Yellow = "sp_note_yellow";
    public const string NoteSpName_Yellow_Love = "sp_note_yellow_love";
    public const string NoteSpName_LongRed = "sp_long_red";
    public const string NoteSpName_LongRed_Love = "sp_long_red_love";
    public const string NoteSpName_LongYellow = "sp_long_yellow";
    public const string NoteSpName_LongYellow_Love = "sp_long_yellow_love";
    public const string NoteSpName_LongBlue = "sp_long_blue";
    public const string NoteSpName_LongBlue_Love = "sp_long_blue_love";

    /// <summary>The pictures a note may show, loaded by the window.</summary>
    public static readonly string[] NotePictures = [NoteSpName_Red, NoteSpName_Blue, NoteSpName_Yellow, NoteSpName_LongRed, NoteSpName_LongBlue, NoteSpName_LongYellow];

    /// <summary>How much larger than the note its approach circle starts.</summary>
    public const float CircleStartScale = 2.6f;

    private TrackUINoteType noteType;

    public static void BindLayout(LayoutRegistry r) => Bind(r.Register<UI_TrackNoteBase>("UI_TrackNoteBase"));

    /// <summary>The field every kind has besides its links: whether its hold sound outlives it.</summary>
    protected static LayoutBinder<T> Bind<T>(LayoutBinder<T> b) where T : UI_TrackNoteBase => b
        .Bool("isPlayHodeAudio", c => c.isPlayHodeAudio, (c, v) => c.isPlayHodeAudio = v);

    [Link] public TweenScale? tsRoot { get; private set; }
    [Link] public TweenScale? tsCircle { get; private set; }
    [Link] public TweenAlpha? taCircle { get; private set; }
    [Link(Optional = true)] public UI_TrackNoteBase? secondNote { get; private set; }

    /// <summary>The note's picture.</summary>
    [Link] public UiTexture? spNote { get; private set; }

    /// <summary>A slider note's drag direction, written over it.</summary>
    [Link(Optional = true)] public UiLabel? arrow { get; private set; }

    public bool isPlayHodeAudio;

    public TrackNote? noteData;
    public bool isShowCircle;
    public float tDuration;
    public SceneObject? critCircleObj;

    /// <summary>Stops the hold sound; the window plugs the dance's sounds in.</summary>
    public Action? StopHoldSound;

    /// <summary>The texture of a note picture by name; the window plugs its pictures in.</summary>
    public Func<string, int>? Pictures;

    public virtual TrackUINoteType NoteType
    {
        get => noteType;
        set => noteType = value;
    }

    /// <summary>The transform the widget is placed by: its root.</summary>
    public Transform RootTransform => tsRoot?.Transform ?? Transform;

    public virtual void PlayShowAnim()
    {
        if (tsRoot is not null)
        {
            tsRoot.Transform.LocalScale = tsRoot.From;
            tsRoot.ResetToBeginning();
            tsRoot.PlayForward();
        }

        tsCircle?.SceneObject.SetActive(false);
    }

    public virtual void StartJudge(TrackNote note, float tweenDuration)
    {
        SceneObject.SetActive(true);
        if (secondNote is { SceneObject.ActiveSelf: true })
        {
            secondNote.SceneObject.SetActive(false);
        }

        tDuration = tweenDuration;
        PlayShowAnim();
        noteData = note;
        arrow?.SceneObject.SetActive(note.Channel == eTrackChannelType.Slider);
        if (arrow is not null)
        {
            arrow.Text = note.Direction switch
            {
                eTrackDirection.Up => "^",
                eTrackDirection.Down => "v",
                eTrackDirection.Left => "<",
                _ => ">",
            };

            // Laid out now, hidden or not, so a recycled widget that turns into a drag note draws without growing its lists.
            arrow.Layout();
        }
    }

    public virtual void ResetNoteUISp()
    {
    }

    public virtual void ShowCircleAnim()
    {
        isShowCircle = true;
        if (tsCircle is null)
        {
            return;
        }

        tsCircle.SceneObject.SetActive(true);
        tsCircle.Duration = tDuration;
        tsCircle.ResetToBeginning();
        tsCircle.PlayForward();
        if (taCircle is not null)
        {
            taCircle.Duration = tDuration;
            taCircle.ResetToBeginning();
            taCircle.PlayForward();
        }
    }

    public virtual void DisplayScenondNote(Vector3 pos, float tweenDuration)
    {
        if (secondNote is null || noteData is null)
        {
            return;
        }

        secondNote.RootTransform.LocalPosition = pos;
        secondNote.StartJudge(noteData, tweenDuration);
        secondNote.ResetNoteUISp();
    }

    public virtual void ShowScenondCircleAnim() => secondNote?.ShowCircleAnim();

    public virtual void ChangeLongNoteGrey(bool isGrey)
    {
    }

    public virtual void HideUI()
    {
        noteData = null;
        isShowCircle = false;
        if (secondNote is not null)
        {
            secondNote.HideUI();
            secondNote.SceneObject.SetActive(false);
        }

        ClearlongEffAudio();
    }

    public virtual int SetUIDepth(int depth) => depth;

    /// <summary>Unless the widget's hold sound outlives it, the looped hit sound stops.</summary>
    public void ClearlongEffAudio()
    {
        if (!isPlayHodeAudio)
        {
            StopHoldSound?.Invoke();
        }
    }

    /// <summary>The picture of a note by name on <see cref="spNote"/>.</summary>
    protected void ShowPicture(string name)
    {
        if (spNote is not null && Pictures is { } pictures)
        {
            spNote.MainTexture = pictures(name);
        }
    }

    /// <summary>Depths as the kinds set them: the picture one below, the circle three below; the next note's depth two below.</summary>
    protected int SetOwnDepth(int depth)
    {
        if (spNote is not null)
        {
            spNote.Depth = depth - 1;
        }

        if (tsCircle?.SceneObject.GetComponent<UiWidget>() is { } circle)
        {
            circle.Depth = depth - 3;
        }

        if (arrow is not null)
        {
            arrow.Depth = depth;
        }

        return depth - 2;
    }
}
