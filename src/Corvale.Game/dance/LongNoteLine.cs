using System.Numerics;

namespace Corvale.Game.Dance;

/// <summary>
/// The drawn body of one long note on its round's path: the stretch of the resampled path from the note's head to
/// its second head, the texture of its kind and, while it is on screen, the line it is drawn with.
/// </summary>
public sealed class LongNoteLine
{
    public LongNoteLine(TrackNote note, int beginIndex, int endIndex, List<Vector2> posList, TrackLineTexture tex)
    {
        Note = note;
        BeginIndex = beginIndex;
        EndIndex = endIndex;
        PosList = posList;
        Tex = tex;
    }

    public TrackNote Note { get; }

    /// <summary>Indexes of the round's resampled path where the body starts and ends.</summary>
    public int BeginIndex { get; }

    public int EndIndex { get; }

    /// <summary>The path's points from <see cref="BeginIndex"/> on, <see cref="EndIndex"/> − <see cref="BeginIndex"/> of them.</summary>
    public List<Vector2> PosList { get; }

    public TrackLineTexture Tex { get; }

    /// <summary>The line it is drawn with; null until it is created.</summary>
    public LineStrip? Line { get; set; }

    public bool Active { get; set; }
}
