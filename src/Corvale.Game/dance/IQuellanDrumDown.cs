using System.Numerics;

namespace Corvale.Game.Dance;

/// <summary>The arrow-key window as its session feeds it: the keys, each at the music time it was pressed, and its on-screen buttons.</summary>
public interface IQuellanDrumDown
{
    void OnDrumDown(QuellanBeatType key, float musicTime);

    /// <summary>The on-screen button under a point of the window (pixels, origin top left); null for none.</summary>
    QuellanBeatType? DrumAt(Vector2 screen);
}
