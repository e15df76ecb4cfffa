using System.Numerics;

namespace Corvale.Game.Dance;

/// <summary>What the Bubble mode asks of its window: the note layer its bubbles live in, and where the pointer points.</summary>
public interface IBubbleWindow
{
    /// <summary>The note layer: chart positions are local positions in it.</summary>
    Transform? NoteRoot { get; }

    /// <summary>A point of the window (pixels, origin top left) in the world of the UI (y up).</summary>
    Vector3 PointerAt(Vector2 screen);

    /// <summary>The point of the window (pixels, origin top left) that shows a point of the note layer.</summary>
    Vector2 ScreenOf(Vector2 layerPoint);
}
