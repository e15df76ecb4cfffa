/*
 * Supplies an in-memory event bus and builders for small VOS charts to the dance tests. The bus
 * calls handlers inside FireNow, while Fire only queues until Drain passes the waiting events
 * through FireNow. The chart builders return single notes or short sequences, which Chart joins
 * into one song with three difficulty lists. Positions are given as a beat and a quarter within
 * it, and lengths in quarter beats.
 */
using Corvale.Game.Dance;
using Corvale.Game.Kernel;

namespace Corvale.Game.Tests.Dance;

/// <summary>An event bus that delivers immediate events at once, queues the others and records every id fired.</summary>
internal sealed class RecordingEventBus : IEventModule
{
    private readonly Dictionary<int, List<EventHandler<GameEventArgs>>> handlers = [];
    private readonly List<(object? Sender, GameEventArgs Args)> queue = [];

    public List<GameEventArgs> Fired { get; } = [];

    /// <summary>
    /// Filled by FireNow, so a queued event is counted only once it is drained. Ids without a
    /// subscriber are recorded as well.
    /// </summary>
    public List<int> Ids { get; } = [];

    /// <summary>
    /// Handlers run in the order they were added. Duplicates are not filtered, so one added twice
    /// is called twice.
    /// </summary>
    public void Subscribe(int id, EventHandler<GameEventArgs> handler)
    {
        if (!handlers.TryGetValue(id, out var list))
        {
            handlers[id] = list = [];
        }

        list.Add(handler);
    }

    /// <summary>
    /// Takes out one registration at a time; an unknown id or handler is ignored.
    /// </summary>
    public void Unsubscribe(int id, EventHandler<GameEventArgs> handler)
    {
        if (handlers.TryGetValue(id, out var list))
        {
            list.Remove(handler);
        }
    }

    public void SetDefaultHandler(EventHandler<GameEventArgs>? handler)
    {
    }

    public void Fire(object? sender, GameEventArgs e) => queue.Add((sender, e));

    public void FireNow(object? sender, GameEventArgs e)
    {
        Ids.Add(e.Id);
        if (handlers.TryGetValue(e.Id, out var list))
        {
            // Iterates over a copy, so a handler may subscribe or unsubscribe while it runs;
            // changing the list itself would make the loop throw. A handler removed midway is
            // still called for this event.
            foreach (var h in list.ToArray())
            {
                h(sender, e);
            }
        }
    }

    public void Drain()
    {
        var items = queue.ToArray();
        // Cleared before delivery, so events that handlers queue meanwhile are kept for the next
        // Drain.
        queue.Clear();
        foreach (var (sender, e) in items)
        {
            FireNow(sender, e);
        }
    }

    public int Count(int id) => Ids.Count(i => i == id);
}

/// <summary>Small charts whose notes sit where the rules are sharp.</summary>
internal static class VosCharts
{
    /// <summary>
    /// Beat times are in milliseconds: by default the first beat is at 2 s and beats are half a
    /// second apart.
    /// </summary>
    public static MusicData Music(float bpm = 120, int firstBeat = 2000, int lastBeat = 30000) => new()
    {
        Name = "test_song",
        BPM = bpm,
        FirstBeatTime = firstBeat,
        LastBeatTime = lastBeat,
    };

    /// <summary>
    /// The start position is cast from the lane's number, so both enums have to number their lanes
    /// alike.
    /// </summary>
    public static VOSNote Single(int beat, int note, eVOSChannel lane, eNoteType type = eNoteType.Normal) =>
        new() { Beat = beat, Note = note, Channel = lane, Type = eVOSNoteType.Single, StartPos = (eVOSStartPos)lane, NoteType = type };

    /// <summary>
    /// Two notes at the same moment on two lanes; only the head names its partner's lane.
    /// </summary>
    public static IEnumerable<VOSNote> Double(int beat, int note, eVOSChannel lane, eVOSChannel other) =>
    [
        new() { Beat = beat, Note = note, Channel = lane, Type = eVOSNoteType.Single, doubleNoteType = eVOSDoubleType.Head, doubleOtherChannel = other, NoteType = eNoteType.Normal },
        new() { Beat = beat, Note = note, Channel = other, Type = eVOSNoteType.Single, doubleNoteType = eVOSDoubleType.End, NoteType = eNoteType.Normal },
    ];

