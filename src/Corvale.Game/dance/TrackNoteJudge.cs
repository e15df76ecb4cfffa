using System.Numerics;

namespace Corvale.Game.Dance;

/// <summary>
/// One live Track note apart from its widget: the note, the kind of widget it is shown with, its approach time and
/// circles, the hold step last counted and where it stands on the note layer. Pooled by the note pools; the window
/// keeps the widget that draws it in <see cref="View"/>.
/// </summary>
public sealed class TrackNoteJudge
{
    public TrackNote Note { get; private set; } = null!;

    public TrackUINoteType NoteType { get; private set; }

    /// <summary>Seconds the approach circle takes to close.</summary>
    public float tDuration { get; private set; }

    public bool isShowCircle;
    public bool isShowSecondCircle;
    public bool isSecondShown;

    /// <summary>The last hold step counted.</summary>
    public int CurrentComboCount;

    /// <summary>Where the note stands, and its second head, in the layer's units (path point plus scroll).</summary>
    public Vector2 Position;
    public Vector2 SecondPosition;

    public bool HasCrit;

    /// <summary>The widget that draws the note, kept by the window.</summary>
    public object? View;

    public static TrackUINoteType KindOf(TrackNote note) => note.IsLong ? TrackUINoteType.Long
        : note.Channel == eTrackChannelType.Slider ? TrackUINoteType.Slider : TrackUINoteType.Single;

    public void Init(TrackNote note, Vector2 position, float leadTime, bool crit)
    {
        Note = note;
        NoteType = KindOf(note);
        Position = position;
        tDuration = leadTime;
        HasCrit = crit;
        isShowCircle = isShowSecondCircle = isSecondShown = false;
        CurrentComboCount = 0;
    }

    public void Clear()
    {
        Note = null!;
        View = null;
        HasCrit = false;
    }
}
