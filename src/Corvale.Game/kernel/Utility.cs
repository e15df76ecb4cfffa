using System.Numerics;

namespace Corvale.Game.Kernel;

/// <summary>Small services every subsystem calls. Main thread only: the shared builders are not guarded.</summary>
public static partial class Utility
{
    public const string DefaultHeadFrameName = "head_frame_default";

    /// <summary>The target rotated about the centre by the angle in degrees, counter-clockwise when positive.</summary>
    public static Vector2 RotateAround(Vector2 targetPosition, Vector2 centerPosition, float angele)
    {
        var d = targetPosition - centerPosition;
        var a = angele * 0.017453292f;
        var cos = MathF.Cos(a);
        var sin = MathF.Sin(a);
        return new Vector2(centerPosition.X + d.X * cos - d.Y * sin, centerPosition.Y + d.Y * cos + d.X * sin);
    }
}
