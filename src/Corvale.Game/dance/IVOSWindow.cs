using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>
/// What the VOS controller asks of its window: lane effects, judgement pop-ups and the widgets that draw the live
/// notes. The judging itself stays in <see cref="VOSNoteJudge"/>; a headless dance runs with no window.
/// </summary>
public interface IVOSWindow
{
    void ShowRankEffect(eVOSChannel lane, eNoteJudgeLevel level);

    void SetHitFxShow(eVOSChannel lane, bool isCrit);

    void SetPressFxShow(eVOSChannel lane, bool isCrit, bool isClose);

    /// <summary>A note became live; the window gives it a widget at <paramref name="depth"/>.</summary>
    void OnNoteCreated(VOSNoteJudge note, int depth);

    /// <summary>The note moved on the clock; the widget follows.</summary>
    void UpdateNote(VOSNoteJudge note, float now, float leadTime);

    /// <summary>The note left; its widget goes back to the pool.</summary>
    void OnNoteRecycled(VOSNoteJudge note);

    /// <summary>
    /// The lane under a point of the window (pixels, origin top left), None off the lanes and while they are hidden,
    /// and the point in the play field's units (y up), in which drags are measured.
    /// </summary>
    (eVOSChannel Lane, System.Numerics.Vector2 Position) PointerAt(System.Numerics.Vector2 screen);
}
