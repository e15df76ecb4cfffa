using Corvale.Engine.Input;
using Corvale.Game.Dance;

namespace Corvale.Bench.Dance;

/// <summary>A dance input sink that hands each key change (down, seconds ago) and each pointer button change to callbacks.</summary>
internal sealed class PressSink(Action<bool, double> onKey, Action<TimedPointer, double>? onPointer = null) : IDanceInputSink
{
    public void OnKey(KeyCode key, bool down, double secondsAgo) => onKey(down, secondsAgo);

    public void OnPointer(TimedPointer change, double secondsAgo) => onPointer?.Invoke(change, secondsAgo);
}
