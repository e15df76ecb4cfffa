using System.Numerics;

namespace Corvale.Game.Dance;

/// <summary>The state of one lane button.</summary>
public sealed class VosBtnChannel(eVOSChannel channel)
{
    public readonly eVOSChannel channel = channel;
    public bool isPress;
    public bool isIn;
    public Vector2 dragDelta;
}
