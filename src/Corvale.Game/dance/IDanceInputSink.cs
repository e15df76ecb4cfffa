using Corvale.Engine.Input;

namespace Corvale.Game.Dance;

/// <summary>Where a mode takes its timed input: each key and pointer change with how many seconds before the frame's clock it happened.</summary>
public interface IDanceInputSink
{
    void OnKey(KeyCode key, bool down, double secondsAgo);

    void OnPointer(TimedPointer change, double secondsAgo);
}
