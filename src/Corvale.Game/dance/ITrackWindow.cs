using System.Numerics;
using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>
/// What the Track controller and its note pools ask of the window: widgets for the lines on the line canvas and for
/// the live notes, the judge circle, the path's head, bursts, hold effects and judgement pop-ups, and which side of
/// the play field a pointer is over. Positions are in the layer's units: a path point plus the scroll offset, the
/// canvas's centre at (640, 360). The judging stays with the pools; a headless dance runs with no window.
/// </summary>
public interface ITrackWindow
{
    /// <summary>The texture id of a line kind (0 when the window has none).</summary>
    int LineTexture(TrackLineTexture kind);

    /// <summary>A line was made; the window draws it from now on, as long as it is active.</summary>
    void OnLineCreated(LineStrip line);

    void OnLineDestroyed(LineStrip line);

    /// <summary>The notes scroll with the path: the layer moves by <paramref name="offset"/>.</summary>
    void OnRefreshNoteRootPos(Vector2 offset);

    void OnRefreshJudgeCirclePos(Vector2 pos);

    void OnRefreshBeginPointPos(Vector2 pos, bool isShow);

    void HideJudgeCircle();

    /// <summary>A note became live at <paramref name="depth"/>; the window gives it a widget (with its challenge circle).</summary>
    void ShowNote(TrackNoteJudge note, int depth);

    /// <summary>The note's approach circle (or its second head's) starts closing.</summary>
    void ShowCircle(TrackNoteJudge note, bool secondHead);

    void ShowSecondHead(TrackNoteJudge note);

    /// <summary>A held note's head follows the judge circle.</summary>
    void MoveNote(TrackNoteJudge note, Vector2 pos);

    void SetNoteGrey(TrackNoteJudge note, bool grey);

    /// <summary>The note's challenge circles go.</summary>
    void CloseCrit(TrackNoteJudge note);

    /// <summary>The note left; its widget goes back to the pool.</summary>
    void HideNote(TrackNoteJudge note);

    void ShowBurst(eTrackBoomType type, Vector2 pos);

    /// <summary>The end burst of a round's last note, shown for two seconds.</summary>
    void ShowEndBurst(Vector2 pos);

    /// <summary>One of the three hold loops (<see cref="eTrackBoomType.BlueLoop"/> and after) at the held note; null clears it.</summary>
    void ShowHold(eTrackBoomType? type, Vector2 pos);

    void ShowRank(eNoteJudgeLevel level, Vector2 pos);

    /// <summary>The side a pointer at window pixels <paramref name="pixels"/> presses: Left, Right or None.</summary>
    eTrackDirection SideAt(Vector2 pixels);
}
