using System.Numerics;
using Corvale.Engine.Input;

namespace Corvale.Game.Dance;

/// <summary>
/// The Track mode's input on the desktop: each watched key (<see cref="TrackButtons.Keys"/>) and each pointer change
/// reaches the buttons at the music time it happened; which side a pointer is on is the play field's to say.
/// </summary>
public sealed class TrackInput(Func<TrackButtons?> buttons, Func<Vector2, eTrackDirection> sideAt, Func<double, float> timeAgo) : IDanceInputSink
{
    public void OnKey(KeyCode key, bool down, double secondsAgo) => buttons()?.OnKey(key, down, timeAgo(secondsAgo));

    public void OnPointer(TimedPointer change, double secondsAgo) => buttons()?.OnPointer(change, timeAgo(secondsAgo), sideAt);
}
