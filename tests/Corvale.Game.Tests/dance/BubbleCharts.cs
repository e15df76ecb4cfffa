/*
 * Builds the songs and notes that the Bubble tests share. The note builders go through Note for
 * the common fields and then set what their kind needs, while Rest and Show fill in their few
 * fields directly. Music wraps the notes in a song whose three difficulties hold the same chart,
 * and Mixed is the ready-made chart for whole plays.
 */
using System.Numerics;
using Corvale.Game.Dance;

namespace Corvale.Game.Tests.Dance;

/// <summary>Small Bubble charts for the tests: at 120 BPM a beat is half a second, and beat 1 is judged at 2.08 s.</summary>
internal static class BubbleCharts
{
    public static MusicData Music(params BubbleNote[] notes) => Music(120, 2000, 30000, 2, notes);

    /// <summary>
    /// Beat times are in milliseconds and leads in beats. Easy keeps the caller's own note objects
    /// while Normal and Hard get clones, so a test can watch its note through Easy and a change to
    /// it does not reach the other lists. Notes must be given in playing order, because the chart
    /// check refuses a beat that goes back.
    /// </summary>
    public static MusicData Music(float bpm, int firstBeat, int lastBeat, float leadBeats, params BubbleNote[] notes) => new()
    {
        Name = "test_song",
        BPM = bpm,
        FirstBeatTime = firstBeat,
        LastBeatTime = lastBeat,
        NoteLeadBeat1 = leadBeats,
        NoteLeadBeat2 = leadBeats,
        NoteLeadBeat3 = leadBeats,
        EasyBubbleNotes = [.. notes],
        NormalBubbleNotes = [.. notes.Select(n => n.Clone())],
        HardBubbleNotes = [.. notes.Select(n => n.Clone())],
    };

    public static BubbleNote Tap(int beat, int index = 0, float x = 0, float y = 0, bool crit = false) =>
        Note(beat, index, eNoteChannel.Single, crit, x, y);

    public static BubbleNote Double(int beat, int index = 0, float x = -150, float y = 0, float x2 = 150, float y2 = 0, bool crit = false)
    {
        var n = Note(beat, index, eNoteChannel.Double, crit, x, y);
        n.Position_B = new Vector2(x2, y2);
        return n;
    }

    /// <summary>
    /// Four sixteenths make one beat, so a length of 8 lasts 1 s at 120 BPM.
    /// </summary>
    public static BubbleNote Long(int beat, int index, int sixteenths, float x = 0, float y = 0, bool crit = false)
    {
        var n = Note(beat, index, eNoteChannel.Long, crit, x, y);
        n.Duration = sixteenths;
        return n;
    }

    public static BubbleNote Slide(int beat, int index, int angle, float x = 0, float y = 0, bool crit = false)
    {
        var n = Note(beat, index, eNoteChannel.Slide, crit, x, y);
        n.RotateAngle = angle;
        return n;
    }

    public static BubbleNote Rest(int beat, int index = 0) => new() { Beat = beat, NoteIndex = index, Type = eNoteType.Rest };

    public static BubbleNote Show(int beat, int sixteenths) => new() { Beat = beat, Type = eNoteType.Showtime, Duration = sixteenths };

    /// <summary>Every kind of bubble, a crit chain and a show time, spread over the screen.</summary>
    public static MusicData Mixed() => Music(
        Tap(2, 0, -300, 0), Tap(3, 0, 0, 0), Double(4, 0, -300, -150, 0, -150), Slide(5, 0, 90, 300, 0),
        Long(6, 0, 8, -300, 0), Tap(9, 0, 0, 150),
        Rest(10), Tap(11, 0, -300, 0, true), Tap(12, 0, 0, 0, true), Long(13, 0, 4, 300, 0, true),
        Tap(15, 0, 0, 150), Show(16, 16), Tap(17, 0, -300, 0), Slide(18, 0, 270, 0, 0));

    private static BubbleNote Note(int beat, int index, eNoteChannel channel, bool crit, float x, float y) => new()
    {
        Beat = beat,
        NoteIndex = index,
        Channel = channel,
        Type = crit ? eNoteType.Critical : eNoteType.Normal,
        Position = new Vector2(x, y),
    };
}
