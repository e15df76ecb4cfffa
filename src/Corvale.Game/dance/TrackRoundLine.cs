using System.Numerics;

namespace Corvale.Game.Dance;

/// <summary>One line of a Track path or camera path: its points in path units, and what the editor drew it with.</summary>
public sealed class TrackRoundLine
{
    public int Index;
    public List<Vector2> Points = [];
    public List<Vector2> CtrlPoints = [];
    public eLineType LType;
    public int Segments;

    /// <summary>For a camera line: the fraction (0..1) of the round's path length at which it starts.</summary>
    public float Ratio;

    public TrackRoundLine Clone() => new()
    {
        Index = Index,
        Points = [.. Points],
        CtrlPoints = [.. CtrlPoints],
        LType = LType,
        Segments = Segments,
        Ratio = Ratio,
    };
}