    public static VOSNote Slide(int beat, int note, eVOSChannel lane, eVOSSliderDir dir) =>
        new() { Beat = beat, Note = note, Channel = lane, Type = eVOSNoteType.Slide, SliderDir = dir, NoteType = eNoteType.Normal };

    /// <summary>A hold from (beat, note) on <paramref name="lane"/> for <paramref name="quarters"/> quarter beats, turning to <paramref name="turnTo"/> half-way when given.</summary>
    public static IEnumerable<VOSNote> Long(string key, int beat, int note, eVOSChannel lane, int quarters, eVOSChannel turnTo = eVOSChannel.None)
    {
        // Splits a position counted in quarter beats back into beat and quarter: 26 becomes beat
        // 6, note 2. The shared startNote key ties the segments of one hold together.
        VOSNote Seg(int node, eVOSChannel ch, eVOSLongType kind) =>
            new() { Beat = node / 4, Note = node % 4, Channel = ch, Type = eVOSNoteType.Long, longNoteType = kind, startNote = key, NoteType = eNoteType.Normal };

        var start = beat * 4 + note;
        yield return Seg(start, lane, eVOSLongType.Start);
        if (turnTo == eVOSChannel.None)
        {
            yield return Seg(start + quarters, lane, eVOSLongType.End);
            yield break;
        }

        // The turn puts two segments at one moment, Node on the old lane and Drag on the new. A
        // hold from beat 9 over 8 quarters starts at 36, turns at 40 (beat 10) and ends at 44
        // (beat 11). An odd length turns at the lower half.
        var turn = start + quarters / 2;
        yield return Seg(turn, lane, eVOSLongType.Node);
        yield return Seg(turn, turnTo, eVOSLongType.Drag);
        yield return Seg(start + quarters, turnTo, eVOSLongType.End);
    }

    /// <summary>
    /// A span is one note on the Type channel with a duration, without an end note. In Mixed, the
    /// critical marker at beat 12 over 8 quarters reaches beat 14 and so covers the three critical
    /// singles.
    /// </summary>
    public static VOSNote Marker(eVOSNoteType type, int beat, int note, int quarters) =>
        new() { Beat = beat, Note = note, Channel = eVOSChannel.Type, Type = type, typeNoteType = eVOSTypeNote.Start, Duration = quarters, NoteType = eNoteType.Normal };

    public static VOSMusicData Chart(params IEnumerable<VOSNote>[] parts)
    {
        // Made into a list once, because the hold builder is an iterator and would create new
        // notes on each pass. Notes keep the order given; nothing is sorted.
        var notes = parts.SelectMany(p => p).ToList();
        // The easy list holds the notes themselves and the other two hold clones, so changing a
        // note in one difficulty leaves the others alone.
        return new VOSMusicData { Name = "test_song", EasyVOSNotes = notes, NormalVOSNotes = notes.ConvertAll(n => n.Clone()), HardVOSNotes = notes.ConvertAll(n => n.Clone()) };
    }

    /// <summary>Every kind of note, a challenge span of critical notes and a show time.</summary>
    public static VOSMusicData Mixed() => Chart(
        [Single(1, 0, eVOSChannel.A), Single(1, 2, eVOSChannel.B), Single(2, 0, eVOSChannel.C)],
        Double(3, 0, eVOSChannel.A, eVOSChannel.D),
        [Slide(4, 0, eVOSChannel.B, eVOSSliderDir.Left), Slide(5, 0, eVOSChannel.C, eVOSSliderDir.Right)],
        Long("l1", 6, 0, eVOSChannel.A, 8),
        Long("l2", 9, 0, eVOSChannel.B, 8, eVOSChannel.C),
        [Marker(eVOSNoteType.Critical, 12, 0, 8)],
        [Single(12, 0, eVOSChannel.A, eNoteType.Critical), Single(12, 2, eVOSChannel.B, eNoteType.Critical), Single(13, 0, eVOSChannel.C, eNoteType.Critical)],
        [Single(15, 0, eVOSChannel.D), Single(16, 0, eVOSChannel.A)],
        [Marker(eVOSNoteType.ShowTime, 18, 0, 16)],
        [Single(24, 0, eVOSChannel.B), Single(25, 0, eVOSChannel.C)]);
}
