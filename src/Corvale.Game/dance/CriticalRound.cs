namespace Corvale.Game.Dance;

/// <summary>A challenge span in quarter-beat positions, both ends included.</summary>
public sealed class CriticalRound(VOSNote marker)
{
    public readonly int beginNode = marker.GridNode;
    public readonly int endNode = marker.GridNode + marker.Duration;

    public bool IsIn(VOSNote note) => beginNode <= note.GridNode && note.GridNode <= endNode;
}
