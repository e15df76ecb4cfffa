using System.Numerics;

namespace Corvale.Engine.Ui;

/// <summary>
/// A pinhole camera over a flat widget layer: a point of the layer at depth z (towards the far end, away from the
/// camera) is drawn where the ray from the eye through it meets the picture plane at depth 0, and at the size it
/// has there. Depth 0 is drawn as it stands; farther points come closer to the vanishing point and smaller, so
/// parallel lines that go away converge on it. The eye sits <see cref="Distance"/> in front of the picture plane,
/// straight in front of <see cref="VanishingPoint"/>. A distance of 0 or less is no perspective: everything is drawn
/// flat.
/// </summary>
public readonly record struct UiPerspective(float Distance, Vector2 VanishingPoint)
{
    /// <summary>Drawn flat: every point where it stands, at its size.</summary>
    public static readonly UiPerspective Flat = new(0, Vector2.Zero);

    public bool IsFlat => Distance <= 0;

    /// <summary>
    /// The eye distance that shows a layer <paramref name="height"/> units high whole at depth 0 under a vertical
    /// field of view of <paramref name="fieldOfViewDegrees"/>.
    /// </summary>
    public static float DistanceFor(float fieldOfViewDegrees, float height) =>
        height / 2 / MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1, 179) * MathF.PI / 360);

    /// <summary>The size a widget at <paramref name="depth"/> is drawn at (1 at depth 0; points behind the eye are not drawn: 0).</summary>
    public float ScaleAt(float depth)
    {
        if (IsFlat)
        {
            return 1;
        }

        var away = Distance + depth;
        return away <= 0 ? 0 : Distance / away;
    }

    /// <summary>Where <paramref name="point"/> is drawn on the picture plane and at what size.</summary>
    public (Vector2 Position, float Scale) Project(Vector3 point)
    {
        var scale = ScaleAt(point.Z);
        var flat = new Vector2(point.X, point.Y);
        return IsFlat ? (flat, 1) : (VanishingPoint + ((flat - VanishingPoint) * scale), scale);
    }

    /// <summary>The point at <paramref name="depth"/> that is drawn at <paramref name="drawn"/>: the inverse of <see cref="Project"/>.</summary>
    public Vector2 Unproject(Vector2 drawn, float depth)
    {
        var scale = ScaleAt(depth);
        return IsFlat || scale <= 0 ? drawn : VanishingPoint + ((drawn - VanishingPoint) / scale);
    }
}
