using System.Numerics;

namespace Corvale.Engine.Input;

/// <summary>
/// Hands each frame the mouse's buttons from a timed pointer feed rather than from the window's last poll: the
/// window keeps only each button's state at the end of a poll, so a quick click whose press and release the display
/// delivers together (a frame held up on a busy machine) would never be seen. Every change the feed queued since the
/// last frame reaches the input state in order; a press and release in one frame make one click, its release shown
/// the frame after (see <see cref="InputState.ReleaseMouse"/>). A frame that holds a press takes the pointer's place
/// at that press, so the click lands where it was made.
/// </summary>
public sealed class TimedMouseButtons : IDisposable
{
    private readonly IPointerFeed feed;
    private readonly TimedPointer[] buffer = new TimedPointer[64];

    /// <summary>Starts <paramref name="feed"/>; a button held now is no press.</summary>
    public TimedMouseButtons(IPointerFeed feed)
    {
        this.feed = feed;
        feed.Start();
    }

    /// <summary>The buttons' changes since the last frame into <paramref name="input"/>, the pointer at <paramref name="pointer"/> unless a press moved it.</summary>
    public void Feed(InputState input, Vector2 pointer)
    {
        Vector2? pressedAt = null;
        int n;
        do
        {
            n = feed.Drain(buffer);
            foreach (var change in buffer.AsSpan(0, n))
            {
                if (change.Change == PointerChange.Down)
                {
                    pressedAt ??= change.Position;
                    input.PressMouse(change.Button);
                }
                else if (change.Change == PointerChange.Up)
                {
                    input.ReleaseMouse(change.Button);
                }
            }
        }
        while (n == buffer.Length);

        input.MoveMouse(pressedAt ?? pointer);
    }

    public void Dispose() => feed.Dispose();
}
