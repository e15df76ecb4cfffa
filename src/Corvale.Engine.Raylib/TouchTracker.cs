using System.Numerics;
using Corvale.Engine.Input;

namespace Corvale.Engine.Raylib;

/// <summary>
/// Turns the touch points the device reports each frame (id and position, no phases) into engine touches:
/// a new id begins, a known id moves or stays, an id that is gone ends once.
/// </summary>
public sealed class TouchTracker
{
    private Dictionary<int, Vector2> _previous = [];
    private Dictionary<int, Vector2> _current = [];

    /// <summary>Reports this frame's points and adds the resulting touches to <paramref name="input"/>.</summary>
    public void Feed(ReadOnlySpan<(int Id, Vector2 Position)> points, InputState input)
    {
        _current.Clear();
        foreach (var (id, position) in points)
        {
            if (!_current.TryAdd(id, position))
            {
                continue;
            }

            var touch = new Touch { FingerId = id, Position = position };
            if (_previous.TryGetValue(id, out var before))
            {
                touch.DeltaPosition = position - before;
                touch.Phase = position == before ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            else
            {
                touch.Phase = TouchPhase.Began;
            }

            input.AddTouch(touch);
        }

        foreach (var (id, position) in _previous)
        {
            if (!_current.ContainsKey(id))
            {
                input.AddTouch(new Touch { FingerId = id, Position = position, Phase = TouchPhase.Ended });
            }
        }

        (_previous, _current) = (_current, _previous);
    }
}
