namespace Corvale.Game.Dance;

/// <summary>One checkpoint of a held long note: a Drag or End segment with its window span and lane.</summary>
public sealed class LongKeyChannel
{
    public float startTime;
    public float endTime;
    public float prefabTime;
    public eVOSChannel channel;
    public bool isCheck;
}
